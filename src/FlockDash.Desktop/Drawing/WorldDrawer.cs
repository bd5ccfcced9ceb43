using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Draws what the engine's render registry holds: every enabled camera in depth order, each
/// into the screen picture or its own target texture, with the renderers its culling mask
/// takes, in sorting order, skipping those outside its view. Sprites go through the camera's
/// full map (position, size and rotation, so the shake shows); lines are strips of quads;
/// particles are squares of the material's texture. Canvases bound to a camera are drawn over its picture,
/// after its image effects, so a blurred game view keeps a sharp menu.
/// </summary>
internal sealed class WorldDrawer
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly ImageEffects _effects;
    private readonly EngineContext _ctx;
    private readonly UiDrawer _ui;
    private readonly UIDrawList _uiList = new();
    private Texture2D? _particleDot;

    public WorldDrawer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, FontLibrary fonts, EngineContext ctx)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _ctx = ctx;
        _effects = new ImageEffects(device, batch);
        _ui = new UiDrawer(batch, textures, fonts);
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
                case ParticleSystemRenderer particles: DrawParticles(particles, view); break;
                default: continue;
            }
            DrawnLastFrame++;
        }
        _batch.End();

        if (cam.HasImageEffects) _effects.Apply(cam, drawTarget, target);
        if (!cam.RendersToTexture) DrawCameraCanvases(cam, target);
    }

    private void DrawCameraCanvases(Camera cam, RenderTarget2D target)
    {
        var ui = _ctx.FindService<UISystem>();
        if (ui == null || ui.CanvasCount == 0) return;
        ui.FillDrawList(_uiList, cam);
        if (_uiList.Count == 0) return;
        _device.SetRenderTarget(target);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _ui.Draw(_uiList);
        _batch.End();
    }

    // ---- particles ------------------------------------------------------------------------

    private void DrawParticles(ParticleSystemRenderer renderer, Matrix3x2 view)
    {
        var ps = renderer.System;
        if (ps == null) return;
        var texture = renderer.TextureName is { } name ? _textures.Find(name) ?? ParticleDot : ParticleDot;
        var particles = ps.Particles;
        float tw = texture.Width, th = texture.Height;
        for (int i = 0; i < particles.Length; i++)
        {
            var q = renderer.WorldQuad(particles[i]);
            if (q.Size <= 0f || q.Color.A <= 0f) continue;
            // the texture's pixels -> a square of the particle's size, centred on it, turned with it
            var m = Matrix3x2.CreateTranslation(-tw * 0.5f, -th * 0.5f)
                  * Matrix3x2.CreateScale(q.Size / tw, -q.Size / th)
                  * Matrix3x2.CreateRotation(q.RotationDegrees * (MathF.PI / 180f))
                  * Matrix3x2.CreateTranslation(q.Center.X, q.Center.Y)
                  * view;
            DrawAffine(texture, m, XnaVector2.One, OverlayCanvas.ToXna(q.Color));
        }
    }

    /// <summary>The particle drawn when a system names no art: a soft white dot.</summary>
    private Texture2D ParticleDot
    {
        get
        {
            if (_particleDot != null) return _particleDot;
            const int n = 32;
            var data = new Microsoft.Xna.Framework.Color[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                    float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    a = MathF.Min(1f, a * 2.5f);
                    data[y * n + x] = new Microsoft.Xna.Framework.Color(a, a, a, a);
                }
            _particleDot = new Texture2D(_device, n, n) { Name = "particle" };
            _particleDot.SetData(data);
            return _particleDot;
        }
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

    public void Dispose()
    {
        _effects.Dispose();
        _particleDot?.Dispose();
    }
}
