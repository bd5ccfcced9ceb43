using System.Text.Json;

namespace FlockDash.Engine;

/// <summary>
/// Names the game shares through settings rather than code: tags, physics layers with their
/// collision matrix, and sorting layers. Loaded from "settings/project" in the content folder.
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    public const int DefaultLayer = 0;

    private readonly string?[] _layerNames = new string?[LayerCount];
    private readonly Dictionary<string, int> _layerByName = new(StringComparer.Ordinal);
    private readonly uint[] _collisionMask = new uint[LayerCount];
    private readonly Dictionary<string, int> _sortingOrder = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { "Untagged", "MainCamera" };

    public IReadOnlyCollection<string> Tags => _tags;
    public IReadOnlyList<string> SortingLayers { get; private set; } = new[] { "Default" };

    public ProjectSettings()
    {
        SetLayerName(DefaultLayer, "Default");
        for (int i = 0; i < LayerCount; i++) _collisionMask[i] = uint.MaxValue;
        _sortingOrder["Default"] = 0;
    }

    public string? LayerName(int layer) => layer is >= 0 and < LayerCount ? _layerNames[layer] : null;

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => _layerByName.TryGetValue(name, out var l) ? l : -1;

    public bool IsTag(string tag) => _tags.Contains(tag);

    /// <summary>Whether objects on layers a and b collide (the matrix is symmetric).</summary>
    public bool LayersCollide(int a, int b) => (_collisionMask[a] & (1u << b)) != 0;

    /// <summary>The mask of layers that layer a collides with.</summary>
    public uint CollisionMaskOf(int layer) => _collisionMask[layer];

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide) { _collisionMask[a] |= 1u << b; _collisionMask[b] |= 1u << a; }
        else { _collisionMask[a] &= ~(1u << b); _collisionMask[b] &= ~(1u << a); }
        CollisionMatrixChanged?.Invoke();
    }

    /// <summary>Raised when the matrix changes at run time, so physics can refilter contacts.</summary>
    public event Action? CollisionMatrixChanged;

    /// <summary>Position of a sorting layer in drawing order; unknown names draw with "Default".</summary>
    public int SortingLayerIndex(string? name)
        => name != null && _sortingOrder.TryGetValue(name, out var i) ? i : _sortingOrder.GetValueOrDefault("Default");

    public void SetLayerName(int layer, string name)
    {
        _layerNames[layer] = name;
        _layerByName[name] = layer;
    }

    internal static ProjectSettings Load(ResourceStore resources, EngineLog log)
    {
        var settings = new ProjectSettings();
        var text = resources.LoadText("settings/project", logMissing: false);
        if (text == null)
        {
            log.Write(LogLevel.Warning, "ProjectSettings: content/settings/project.json is missing; only the default layer, tag and sorting layer exist - check setup!");
            return settings;
        }
        try
        {
            settings.Apply(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            log.Write(LogLevel.Error, $"ProjectSettings: content/settings/project.json is malformed ({e.Message}); using defaults - check setup!");
            return new ProjectSettings();
        }
        return settings;
    }

    private void Apply(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.TryGetProperty("tags", out var tags))
            foreach (var t in tags.EnumerateArray()) _tags.Add(t.GetString()!);
        if (root.TryGetProperty("layers", out var layers))
            foreach (var p in layers.EnumerateObject())
            {
                int index = p.Value.GetInt32();
                if (index is < 0 or >= LayerCount) throw new FormatException($"layer {p.Name} has index {index}, outside 0..31");
                SetLayerName(index, p.Name);
            }
        if (root.TryGetProperty("sortingLayers", out var sorting))
        {
            var list = new List<string>();
            foreach (var s in sorting.EnumerateArray()) list.Add(s.GetString()!);
            if (!list.Contains("Default")) list.Insert(0, "Default");
            _sortingOrder.Clear();
            for (int i = 0; i < list.Count; i++) _sortingOrder[list[i]] = i;
            SortingLayers = list;
        }
        // "ignoreCollisions": [["Zombie", "Obstacle"], ...] turns pairs off in the matrix
        if (root.TryGetProperty("ignoreCollisions", out var ignore))
            foreach (var pair in ignore.EnumerateArray())
            {
                var a = pair[0].GetString()!;
                var b = pair[1].GetString()!;
                int la = NameToLayer(a), lb = NameToLayer(b);
                if (la < 0 || lb < 0) throw new KeyNotFoundException($"ignoreCollisions names an unknown layer ({a}, {b})");
                _collisionMask[la] &= ~(1u << lb);
                _collisionMask[lb] &= ~(1u << la);
            }
    }
}

/// <summary>Layer helpers in the usual shape: names to indices and masks.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => EngineContext.Current.Settings.NameToLayer(name);

    public static string? LayerToName(int layer) => EngineContext.Current.Settings.LayerName(layer);

    /// <summary>
    /// A bit mask with one bit per named layer; unknown names are skipped. The names come as a span,
    /// so a call with names written out makes no array (a sheep asks for its masks at every start).
    /// </summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
