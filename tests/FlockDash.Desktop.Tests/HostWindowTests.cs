using FlockDash.Desktop.Tests.TestSupport;
using SkiaSharp;

namespace FlockDash.Desktop.Tests;

/// <summary>The real host in a real window: it starts, draws, saves a screenshot and quits.</summary>
public class HostWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly DisplayFixture _display;
    private readonly string _dir = HostProcess.TempDir();

    public HostWindowTests(DisplayFixture display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");

    private (SKBitmap Picture, HostProcess.Result Run) Screenshot(params string[] extra) => Screenshot(null, extra);

    /// <param name="environment">Variables set on top of the display's (a null value removes one).</param>
    private (SKBitmap Picture, HostProcess.Result Run) Screenshot(IReadOnlyDictionary<string, string?>? environment, params string[] extra)
    {
        var png = Path.Combine(_dir, "shot.png");
        var args = new List<string> { "--screenshot", png, "--data-dir", DataDir, "--seed", "1" };
        args.AddRange(extra);
        var env = new Dictionary<string, string?>(_display.Environment);
        if (environment != null) foreach (var kv in environment) env[kv.Key] = kv.Value;
        var run = HostProcess.Run(args, env, Timeout);
        Assert.True(run.ExitCode == 0, $"the host exited with {run.ExitCode} on {_display.Description}:\n{run.StdOut}\n{run.StdErr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        return (bitmap, run);
    }

    private static bool Near(SKColor c, string hex, int tolerance = 6)
    {
        var e = SKColor.Parse(hex);
        return Math.Abs(c.Red - e.Red) <= tolerance && Math.Abs(c.Green - e.Green) <= tolerance && Math.Abs(c.Blue - e.Blue) <= tolerance;
    }

    private static int CountNear(SKBitmap b, string hex, int x0, int y0, int x1, int y1, int tolerance = 6)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(b.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(b.Width, x1); x++)
                if (Near(b.GetPixel(x, y), hex, tolerance)) n++;
        return n;
    }

    /// <summary>Screen pixel (y down, as the PNG stores it) of a world point in the demo's 10-unit-high view.</summary>
    private static (int X, int Y) DemoPixel(SKBitmap b, float worldX, float worldY)
    {
        float perUnit = b.Height / 10f;
        return ((int)(b.Width / 2f + worldX * perUnit), (int)(b.Height / 2f - worldY * perUnit));
    }

    [Fact]
    public void DemoScreenshot_ShowsItsSpritesWhereTheCameraPutsThem()
    {
        var (b, run) = Screenshot("--demo", "--frames", "30");
        using (b)
        {
            Assert.Equal(1280, b.Width);
            Assert.Equal(720, b.Height);
            Assert.Contains("saved a 1280x720 screenshot after 30 frames", run.StdOut);

            // the sky fills most of the top half right of the text card
            Assert.True(CountNear(b, "#8ccbf2", 500, 60, b.Width, b.Height / 2) > (b.Width - 500) * (b.Height / 2 - 60) * 0.8);
            // the crate stands right of the centre on the ground, the sun high on the right, the grass along the bottom
            var crate = DemoPixel(b, 2.6f, -3.72f);
            Assert.True(CountNear(b, "#d98e3a", crate.X - 30, crate.Y - 30, crate.X + 30, crate.Y + 30) > 400, "no crate orange around the bottom crate");
            var sun = DemoPixel(b, 6.2f, 3.1f);
            Assert.True(CountNear(b, "#ffd23f", sun.X - 25, sun.Y - 25, sun.X + 25, sun.Y + 25) > 600, "no sun yellow");
            Assert.True(CountNear(b, "#5bc236", 0, b.Height - 70, b.Width, b.Height) > 3000, "no grass green along the bottom");
            Assert.True(CountNear(b, "#8ccbf2", 0, b.Height - 40, b.Width, b.Height) < 100, "sky where the ground should be: the picture is upside down?");
            var sheep = DemoPixel(b, -3.2f, -3.68f);
            Assert.True(CountNear(b, "#ffffff", sheep.X - 45, sheep.Y - 40, sheep.X + 30, sheep.Y + 10) > 800, "no white fleece where the sheep stands");
            // the caption's dark letters (smoothed at their edges) on its pale panel in the top-left corner
            Assert.True(CountNear(b, "#23304a", 0, 0, b.Width / 2, 70, tolerance: 30) > 600, "no caption text");
            Assert.True(CountNear(b, "#cbe8f9", 0, 0, b.Width / 2, 70) > 10000, "no caption panel");
            // warm sparkles at the end of the jump arc (looked for right of the line's end, where only they can be)
            var sparkles = DemoPixel(b, 5.8f, -3.1f);
            int warm = 0;
            for (int y = sparkles.Y - 110; y < sparkles.Y + 20; y++)
                for (int x = sparkles.X + 6; x < sparkles.X + 80; x++)
                {
                    var c = b.GetPixel(x, y);
                    if (c.Red > 235 && c.Green > 160 && c.Blue < 200) warm++;
                }
            Assert.True(warm > 150, $"only {warm} sparkle pixels");
        }
    }

    [Fact]
    public void DemoScreenshot_ShowsTheCardWithWrappedLatinRightAlignedArabicAndAButton_AndTheJumpArc()
    {
        var (b, _) = Screenshot("--demo", "--frames", "30");
        using (b)
        {
            const string ink = "#23304a";
            // the card's top-left corner sits at (16, 84) px; the Latin sample wraps onto three lines
            foreach (var (top, bottom) in new[] { (94, 120), (120, 146), (146, 172) })
                Assert.True(CountNear(b, ink, 30, top, 462, bottom, tolerance: 30) > 250, $"no Latin text between y {top} and {bottom}");
            Assert.True(CountNear(b, ink, 30, 174, 462, 194, tolerance: 30) < 20, "a fourth Latin line");
            // the Arabic line is drawn right-aligned: ink on the right of its box, none on the far left
            Assert.True(CountNear(b, ink, 300, 196, 462, 240, tolerance: 30) > 300, "no Arabic text on the right of its line");
            Assert.True(CountNear(b, ink, 30, 196, 110, 240, tolerance: 30) < 10, "the Arabic line is not right-aligned");
            // the green button with its white caption
            Assert.True(CountNear(b, "#5fb84a", 30, 256, 230, 320) > 9000, "no button");
            Assert.True(CountNear(b, "#ffffff", 80, 270, 180, 306, tolerance: 20) > 100, "no caption on the button");
            // the jump arc crosses the sky at its highest point, (1.7, -0.24) in the world
            var apex = DemoPixel(b, 1.7f, -0.24f);
            int arc = 0;
            for (int y = apex.Y - 8; y <= apex.Y + 8; y++)
                for (int x = apex.X - 10; x <= apex.X + 10; x++)
                {
                    var c = b.GetPixel(x, y);
                    if (c.Red > 220 && c.Green > 210) arc++;
                }
            Assert.True(arc > 30, $"only {arc} pixels of the arc around its top");
        }
    }

    [NeedsAnXServerAndXdotoolFact]
    public void AMouseClickOnTheDemosButton_ReachesItInTheRealWindow()
    {
        var png = Path.Combine(_dir, "clicked.png");
        var args = new[] { "--demo", "--screenshot", png, "--frames", "3000", "--data-dir", DataDir, "--seed", "1" };
        var env = new Dictionary<string, string?>(_display.Environment);
        HostProcess.Result? run = null;
        var host = Task.Run(() => run = HostProcess.Run(args, env, Timeout));
        // press and release the left button on the Jump button over and over while the host runs, each
        // press held a tenth of a second so a frame sees it: however long the host takes to start
        // on a busy machine, some presses land while the demo is up
        var window = HostProcess.Run("xdotool", new[] { "search", "--sync", "--name", "^Flock Dash$" }, env, TimeSpan.FromSeconds(60));
        Assert.True(window.ExitCode == 0, "xdotool: " + window.StdErr);
        var id = window.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        int presses = 0;
        while (!host.IsCompleted && presses < 400)
        {
            HostProcess.Run("xdotool", new[] { "mousemove", "--window", id, "130", "288", "mousedown", "1", "sleep", "0.1", "mouseup", "1" }, env, TimeSpan.FromSeconds(30));
            presses++;
        }
        Assert.True(host.Wait(Timeout), "the host did not finish");
        Assert.True(run!.ExitCode == 0, run.StdOut + run.StdErr);

        using var b = SKBitmap.Decode(png);
        // the caption grew from "Jump!" to "Jump! ×1": white letters now reach right of where "Jump!" ends
        Assert.True(CountNear(b, "#ffffff", 170, 270, 215, 306, tolerance: 30) > 30, "the button's caption did not count the click");
    }

    [Fact]
    public void UnderOpenALsNullDriver_TheRealSoundBackendPlaysTheDemoMusicWithoutError()
    {
        // the host processes run with ALSOFT_DRIVERS=null: a real OpenAL device that outputs nothing
        var (b, run) = Screenshot("--demo", "--frames", "20");
        b.Dispose();
        Assert.Contains("Audio: sound device ready", run.StdOut);
        Assert.DoesNotContain("[error]", run.StdOut + run.StdErr);
        Assert.DoesNotContain("Audio: cannot prepare", run.StdOut + run.StdErr);
    }

    [Fact]
    public void Screenshot_FollowsTheWindowSizeAndIsNotBlank()
    {
        var (b, _) = Screenshot("--window", "960x540", "--frames", "5");
        using (b)
        {
            Assert.Equal(960, b.Width);
            Assert.Equal(540, b.Height);
            var counts = new Dictionary<int, int>();
            for (int y = 0; y < b.Height; y += 2)
                for (int x = 0; x < b.Width; x += 2)
                {
                    var c = b.GetPixel(x, y);
                    int key = (c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            int total = (b.Width / 2) * (b.Height / 2);
            Assert.True(counts.Count >= 12, $"only {counts.Count} distinct colours");
            Assert.True(counts.Values.Max() < total * 0.97, "one colour covers nearly the whole picture");
        }
    }

    [Fact]
    public void ADamagedPreferencesFile_IsKeptAside_WithOneLogLine_AndTheGameStartsWithDefaults()
    {
        const string garbage = "{\"ints\":{\"topScore\":12";
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), garbage);

        var (b, run) = Screenshot("--frames", "10");
        b.Dispose();

        var output = run.StdOut + run.StdErr;
        Assert.Single(output.Split('\n'), l => l.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Contains("Preferences: prefs.json is damaged", output);
        Assert.Contains("started with defaults", output);
        Assert.Contains("Host: starting", run.StdOut); // the game itself booted, not the demo
        var kept = Directory.GetFiles(DataDir, "prefs.json.damaged-*");
        Assert.Equal(garbage, File.ReadAllText(Assert.Single(kept)));
        // the log in the data folder says the same
        var log = File.ReadAllText(Path.Combine(DataDir, "flockdash.log"));
        Assert.Contains("[warning] Preferences: prefs.json is damaged", log);
        Assert.Contains("Host: saved a", log);
    }

    [Theory]
    [InlineData("nosuchdriver", false, "Audio: no audio device")] // OpenAL finds no output: no device at all
    [InlineData("null", true, "Audio: muted (--mute)")]
    public void WithoutASoundDevice_OrMuted_TheGameRunsSilently_AndSaysSoOnce(string openAlDrivers, bool mute, string line)
    {
        var env = new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = openAlDrivers };
        var (b, run) = mute ? Screenshot(env, "--demo", "--frames", "20", "--mute") : Screenshot(env, "--demo", "--frames", "20");
        b.Dispose();
        var output = run.StdOut + run.StdErr;
        Assert.Single(output.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain("Audio: sound device ready", output);
        Assert.DoesNotContain("[error]", output);
    }

    [Fact]
    public void TheStartUpLog_NamesTheGraphicsForTheDeviceReport()
    {
        var (b, run) = Screenshot("--demo", "--frames", "2");
        b.Dispose();
        var line = Assert.Single(run.StdOut.Split('\n'), l => l.Contains("Host: drawing with", StringComparison.Ordinal));
        var size = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"textures up to (\d+) px").Groups[1].Value);
        Assert.True(size >= 2048, line);
        Assert.DoesNotContain("unknown", line);
    }

    [Fact]
    public void StartingInFullScreen_FillsTheWholePicture()
    {
        // without a window manager the window may keep its size; either way the picture is whole
        var (b, run) = Screenshot("--demo", "--window", "960x540", "--fullscreen", "--frames", "5");
        using (b)
        {
            Assert.Contains("960x540 full screen", run.StdOut);
            Assert.Contains("Host: full screen", run.StdOut);
            Assert.True(b.Width >= 960 && b.Height >= 540, $"a {b.Width}x{b.Height} picture");
            // sky in both top corners, ground along the whole bottom: nothing cut off or left black
            Assert.True(CountNear(b, "#8ccbf2", b.Width - 120, 0, b.Width, 10) > 1000, "no sky in the top-right corner");
            Assert.True(CountNear(b, "#8ccbf2", b.Width / 2, 0, b.Width / 2 + 120, 10) > 1000, "no sky at the top");
            Assert.True(CountNear(b, "#000000", 0, 0, b.Width, b.Height, tolerance: 10) < b.Width * b.Height / 100, "black where the scene should be");
            Assert.True(CountNear(b, "#5bc236", b.Width - 200, b.Height * 9 / 10 - 40, b.Width, b.Height) > 500, "no grass in the bottom-right corner");
        }
    }

    [Fact]
    public void WithoutADisplay_ItSaysSoInOneLineAndFails()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
        var run = HostProcess.Run(new[] { "--screenshot", Path.Combine(_dir, "never.png") }, env, Timeout);
        Assert.Equal(Host.ExitNoDisplay, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(" at ", run.StdErr);
        Assert.False(File.Exists(Path.Combine(_dir, "never.png")));
    }

    [Theory]
    [InlineData("--window", "12x")]
    [InlineData("--frames", "3")]
    [InlineData("--bogus")]
    public void ABadCommandLine_IsRefusedWithOneLineBeforeAnyWindow(params string[] args)
    {
        var run = HostProcess.Run(args, _display.Environment, Timeout);
        Assert.Equal(Host.ExitUsage, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--help", lines[0]);
    }
}

/// <summary>A window test that drives the real mouse: it needs an X server for the window and xdotool.</summary>
public sealed class NeedsAnXServerAndXdotoolFactAttribute : FactAttribute
{
    public NeedsAnXServerAndXdotoolFactAttribute()
    {
        bool x = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) || File.Exists("/usr/bin/Xvfb");
        if (!x) Skip = "no X server to click in (no DISPLAY and no Xvfb)";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed";
    }
}
