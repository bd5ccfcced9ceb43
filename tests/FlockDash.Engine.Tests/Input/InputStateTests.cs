/*
 * Checks how raw pointer, key and button events turn into the state a game reads in a frame. A
 * test reports events to the InputState, steps the engine to make them current, and then reads
 * touches and keys. Reading before the step would show the previous frame.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Input;

public class InputStateTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private InputState In => _engine.Context.Input;
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Pointer_GoesThroughBeganMovedStationaryEnded_ThenDisappears()
    {
        var phases = new List<TouchPhase>();
        // Adds nothing when no touch is left, so a touch that vanished early shows as a shorter
        // list and not as an exception.
        void Record() { if (In.TouchCount > 0) phases.Add(In.GetTouch(0).Phase); }

        In.PointerDown(0, new Vector2(10, 10)); _engine.Step(); Record();
        In.PointerMove(0, new Vector2(20, 10)); _engine.Step(); Record();
        _engine.Step(); Record();
        In.PointerUp(0, new Vector2(20, 10)); _engine.Step(); Record();
        // Ended lasts a single frame, and one more step removes the touch.
        _engine.Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void TapBetweenTwoFrames_StillShowsAsBeganThenEnded()
    {
        In.PointerDown(3, new Vector2(5, 5));
        // Both events arrive before one step. The release is held back a frame, so game code that
        // looks once a frame cannot miss the tap.
        In.PointerUp(3, new Vector2(5, 5));
        _engine.Step();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        _engine.Step();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Assert.Equal(3, In.GetTouch(0).FingerId);
    }

    [Fact]
    public void MovedTouch_ReportsItsDelta()
    {
        In.PointerDown(0, new Vector2(0, 0)); _engine.Step();
        In.PointerMove(0, new Vector2(30, -4)); _engine.Step();
        Assert.Equal(new Vector2(30, -4), In.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void Keys_ArePressedOnlyInTheFirstFrame_AndJumpIsSpace()
    {
        In.SetKey(Key.Space, true);
        _engine.Step();
        Assert.True(In.GetKeyDown(Key.Space));
        Assert.True(In.GetButtonDown("Jump"));
        _engine.Step();
        // The pressed edge is over after one frame, while GetKey stays true until the release.
        Assert.False(In.GetKeyDown(Key.Space));
        Assert.True(In.GetKey(Key.Space));
        In.SetKey(Key.Space, false);
        _engine.Step();
        Assert.True(In.GetKeyUp(Key.Space));
        Assert.True(In.GetButtonUp("Jump"));
    }

    [Fact]
    public void GamepadSource_AlsoPressesTheJumpButton()
    {
        // Buttons can be pressed by name without any key, so Space must still read as up.
        In.SetButton("Jump", true);
        _engine.Step();
        Assert.True(In.GetButtonDown("Jump"));
        Assert.False(In.GetKey(Key.Space));
    }
}
