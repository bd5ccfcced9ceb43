/*
 * Turns a tuning file's name or text into a filled record. Load creates the record with its
 * defaults and finds the text, Populate parses it, and PopulateObject walks the JSON properties
 * and asks TryRead for each value. TryRead recurses: an inline record goes back to PopulateObject,
 * a named one back to Load. The loading set passed down the whole way holds the names of the files
 * now being read, so files that refer to each other in a ring come to an end. Faults in the JSON
 * are reported and loading goes on with the rest.
 */
using System.Reflection;
using System.Text.Json;

using FlockDash.Game.Templates;

namespace FlockDash.Game.Core;

/// <summary>
/// Reads tuning records from content/tuning/&lt;name&gt;.json, field by field: a missing file keeps
/// the record's new-record defaults, a field that cannot be read keeps its default, an unknown
/// field is skipped, and each of these is reported with the file, the field and "- check setup!".
/// A field holding another record takes either an object with that record's fields or the name of
/// the record's own tuning file; a field holding a template takes the template's name.
/// </summary>
public static class TuningLoader
{
    /// <summary>
    /// Shared by the resource lookup, which takes the name without extension, and by FileLabel,
    /// which adds it for reports.
    /// </summary>
    public const string Folder = "tuning/";

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Used for the values that are neither records nor templates. IncludeFields lets a plain type
    /// be filled through its public fields, and the named literals let a float be written as
    /// "Infinity" or "NaN".
    /// </summary>
    private static readonly JsonSerializerOptions s_valueOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Field maps by record type, so reflection runs once per type. Access goes through FieldsOf,
    /// which locks on this dictionary.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();

    /// <summary>The file label used in reports: "tuning/&lt;name&gt;.json".</summary>
    public static string FileLabel(string name) => Folder + name + ".json";

    /// <summary>Loads the record stored in content/tuning/&lt;name&gt;.json.</summary>
    public static T Load<T>(string name) where T : class, new() => (T)Load(typeof(T), name, new HashSet<string>())!;

    /// <summary>Fills a new record from JSON text; <paramref name="fileLabel"/> names it in reports.</summary>
    public static T Parse<T>(string json, string fileLabel) where T : class, new()
    {
        var record = new T();
        // The label is not put into the set, since it need not be a tuning name; the files that
        // the text names are added by Load as they are opened.
        Populate(record, json, fileLabel, new HashSet<string>());
        return record;
    }

    /// <summary>Writes one tuning fault to the engine log in the shared form.</summary>
    public static void Report(string file, string? field, string problem)
        => Log.Error(field == null ? $"Tuning: {file} {problem} - check setup!" : $"Tuning: {file}: {field} {problem} - check setup!");

    private static object Load(Type type, string name, HashSet<string> loading)
    {
        var record = Activator.CreateInstance(type)!;
        var file = FileLabel(name);
        // Add returns false when the name is already open further up the call chain. If a names b
        // and b names a, the second Load of a stops here and b gets a default a. The set holds
        // names only, so the record type makes no difference.
        if (!loading.Add(name))
        {
            Report(file, null, "names itself through its own fields; using the new-record defaults");
            return record;
        }
        var text = EngineContext.Current.Resources.LoadText(Folder + name, logMissing: false);
        if (text == null) Report(file, null, "is missing; using the new-record defaults");
        else Populate(record, text, file, loading);
        // Only files still being read may count as a ring. Without this removal, two entries of
        // one list could not name the same file; with it, each gets its own record.
        loading.Remove(name);
        return record;
    }

