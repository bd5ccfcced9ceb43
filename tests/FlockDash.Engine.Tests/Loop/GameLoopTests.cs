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
        Assert.InRange(c.Fixed, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, c.Frames);
    }

    [Fact]
    public void LongHitch_IsCappedByTheMaximumDelta_AndDoesNotSpiral()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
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
        Assert.Equal(0.5, _engine.Context.Time.RealTime, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void DeltaTime_InsideAPhysicsStep_IsTheFixedStep()
    {
        float seen = -1;
        var probe = new SceneObject("p").AddComponent<DeltaProbe>();
        probe.Seen = v => seen = v;
        _engine.Step(1, 1f / 30f);
        Assert.Equal(1f / 60f, seen, 6);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public Action<float>? Seen;
        protected override void FixedUpdate() => Seen?.Invoke(Time.DeltaTime);
    }
}
