using System.Runtime.InteropServices;

namespace FlockDash.Desktop.Platform;

/// <summary>
/// The few SDL calls MonoGame does not pass through. The library is the one MonoGame ships;
/// every call falls back quietly when it cannot be reached.
/// </summary>
internal static class Sdl
{
    private const string Lib = "libSDL2-2.0.so.0";
    private const uint WindowMinimized = 0x00000040;
    private static bool s_broken;

    [DllImport(Lib, EntryPoint = "SDL_GetMouseState")]
    private static extern uint GetMouseStateNative(out int x, out int y);

    [DllImport(Lib, EntryPoint = "SDL_GetWindowFlags")]
    private static extern uint GetWindowFlagsNative(IntPtr window);

    [DllImport(Lib, EntryPoint = "SDL_GetDisplayDPI")]
    private static extern int GetDisplayDpiNative(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    /// <summary>
    /// The mouse position relative to the focused window and whether the left button is down.
    /// Under Xvfb, MonoGame's own mouse state kept the press position during drags; SDL's follows.
    /// </summary>
    public static bool TryGetMouse(out int x, out int y, out bool leftDown)
    {
        x = y = 0;
        leftDown = false;
        if (s_broken) return false;
        try
        {
            uint buttons = GetMouseStateNative(out x, out y);
            leftDown = (buttons & 1u) != 0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_broken = true;
            return false;
        }
    }

    public static bool IsMinimized(IntPtr window)
    {
        if (s_broken || window == IntPtr.Zero) return false;
        try { return (GetWindowFlagsNative(window) & WindowMinimized) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; return false; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    [DllImport(Lib, EntryPoint = "SDL_GetCurrentDisplayMode")]
    private static extern int GetCurrentDisplayModeNative(int displayIndex, out DisplayMode mode);

    /// <summary>Refresh rate of the first display in Hz; 0 when SDL cannot tell.</summary>
    public static int DisplayRefreshRate()
    {
        if (s_broken) return 0;
        try
        {
            if (GetCurrentDisplayModeNative(0, out var mode) == 0 && mode.RefreshRate is > 0 and < 1000) return mode.RefreshRate;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
        return 0;
    }

    /// <summary>Dots per inch of the first display, or the fallback when SDL cannot tell.</summary>
    public static float DisplayDpi(float fallback)
    {
        if (s_broken) return fallback;
        try
        {
            if (GetDisplayDpiNative(0, out var d, out _, out _) == 0 && d > 10 && d < 2000) return d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
        return fallback;
    }
}
