/*
 * Checks HasDisplay through a lookup into a dictionary, so the variables of the test process play
 * no part: blank values count as absent, and "offscreen" in either letter case is enough alone
 * while "x11" is not.
 */
using FlockDash.Desktop.Platform;

namespace FlockDash.Desktop.Tests.Platform;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, null, true)]
    [InlineData(null, "wayland-0", null, true)]
    [InlineData(null, null, "offscreen", true)]
    [InlineData(null, null, "OFFSCREEN", true)]
    [InlineData(null, null, null, false)]
    [InlineData("  ", "", null, false)]
    [InlineData(null, null, "x11", false)]
    public void AWindowNeedsADisplayOrTheOffscreenDriver(string? display, string? wayland, string? driver, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}
