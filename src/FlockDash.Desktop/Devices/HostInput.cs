using FlockDash.Desktop.Drawing;
using FlockDash.Desktop.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using MgKeys = Microsoft.Xna.Framework.Input.Keys;
using Vector2 = System.Numerics.Vector2;

namespace FlockDash.Desktop.Devices;

/// <summary>
/// Reads the devices once per frame into the engine's input frame. The mouse is one finger, or
/// three with Ctrl+Shift (see <see cref="MouseFingers"/>). Real touches get the lowest free finger
/// ids. While a finger touches the screen the mouse is ignored, because SDL also turns touches
/// into mouse events.
/// </summary>
internal sealed class HostInput
{
    private readonly InputState _input;
    private readonly Dictionary<int, int> _touchFingers = new();
    private readonly HashSet<int> _seenTouches = new();
    private readonly List<int> _endedTouches = new();
    private readonly MouseFingers _mouse;

    public HostInput(InputState input)
    {
        _input = input;
        _mouse = new MouseFingers(input);
    }

    /// <summary>Whether the first gamepad answered at the last poll.</summary>
    public bool GamePadConnected { get; private set; }

    /// <summary>Reads every device. <paramref name="fit"/> maps window pixels to game screen pixels.</summary>
    public void Poll(ScreenFit fit, bool windowActive)
    {
        PollTouches(fit);
        PollMouse(fit, windowActive);
        PollKeys(windowActive);
        PollGamePad();
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        _input.ReleaseAll();
        _mouse.Forget();
        _touchFingers.Clear();
    }

    private void PollMouse(ScreenFit fit, bool windowActive)
    {
        int x, y;
        bool left;
        if (!Sdl.TryGetMouse(out x, out y, out left))
        {
            var m = Mouse.GetState();
            x = m.X;
            y = m.Y;
            left = m.LeftButton == ButtonState.Pressed;
        }
        var pos = fit.WindowToScreen(x, y);
        _input.MousePosition = pos;
        if (_touchFingers.Count > 0 || !windowActive) left = false;
        var kb = Keyboard.GetState();
        bool ctrl = kb.IsKeyDown(MgKeys.LeftControl) || kb.IsKeyDown(MgKeys.RightControl);
        bool shift = kb.IsKeyDown(MgKeys.LeftShift) || kb.IsKeyDown(MgKeys.RightShift);
        _mouse.Update(left, ctrl, shift, pos);
    }

    private void PollTouches(ScreenFit fit)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (InvalidOperationException) { return; }
        _seenTouches.Clear();
        foreach (var t in touches)
        {
            var pos = fit.WindowToScreen(t.Position.X, t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                case TouchLocationState.Moved:
                    _seenTouches.Add(t.Id);
                    if (_touchFingers.TryGetValue(t.Id, out var finger)) _input.PointerMove(finger, pos);
                    else
                    {
                        finger = FreeFinger();
                        _touchFingers[t.Id] = finger;
                        _input.PointerDown(finger, pos);
                    }
                    break;
                case TouchLocationState.Released:
                    if (_touchFingers.Remove(t.Id, out var gone)) _input.PointerUp(gone, pos);
                    break;
            }
        }
        // a touch that vanished without a release (the window lost it) is cancelled
        _endedTouches.Clear();
        foreach (var kv in _touchFingers) if (!_seenTouches.Contains(kv.Key)) _endedTouches.Add(kv.Key);
        foreach (var id in _endedTouches)
        {
            _input.PointerCancel(_touchFingers[id]);
            _touchFingers.Remove(id);
        }
    }

    private int FreeFinger()
    {
        for (int f = _mouse.Down; ; f++)
        {
            bool used = false;
            foreach (var v in _touchFingers.Values) if (v == f) { used = true; break; }
            if (!used) return f;
        }
    }

    private void PollKeys(bool windowActive)
    {
        var kb = Keyboard.GetState();
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++) _input.SetKey(pairs[i].Key, windowActive && kb.IsKeyDown(pairs[i].Mg));
    }

    private void PollGamePad()
    {
        GamePadState pad;
        try { pad = GamePad.GetState(PlayerIndex.One); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException) { GamePadConnected = false; return; }
        GamePadConnected = pad.IsConnected;
        _input.SetButton("Jump", pad.IsConnected && pad.IsButtonDown(Buttons.A));
    }
}
