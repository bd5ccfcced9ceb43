using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Draws what the engine's render registry holds: every enabled camera in depth order, each
/// into the screen picture or its own target texture, with the renderers its culling mask
/// takes, in sorting order, skipping those outside its view. Sprites go through the camera's
/// full map (position, size and rotation, so the shake shows); lines are strips of quads.
/// </summary>
internal sealed class WorldDrawer
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly ImageEffects _effects;
    private readonly EngineContext _ctx;

    public WorldDrawer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, EngineContext ctx)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _ctx = ctx;
        _effects = new ImageEffects(device, batch);
    }

    /// <summary>How many renderers the last frame drew (for the developer panel).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws every camera. Cameras without a target draw into <paramref name="screen"/>.</summary>
    public void Draw(RenderTarget2D screen)
    {
        var registry = _ctx.GetService<RenderRegistry>();
        registry.SortCameras();
        var cameras = registry.Cameras;
        var renderers = registry.SortedRenderers;
        DrawnLastFrame = 0;

        _device.SetRenderTarget(screen);
        if (cameras.Length == 0)
        {
            _device.Clear(Microsoft.Xna.Framework.Color.Black);
            _ctx.Log.WriteOnce(LogLevel.Warning, "render:nocamera", "Render: the scene has no enabled camera; the screen stays black");
            return;
        }
        // render-to-texture cameras first, so the screen cameras can show their pictures this frame
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < cameras.Length; i++)
            {
                var cam = cameras[i];
                if (cam.RendersToTexture != (pass == 0)) continue;
                var target = cam.RendersToTexture ? _textures.Target(cam.TargetTextureName!, cam.PixelWidth, cam.PixelHeight) : screen;
                DrawCamera(cam, target, renderers);
            }
        _device.SetRenderTarget(screen);
    }

    private void DrawCamera(Camera cam, RenderTarget2D target, ReadOnlySpan<Renderer> renderers)
    {
        var drawTarget = cam.HasImageEffects ? _effects.Scratch(target.Width, target.Height) : target;
        _device.SetRenderTarget(drawTarget);
        if (cam.ClearFlags == CameraClearFlags.SolidColor || cam.HasImageEffects)
        {
            var bg = cam.ClearFlags == CameraClearFlags.SolidColor ? OverlayCanvas.ToXna(cam.BackgroundColor.WithAlpha(1f)) : Microsoft.Xna.Framework.Color.Transparent;
            _device.Clear(bg);
        }

        // world -> the target's pixels with y down, as the sprite batch draws
        var view = cam.WorldToScreenMatrix * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, cam.PixelHeight);
        float pixelsPerUnit = cam.PixelHeight / cam.ViewSize.Y;
        var viewBounds = cam.ViewBounds;

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (!viewBounds.Intersects(r.Bounds)) continue;
            switch (r)
            {
                case SpriteRenderer sprite: DrawSprite(sprite, view); break;
                case LineRenderer line: DrawLine(line, view, pixelsPerUnit); break;
                default: continue;
            }
            DrawnLastFrame++;
        }
        _batch.End();

        if (cam.HasImageEffects) _effects.Apply(cam, drawTarget, target);
    }

    private void DrawSprite(SpriteRenderer r, Matrix3x2 view)
    {
        var sprite = r.Sprite;
        if (sprite == null) return;
        var texture = r.SharedMaterial?.MainTextureName is { } name ? _textures.Find(name) ?? _textures.Get(sprite) : _textures.Get(sprite);
        // the sprite's pixels -> target pixels; the texture may be smaller than the sprite (the checker)
        var m = r.PixelToWorldMatrix * view;
        var texToSprite = new XnaVector2(sprite.WidthPx / texture.Width, sprite.HeightPx / texture.Height);
        DrawAffine(texture, m, texToSprite, OverlayCanvas.ToXna(r.DrawColor));
    }

    /// <summary>
    /// Draws a texture through an affine map from its pixels to target pixels. The sprite batch
    /// takes a position, one rotation and a scale per axis, so the map is split into those (a
    /// mirrored map gives a negative scale, which is why culling is off).
    /// </summary>
    private void DrawAffine(Texture2D texture, Matrix3x2 m, XnaVector2 preScale, Microsoft.Xna.Framework.Color color)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (sx < 1e-6f) return;
        float rotation = MathF.Atan2(m.M12, m.M11);
        float sy = (m.M11 * m.M22 - m.M12 * m.M21) / sx;
        _batch.Draw(texture, new XnaVector2(m.M31, m.M32), null, color, rotation, XnaVector2.Zero,
            new XnaVector2(sx * preScale.X, sy * preScale.Y), SpriteEffects.None, 0f);
    }

    private void DrawLine(LineRenderer line, Matrix3x2 view, float pixelsPerUnit)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        int segments = line.Loop ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            var a = Vector2.Transform(line.GetWorldPoint(s), view);
            var b = Vector2.Transform(line.GetWorldPoint((s + 1) % n), view);
            var d = b - a;
            float length = d.Length();
            if (length < 1e-3f) continue;
            float t = (s + 0.5f) / segments;
            float width = Math.Max(1f, line.WidthAt(t) * pixelsPerUnit);
            var dir = d / length;
            // square caps half a width long close the gaps at the joints
            var start = a - dir * (width * 0.5f);
            _batch.Draw(_textures.White, new XnaVector2(start.X, start.Y), null, OverlayCanvas.ToXna(line.ColorAt(t)), MathF.Atan2(d.Y, d.X),
                new XnaVector2(0f, 0.5f), new XnaVector2(length + width, width), SpriteEffects.None, 0f);
        }
    }

    public void Dispose() => _effects.Dispose();
}
