using FontStashSharp;
using EngineFonts = FlockDash.Engine.FontLibrary;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Draws text with the very font files the engine measured it with: a name goes through the
/// engine's font library (aliases, the default font, the once-only warning), and the file of the
/// font it gives is loaded once into a FontStashSharp font system, which rasterises glyphs into
/// its atlas on first use.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string GameFont = EngineFonts.DefaultFontName;
    public const string MonoFont = "DejaVuSansMono";

    private readonly EngineContext _ctx;
    private readonly Dictionary<string, FontSystem?> _byFile = new(StringComparer.Ordinal);

    public FontLibrary(EngineContext ctx) => _ctx = ctx;

    /// <summary>The font with this name at a pixel size, or null when not even the default font's file can be read.</summary>
    public SpriteFontBase? Get(string? name, float sizePx) => Get(_ctx.GetService<EngineFonts>().Get(name), sizePx);

    public SpriteFontBase? Get(TrueTypeFont font, float sizePx)
    {
        var system = System(font.FilePath) ?? System(_ctx.GetService<EngineFonts>().Default.FilePath);
        // sizes are rounded so that an animated size does not fill the atlas with near copies
        return system?.GetFont(Math.Clamp(MathF.Round(sizePx), 4f, 400f));
    }

    private FontSystem? System(string? path)
    {
        if (path == null) return null;
        if (_byFile.TryGetValue(path, out var s)) return s;
        try
        {
            // no kerning: the engine lays text out without it, and every width must agree with its layout
            s = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 }) { UseKernings = false };
            s.AddFont(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _ctx.Log.WriteOnce(LogLevel.Warning, "fontfile:" + path, $"Render: cannot load the font {path} ({e.Message}); its text is not drawn");
            s = null;
        }
        _byFile[path] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _byFile.Values) s?.Dispose();
        _byFile.Clear();
    }
}
