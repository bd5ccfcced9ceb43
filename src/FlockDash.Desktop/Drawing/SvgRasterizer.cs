using SkiaSharp;
using Svg.Skia;

namespace FlockDash.Desktop.Drawing;

/// <summary>Turns SVG text into premultiplied RGBA pixels at a given size, with Svg.Skia.</summary>
internal static class SvgRasterizer
{
    /// <summary>
    /// Draws the SVG scaled to fill widthPx × heightPx. Returns null (with the reason) when
    /// the file cannot be parsed or draws nothing.
    /// </summary>
    public static byte[]? Rasterize(string svgText, int widthPx, int heightPx, out string? error)
    {
        error = null;
        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(svgText);
            if (picture == null)
            {
                error = "it holds no picture";
                return null;
            }
            var cull = picture.CullRect;
            float srcW = cull.Width > 0 ? cull.Width : widthPx;
            float srcH = cull.Height > 0 ? cull.Height : heightPx;
            var info = new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(widthPx / srcW, heightPx / srcH);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
            }
            return bitmap.Bytes;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }
}
