using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Textures by sprite name: the SVG behind the name is rasterised once, at the sprite's pixel
/// size, and kept. A name with no art, or art that cannot be drawn, gets a magenta and black
/// checker (logged once). Camera target textures are found here by their name too.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MaxSidePx = 4096;
    private readonly GraphicsDevice _device;
    private readonly EngineContext _ctx;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTarget2D> _targets = new(StringComparer.Ordinal);
    private Texture2D? _placeholder;

    public TextureCache(GraphicsDevice device, EngineContext ctx)
    {
        _device = device;
        _ctx = ctx;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { XnaColor.White });
    }

    /// <summary>One white pixel, for lines and flat quads.</summary>
    public Texture2D White { get; }

    public int Count => _textures.Count;

    /// <summary>The picture for this sprite, rasterised on first use.</summary>
    public Texture2D Get(Sprite sprite)
    {
        if (_targets.TryGetValue(sprite.TextureName, out var rt)) return rt;
        if (_textures.TryGetValue(sprite.TextureName, out var t)) return t;
        t = Load(sprite.TextureName, (int)MathF.Ceiling(sprite.WidthPx), (int)MathF.Ceiling(sprite.HeightPx)) ?? Placeholder;
        _textures[sprite.TextureName] = t;
        return t;
    }

    /// <summary>The texture with this name (a camera target or a sprite name), or null when there is neither.</summary>
    public Texture2D? Find(string name)
    {
        if (_targets.TryGetValue(name, out var rt)) return rt;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (!_ctx.Resources.HasSprite(name)) return null;
        return Get(_ctx.Resources.LoadSprite(name));
    }

    /// <summary>Whether a drawn texture is the missing-art checker.</summary>
    public bool IsPlaceholder(Texture2D texture) => ReferenceEquals(texture, _placeholder);

    /// <summary>The render target a camera draws into, made or remade at the asked size.</summary>
    public RenderTarget2D Target(string name, int widthPx, int heightPx)
    {
        widthPx = Math.Clamp(widthPx, 1, MaxSidePx);
        heightPx = Math.Clamp(heightPx, 1, MaxSidePx);
        if (_targets.TryGetValue(name, out var rt) && rt.Width == widthPx && rt.Height == heightPx) return rt;
        rt?.Dispose();
        rt = new RenderTarget2D(_device, widthPx, heightPx, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _targets[name] = rt;
        return rt;
    }

    private Texture2D? Load(string name, int widthPx, int heightPx)
    {
        var path = _ctx.Resources.SpritePath(name);
        if (path == null) return null; // the resource store has logged the missing sprite
        widthPx = Math.Clamp(widthPx, 1, MaxSidePx);
        heightPx = Math.Clamp(heightPx, 1, MaxSidePx);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _ctx.Log.WriteOnce(LogLevel.Warning, "art:" + name, $"Render: cannot read {path} ({e.Message}); drawing a placeholder");
            return null;
        }
        var pixels = SvgRasterizer.Rasterize(text, widthPx, heightPx, out var error);
        if (pixels == null)
        {
            _ctx.Log.WriteOnce(LogLevel.Warning, "art:" + name, $"Render: cannot draw {Path.GetFileName(path)} ({error}); drawing a placeholder");
            return null;
        }
        var texture = new Texture2D(_device, widthPx, heightPx, false, SurfaceFormat.Color) { Name = name };
        texture.SetData(pixels);
        return texture;
    }

    private Texture2D Placeholder
    {
        get
        {
            if (_placeholder != null) return _placeholder;
            const int n = 32;
            var data = new XnaColor[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    data[y * n + x] = ((x / 8 + y / 8) & 1) == 0 ? new XnaColor(255, 0, 255) : XnaColor.Black;
            _placeholder = new Texture2D(_device, n, n) { Name = "placeholder" };
            _placeholder.SetData(data);
            return _placeholder;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (!ReferenceEquals(t, _placeholder)) t.Dispose();
        foreach (var t in _targets.Values) t.Dispose();
        _textures.Clear();
        _targets.Clear();
        _placeholder?.Dispose();
        White.Dispose();
    }
}
