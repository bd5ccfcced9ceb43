using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlockDash.Engine;

/// <summary>
/// Integers, floats and strings by key, kept as JSON in "prefs.json" in the data folder:
/// <c>{"ints":{...},"floats":{...},"strings":{...}}</c>. A key holds one kind of value; asking for
/// another kind gives the default. Loaded when the context starts; written by <see cref="Save"/>
/// and when the application quits. A damaged file is moved aside, never deleted.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly DataFolder _folder;
    private readonly EngineLog _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    internal PreferencesStore(DataFolder folder, EngineLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    private bool _saveBlocked;

    /// <summary>The name the damaged file was moved to at load, if it was.</summary>
    public string? DamagedFileKeptAs { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { Forget(key); _ints[key] = value; IsDirty = true; }
    public void SetFloat(string key, float value) { Forget(key); _floats[key] = value; IsDirty = true; }
    public void SetString(string key, string value) { Forget(key); _strings[key] = value ?? ""; IsDirty = true; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Forget(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys);

    private bool Forget(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Writes the store to disk (atomically). Returns false when the write failed.</summary>
    public bool Save()
    {
        if (_saveBlocked)
        {
            _log.WriteOnce(LogLevel.Error, "prefs-blocked", $"Preferences: {FileName} could not be read nor moved aside; not writing over it.");
            return false;
        }
        var root = new JsonObject
        {
            ["ints"] = ToObject(_ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(_floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        var ok = _folder.WriteAllText(FileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (ok) IsDirty = false;
        return ok;
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = make(kv.Value);
        return o;
    }

    /// <summary>Reads the file, replacing what is in memory. A damaged file is kept aside and defaults are used.</summary>
    public void Load()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = false;
        DamagedFileKeptAs = null;
        _saveBlocked = false;
        var path = _folder.Resolve(FileName);
        if (path == null || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read ({e.Message})");
            return;
        }
        try
        {
            var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            ReadSection(node, "ints", v => _ints[v.Key] = v.Value!.GetValue<int>());
            ReadSection(node, "floats", v => _floats[v.Key] = ReadFloat(v.Value!));
            ReadSection(node, "strings", v => _strings[v.Key] = v.Value!.GetValue<string>());
        }
        // a key written twice comes back as an ArgumentException, a number too big for its kind as an OverflowException
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException or OverflowException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            KeepAside($"is damaged ({e.Message})");
        }
    }

    private static float ReadFloat(JsonNode n)
    {
        var v = n.AsValue();
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<double>(out var d)) return (float)d;
        if (v.TryGetValue<string>(out var s)) return float.Parse(s, CultureInfo.InvariantCulture);
        throw new FormatException("not a number");
    }

    private static void ReadSection(JsonObject root, string name, Action<KeyValuePair<string, JsonNode?>> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var kv in section) read(kv);
    }

    private void KeepAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        DamagedFileKeptAs = _folder.MoveAside(FileName, ".damaged-" + stamp);
        _saveBlocked = DamagedFileKeptAs == null;
        _log.Write(LogLevel.Warning, $"Preferences: {FileName} {why}; kept it as {DamagedFileKeptAs ?? "(could not move it)"} and started with defaults.");
    }
}

/// <summary>Static facade over the current context's preferences store.</summary>
public static class Prefs
{
    private static PreferencesStore S => EngineContext.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static bool Save() => S.Save();
}
