/*
 * Checks the point the camera follows, which has two ways of moving. While the game is Running it
 * leads the sheep by a share of the view's width and does not move back; in an automatic pan it
 * travels left to the building, whose break-out then starts the run. The tests set the game state
 * by hand and step the scene, since the state decides whether the target tracks, waits or pans on.
 * Changes of the viewport offset, the start after an ad and the saved camera position are covered
 * too.
 */
using FlockDash.Game.Camera;
using FlockDash.Game.Core;
using FlockDash.Game.Tests.Chaser;

namespace FlockDash.Game.Tests.Camera;

public class CameraTargetTests
{
    /// <summary>
    /// Builds a scene with the building far to the left and the target already on a sheep. The
    /// state is set last, once sheep and offset are in place. The caller owns the scene and must
    /// dispose of it, which is why the tests take it into a using variable.
    /// </summary>
    private static (ChaseScene Scene, SceneObject Sheep) Tracking(float offset = 0.3f, EGameState state = EGameState.Running, float damping = 1f)
    {
        var scene = new ChaseScene(camera: new CameraTuning { damping = damping });
        scene.Building.Transform.Position = new Vector3(-40f, -1.5f, 0f);
        var sheep = scene.Sheep(new Vector3(0f, 0f, 0f));
        scene.Target.SetTarget(sheep.Transform);
        scene.Target.SetViewportOffset(offset, 0f);
        scene.State = state;
        return (scene, sheep);
    }

    [Fact]
    public void WhileRunning_TheTargetStandsTheOffsetOfTheViewAheadOfTheSheep()
    {
        var (scene, sheep) = Tracking(offset: 0.3f, damping: 0.05f);
        using var _ = scene;
        for (int i = 0; i < 240; i++)
        {
            sheep.Transform.Position += new Vector3(10f * ChaseScene.Frame, 0f, 0f);
            scene.Step();
        }

        float viewWidth = scene.Camera.ViewSize.X;
        // the viewport round trip runs through this frame's camera, which trails by less than a frame's move
        Assert.Equal(sheep.Transform.Position.X + 0.3f * viewWidth, scene.Target.Transform.Position.X, 1);
        // steady running: the sheep shows at 0.5 - offset of the view from its left edge, and a
        // little further right for the camera's lag of 10 units a second × 0.05 s
        float shownAt = scene.Camera.WorldToViewportPoint(sheep.Transform.Position).X;
        // An offset of 0.3 puts the sheep at 0.5 - 0.3 = 0.2. The lag is 10 × 0.05 = 0.5 units,
        // and the 0.6 leaves a tenth of a unit to spare.
        Assert.InRange(shownAt, 0.2f, 0.2f + 0.6f / viewWidth);
    }

