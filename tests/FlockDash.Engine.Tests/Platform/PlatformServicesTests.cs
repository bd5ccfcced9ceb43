/*
 * Covers what the game asks of the operating system: opening web addresses, vibrating, finding the
 * language and describing the device. Most tests start from Setup, which replaces the real
 * launcher with one that records, so no browser opens, and then play the host by setting hooks and
 * values on PlatformServices. The language tests build an EngineContext themselves, because the
 * language is an option given at construction, and delete its data folder afterwards.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Platform;

public class PlatformServicesTests
{
    /// <summary>
    /// Stands in for the system's opener. Tests read Opened to see what got past the address check
    /// and clear Succeeds to play a system without a browser.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<Uri> Opened = new();
        public bool Succeeds = true;

        public bool Launch(Uri address, out string? error)
        {
            // Recorded before the outcome is decided, so a failing launch is listed too.
            Opened.Add(address);
            error = Succeeds ? null : "no browser here";
            return Succeeds;
        }
    }

    /// <summary>
    /// The engine is created before Current is read, and the caller has to dispose it.
    /// </summary>
    private static (TestEngine Engine, PlatformServices Os, RecordingLauncher Launcher) Setup()
    {
        var engine = new TestEngine();
        var os = PlatformServices.Current;
        var launcher = new RecordingLauncher();
        os.UrlLauncher = launcher;
        return (engine, os, launcher);
    }

    /// <summary>
    /// The cases cover other schemes, addresses without a scheme, a line break inside an otherwise
    /// valid https address, and blank or missing text. On Unix .NET reads a rooted path such as
    /// /home/player/.bashrc as an absolute file address, so testing for an absolute address is not
    /// enough without testing the scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("relative/trailer.html")]
    [InlineData("www.example.com")]
    [InlineData("/home/player/.bashrc")]
    [InlineData("//example.com/share")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:parent@example.com")]
    [InlineData("intent://example.com#Intent;end")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void AnAddressThatIsNotAbsoluteHttpOrHttps_IsRefusedAndLogged(string? url)
    {
        var (engine, os, launcher) = Setup();
        using var _ = engine;

        Assert.False(os.OpenUrl(url));

        // The refusal must come before the launcher is called, not from the launcher.
        Assert.Empty(launcher.Opened);
        Assert.True(engine.Log.Contains("Platform: refused to open", LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://example.com/trailer", "https://example.com/trailer")]
    [InlineData("http://example.com/a?b=c&d=e", "http://example.com/a?b=c&d=e")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData(" https://example.com/ ", "https://example.com/")]
    public void AnHttpOrHttpsAddress_IsHandedToTheSystem(string url, string opened)
    {
        var (engine, os, launcher) = Setup();
        using var _ = engine;

        Assert.True(os.OpenUrl(url));

        Assert.Equal(opened, Assert.Single(launcher.Opened).AbsoluteUri);
    }

    [Fact]
    public void AnOpenerThatFails_IsLogged()
    {
        var (engine, os, launcher) = Setup();
        using var _ = engine;
        // The address itself is valid, so the false result and the logged reason can only come
        // from the launcher's error.
        launcher.Succeeds = false;

        Assert.False(os.OpenUrl("https://example.com/"));
        Assert.True(engine.Log.Contains("no browser here", LogLevel.Warning));
    }

    [Fact]
    public void TheOpener_IsStartedWithoutAShell_WithTheAddressAsItsOnlyArgument()
    {
        // Shell characters do not make an address invalid; it parses, and the checks below make
        // sure that they reach the opener as plain data.
        Assert.True(WebAddress.TryParse("https://example.com/a b;rm -rf ~&x=$(id)", out var uri, out _));

        var info = ProcessUrlLauncher.StartInfoFor(uri);

        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // Entries in ArgumentList are passed on as separate arguments without manual quoting. The
        // space in the address is escaped as %20 by AbsoluteUri, so the argument contains none.
        var argument = Assert.Single(info.ArgumentList);
        Assert.Equal(uri.AbsoluteUri, argument);
        Assert.DoesNotContain(' ', argument);
        // The program differs by system, so its name is checked on Linux only.
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void Vibrate_GoesToTheHostsRumble_AndIsReportedEvenWithoutOne()
    {
        var (engine, os, _) = Setup();
        using var __ = engine;
        var reported = new List<int>();
        os.Vibrated += reported.Add;

        // CanVibrate follows the hook: false before one is set, true after.
        Assert.False(os.CanVibrate);
        os.Vibrate();

        var rumbled = new List<int>();
        os.RumbleHook = rumbled.Add;
        os.Vibrate(300);

        Assert.True(os.CanVibrate);
        // The call without an argument reports 20, its default length. It came before the hook was
        // set, so the hook saw only the 300.
        Assert.Equal(new[] { 20, 300 }, reported);
        Assert.Equal(new[] { 300 }, rumbled);
    }

    /// <summary>
    /// Both tag and POSIX forms are accepted: de_DE.UTF-8 splits at the underscore and loses its
    /// encoding, giving de and DE. In zh-Hant-TW the middle script part is skipped, so the country
    /// is TW. Without a region the country is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "fr", "CA", "French")]
    [InlineData("en-US", "en", "US", "English")]
    [InlineData("en", "en", "", "English")]
    [InlineData("de_DE.UTF-8", "de", "DE", "German")]
    [InlineData("ar", "ar", "", "Arabic")]
    [InlineData("zh-Hant-TW", "zh", "TW", "Chinese")]
    public void TheLanguageOption_OverridesTheSystemLanguage(string option, string language, string country, string name)
    {
        using var ctx = new EngineContext(new EngineOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "flockdash-lang-" + Guid.NewGuid().ToString("N")),
            Seed = 1, LogToConsole = false, LogToFile = false, Language = option,
        });
        try
        {
            Assert.Equal(language, FlockDash.Engine.Platform.LanguageCode);
            Assert.Equal(country, FlockDash.Engine.Platform.CountryCode);
            // Only the start is compared, so a name with something after the language still
            // passes.
            Assert.StartsWith(name, FlockDash.Engine.Platform.LanguageName);
        }
        finally { Directory.Delete(ctx.Files.Root, recursive: true); }
    }

    [Theory]
    [InlineData("!!")]
    [InlineData("english please")]
    [InlineData("x")]
    public void AnUnusableLanguageOption_IsLogged_AndTheSystemLanguageIsUsed(string option)
    {
        using var ctx = new EngineContext(new EngineOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "flockdash-lang-" + Guid.NewGuid().ToString("N")),
            Seed = 1, LogToConsole = false, LogToFile = false, Language = option,
        });
        try
        {
            // Reading Current makes sure the services exist, and have looked at the option, before
            // the log is searched. The warning quotes the option as it was given.
            _ = PlatformServices.Current;
            Assert.True(ctx.Log.Contains($"language \"{option}\"", LogLevel.Warning));
        }
        finally { Directory.Delete(ctx.Files.Root, recursive: true); }
    }

    [Fact]
    public void TheDeviceReport_CarriesTheHostsGraphicsAndTheScreen()
    {
        var (engine, os, _) = Setup();
        using var __ = engine;
        // These values come from the host, so they are set before the report is taken and must
        // come back unchanged.
        os.Graphics = new GraphicsInfo { DeviceName = "llvmpipe", Vendor = "Mesa", MaxTextureSize = 8192, NpotSupport = "Full", SupportsRenderTextures = true };
        os.RefreshRateHz = 60;
        // An empty hook is enough for the report to say that vibration is supported.
        os.RumbleHook = _ => { };

        var report = os.DeviceReport();

        Assert.Equal("llvmpipe", report.Graphics.DeviceName);
        Assert.Equal(8192, report.Graphics.MaxTextureSize);
        Assert.Equal(engine.Context.Screen.WidthPx, report.ScreenWidthPx);
        Assert.Equal(60, report.RefreshRateHz);
        Assert.True(report.SupportsVibration);
        Assert.Equal(engine.Context.Files.Root, report.DataFolder);
        // These depend on the machine running the test, so they only have to be filled in.
        Assert.False(string.IsNullOrWhiteSpace(report.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(report.ProcessorType));
    }
}
