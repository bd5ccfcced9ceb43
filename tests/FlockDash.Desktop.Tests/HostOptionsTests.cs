/*
 * Checks how command-line arguments become host settings, which lines are refused, and how the
 * settings are handed on to the engine. Parse reports a bad line through Error instead of
 * throwing, so Error has to be looked at before the values are used.
 */
namespace FlockDash.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Null(o.Error);
        Assert.Equal(1280, o.WindowWidth);
        Assert.Equal(720, o.WindowHeight);
        Assert.False(o.FullScreen || o.Mute || o.Autoplay || o.Demo || o.IsScreenshotRun);
        // Null keeps "not given" apart from a real value such as seed 0.
        Assert.Null(o.Seed);
        Assert.Null(o.DataDir);
    }

    [Fact]
    public void EveryOption_IsReadAndReachesTheEngineOptions()
    {
        var o = HostOptions.Parse(new[]
        {
            "--data-dir", "/tmp/saves", "--seed", "-42", "--lang", "fr-CA", "--window", "1024x768",
            "--fullscreen", "--mute", "--autoplay", "--screenshot", "out.png", "--frames", "30",
        });
        Assert.Null(o.Error);
        Assert.Equal("/tmp/saves", o.DataDir);
        // A value may itself start with a dash: -42 is read as the seed, not as another option.
        Assert.Equal(-42, o.Seed);
        Assert.Equal("fr-CA", o.Language);
        Assert.Equal((1024, 768), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.FullScreen && o.Mute && o.Autoplay);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(30, o.Frames);

        var e = o.ToEngineOptions();
        Assert.Equal("/tmp/saves", e.DataDir);
        Assert.Equal(-42, e.Seed);
        Assert.Equal("fr-CA", e.Language);
        // The window size given on the command line also becomes the engine's screen size.
        Assert.Equal(1024, e.ScreenWidthPx);
        Assert.Equal(768, e.ScreenHeightPx);
        Assert.True(e.Mute && e.Autoplay);
    }

    [Theory]
    [InlineData("--seed=7", "--window=800x600")]
    [InlineData("--seed", "7", "--window", "800X600")]
    public void ValuesMayFollowAnEqualsSign(params string[] args)
    {
        // Both rows must give the same result; the second also shows that the size may be written
        // with a capital X.
        var o = HostOptions.Parse(args);
        Assert.Null(o.Error);
        Assert.Equal(7, o.Seed);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
    }

    [Theory]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed seven", "--seed", "seven")]
    [InlineData("--seed 99999999999", "--seed", "99999999999")]
    [InlineData("--window", "--window", "1280")]
    [InlineData("--window", "--window", "100x100")]
    [InlineData("--window", "--window", "-1280x720")]
    [InlineData("--frames", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("--frames goes with", "--frames", "10")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot", "--screenshot", "--frames", "3")]
    [InlineData("--lang", "--lang", "e")]
    [InlineData("--lang", "--lang", "en;rm")]
    [InlineData("unknown option", "--speed", "3")]
    [InlineData("unknown option", "play")]
    public void BadLines_AreRefusedWithTheReason(string reason, params string[] args)
    {
        // The first string of each row is the expected reason and the rest are the arguments.
        // 99999999999 is refused because it is beyond an int's 2147483647, and --frames needs both
        // --screenshot and a count above 0.
        var o = HostOptions.Parse(args);
        Assert.NotNull(o.Error);
        // Just the first word of the reason is looked for, so "--seed seven" checks for "--seed"
        // and "unknown option" for "unknown".
        Assert.Contains(reason.Split(' ')[0], o.Error);
    }

    [Fact]
    public void Help_IsRecognised()
    {
        Assert.True(HostOptions.Parse(new[] { "--help" }).ShowHelp);
        // This list is written by hand, so a new option's place in the usage text is checked only
        // once it is added here.
        foreach (var option in new[] { "--data-dir", "--seed", "--lang", "--window", "--fullscreen", "--mute", "--autoplay", "--screenshot", "--frames" })
            Assert.Contains(option, HostOptions.Usage);
    }
}
