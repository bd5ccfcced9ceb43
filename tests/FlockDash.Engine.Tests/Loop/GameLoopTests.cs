/*
 * Checks how the game loop turns frame time into physics steps and updates, and how it passes
 * application events on to behaviours. The timing tests step the engine with a chosen frame length
 * and compare a counter with the expected numbers. The event tests call the loop's Send methods
 * directly, without stepping, and read what the listeners heard.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Loop;

public class GameLoopTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int Fixed, Frames;
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Frames++;
    }

    [Theory]
    [InlineData(1f / 60f, 60, 60)]   // one step a frame
    [InlineData(1f / 30f, 30, 60)]   // two steps a frame at 30 fps
    [InlineData(1f / 120f, 120, 60)] // a step every other frame at 120 fps
    public void FixedStep_RunsAsOftenAsTheScaledTimeOwes(float frame, int frames, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        _engine.Step(frames, frame);
        // One step fewer is allowed, because adding up rounded float frame times can end just
        // short of the last step. Updates have no such slack, with one per frame.
        Assert.InRange(c.Fixed, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, c.Frames);
    }

    [Fact]
    public void LongHitch_IsCappedByTheMaximumDelta_AndDoesNotSpiral()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        // The 5 s frame is cut to 0.1 s of game time, and 0.1 * 60 = 6 steps. Real time still gets
        // all 5 s. The next frame adds a single step, so nothing is carried over.
        _engine.Step(1, 5f);
        Assert.Equal(6, c.Fixed); // 0.1 s of game time at most
        Assert.Equal(0.1, _engine.Context.Time.GameTime, 5);
        Assert.Equal(5.0, _engine.Context.Time.RealTime, 5);
        _engine.Step();
        Assert.Equal(7, c.Fixed);
    }

    [Fact]
    public void TimeScaleZero_StopsGameTimeAndPhysicsButNotRealTimeOrUpdates()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0;
        _engine.Step(30);
        Assert.Equal(0, c.Fixed);
        Assert.Equal(30, c.Frames);
        Assert.Equal(0.0, _engine.Context.Time.GameTime);
        // 30 default frames of 1/60 s.
        Assert.Equal(0.5, _engine.Context.Time.RealTime, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void DeltaTime_InsideAPhysicsStep_IsTheFixedStep()
    {
        // Starts at a value no step can have, so the test fails if FixedUpdate never runs.
        float seen = -1;
        var probe = new SceneObject("p").AddComponent<DeltaProbe>();
        probe.Seen = v => seen = v;
        // The frame is twice as long as a step, so reading the frame's delta inside FixedUpdate
        // would give 1/30 and be noticed.
        _engine.Step(1, 1f / 30f);
        Assert.Equal(1f / 60f, seen, 6);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public Action<float>? Seen;
        protected override void FixedUpdate() => Seen?.Invoke(Time.DeltaTime);
    }

    private sealed class AppListener : Behaviour
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
        protected override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        protected override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void FocusPauseAndQuit_ReachEveryActiveBehaviour_AndQuitSavesThePreferences()
    {
        var awake = new SceneObject("awake").AddComponent<AppListener>();
        var hidden = new SceneObject("hidden").AddComponent<AppListener>();
        // Two ways to be left out: this one has an inactive object, the next a disabled component
        // on an active object.
        hidden.SceneObject.SetActive(false);
        var switchedOff = new SceneObject("off").AddComponent<AppListener>();
        switchedOff.Enabled = false;
        var loop = _engine.Context.Loop;
        var app = _engine.Context.Application;

        loop.SendApplicationFocus(false);
        Assert.False(Application.IsFocused);
        loop.SendApplicationPause(true);
        Assert.True(Application.IsPaused);
        loop.SendApplicationPause(false);
        loop.SendApplicationFocus(true);
        // Nothing here saves the preferences, so the value can reach prefs.json only through the
        // quit event.
        Prefs.SetInt("totalGamesPlayed", 3);
        loop.SendApplicationQuit();

        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True", "quit" }, awake.Heard);
        Assert.Empty(hidden.Heard);
        Assert.Empty(switchedOff.Heard);
        Assert.True(app.IsQuitting);
        Assert.Contains("totalGamesPlayed", File.ReadAllText(Path.Combine(_engine.DataDir, "prefs.json")));
    }

    [Fact]
    public void AFaultyApplicationHook_IsLogged_AndTheOthersStillHear()
    {
        new SceneObject("grumpy").AddComponent<FaultyListener>();
        var after = new SceneObject("after").AddComponent<AppListener>();
        // The exception must stay with the behaviour that threw it. The log entry names its type
        // and its object, so the culprit can be found.
        _engine.Context.Loop.SendApplicationPause(true);
        Assert.Equal(new[] { "pause True" }, after.Heard);
        Assert.True(_engine.Log.Contains("FaultyListener.application event on 'grumpy'", LogLevel.Error));
    }

    private sealed class FaultyListener : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => throw new InvalidOperationException("no");
    }

    [Fact]
    public void QuitAskedByTheGame_ReachesTheHostOnce()
    {
        int asked = 0;
        _engine.Context.Application.QuitRequestedEvent += () => asked++;
        // Quit only asks: the event tells the host, and the second call must not raise it again.
        Application.Quit();
        Application.Quit();
        Assert.Equal(1, asked);
        Assert.True(_engine.Context.Application.QuitRequested);
    }
}
