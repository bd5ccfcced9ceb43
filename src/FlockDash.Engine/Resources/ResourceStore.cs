using System.Globalization;
using System.Text.Json;
using System.Xml;

namespace FlockDash.Engine;

/// <summary>
/// Text and sprite resources by name from the content folder. A name is a path under content/
/// without its extension ("LanguageRef/lang_eng", "Version"); sprites are the SVG files under
/// content/art/, found by file name. Optional content/art/sprites.json sets a sprite's pivot
/// ([x, y], 0..1 from the bottom-left) and pixels per unit.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".txt", ".json", ".csv", ".bytes", "" };
    private readonly EngineLog _log;
    private readonly Dictionary<string, string>? _artFiles;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2? Pivot, float? Ppu)> _spriteSettings = new(StringComparer.Ordinal);

    internal ResourceStore(string contentRoot, EngineLog log)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        _log = log;
        if (!Directory.Exists(ContentRoot))
        {
            log.Write(LogLevel.Warning, $"Resources: content folder {ContentRoot} is missing; texts, art and tuning fall back to defaults.");
            return;
        }
        var art = Path.Combine(ContentRoot, "art");
        _artFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(art))
            foreach (var f in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                _artFiles.TryAdd(Path.GetFileNameWithoutExtension(f), f);
        LoadSpriteSettings();
    }

    public string ContentRoot { get; }

    /// <summary>The names of every sprite in the art folder.</summary>
    public IEnumerable<string> SpriteNames => _artFiles?.Keys ?? Enumerable.Empty<string>();

    /// <summary>The full path of a content file by its path under content/ (with extension), or null when it is missing.</summary>
    public string? ContentPath(string relativePathWithExtension)
    {
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relativePathWithExtension));
        // compared with the separator, so "../content-old/x" is not taken for a file inside content/
        var rootWithSep = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>The text resource with this name, or null (logged) when there is none.</summary>
    public string? LoadText(string name, bool logMissing = true)
    {
        foreach (var ext in TextExtensions)
        {
            var path = ContentPath(name + ext);
            if (path == null) continue;
            try { return File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write(LogLevel.Warning, $"Resources: cannot read {name}: {e.Message}");
                return null;
            }
        }
        if (logMissing) _log.WriteOnce(LogLevel.Warning, "text:" + name, $"Resources: no text resource \"{name}\" in {ContentRoot}");
        return null;
    }

    /// <summary>The full path of the SVG behind a sprite name, or null.</summary>
    public string? SpritePath(string name) => _artFiles != null && _artFiles.TryGetValue(name, out var p) ? p : null;

    /// <summary>
    /// The sprite with this name. A missing sprite is logged once and comes back as a 100×100 px
    /// placeholder, so callers always get something the host can draw.
    /// </summary>
    public Sprite LoadSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        var path = SpritePath(name);
        _spriteSettings.TryGetValue(name, out var settings);
        if (path == null)
        {
            _log.WriteOnce(LogLevel.Warning, "sprite:" + name, $"Resources: no sprite \"{name}\" in content/art; drawing a placeholder");
            s = new Sprite(name, 100, 100, settings.Ppu ?? Sprite.DefaultPixelsPerUnit, settings.Pivot) { IsPlaceholder = true };
        }
        else
        {
            var (w, h) = ReadSvgSize(path);
            s = new Sprite(name, w, h, settings.Ppu ?? Sprite.DefaultPixelsPerUnit, settings.Pivot);
        }
        _sprites[name] = s;
        return s;
    }

    public bool HasSprite(string name) => SpritePath(name) != null;

    /// <summary>
    /// Called by the game between runs. Sprite records are a name and a size each, and finding a size
    /// again means parsing the picture's SVG (the whole art set is 1.5 MB, read at every run start
    /// when they were dropped here), so every record is kept: a sprite on screen and its next use
    /// get the same record. Textures belong to the host, which keeps each one it has drawn. Nothing
    /// the store holds is worth dropping, so this releases nothing.
    /// </summary>
    public void UnloadUnusedAssets()
    {
    }

    private (float W, float H) ReadSvgSize(string path)
    {
        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg") continue;
                float w = ParseLength(reader.GetAttribute("width")), h = ParseLength(reader.GetAttribute("height"));
                if (w > 0 && h > 0) return (w, h);
                var vb = reader.GetAttribute("viewBox")?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (vb is { Length: 4 })
                    return (float.Parse(vb[2], CultureInfo.InvariantCulture), float.Parse(vb[3], CultureInfo.InvariantCulture));
                break;
            }
        }
        catch (Exception e) when (e is XmlException or IOException or FormatException)
        {
            _log.WriteOnce(LogLevel.Warning, "svgsize:" + path, $"Resources: cannot read the size of {Path.GetFileName(path)} ({e.Message}); using 100x100");
        }
        return (100, 100);
    }

    private static float ParseLength(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (s.EndsWith('%')) return 0;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private void LoadSpriteSettings()
    {
        var text = LoadText("art/sprites", logMissing: false);
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                Vector2? pivot = null;
                float? ppu = null;
                if (p.Value.TryGetProperty("pivot", out var pv)) pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
                if (p.Value.TryGetProperty("ppu", out var pp)) ppu = pp.GetSingle();
                _spriteSettings[p.Name] = (pivot, ppu);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            _log.Write(LogLevel.Warning, $"Resources: content/art/sprites.json is malformed ({e.Message}); sprites use centred pivots - check setup!");
        }
    }
}

/// <summary>Static facade over the current context's resources.</summary>
public static class Resources
{
    public static string? LoadText(string name) => EngineContext.Current.Resources.LoadText(name);
    public static Sprite LoadSprite(string name) => EngineContext.Current.Resources.LoadSprite(name);
    public static void UnloadUnusedAssets() => EngineContext.Current.Resources.UnloadUnusedAssets();
}
