/*
 * Exercises Delays, which runs callbacks later by game time, real time or frame count. Nothing
 * fires by itself: a test schedules calls, then steps the engine at 60 frames a second and counts
 * what ran. The test framework builds a new instance of the class for each test, so the engine and
 * the call counter start afresh, and Dispose closes the engine afterwards.
 */
using FlockDash.Engine.Tests.TestSupport;
using FlockDash.Game.Framework;

namespace FlockDash.Game.Tests.Framework;

public class DelaysTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private int _calls;
    public void Dispose() => _engine.Dispose();
    /// <summary>
    /// A named method rather than a lambda, so that Forget can be given the same callback that was
    /// scheduled.
    /// </summary>
    private void F() => _calls++;

    [Fact]
    public void GameTimeDelay_RunsAtTheFirstUpdateWhoseCapturedTimeIsPastIt()
    {
        Delays.Invoke(F, 1.0f);
        // 59 frames are about 0.98 s, just short of the delay. The two further frames take the
        // clock past 1 s, since reaching it exactly is not enough.
        _engine.Step(59);
        Assert.Equal(0, _calls);
        _engine.Step(2);
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void FrameDelay_RunsThatManyUpdatesLater()
    {
        _engine.Step(); // the bus is running
        Delays.Invoke(F, 2, useFrames: true);
        _engine.Step();
        Assert.Equal(0, _calls);
        _engine.Step();
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void UnderTimeScaleZero_GameDelaysWait_RealAndFrameDelaysRun()
    {
        int real = 0, frames = 0;
        Delays.Invoke(F, 0.5f);
        Delays.Invoke(() => real++, 0.5f, useRealTime: true);
        Delays.Invoke(() => frames++, 10, useFrames: true);
        // For the next second of 60 frames the game clock stands still, while the real clock
        // passes 0.5 s and the frame count passes 10. Only F is left waiting, and it runs once
        // game time has moved 0.6 s.
        Time.TimeScale = 0;
        _engine.StepSeconds(1f);
        Assert.Equal((0, 1, 1), (_calls, real, frames));
        Time.TimeScale = 1;
        _engine.StepSeconds(0.6f);
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void SceneChange_DropsDefaultCalls_KeepsThoseThatAskedToSurvive()
    {
        int kept = 0;
        _engine.Context.Scene.RegisterScene("Next", () => { });
        Delays.Invoke(F, 0.2f);
        Delays.Invoke(() => kept++, 0.2f, cancelOnSceneChange: false);
        // One frame is far short of 0.2 s, so both calls are still pending when the scene changes.
        _engine.Step();
        SceneManager.LoadScene("Next");
        _engine.StepSeconds(0.5f);
        Assert.Equal((0, 1), (_calls, kept));
    }

    [Fact]
    public void Forget_RemovesEveryScheduledCallOfTheCallback()
    {
        Delays.Invoke(F, 0.1f);
        Delays.Invoke(F, 0.2f);
        Delays.Invoke(F, 3, useFrames: true);
        // One Forget clears game-time and frame delays alike, which is why the count must drop to
        // zero as well.
        Delays.Forget(F);
        _engine.StepSeconds(0.5f);
        Assert.Equal(0, _calls);
        Assert.Equal(0, Delays.Count);
    }

    [Fact]
    public void PauseAndResume_KeepTheRemainingDelay()
    {
        Delays.Invoke(F, 1.0f);
        _engine.StepSeconds(0.5f);
        // Half of the 1 s delay is used up here and the 3 s of pause must not count. After
        // resuming, 0.45 s brings it to 0.95 s, still too early, and 0.1 s more to 1.05 s.
        Delays.PauseAll();
        _engine.StepSeconds(3f);
        Assert.Equal(0, _calls);
        Delays.ResumeAll();
        _engine.StepSeconds(0.45f);
        Assert.Equal(0, _calls);
        _engine.StepSeconds(0.1f);
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void TypedCallbacksAndEvents_GetTheirArguments()
    {
        var got = new List<string>();
        Delays.Invoke(b => got.Add("bool " + b), true, 0f);
        Delays.Invoke(i => got.Add("int " + i), 7, 0f);
        Delays.Invoke(s => got.Add("string " + s), "baa", 0f);
        Delays.Invoke((a, b) => got.Add($"objects {a} {b}"), "x", 2, 0f);
        Events.Listen("delayed", () => got.Add("event"));
        Delays.SendEvent("delayed", 0f);
        // All five have a delay of zero and fall due in this one step, so the list also proves
        // that they run in the order they were scheduled, the event included.
        _engine.Step();
        Assert.Equal(new[] { "bool True", "int 7", "string baa", "objects x 2", "event" }, got);
    }

    [Fact]
    public void AFailingCall_DoesNotStopTheOthersDueWithIt()
    {
        // Scheduled first, so its exception is thrown before F has had its turn.
        Delays.Invoke(() => throw new InvalidOperationException("bad"), 0f);
        Delays.Invoke(F, 0f);
        _engine.Step();
        Assert.Equal(1, _calls);
        Assert.True(_engine.Log.Contains("Delays: a delayed call threw", LogLevel.Error));
        Assert.Contains("Delays: a delayed call threw", DevPanel.Messages);
    }
}
