/*
 * Checks which components GameLoopSequencer calls, in which pass and how often. A Counter
 * registers with the sequencer, the test engine steps whole frames, and the counts and delta times
 * the Counter recorded are compared. The sequencer is reached through its Instance, so the engine
 * must exist first.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class GameLoopSequencerTests
{
    private sealed class Counter : SequentialBehaviour
    {
        public int Frames, Steps;
        public float LastFrameTime, LastStepTime;
        public Action? OnFrame;
        public override void SequentialUpdate(float fDeltaTime) { Frames++; LastFrameTime = fDeltaTime; OnFrame?.Invoke(); }
        public override void SequentialFixedUpdate(float fDeltaTime) { Steps++; LastStepTime = fDeltaTime; }
    }

    private static Counter NewCounter() => new SceneObject("Counter").AddComponent<Counter>();

    [Fact]
    public void RegisteringTwiceForTheFrame_LogsOneError_AndCallsItOncePerFrame()
    {
        using var engine = new TestEngine();
        var sequencer = GameLoopSequencer.Instance!;
        var counter = NewCounter();

        sequencer.RegisterForUpdate(counter);
        // The second registration is refused with an error, so three frames give 3 calls and not
        // 6.
        sequencer.RegisterForUpdate(counter);
        engine.Step(3);

        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.True(engine.Log.Contains("update queue already contains"));
        Assert.Equal(3, counter.Frames);
        Assert.Equal(TestEngine.Frame, counter.LastFrameTime);
    }

    [Theory]
    [InlineData(ESequencedEvent.PhysicsStep | ESequencedEvent.Frame, 2, 2)]
    [InlineData(ESequencedEvent.Frame, 2, 0)]
    [InlineData(ESequencedEvent.PhysicsStep, 0, 2)]
    [InlineData(ESequencedEvent.AfterFrame, 0, 0)]
    public void Flags_ChooseThePasses(ESequencedEvent flags, int frames, int steps)
    {
        using var engine = new TestEngine();
        var counter = NewCounter();
        // The flags select passes independently. AfterFrame belongs to neither counted pass, so
        // both counts stay at zero.
        GameLoopSequencer.Instance!.RegisterForSequencedEvents(counter, flags);

        engine.Step(2); // one physics step per 1/60 s frame

        Assert.Equal(frames, counter.Frames);
        Assert.Equal(steps, counter.Steps);
        if (steps > 0) Assert.Equal(engine.Context.Time.FixedDeltaTime, counter.LastStepTime);
    }

    [Fact]
    public void MemberAppendedDuringAPass_IsCalledInThatPass()
    {
        using var engine = new TestEngine();
        var sequencer = GameLoopSequencer.Instance!;
        var first = NewCounter();
        var late = NewCounter();
        // Registers late from inside the running pass, and only on the first frame, so it is not
        // added twice. One step is enough for late to count 1, so the pass must reach members
        // appended while it runs.
        first.OnFrame = () => { if (first.Frames == 1) sequencer.RegisterForUpdate(late); };
        sequencer.RegisterForUpdate(first);

        engine.Step();

        Assert.Equal(1, late.Frames);
    }
}
