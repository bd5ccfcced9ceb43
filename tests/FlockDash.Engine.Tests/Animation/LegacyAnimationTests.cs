/*
 * Checks how a LegacyAnimation component plays named clips on a scene object and its children.
 * Most tests build the same small HUD through MakeHud, play a clip by name, step the engine a set
 * number of 1/60 s frames and read the pose back from the transform or image. The last two build
 * their own object and let the component start by itself. xUnit makes a new instance of the class
 * for each test, so the engine in _engine is never shared between them.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>A HUD with a score panel that slides down and fades in, and slides back out.</summary>
    private (SceneObject Hud, LegacyAnimation Player, SceneObject Score, UIImage ScoreImage) MakeHud()
    {
        var hud = new SceneObject("ingame");
        var score = new SceneObject("Score");
        score.Transform.SetParent(hud.Transform, keepWorldPosition: false);
        score.AddComponent<RectTransform>();
        var image = score.AddComponent<UIImage>();
        hud.AddComponent<EventRecorder>();
        var player = hud.AddComponent<LegacyAnimation>(p =>
        {
            // Switched off so that nothing moves until a test calls Play; the other setup calls
            // run inside the callback as well.
            p.PlayAutomatically = false;
            // A clip is as long as its latest key, so this one lasts 0.5 s and HUD-Out 0.25 s.
            p.AddClip(new AnimationClip("HUD-In").PositionY("Score", (0f, 2f), (0.5f, 0f)).Alpha("Score", (0f, 0f), (0.5f, 1f)));
            p.AddClip(new AnimationClip("HUD-Out").PositionY("Score", (0f, 0f), (0.25f, 2f)).Event(0.25f, "AnimEventFootStep"));
        });
        return (hud, player, score, image);
    }

    [Fact]
    public void Clip_PlaysFromItsStart_AndReportsItsLength()
    {
        var (_, player, score, image) = MakeHud();
        Assert.Equal(0.5f, player.GetClipLength("HUD-In"));
        Assert.Equal(0.25f, player.GetClipLength("HUD-Out"));

        Assert.True(player.Play("HUD-In"));
        // Play applies the first keys at once; no frame has been stepped yet.
        Assert.Equal(2f, score.Transform.LocalPosition.Y);
        Assert.Equal(0f, image.Color.A);
        Assert.True(player.IsPlayingClip("HUD-In"));

        // 15 frames are 0.25 s, half of the clip, so Y is halfway from 2 to 0 and alpha halfway
        // from 0 to 1.
        _engine.Step(15);
        Assert.Equal(1f, score.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.5f, image.Color.A, 3);

        // This makes 31 frames in all, one more than 0.5 s needs, so a rounding error in the
        // summed time cannot leave the clip unfinished.
        _engine.Step(16);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, score.Transform.LocalPosition.Y);
        Assert.Equal(1f, image.Color.A);

        // playing again starts over, not where the last play ended
        player.Play("HUD-In");
        Assert.Equal(2f, score.Transform.LocalPosition.Y);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void PlayingAnotherClip_StopsTheFirst_AndItsEventFiresOnce()
    {
        var (hud, player, score, _) = MakeHud();
        player.Play("HUD-In");
        _engine.Step(10);
        player.Play("HUD-Out");
        Assert.False(player.IsPlayingClip("HUD-In"));
        Assert.True(player.IsPlayingClip("HUD-Out"));
        // A full second is four times the length of HUD-Out, so an event that fired again after
        // the end would show up in the recorder.
        _engine.Step(60);
        Assert.Equal(2f, score.Transform.LocalPosition.Y);
        Assert.Single(hud.GetComponent<EventRecorder>()!.Received);
    }

    [Fact]
    public void StopAndRewind_ReturnTheClipToItsStart()
    {
        var (_, player, score, _) = MakeHud();
        player.Play("HUD-In");
        _engine.Step(15);
        player.Rewind("HUD-In");
        // Rewind is followed by Sample to put the pose at time 0 on the object without stepping a
        // frame; the clip keeps playing.
        player.Sample();
        Assert.Equal(2f, score.Transform.LocalPosition.Y);
        Assert.True(player.IsPlaying);

        _engine.Step(15);
        player.Stop();
        Assert.False(player.IsPlaying);
        float y = score.Transform.LocalPosition.Y;
        _engine.Step(30);
        // Stop sets the time back to 0 but leaves the object in the pose it had reached.
        Assert.Equal(y, score.Transform.LocalPosition.Y);
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void UnknownClip_IsRefusedAndLogged()
    {
        var (_, player, _, _) = MakeHud();
        Assert.False(player.Play("HUD-Sideways"));
        Assert.Equal(0f, player.GetClipLength("HUD-Sideways"));
        Assert.False(player.IsPlaying);
        Assert.True(_engine.Log.Contains("no clip \"HUD-Sideways\"", LogLevel.Warning));
    }

    /// <summary>
    /// With game time frozen, Y stays at the first key, 2; on unscaled time 15 frames still bring
    /// it to 1.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 2f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void TimeScaleZero_FreezesOnlyGameTimeClips(AnimatorUpdateMode mode, float expectedY)
    {
        var (_, player, score, _) = MakeHud();
        player.UpdateMode = mode;
        Time.TimeScale = 0f;
        player.Play("HUD-In");
        _engine.Step(15);
        Assert.Equal(expectedY, score.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void PlayAutomatically_StartsTheDefaultClipWhenEnabled()
    {
        var obj = new SceneObject("Transition");
        // Inactive while the component is added, so that the start can be tied to the object being
        // enabled.
        obj.SetActive(false);
        var image = obj.AddComponent<SpriteRenderer>();
        var player = obj.AddComponent<LegacyAnimation>(p =>
            p.AddClip(new AnimationClip("TransitionReveal").Color("", (0f, Color.Black), (1f, Color.Clear))));
        Assert.False(player.IsPlaying);
        obj.SetActive(true);
        Assert.True(player.IsPlayingClip("TransitionReveal"));
        _engine.Step(30);
        Assert.Equal(0.5f, image.Color.A, 2);
    }

    [Fact]
    public void FloatTracks_DriveRegisteredProperties()
    {
        var obj = new SceneObject("Meter");
        var meter = obj.AddComponent<FillMeter>();
        var group = obj.AddComponent<CanvasGroup>();
        var player = obj.AddComponent<LegacyAnimation>(p =>
            p.AddClip(new AnimationClip("Fill")
                .Float("", "fill", (0f, 0f), (1f, 1f), (2f, 0.5f))
                .Float("", "alpha", (0f, 1f), (2f, 0f))));
        // 90 frames are 1.5 s: fill is halfway between 1 and 0.5, giving 0.75, and alpha is 1 -
        // 1.5 / 2 = 0.25.
        _engine.Step(90);
        Assert.Equal(0.75f, meter.Fill, 2);
        Assert.Equal(0.25f, group.Alpha, 2);
        Assert.Equal(2f, player.GetClipLength("Fill"));
    }
}
