/*
 * Checks the containment building's part in starting a run: the best-distance sign, the break-out
 * that switches the game state to Running, and its burst, sound and camera shake. Each test builds
 * its own ChaseScene, calls into scene.Building, then reads the result from the game state, the
 * recorded audio, the log or the scene objects. Where the best distance matters, SetHighscore
 * comes before PlayStartSequence, because it decides whether the break-out is immediate or
 * delayed. Timed effects need the scene stepped before they can be read.
 */
using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;

namespace FlockDash.Game.Tests.Chaser;

public class ContainmentControllerTests
{
    [Fact]
    public void AFirstRun_HidesTheSign_AndBreaksOutAtOnce()
    {
        using var scene = new ChaseScene();
        scene.State = EGameState.StartSequence;
        scene.Building.SetHighscore(0);
        Assert.False(scene.Building.highScoreSign!.ActiveSelf);

        // No frame is stepped between this call and the asserts, so with a best of 0 the state
        // change and the sound have to happen inside the call itself.
        scene.Building.PlayStartSequence();

        Assert.Equal(EGameState.Running, scene.State);
        Assert.Single(scene.Audio.Of(ContainmentController.ExplosionSound));
    }

    [Fact]
    public void ABestDistance_ShowsOnTheSign_AndTheBreakOutWaitsASecond()
    {
        using var scene = new ChaseScene();
        scene.State = EGameState.StartSequence;
        scene.Building.SetHighscore(1234);
        Assert.True(scene.Building.highScoreSign!.ActiveSelf);
        Assert.Equal("1234", scene.Building.highScoreText!.Text);
        Assert.Equal("m", scene.Building.highScoreTextUnits!.Text);

        scene.Building.PlayStartSequence();
        // 0.95 s is 57 frames and the next 0.1 s adds 6, so the two checks stand on either side of
        // the 60 frames that make one second.
        scene.StepSeconds(0.95f);
        Assert.Equal(EGameState.StartSequence, scene.State);
        Assert.Empty(scene.Audio.Of(ContainmentController.ExplosionSound));
        scene.StepSeconds(0.1f);

        Assert.Equal(EGameState.Running, scene.State);
        Assert.Single(scene.Audio.Of(ContainmentController.ExplosionSound));
    }

    [Fact]
    public void TheBreakOut_BurstsFromTheWallPoint_AndShakesTheCamera()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { ImpactShakeAmount = 3f, ImpactShakeTime = 0.5f });
        scene.Building.Transform.Position = new Vector3(-5f, -1.5f, 0f);
        scene.Building.PlayStartSequence();
        var effect = scene.Building.explosionEffect!;
        var wall = scene.Building.explosion!;

        // Three frames are 0.05 s: enough for the burst to have live particles, and well inside
        // the 0.5 s shake set in the tuning, so its tween can still be found.
        scene.Step(3);

        Assert.True(effect.ActiveSelf);
        Assert.Same(wall, effect.Transform.Parent);
        Assert.Equal(wall.Position, effect.Transform.Position);
        Assert.Contains(effect.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
        var shake = Tweens.Find(scene.Follow.SceneObject, Camera2DFollow.CameraPunchesTween);
        Assert.NotNull(shake);
        Assert.Equal(TweenKind.ShakeRotation, shake!.Kind);

        // the burst clears itself away once its dust and stones have settled
        scene.StepSeconds(3f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void TheSignsNumber_StaysOverTheSignAsTheCameraMoves()
    {
        using var scene = new ChaseScene();
        scene.Building.SetHighscore(77);
        scene.Step();
        var label = scene.Building.highScoreText!.SceneObject.GetComponent<WorldPinnedLabel>()!;
        var anchor = label.m_Anchor!;

        // Moving the target makes the camera travel, and two seconds let it follow. A label placed
        // just once would now be off its anchor.
        scene.Target.Transform.Position = new Vector3(-3f, 0f, 0f);
        scene.StepSeconds(2f);

        // WorldToScreenPoint answers in screen pixels while AnchoredPosition is in canvas units,
        // so the expected point is divided by the canvas scale: at a scale of 2, pixel 300 is 150.
        var expected = scene.Camera.WorldToScreenPoint(anchor.Position);
        var rect = scene.Building.highScoreText.RectTransform!;
        float scale = label.m_Canvas!.ScaleFactor;
        Assert.Equal(expected.X / scale, rect.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y / scale, rect.AnchoredPosition.Y, 2);
        Assert.Same(scene.Camera, label.m_Canvas.WorldCamera);
    }

    [Theory]
    [InlineData(1234, true)]
    [InlineData(98765, false)]
    [InlineData(1234567, false)]
    public void TheSignsNumber_KeepsClearOfTheFlag_ShrinkingOnlyForALongDistance(int best, bool fullSize)
    {
        using var scene = new ChaseScene();
        scene.Building.SetHighscore(best);
        scene.Step();
        var number = scene.Building.highScoreText!;
        var anchor = number.SceneObject.GetComponent<WorldPinnedLabel>()!.m_Anchor!;

        // in the sign's art pixels: the number ends at its anchor, and the flag reaches 42 right of the sign's middle
        float room = anchor.LocalPosition.X * 100f + 42f;
        Assert.True(number.Layout.Fits);
        Assert.InRange(number.Layout.Width, 1f, room);
        // Four digits keep the full font size and five or more are shown smaller, so shrinking
        // happens where the number needs it and not for every best distance.
        Assert.Equal(fullSize, number.ShownFontSize >= number.MaxSize);
    }

    [Fact]
    public void WithoutAnEffectTemplate_TheBreakOutStillStartsTheRun()
    {
        using var scene = new ChaseScene();
        scene.State = EGameState.StartSequence;
        // With no template there is nothing to spawn. The run must still start, and the gap is
        // reported as an error in the log.
        scene.Building.pb_explosion = null;

        scene.Building.PlayStartSequence();

        Assert.Equal(EGameState.Running, scene.State);
        Assert.True(scene.Engine.Log.Contains("no explosion template", LogLevel.Error));
    }
}
