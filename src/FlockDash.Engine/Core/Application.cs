namespace FlockDash.Engine;

/// <summary>Application-level state the host and the game share: focus, pause, quit.</summary>
public sealed class ApplicationState
{
    public bool IsFocused { get; internal set; } = true;
    public bool IsPaused { get; internal set; }
    public bool QuitRequested { get; private set; }
    public bool IsQuitting { get; internal set; }

    /// <summary>Raised when the game asks to quit; the host closes its window.</summary>
    public event Action? QuitRequestedEvent;

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }
}

/// <summary>Static facade for the application: quit, frame rate, data path.</summary>
public static class Application
{
    public static void Quit() => EngineContext.Current.Application.RequestQuit();
    public static bool IsFocused => EngineContext.Current.Application.IsFocused;
    public static bool IsPaused => EngineContext.Current.Application.IsPaused;
    public static string PersistentDataPath => EngineContext.Current.Files.Root;

    /// <summary>The frame rate the host should aim for; -1 means "as fast as the display allows".</summary>
    public static int TargetFrameRate
    {
        get => EngineContext.Current.Time.TargetFrameRate;
        set => EngineContext.Current.Time.TargetFrameRate = value;
    }
}

/// <summary>Screen size in pixels and dots per inch. The host sets them; tests set them by hand.</summary>
public sealed class ScreenState
{
    public ScreenState(int widthPx, int heightPx, float dpi)
    {
        WidthPx = Math.Max(1, widthPx);
        HeightPx = Math.Max(1, heightPx);
        Dpi = dpi;
    }

    public int WidthPx { get; private set; }
    public int HeightPx { get; private set; }
    public float Dpi { get; set; }
    public bool FullScreen { get; set; }

    /// <summary>Raised after the size changed, with the new width and height in pixels.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int widthPx, int heightPx)
    {
        widthPx = Math.Max(1, widthPx);
        heightPx = Math.Max(1, heightPx);
        if (widthPx == WidthPx && heightPx == HeightPx) return;
        WidthPx = widthPx;
        HeightPx = heightPx;
        Resized?.Invoke(widthPx, heightPx);
    }
}

/// <summary>Static facade over the current context's screen.</summary>
public static class Screen
{
    public static int Width => EngineContext.Current.Screen.WidthPx;
    public static int Height => EngineContext.Current.Screen.HeightPx;
    public static float Dpi => EngineContext.Current.Screen.Dpi;
    public static bool FullScreen => EngineContext.Current.Screen.FullScreen;
}
