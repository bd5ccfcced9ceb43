using System.Globalization;
using System.Runtime.InteropServices;

namespace FlockDash.Engine;

/// <summary>
/// The operating system's services: opening a web address outside the game, vibration, the
/// system language and country, and the device report. Created on first use
/// (<see cref="Current"/>); the host plugs in its rumble and graphics facts.
/// </summary>
public sealed class PlatformServices : EngineService
{
    public static PlatformServices Current => EngineContext.Current.GetService<PlatformServices>();

    /// <summary>What opens a checked address; tests put a recorder here.</summary>
    public IUrlLauncher UrlLauncher { get; set; } = new ProcessUrlLauncher();

    /// <summary>The host's vibration (a gamepad's rumble), given milliseconds; null when there is none.</summary>
    public Action<int>? RumbleHook { get; set; }

    /// <summary>Raised for every vibration the game asks for, with its milliseconds, rumble or not.</summary>
    public event Action<int>? Vibrated;

    /// <summary>Graphics facts for the device report; the host sets them once its device exists.</summary>
    public GraphicsInfo Graphics { get; set; } = new();

    /// <summary>The display's refresh rate for the device report; set by the host.</summary>
    public int RefreshRateHz { get; set; }

    /// <summary>Two-letter code of the system language ("en", "fr", "ar"); empty when the system does not say.</summary>
    public string LanguageCode { get; private set; } = "";

    /// <summary>Upper-case two-letter country code ("US", "GB"); empty when the system does not say.</summary>
    public string CountryCode { get; private set; } = "";

    /// <summary>The language's English name ("English", "Arabic"); "Unknown" when the system does not say.</summary>
    public string LanguageName { get; private set; } = "Unknown";

    protected internal override void OnAttached()
    {
        var asked = Context.Options.Language;
        if (!string.IsNullOrWhiteSpace(asked))
        {
            if (TrySetLanguage(asked)) return;
            Context.Log.Write(LogLevel.Warning, $"Platform: language \"{asked}\" is not a language code such as \"fr\" or \"en-US\"; using the system's");
        }
        if (!TrySetLanguage(CultureInfo.CurrentUICulture.Name) && !TrySetLanguage(CultureInfo.CurrentCulture.Name))
            Context.Log.Write(LogLevel.Info, "Platform: the system names no language");
        // a culture such as "en" names no country; the regional settings may
        if (CountryCode.Length == 0 && string.IsNullOrWhiteSpace(asked) && TryParseCulture(CultureInfo.CurrentCulture.Name, out var lang, out var country) && lang == LanguageCode)
            CountryCode = country;
    }

    /// <summary>
    /// Opens an absolute http or https address outside the game. Anything else is refused and
    /// logged. Returns whether the address was handed to the system.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.TryParse(url, out var uri, out var reason))
        {
            Context.Log.Write(LogLevel.Warning, $"Platform: refused to open \"{url}\": {reason}; only absolute http and https addresses are opened");
            return false;
        }
        if (UrlLauncher.Launch(uri, out var error)) return true;
        Context.Log.Write(LogLevel.Warning, $"Platform: could not open {uri.AbsoluteUri}: {error}");
        return false;
    }

    /// <summary>Vibrates for the given milliseconds where the machine can (a gamepad's rumble); otherwise nothing happens.</summary>
    public void Vibrate(int milliseconds = 20)
    {
        milliseconds = Math.Clamp(milliseconds, 1, 5000);
        Vibrated?.Invoke(milliseconds);
        try { RumbleHook?.Invoke(milliseconds); }
        catch (Exception e) { Context.Log.WriteOnce(LogLevel.Warning, "platform:rumble", $"Platform: vibration failed: {e.Message}"); }
    }

    public bool CanVibrate => RumbleHook != null;

    /// <summary>A fresh snapshot of the machine for the developer panel.</summary>
    public DeviceInfo DeviceReport() => new()
    {
        DeviceModel = MachineFacts.Model,
        OperatingSystem = RuntimeInformation.OSDescription,
        ProcessorType = MachineFacts.Cpu,
        ProcessorCount = Environment.ProcessorCount,
        SystemMemoryMb = MachineFacts.MemoryMb,
        ScreenWidthPx = Context.Screen.WidthPx,
        ScreenHeightPx = Context.Screen.HeightPx,
        RefreshRateHz = RefreshRateHz,
        Dpi = Context.Screen.Dpi,
        LanguageName = LanguageName,
        Graphics = Graphics,
        SupportsVibration = CanVibrate,
        HeapUsedMb = GC.GetTotalMemory(false) / 1048576,
        DataFolder = Context.Files.Root,
    };

    private bool TrySetLanguage(string cultureName)
    {
        if (!TryParseCulture(cultureName, out var language, out var country)) return false;
        LanguageCode = language;
        CountryCode = country;
        LanguageName = EnglishNameOf(language);
        return true;
    }

    /// <summary>"en-US", "en_GB.UTF-8", "fr", "pt-BR" → language and country codes.</summary>
    internal static bool TryParseCulture(string? name, out string language, out string country)
    {
        language = country = "";
        if (string.IsNullOrWhiteSpace(name)) return false;
        var core = name.Trim();
        int dot = core.IndexOfAny(new[] { '.', '@' });
        if (dot >= 0) core = core[..dot];
        var parts = core.Split('-', '_');
        var lang = parts[0];
        if (lang.Length is < 2 or > 3 || !lang.All(char.IsAsciiLetter)) return false;
        if (lang.Equals("iv", StringComparison.OrdinalIgnoreCase)) return false; // the invariant culture names no language
        language = lang.ToLowerInvariant();
        // the country is the first two-letter part after the language ("zh-Hant-TW" → TW)
        for (int i = 1; i < parts.Length; i++)
            if (parts[i].Length == 2 && parts[i].All(char.IsAsciiLetter)) { country = parts[i].ToUpperInvariant(); break; }
        return true;
    }

    private static string EnglishNameOf(string language)
    {
        try
        {
            var name = CultureInfo.GetCultureInfo(language).EnglishName;
            // an unknown code comes back as "Unknown language (xx)" or as the code itself
            return string.IsNullOrEmpty(name) || name.Contains('(') || name == language ? language : name;
        }
        catch (CultureNotFoundException) { return language; }
    }
}

/// <summary>Static facade over the current context's operating-system services.</summary>
public static class Platform
{
    public static bool OpenUrl(string? url) => PlatformServices.Current.OpenUrl(url);
    public static void Vibrate(int milliseconds = 20) => PlatformServices.Current.Vibrate(milliseconds);
    public static string LanguageCode => PlatformServices.Current.LanguageCode;
    public static string CountryCode => PlatformServices.Current.CountryCode;
    public static string LanguageName => PlatformServices.Current.LanguageName;
    public static DeviceInfo DeviceReport() => PlatformServices.Current.DeviceReport();
}
