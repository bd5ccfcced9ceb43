using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace FlockDash.Desktop.Devices;

/// <summary>
/// The game's vibration on the desktop: the first gamepad's rumble, for as long as asked. The
/// host offers it to the engine only while a gamepad is connected; without one a vibration does nothing.
/// </summary>
internal sealed class GamePadRumble
{
    private double _stopAtSeconds = -1;

    public GamePadRumble() => Start = StartRumble;

    /// <summary>Starts the rumble for the given milliseconds (the engine's rumble hook).</summary>
    public Action<int> Start { get; }

    /// <summary>The real-time clock in seconds, set by the host each frame.</summary>
    public double NowSeconds { get; set; }

    private void StartRumble(int milliseconds)
    {
        if (!TrySet(1f)) return;
        _stopAtSeconds = NowSeconds + milliseconds / 1000.0;
    }

    /// <summary>Stops a rumble whose time is up; call once a frame.</summary>
    public void Update()
    {
        if (_stopAtSeconds < 0 || NowSeconds < _stopAtSeconds) return;
        _stopAtSeconds = -1;
        TrySet(0f);
    }

    private static bool TrySet(float strength)
    {
        try { return GamePad.SetVibration(PlayerIndex.One, strength, strength); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException) { return false; }
    }
}
