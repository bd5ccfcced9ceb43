/*
 * Checks how a picture is scaled to fit a window without changing its shape, and how a window
 * point maps back to a picture pixel.
 */
using FlockDash.Desktop.Drawing;

namespace FlockDash.Desktop.Tests.Drawing;

public class ScreenFitTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 1280, 1024, 0, 152, 1280, 720)] // bars above and below
    [InlineData(1280, 720, 800, 720, 0, 135, 800, 450)]
    [InlineData(1280, 720, 2560, 720, 640, 0, 1280, 720)] // bars at the sides
    public void ThePictureFitsTheWindowCentred(int tw, int th, int ww, int wh, int x, int y, int w, int h)
    {
        // For 800x720 the width limits the scale to 0.625, giving 800x450 and 135 spare rows above
        // and below.
        Assert.Equal((x, y, w, h), new ScreenFit(tw, th, ww, wh).Destination);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f, 0f, 720f)]
    [InlineData(1280, 720, 1280f, 720f, 1280f, 0f)]
    [InlineData(1920, 1080, 960f, 540f, 640f, 360f)]
    [InlineData(1280, 1024, 0f, 152f, 0f, 720f)]
    [InlineData(1280, 1024, 640f, 10f, 640f, 862f)] // in the top bar: above the picture
    public void WindowPixels_MapToScreenPixelsWithYUp(int ww, int wh, float wx, float wy, float sx, float sy)
    {
        // At 1280x1024 the bar is 152 high, so window row 10 gives 720 - (10 - 152) = 862.
        var p = new ScreenFit(1280, 720, ww, wh).WindowToScreen(wx, wy);
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
    }
}
