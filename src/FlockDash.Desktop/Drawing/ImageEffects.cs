using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// A camera's image effects, made without custom shaders (DesktopGL cannot compile them on this
/// platform). The blur halves the picture a few times with bilinear filtering and scales it back
/// up with a four-tap tent at each step; the radius picks how many halvings. The colour
/// adjustment (brightness, saturation, contrast) runs on the processor over the finished picture:
/// it costs a read-back per frame, so it is for still screens, not for play.
/// </summary>
internal sealed class ImageEffects : IDisposable
{
    private static readonly BlendState Accumulate = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private RenderTarget2D? _scratch, _scratch2;
    private readonly List<RenderTarget2D?> _chain = new();
    private XnaColor[] _pixels = Array.Empty<XnaColor>();

    public ImageEffects(GraphicsDevice device, SpriteBatch batch)
    {
        _device = device;
        _batch = batch;
    }

    /// <summary>A full-size target for a camera with effects to draw into first.</summary>
    public RenderTarget2D Scratch(int w, int h) => Ensure(ref _scratch, w, h);

    public void Apply(Camera cam, RenderTarget2D source, RenderTarget2D destination)
    {
        var picture = source;
        if (cam.BlurEnabled && cam.BlurRadiusPx >= 1f)
        {
            var blurred = Ensure(ref _scratch2, source.Width, source.Height);
            Blur(source, blurred, cam.BlurRadiusPx);
            picture = blurred;
        }
        if (cam.ColorAdjustEnabled) AdjustColours(picture, cam.Brightness, cam.Saturation, cam.Contrast);

        _device.SetRenderTarget(destination);
        _batch.Begin(SpriteSortMode.Immediate, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(picture, new XnaRectangle(0, 0, destination.Width, destination.Height), XnaColor.White);
        _batch.End();
    }

    private void Blur(RenderTarget2D source, RenderTarget2D destination, float radiusPx)
    {
        int levels = Math.Clamp((int)MathF.Round(MathF.Log2(radiusPx)), 1, 6);
        int w = source.Width, h = source.Height;
        while (_chain.Count < levels) _chain.Add(null);
        Texture2D from = source;
        for (int i = 0; i < levels; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            var rt = _chain[i];
            var level = Ensure(ref rt, w, h);
            _chain[i] = level;
            Tent(from, level);
            from = level;
        }
        for (int i = levels - 2; i >= 0; i--)
        {
            Tent(from, _chain[i]!);
            from = _chain[i]!;
        }
        Tent(from, destination);
    }

    /// <summary>
    /// Draws the source over the whole target four times, each a quarter strong and half a source
    /// texel off; each copy is stretched by that much so that all four still cover the edges.
    /// </summary>
    private void Tent(Texture2D from, RenderTarget2D to)
    {
        _device.SetRenderTarget(to);
        _device.Clear(XnaColor.Transparent);
        _batch.Begin(SpriteSortMode.Deferred, Accumulate, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var quarter = new XnaColor(0.25f, 0.25f, 0.25f, 0.25f);
        float ox = 0.5f * to.Width / from.Width, oy = 0.5f * to.Height / from.Height;
        var scale = new XnaVector2((to.Width + 2f * ox) / from.Width, (to.Height + 2f * oy) / from.Height);
        for (int k = 0; k < 4; k++)
        {
            var offset = new XnaVector2((k & 1) == 0 ? -2f * ox : 0f, (k & 2) == 0 ? -2f * oy : 0f);
            _batch.Draw(from, offset, null, quarter, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
        }
        _batch.End();
    }

    private void AdjustColours(RenderTarget2D picture, float brightness, float saturation, float contrast)
    {
        int n = picture.Width * picture.Height;
        if (_pixels.Length != n) _pixels = new XnaColor[n];
        _device.SetRenderTarget(null);
        picture.GetData(_pixels);
        for (int i = 0; i < n; i++)
        {
            var c = _pixels[i];
            float a = c.A / 255f;
            if (a <= 0f) continue;
            // work on straight colours, then premultiply again
            float r = c.R / 255f / a * brightness, g = c.G / 255f / a * brightness, b = c.B / 255f / a * brightness;
            float grey = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            r = grey + (r - grey) * saturation;
            g = grey + (g - grey) * saturation;
            b = grey + (b - grey) * saturation;
            r = (r - 0.5f) * contrast + 0.5f;
            g = (g - 0.5f) * contrast + 0.5f;
            b = (b - 0.5f) * contrast + 0.5f;
            _pixels[i] = new XnaColor(Math.Clamp(r, 0f, 1f) * a, Math.Clamp(g, 0f, 1f) * a, Math.Clamp(b, 0f, 1f) * a, a);
        }
        picture.SetData(_pixels);
    }

    private RenderTarget2D Ensure(ref RenderTarget2D? rt, int w, int h)
    {
        if (rt != null && rt.Width == w && rt.Height == h) return rt;
        rt?.Dispose();
        rt = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return rt;
    }

    public void Dispose()
    {
        _scratch?.Dispose();
        _scratch2?.Dispose();
        foreach (var rt in _chain) rt?.Dispose();
        _chain.Clear();
    }
}