    private static void Populate(object record, string json, string file, HashSet<string> loading)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_documentOptions); }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, hence the + 1.
            Report(file, null, $"is not valid JSON (line {e.LineNumber + 1}: {e.Message}); using the new-record defaults");
            return;
        }
        // The elements read below belong to the document and are unusable once it is disposed, so
        // the record must be filled completely inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report(file, null, "does not hold a JSON object; using the new-record defaults");
                return;
            }
            PopulateObject(record, doc.RootElement, file, "", loading);
        }
    }

    /// <summary>
    /// The path is the prefix for reports: empty at the root, "m_Stats." inside that record, which
    /// gives names such as "m_Stats.m_Speed". A property that occurs twice is applied twice, so the
    /// last readable value stays.
    /// </summary>
    private static void PopulateObject(object record, JsonElement obj, string file, string path, HashSet<string> loading)
    {
        var fields = FieldsOf(record.GetType());
        foreach (var property in obj.EnumerateObject())
        {
            var fieldPath = path + property.Name;
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Report(file, fieldPath, $"is not a field of {record.GetType().Name}; ignored");
                continue;
            }
            if (TryRead(field.FieldType, property.Value, file, fieldPath, loading, out var value))
                field.SetValue(record, value);
        }
    }

    /// <summary>
    /// The result tells the caller whether to store the value, not whether the value is usable:
    /// true with null clears the field, as for a template that is not found, while false leaves the
    /// field's current content alone.
    /// </summary>
    private static bool TryRead(Type type, JsonElement element, string file, string path, HashSet<string> loading, out object? value)
    {
        value = null;
        // A null for a number or a bool passes this test and is refused by the serializer further
        // down, which leads to a report.
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;

        if (type == typeof(Template))
        {
            if (element.ValueKind != JsonValueKind.String)
            {
                Report(file, path, "must name a template; left unset");
                return false;
            }
            var name = element.GetString()!;
            value = TemplateLibrary.Find(name);
            if (value == null) Report(file, path, $"names the template \"{name}\", which does not exist; left unset");
            return true;
        }

        if (IsRecord(type))
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                value = Load(type, element.GetString()!, loading);
                return true;
            }
            if (element.ValueKind == JsonValueKind.Object)
            {
                // The object fills a new record, not the one already in the field. { "m_Stats": {
                // "m_Speed": 5 } } therefore leaves both jump heights at the SheepStats default of
                // 0.
                value = Activator.CreateInstance(type)!;
                PopulateObject(value, element, file, path + ".", loading);
                return true;
            }
            Report(file, path, $"must be a {type.Name} object or the name of its tuning file; left as it was");
            return false;
        }

        // Lists of records or templates are read item by item because each item may be a name to
        // look up; other lists go to the serializer as a whole.
        if (type.IsArray && IsRecordOrTemplate(type.GetElementType()!))
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                Report(file, path, "must be a list; left as it was");
                return false;
            }
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, element.GetArrayLength());
            int i = 0;
            foreach (var item in element.EnumerateArray())
            {
                // A refused item leaves its slot null and the index still moves on, so the later
                // items keep their positions: a bad second item of three gives record, null,
                // record.
                if (TryRead(elementType, item, file, $"{path}[{i}]", loading, out var itemValue)) array.SetValue(itemValue, i);
                i++;
            }
            value = array;
            return true;
        }

        try
        {
            // The value is taken whole or not at all: one wrong entry in [0.2, true] makes the
            // entire list fail, and the field keeps its former list.
            value = element.Deserialize(type, s_valueOptions);
            if (value == null && type.IsArray) value = Array.CreateInstance(type.GetElementType()!, 0);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            Report(file, path, $"cannot be read as {Describe(type)} ({element.GetRawText()}); left as it was");
            return false;
        }
    }

    /// <summary>
    /// The mark is not inherited, so a class derived from a record needs the attribute itself.
    /// </summary>
    private static bool IsRecord(Type type) => type.IsClass && type.IsDefined(typeof(TuningRecordAttribute), inherit: false);

    private static bool IsRecordOrTemplate(Type type) => type == typeof(Template) || IsRecord(type);

    /// <summary>
    /// Words the expected type for the report in TryRead. Records, templates and lists of them have
    /// returned before that point and need no wording here.
    /// </summary>
    private static string Describe(Type type)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (element == typeof(float) || element == typeof(double)) return "a list of numbers";
            if (element == typeof(int)) return "a list of whole numbers";
            if (element == typeof(string)) return "a list of texts";
            return "a list of " + element.Name;
        }
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a text";
        return type.Name;
    }

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var known)) return known;
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Only public instance fields count, not properties, and case matters: a file must say
            // "m_RunSpeed", because "RunSpeed" is reported as unknown. The map is not changed
            // after it is stored, so callers may read it outside the lock.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public)) map[f.Name] = f;
            s_fields[type] = map;
            return map;
        }
    }
}
