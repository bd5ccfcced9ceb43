using FontStashSharp;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// The fonts shipped in content/Fonts, by name: "DejaVuSans" for the game and "DejaVuSansMono"
/// for the developer panel. A font name the folder lacks falls back to the game font, logged once.
/// Glyphs are rasterised by FontStashSharp on first use and kept in its atlas.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string GameFont = "DejaVuSans";
    public const string MonoFont = "DejaVuSansMono";

    private readonly EngineContext _ctx;
    private readonly Dictionary<string, FontSystem?> _systems = new(StringComparer.OrdinalIgnoreCase);

    public FontLibrary(EngineContext ctx) => _ctx = ctx;

    /// <summary>The font at a pixel size, or null when not even the game font could be loaded.</summary>
    public SpriteFontBase? Get(string? name, float sizePx)
    {
        var system = System(string.IsNullOrEmpty(name) ? GameFont : name) ?? System(GameFont);
        if (system == null) return null;
        // sizes are rounded so that an animated size does not fill the atlas with near copies
        return system.GetFont(Math.Clamp(MathF.Round(sizePx), 4f, 400f));
    }

    private FontSystem? System(string name)
    {
        if (_systems.TryGetValue(name, out var s)) return s;
        // "Fonts/Courier Prime" style names: the file name part, spaces dropped
        var file = Path.GetFileName(name).Replace(" ", "", StringComparison.Ordinal);
        var path = _ctx.Resources.ContentPath(Path.Combine("Fonts", file + ".ttf")) ?? _ctx.Resources.ContentPath(Path.Combine("Fonts", file + ".otf"));
        if (path == null)
        {
            _ctx.Log.WriteOnce(LogLevel.Warning, "font:" + name, $"Render: no font \"{name}\" in content/Fonts; using {GameFont}");
            _systems[name] = null;
            return null;
        }
        try
        {
            s = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
            s.AddFont(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _ctx.Log.WriteOnce(LogLevel.Warning, "font:" + name, $"Render: cannot load the font {path} ({e.Message})");
            s = null;
        }
        _systems[name] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _systems.Values) s?.Dispose();
        _systems.Clear();
    }
}
