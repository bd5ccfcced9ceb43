using System.Text.Json;

namespace FlockDash.Engine;

/// <summary>
/// The fonts shipped in content/Fonts, by name. A name is the file name without extension
/// ("DejaVuSans"); a leading "Fonts/" and an extension are ignored, and content/Fonts/fonts.json
/// may map other names onto shipped files ({"aliases": {"Courier Prime": "DejaVuSansMono"},
/// "default": "DejaVuSans"}). An unknown name is logged once and gets the default font, so
/// every text always has metrics; the host draws with the file in <see cref="TrueTypeFont.FilePath"/>.
/// </summary>
public sealed class FontLibrary : EngineService
{
    public const string DefaultFontName = "DejaVuSans";

    private readonly Dictionary<string, TrueTypeFont> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _aliases = new(StringComparer.OrdinalIgnoreCase);
    private string _defaultName = DefaultFontName;
    private TrueTypeFont? _default;

    protected internal override void OnAttached() => LoadAliases();

    /// <summary>The font every unknown name falls back to.</summary>
    public TrueTypeFont Default => _default ??= LoadDefault();

    /// <summary>The font with this name, or the default font (logged once per name).</summary>
    public TrueTypeFont Get(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Default;
        if (_byName.TryGetValue(name, out var known)) return known;
        var font = TryLoad(Normalise(name)) ?? TryLoadAlias(name);
        if (font == null)
        {
            Context.Log.WriteOnce(LogLevel.Warning, "font:" + name, $"Fonts: no font \"{name}\" in content/Fonts; using {Default.Name}");
            font = Default;
        }
        _byName[name] = font;
        return font;
    }

    private TrueTypeFont? TryLoadAlias(string name)
    {
        if (_aliases.TryGetValue(name, out var target) || _aliases.TryGetValue(Normalise(name), out target))
            return TryLoad(Normalise(target));
        return null;
    }

    private TrueTypeFont LoadDefault()
    {
        var font = TryLoad(Normalise(_defaultName)) ?? (_defaultName != DefaultFontName ? TryLoad(DefaultFontName) : null);
        if (font != null) return font;
        Context.Log.Write(LogLevel.Error, $"Fonts: the default font {_defaultName} is missing from content/Fonts; text is measured with fallback metrics");
        return TrueTypeFont.CreateFallback();
    }

    private TrueTypeFont? TryLoad(string fileName)
    {
        if (_byName.TryGetValue(fileName, out var cached)) return cached;
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var path = Context.Resources.ContentPath(Path.Combine("Fonts", fileName + ext));
            if (path == null) continue;
            try
            {
                var font = TrueTypeFont.Load(path, fileName);
                _byName[fileName] = font;
                return font;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Context.Log.WriteOnce(LogLevel.Error, "fontfile:" + path, $"Fonts: cannot read {fileName}{ext}: {e.Message}");
            }
        }
        return null;
    }

    private static string Normalise(string name)
    {
        var n = name.Replace('\\', '/');
        if (n.StartsWith("Fonts/", StringComparison.OrdinalIgnoreCase)) n = n[6..];
        var ext = Path.GetExtension(n);
        if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) n = n[..^ext.Length];
        return n;
    }

    private void LoadAliases()
    {
        var text = Context.Resources.LoadText("Fonts/fonts", logMissing: false);
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.TryGetProperty("aliases", out var aliases))
                foreach (var p in aliases.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) _aliases[p.Name] = p.Value.GetString()!;
            if (doc.RootElement.TryGetProperty("default", out var d) && d.ValueKind == JsonValueKind.String) _defaultName = d.GetString()!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Context.Log.Write(LogLevel.Warning, $"Fonts: content/Fonts/fonts.json is malformed ({e.Message}); only file names are known - check setup!");
        }
    }
}
