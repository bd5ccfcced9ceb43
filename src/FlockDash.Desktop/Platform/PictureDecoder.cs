using System.Runtime.InteropServices;
using SkiaSharp;

namespace FlockDash.Desktop.Platform;

/// <summary>Decodes downloaded pictures (PNG, JPEG, WebP, GIF's first frame) for the engine's web requests.</summary>
internal static class PictureDecoder
{
    /// <summary>The picture as straight-alpha RGBA rows, top row first; throws when the bytes are not a picture.</summary>
    public static DecodedImage Decode(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not a picture this host can read");
        using var decoded = SKBitmap.Decode(codec) ?? throw new InvalidDataException("the picture is damaged");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var source = decoded.PeekPixels();
            if (source == null || !source.ReadPixels(info, pin.AddrOfPinnedObject(), info.RowBytes))
                throw new InvalidDataException("the picture's pixels could not be read");
        }
        finally { pin.Free(); }
        return new DecodedImage(info.Width, info.Height, pixels);
    }
}
