/*
 * Feeds made-up mouse states to MouseFingers and checks the touches that the engine's input
 * reports for them. Each test goes through Frame, which updates the mouse first and steps the
 * engine second, so one call is one frame. A press carries over from call to call, which makes the
 * order of the Frame calls part of each scenario.
 */
using FlockDash.Desktop.Devices;
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Desktop.Tests.Devices;

/// <summary>The mouse as one finger, or as three with Ctrl+Shift, as the game reads them.</summary>
public sealed class MouseFingersTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly MouseFingers _mouse;

    public MouseFingersTests() => _mouse = new MouseFingers(_engine.Context.Input);
    public void Dispose() => _engine.Dispose();

    /// <summary>One host frame: the mouse is read, then the engine runs the frame.</summary>
    private Touch[] Frame(bool left, Vector2 at, bool ctrl = false, bool shift = false)
    {
        _mouse.Update(left, ctrl, shift, at);
        _engine.Step();
        // Copied to an array so that a test can keep one frame's list while later frames run, as
        // the swipe test does with its starting touches.
        return _engine.Context.Input.Touches.ToArray();
    }

    [Fact]
    public void LeftButton_IsFingerZero_PressDragRelease()
    {
        var down = Assert.Single(Frame(true, new Vector2(100, 200)));
        Assert.Equal((0, TouchPhase.Began), (down.FingerId, down.Phase));
        Assert.Equal(new Vector2(100, 200), down.Position);

        var drag = Assert.Single(Frame(true, new Vector2(160, 200)));
        Assert.Equal(TouchPhase.Moved, drag.Phase);
        // The delta counts from the previous frame: 160 - 100 = 60 across. Holding the same point
        // for another frame gives Stationary.
        Assert.Equal(new Vector2(60, 0), drag.DeltaPosition);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame(true, new Vector2(160, 200))).Phase);

        // The mouse moves and lets go in the same frame: the touch reads Ended, not Moved, yet
        // carries the new position. One frame later it is gone.
        var up = Assert.Single(Frame(false, new Vector2(170, 210)));
        Assert.Equal(TouchPhase.Ended, up.Phase);
        Assert.Equal(new Vector2(170, 210), up.Position);
        Assert.Empty(Frame(false, new Vector2(170, 210)));
        Assert.False(_engine.Context.Input.SimulatingMultiTouch);
    }

    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    public void CtrlAndShiftTogether_MakeThreeFingers(bool ctrl, bool shift, int fingers)
    {
        var touches = Frame(true, new Vector2(400, 300), ctrl, shift);
        Assert.Equal(fingers, touches.Length);
        // Ids must run from 0 without gaps, but their order in the list does not matter. Either
        // key alone leaves a single finger.
        Assert.Equal(Enumerable.Range(0, fingers), touches.Select(t => t.FingerId).OrderBy(f => f));
        Assert.All(touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(fingers > 1, _engine.Context.Input.SimulatingMultiTouch);
    }

    [Fact]
    public void ThreeFingers_MoveTogether_KeepTheirSpacing_AndLiftTogether_EvenWhenTheKeysAreLetGoMidSwipe()
    {
        var start = Frame(true, new Vector2(400, 300), ctrl: true, shift: true);
        // The fingers must start at three different points, or the spacing check further down
        // would prove nothing.
        Assert.Equal(3, start.Select(t => t.Position).Distinct().Count());

        // the parents' swipe up: the keys may be let go once the swipe has begun
        var moved = Frame(true, new Vector2(400, 420));
        // Neither key is passed in this frame, yet three touches remain: the finger count is
        // settled at the press and lasts until the release.
        Assert.Equal(3, moved.Length);
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.All(moved, t => Assert.Equal(new Vector2(0, 120), t.DeltaPosition));
        for (int f = 0; f < 3; f++)
            Assert.Equal(start.Single(t => t.FingerId == f).Position + new Vector2(0, 120), moved.Single(t => t.FingerId == f).Position);

        var lifted = Frame(false, new Vector2(400, 420));
        Assert.Equal(3, lifted.Length);
        Assert.All(lifted, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.False(_engine.Context.Input.SimulatingMultiTouch);

        // the next press without the keys is one finger again
        Assert.Single(Frame(true, new Vector2(10, 10)));
    }

    [Fact]
    public void LosingTheWindow_CancelsTheHeldFingers_AndTheNextPressBeginsAfresh()
    {
        Frame(true, new Vector2(50, 50), ctrl: true, shift: true);
        // Both calls come before the next frame, which then reports the three touches as Canceled
        // rather than Ended.
        _engine.Context.Input.ReleaseAll();
        _mouse.Forget();
        var cancelled = Frame(false, new Vector2(50, 50));
        Assert.Equal(3, cancelled.Length);
        Assert.All(cancelled, t => Assert.Equal(TouchPhase.Canceled, t.Phase));

        var again = Assert.Single(Frame(true, new Vector2(60, 60)));
        Assert.Equal(TouchPhase.Began, again.Phase);
    }
}
