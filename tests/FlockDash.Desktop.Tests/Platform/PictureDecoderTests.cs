/*
 * Encodes small bitmaps in memory with SkiaSharp and passes the bytes to PictureDecoder.Decode,
 * checking size, channel order and row order, and that unusable bytes raise InvalidDataException.
 */
using FlockDash.Desktop.Platform;
using SkiaSharp;

namespace FlockDash.Desktop.Tests.Platform;

/// <summary>Downloaded pictures decoded for the game, and what is not a picture.</summary>
public class PictureDecoderTests
{
    /// <summary>
    /// Unpremul keeps colour and alpha independent, so a half-clear pixel goes into the PNG with
    /// its full blue.
    /// </summary>
    private static byte[] Encode(SKEncodedImageFormat format, Action<SKBitmap> paint, int w = 3, int h = 2)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        paint(bitmap);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        return data.ToArray();
    }

    [Fact]
    public void APng_ComesBackAsStraightRgbaRows_TopRowFirst()
    {
        var png = Encode(SKEncodedImageFormat.Png, b =>
        {
            b.Erase(SKColors.Transparent);
            b.SetPixel(0, 0, new SKColor(255, 0, 0, 255));    // top-left red
            b.SetPixel(2, 1, new SKColor(0, 0, 255, 128));    // bottom-right half-clear blue
        });
        var picture = PictureDecoder.Decode(png);
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal(3 * 2 * 4, picture.Rgba.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, picture.Rgba[..4]);
        // The last four bytes are pixel (2, 1). Blue stays 255 beside alpha 128; premultiplied
        // output would give about 128 for both.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, picture.Rgba[^4..]);
    }

    [Fact]
    public void AJpeg_IsReadToo()
    {
        var jpeg = Encode(SKEncodedImageFormat.Jpeg, b => b.Erase(new SKColor(40, 200, 90)), 16, 8);
        var picture = PictureDecoder.Decode(jpeg);
        Assert.Equal((16, 8), (picture.Width, picture.Height));
        // Index 1 is the first pixel's green, painted as 200; JPEG is lossy, so a range is
        // allowed.
        Assert.InRange(picture.Rgba[1], 190, 210);
        Assert.Equal(255, picture.Rgba[3]);
    }

    [Fact]
    public void BytesThatAreNoPicture_OrACutOffOne_AreRefusedWithAReason()
    {
        Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode("<html>404 sheep not found</html>"u8.ToArray()));
        var png = Encode(SKEncodedImageFormat.Png, b => b.Erase(SKColors.Red), 64, 64);
        // Twenty bytes hold the PNG signature but end inside the header chunk, before the height.
        Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(png[..20]));
    }
}
