namespace FlockDash.Engine;

/// <summary>What an engine context is started with. The host fills it from its command line; tests fill it by hand.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, saves and the log. Null means the platform's user data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Seed of the one random source. Null seeds from the wall clock (only the host does that).</summary>
    public int? Seed { get; set; }

    /// <summary>Folder that holds tuning, art, texts and the sound bank. Null means "content" next to the binaries.</summary>
    public string? ContentRoot { get; set; }

    public int ScreenWidthPx { get; set; } = 1280;
    public int ScreenHeightPx { get; set; } = 720;
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Language override ("en", "fr", "en-US" ...). Null asks the operating system.</summary>
    public string? Language { get; set; }

    /// <summary>No sound at all (the host's --mute).</summary>
    public bool Mute { get; set; }

    /// <summary>A bot plays the game, for demos and soak runs (the host's --autoplay); the game decides what that means.</summary>
    public bool Autoplay { get; set; }

    /// <summary>When false, log lines are not echoed to the console (tests keep their output quiet).</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>When false, no log file is written in the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "FlockDash");
    }

    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");
}
