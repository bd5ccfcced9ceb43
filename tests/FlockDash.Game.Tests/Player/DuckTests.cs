/*
 * Checks the duck timer on its own, without starting a run: StartDuck takes a callback, frames are
 * stepped, and the callback count shows when and how often the duck ended. The test framework
 * makes a new instance per test, so each gets its own harness, disposed afterwards.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Player;

public class DuckTests : IDisposable
{
    private readonly GameHarness _game = new(setup: s =>
    {
        var shipped = FlockDash.Game.Templates.GameScene.LoadTuning();
        s.Stats = shipped.Stats;
        s.Refs = shipped.Refs;
        // 0.5 s is 30 frames, so the tests look at 27 frames (0.45 s) and 33 (0.55 s).
        s.Stats.m_DuckDuration = 0.5f;
    });

    public void Dispose() => _game.Dispose();

    private Duck Duck => _game.Game.m_Duck!;

    [Fact]
    public void Duck_CallsBackOnceAfterItsTime()
    {
        int calls = 0;
        Duck.StartDuck(() => calls++);

        _game.Step(27);
        Assert.True(Duck.IsActive);
        Assert.Equal(0, calls);

        _game.Step(6);
        Assert.False(Duck.IsActive);
        Assert.Equal(1, calls);
        _game.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DuckStartedWhileOneRuns_IsIgnored_AndKeepsTheFirstCallback()
    {
        int first = 0, second = 0;
        Duck.StartDuck(() => first++);
        _game.Step(15);

        Duck.StartDuck(() => second++);
        // A restart at frame 15 would run until frame 45, so the first callback having fired by 35
        // shows the timer wasn't reset.
        _game.Step(20); // 35 frames from the first start: past its half second

        Assert.Equal(1, first);
        Assert.Equal(0, second);
    }

    [Fact]
    public void Cancel_EndsTheDuckAtOnce_AndCancellingNoDuckDoesNothing()
    {
        int calls = 0;
        Duck.CancelDuck();
        Assert.Equal(0, calls);

        Duck.StartDuck(() => calls++);
        // Cancelling also runs the callback, at once rather than on the next frame.
        Duck.CancelDuck();
        Assert.False(Duck.IsActive);
        Assert.Equal(1, calls);

        Duck.CancelDuck();
        _game.Step(60);
        Assert.Equal(1, calls);
    }
}
