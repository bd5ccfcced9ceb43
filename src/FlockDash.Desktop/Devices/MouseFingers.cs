using Vector2 = System.Numerics.Vector2;

namespace FlockDash.Desktop.Devices;

/// <summary>
/// The mouse as fingers. The left button is finger 0: down, drag, up. Holding Ctrl+Shift when the
/// button goes down makes it three fingers, 0, 1 and 2 a little apart, that move and lift together
/// (a desktop has no multi-touch, and the parents' gate wants a three-finger swipe). The count is
/// chosen at the press and kept until the release, whatever the keys do meanwhile.
/// </summary>
internal sealed class MouseFingers
{
    /// <summary>Spacing in screen pixels of the simulated fingers 1 and 2 from finger 0.</summary>
    public static readonly Vector2[] Offsets = { Vector2.Zero, new(36f, 0f), new(-36f, 0f) };

    private readonly InputState _input;

    public MouseFingers(InputState input) => _input = input;

    /// <summary>Fingers the mouse holds down now: 0, 1 or 3.</summary>
    public int Down { get; private set; }

    /// <summary>Reports this frame's mouse to the input frame. <paramref name="position"/> is in screen pixels, y up.</summary>
    public void Update(bool leftDown, bool ctrl, bool shift, Vector2 position)
    {
        if (leftDown && Down == 0)
        {
            Down = ctrl && shift ? 3 : 1;
            _input.SimulatingMultiTouch = Down > 1;
            for (int f = 0; f < Down; f++) _input.PointerDown(f, position + Offsets[f]);
        }
        else if (leftDown)
        {
            for (int f = 0; f < Down; f++) _input.PointerMove(f, position + Offsets[f]);
        }
        else if (Down > 0)
        {
            for (int f = 0; f < Down; f++) _input.PointerUp(f, position + Offsets[f]);
            Down = 0;
            _input.SimulatingMultiTouch = false;
        }
    }

    /// <summary>Forgets the held button without reporting a release (the input frame cancels the touches itself).</summary>
    public void Forget()
    {
        Down = 0;
        _input.SimulatingMultiTouch = false;
    }
}