    [Fact]
    public void ASheepThatFallsBack_NeverPullsTheTargetOrTheCameraBack()
    {
        var (scene, sheep) = Tracking();
        using var _ = scene;
        float lastTarget = float.MinValue, lastCamera = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            // The sheep runs forward for 150 frames, then back at half the speed for as long, so
            // the later half tests the one-way rule.
            float dx = i < 150 ? 12f : -6f;
            sheep.Transform.Position += new Vector3(dx * ChaseScene.Frame, 0f, 0f);
            scene.Step();
            float t = scene.Target.Transform.Position.X, c = scene.Follow.Transform.Position.X;
            Assert.True(t >= lastTarget, $"target moved back at frame {i}: {lastTarget} -> {t}");
            // The camera gets a small tolerance for rounding in its spring, while the target must
            // not lose anything.
            Assert.True(c >= lastCamera - 1e-4f, $"camera moved back at frame {i}: {lastCamera} -> {c}");
            lastTarget = t;
            lastCamera = c;
        }
    }

    [Theory]
    [InlineData(EGameState.Idle)]
    [InlineData(EGameState.StartSequence)]
    [InlineData(EGameState.Paused)]
    [InlineData(EGameState.ExtraLifeSequence)]
    [InlineData(EGameState.DeathSequence)]
    public void OutsideRunning_TheTargetStandsStillWhateverTheSheepDoes(EGameState state)
    {
        var (scene, sheep) = Tracking(state: state);
        using var _ = scene;
        // The sheep will move 24 units over the loop, so any tracking at all would break the exact
        // comparison below.
        var before = scene.Target.Transform.Position;

        for (int i = 0; i < 60; i++)
        {
            sheep.Transform.Position += new Vector3(0.4f, 0.05f, 0f);
            scene.Step();
        }

        Assert.Equal(before, scene.Target.Transform.Position);
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.EaseInQuad)]
    [InlineData(EaseType.EaseOutExpo)]
    public void PanToViewportOffset_IsLinearWhateverEaseIsAsked_AndCallsBackOnceAtTheEnd(EaseType ease)
    {
        var (scene, _) = Tracking(offset: 0.3f, state: EGameState.Idle);
        using var __ = scene;
        int calls = 0;
        // Linear from 0.3 to 0.7 over 2 seconds gives 0.3 + 0.4 · 0.25 = 0.4 after half a second
        // and 0.5 after one. An eased curve would miss these values.
        scene.Target.PanToViewportOffset(0.7f, 2f, ease, () => calls++);

        scene.StepSeconds(0.5f);
        float quarter = scene.Target.ViewportOffset.X;
        scene.StepSeconds(0.5f);
        float half = scene.Target.ViewportOffset.X;
        Assert.Equal(0, calls);
        // Brings the total to 2.1 seconds, just past the end, so the callback has had its chance
        // to run and must have done so once.
        scene.StepSeconds(1.1f);

        Assert.Equal(0.4f, quarter, 2);
        Assert.Equal(0.5f, half, 2);
        Assert.Equal(0.7f, scene.Target.ViewportOffset.X, 5);
        Assert.Equal(0f, scene.Target.ViewportOffset.Y);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void APanWithoutCallback_EndsQuietly()
    {
        var (scene, _) = Tracking(state: EGameState.Idle);
        using var __ = scene;
        scene.Target.PanToViewportOffset(0.1f, 0.2f, EaseType.Linear, null);
        scene.StepSeconds(0.3f);
        Assert.Equal(0.1f, scene.Target.ViewportOffset.X, 5);
    }

    [Fact]
    public void AutoPanToTheBuilding_MovesLeftAtTenUnitsASecond_AndBreaksOutOnceItPassesIt()
    {
        using var scene = new ChaseScene();
        scene.State = EGameState.StartSequence;
        scene.Building.Transform.Position = new Vector3(-6f, -1.5f, 0f);
        scene.Target.AutoPanToContainmentFacility();
        Assert.True(scene.Target.IsTrackingBackward);

        // At 10 units a second, 0.3 seconds covers 3 of the 6 units, so the building is not yet
        // passed and the state must not change.
        scene.StepSeconds(0.3f);
        Assert.Equal(-3f, scene.Target.Transform.Position.X, 2);
        Assert.Equal(EGameState.StartSequence, scene.State);

        int frames = scene.StepUntil(() => scene.State == EGameState.Running, 120, "the break-out to start the run");

        // 6 units at 10 a second (3 of them already done), and nothing waits for a first run's sign
        Assert.InRange(frames, 17, 20);
        Assert.True(scene.Target.IsTrackingForward);
        // The pan stops on the first frame beyond the building, so it may overshoot by up to one
        // frame's travel, about 0.17 units.
        Assert.InRange(scene.Target.Transform.Position.X, -6.2f, -6f);
        scene.Step(30);
        Assert.InRange(scene.Target.Transform.Position.X, -6.2f, -6f);
    }

    [Fact]
    public void AStartPanThatArrivesBeforeTheRun_Waits_ThenPansOnWhenTheStartSequenceBegins()
    {
        using var scene = new ChaseScene();
        scene.State = EGameState.DeathSequence;
        scene.Building.Transform.Position = new Vector3(-10f, -1.5f, 0f);
        scene.Target.Transform.Position = new Vector3(20f, 0f, 0f);
        // Called during the death sequence, so the pan may reach the building but must not break
        // it open yet.
        scene.Target.AutoPanToStartPosition();

        scene.StepUntil(() => scene.Target.IsReadyToStartGame, 400, "the pan back to wait by the building");
        float waitingAt = scene.Target.Transform.Position.X;
        Assert.True(scene.Target.IsTrackingForward);
        // it stops within one building width right of the building
        Assert.InRange(waitingAt - -10f, 0f, scene.Target.ContainmentFacilityWidth + 0.2f);
        scene.Step(60);
        // Exact equality over 60 frames shows a real stop, not a slow drift.
        Assert.Equal(waitingAt, scene.Target.Transform.Position.X);

        // Changing the state is all that is needed: the waiting target notices it during its steps
        // and pans on without a second call.
        scene.State = EGameState.StartSequence;
        scene.StepUntil(() => scene.State == EGameState.Running, 120, "the building's break-out");

        Assert.False(scene.Target.IsReadyToStartGame);
        Assert.True(scene.Target.Transform.Position.X < -10f + 0.2f);
    }

    [Fact]
    public void AStartPanInTheGame_GoesStraightOnToTheBuilding()
    {
        using var scene = new ChaseScene();
        // The start sequence is already on, so the same call that waits in the test above runs
        // through to the break-out.
        scene.State = EGameState.StartSequence;
        scene.Building.Transform.Position = new Vector3(-10f, -1.5f, 0f);
        scene.Target.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Target.AutoPanToStartPosition();

        scene.StepUntil(() => scene.State == EGameState.Running, 300, "the break-out");

        Assert.False(scene.Target.IsReadyToStartGame);
        Assert.False(scene.Target.IsTrackingBackward);
    }

    [Fact]
    public void AutoStartAfterAd_StartsTheRunAtOnceWithoutPanOrBreakOut()
    {
        using var scene = new ChaseScene();
        scene.State = EGameState.StartSequence;
        // Starts a pan first, so that the call below has a moving target to stop.
        scene.Target.AutoPanToContainmentFacility();
        var at = scene.Target.Transform.Position;

        scene.Target.AutoStartAfterAd();

        Assert.Equal(EGameState.Running, scene.State);
        Assert.True(scene.Target.IsTrackingForward);
        Assert.Equal(0f, scene.Target.AutoPanSpeed);
        scene.Step(5);
        Assert.Equal(at, scene.Target.Transform.Position);
        // No explosion sound shows that the run began without the building's break-out.
        Assert.Empty(scene.Audio.Of("SFX_Breakout_Explosion"));
    }

    [Fact]
    public void CachePreviousRunPosition_KeepsWhereTheCameraStood()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { m_fStartHeight = 3.5f });
        scene.Follow.Transform.Position = new Vector3(123f, 4f, -10f);

        scene.Target.CachePreviousRunPosition();
        // Moving the camera away afterwards proves that the position was stored at the time of the
        // call, not read when asked for. Only X and Y are kept.
        scene.Follow.Transform.Position = Vector3.Zero;

        Assert.Equal(new Vector2(123f, 4f), scene.Target.GetPreviousRunPosition());
    }

    [Fact]
    public void TheBuildingsWidth_IsMeasuredFromItsPicture()
    {
        using var scene = new ChaseScene();
        var sprite = scene.Target.m_ContainmentFacilitySpriteRenderer!.Sprite!;
        Assert.Equal(sprite.WidthPx / sprite.PixelsPerUnit, scene.Target.ContainmentFacilityWidth);
        // Pins the width in world units, so a picture of another size or scale fails here even
        // though the formula above still holds.
        Assert.Equal(6.4f, scene.Target.ContainmentFacilityWidth, 3);
    }
}
