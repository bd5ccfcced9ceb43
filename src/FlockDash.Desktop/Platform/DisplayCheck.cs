namespace FlockDash.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. SDL quietly falls back to its offscreen driver when there is
/// no display, and the game would run unseen; so the host looks first and says so plainly.
/// SDL_VIDEODRIVER=offscreen asks for that on purpose (it draws just like a window).
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Flock Dash needs a display: no DISPLAY or WAYLAND_DISPLAY is set (start it from a desktop session, under Xvfb, or with SDL_VIDEODRIVER=offscreen).";

    public static bool HasDisplay(Func<string, string?> env)
    {
        static bool Set(string? v) => !string.IsNullOrWhiteSpace(v);
        if (Set(env("DISPLAY")) || Set(env("WAYLAND_DISPLAY"))) return true;
        return string.Equals(env("SDL_VIDEODRIVER")?.Trim(), "offscreen", StringComparison.OrdinalIgnoreCase);
    }
}
