/*
 * Runs the host as a child process on the display that the class fixture supplies, then judges it
 * by exit code, printed text and the pixels of the PNG it saved. Screenshot builds the command
 * line, checks that the run succeeded and hands back the decoded picture; DemoPixel turns world
 * points into pixels, and CountNear counts matching colours around them. The tests that expect a
 * refusal call HostProcess.Run themselves, because Screenshot insists on exit code 0. xUnit builds
 * a new instance for each test case, so the temporary folder belongs to one case while the display
 * is shared.
 */
using FlockDash.Desktop.Tests.TestSupport;
using SkiaSharp;

namespace FlockDash.Desktop.Tests;

/// <summary>The real host in a real window: it starts, draws, saves a screenshot and quits.</summary>
public class HostWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// Limit for one host run; past it HostProcess.Run kills the process tree and throws with the
    /// output so far.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly DisplayFixture _display;
    private readonly string _dir = HostProcess.TempDir();

    public HostWindowTests(DisplayFixture display) => _display = display;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // leaves the folder behind; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the returned bitmap and has to dispose it. The extra arguments are appended
    /// after the fixed ones, and the data folder lies inside _dir, so Dispose removes it along with
    /// the picture.
    /// </summary>
    private (SKBitmap Picture, HostProcess.Result Run) Screenshot(params string[] extra)
    {
        var png = Path.Combine(_dir, "shot.png");
        var args = new List<string> { "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"), "--seed", "1" };
        args.AddRange(extra);
        var run = HostProcess.Run(args, _display.Environment, Timeout);
        // The exit code is tested before the file, so a crash is reported with the host's own
        // output and not merely as a missing screenshot.
        Assert.True(run.ExitCode == 0, $"the host exited with {run.ExitCode} on {_display.Description}:\n{run.StdOut}\n{run.StdErr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        return (bitmap, run);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha: with tolerance 6, #ffffff accepts 249 to 255
    /// in red, green and blue, and one channel outside its range is enough to reject.
    /// </summary>
    private static bool Near(SKColor c, string hex, int tolerance = 6)
    {
        var e = SKColor.Parse(hex);
        return Math.Abs(c.Red - e.Red) <= tolerance && Math.Abs(c.Green - e.Green) <= tolerance && Math.Abs(c.Blue - e.Blue) <= tolerance;
    }

    /// <summary>
    /// The rectangle excludes x1 and y1 and is clipped to the picture, so a box may hang over an
    /// edge; one that lies wholly outside counts 0.
    /// </summary>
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
        // Both axes share this scale, so width only moves the centre. At 1280x720 a unit is 72
        // pixels, and (2.6, -3.72) becomes (640 + 187.2, 360 + 267.84), cut to (827, 627).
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
            // The box holds 60 x 60 = 3,600 pixels and 400 suffice, which leaves room for shading
            // and small shifts but not for a crate drawn elsewhere.
            Assert.True(CountNear(b, "#d98e3a", crate.X - 30, crate.Y - 30, crate.X + 30, crate.Y + 30) > 400, "no crate orange around the bottom crate");
            var sun = DemoPixel(b, 6.2f, 3.1f);
            Assert.True(CountNear(b, "#ffd23f", sun.X - 25, sun.Y - 25, sun.X + 25, sun.Y + 25) > 600, "no sun yellow");
            Assert.True(CountNear(b, "#5bc236", 0, b.Height - 70, b.Width, b.Height) > 3000, "no grass green along the bottom");
            // An upper bound, unlike its neighbours: a vertically flipped picture would put sky
            // into these bottom 40 rows.
            Assert.True(CountNear(b, "#8ccbf2", 0, b.Height - 40, b.Width, b.Height) < 100, "sky where the ground should be: the picture is upside down?");
            var sheep = DemoPixel(b, -3.2f, -3.68f);
            // The box is lopsided, reaching 45 left and 40 up but only 30 right and 10 down from
            // the point at (409, 624).
            Assert.True(CountNear(b, "#ffffff", sheep.X - 45, sheep.Y - 40, sheep.X + 30, sheep.Y + 10) > 800, "no white fleece where the sheep stands");
            // the caption's dark letters (smoothed at their edges) on its pale panel in the top-left corner
            Assert.True(CountNear(b, "#23304a", 0, 0, b.Width / 2, 70, tolerance: 30) > 600, "no caption text");
            Assert.True(CountNear(b, "#cbe8f9", 0, 0, b.Width / 2, 70) > 10000, "no caption panel");
            // warm sparkles at the end of the jump arc (looked for right of the line's end, where only they can be)
            var sparkles = DemoPixel(b, 5.8f, -3.1f);
            int warm = 0;
            // These loops do not clip as CountNear does, so the box must lie inside the picture;
            // at 1280x720 it spans x 1063 to 1136 and y 473 to 602.
            for (int y = sparkles.Y - 110; y < sparkles.Y + 20; y++)
                for (int x = sparkles.X + 6; x < sparkles.X + 80; x++)
                {
                    var c = b.GetPixel(x, y);
                    // A range of warm tones, not one colour. Sky and grass fail on red, the
                    // crate's orange too (217), and white fails on blue; the sun would pass but
                    // lies far above this box.
                    if (c.Red > 235 && c.Green > 160 && c.Blue < 200) warm++;
                }
            Assert.True(warm > 150, $"only {warm} sparkle pixels");
        }
    }

    [Fact]
    public void UnderOpenALsNullDriver_TheRealSoundBackendPlaysTheDemoMusicWithoutError()
    {
        // the host processes run with ALSOFT_DRIVERS=null: a real OpenAL device that outputs nothing
        var (b, run) = Screenshot("--demo", "--frames", "20");
        b.Dispose();
        // The ready line has to be there first, since a run that never opened a sound device would
        // also print no audio errors.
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
                    // Keeps the top four bits of each channel, so close shades share a bucket:
                    // #8ccbf2 becomes 0x8cf. Slight noise on a blank picture therefore adds few
                    // colours.
                    int key = (c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            // Matches the number of samples taken at every second pixel both ways: 480 x 270 =
            // 129,600, so the commonest bucket must stay below 125,712.
            int total = (b.Width / 2) * (b.Height / 2);
            Assert.True(counts.Count >= 12, $"only {counts.Count} distinct colours");
            Assert.True(counts.Values.Max() < total * 0.97, "one colour covers nearly the whole picture");
        }
    }

    [Fact]
    public void WithoutADisplay_ItSaysSoInOneLineAndFails()
    {
        // Null removes a variable from the child, even when the test run itself has a display. The
        // driver goes too, because "offscreen" would count as one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
        var run = HostProcess.Run(new[] { "--screenshot", Path.Combine(_dir, "never.png") }, env, Timeout);
        Assert.Equal(Host.ExitNoDisplay, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
        // Lines of a .NET stack trace contain " at ", so this rules out an unhandled exception as
        // the source of the message.
        Assert.DoesNotContain(" at ", run.StdErr);
        Assert.False(File.Exists(Path.Combine(_dir, "never.png")));
    }

    /// <summary>
    /// The three cases are a size without its height, a frame count without the --screenshot that
    /// accompanies it in the other tests, and an unknown option. They run with the fixture's
    /// display, so a missing display cannot be the reason for the refusal.
    /// </summary>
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
