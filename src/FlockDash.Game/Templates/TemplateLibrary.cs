using System.Reflection;

namespace FlockDash.Game.Templates;

/// <summary>
/// Finds templates by name, as tuning files refer to them. Every public static readonly field of
/// type <see cref="Template"/> on a class in this folder is known by its template name; tests and
/// tools may add more for the current engine context with <see cref="Register"/>.
/// </summary>
public static class TemplateLibrary
{
    private static Dictionary<string, Template>? s_builtIn;
    private static readonly Dictionary<string, Template> s_registered = new(StringComparer.Ordinal);

    static TemplateLibrary()
    {
        EngineContext.RegisterReset(static () => { lock (s_registered) s_registered.Clear(); });
    }

    /// <summary>The template with this name, or null.</summary>
    public static Template? Find(string name)
    {
        lock (s_registered)
            if (s_registered.TryGetValue(name, out var t)) return t;
        return BuiltIn().GetValueOrDefault(name);
    }

    /// <summary>Makes a template findable by its name until the engine context ends; it wins over a built-in one.</summary>
    public static void Register(Template template)
    {
        lock (s_registered) s_registered[template.Name] = template;
    }

    /// <summary>The names of the templates built into the game.</summary>
    public static IEnumerable<string> BuiltInNames => BuiltIn().Keys;

    private static Dictionary<string, Template> BuiltIn()
    {
        var known = Volatile.Read(ref s_builtIn);
        if (known != null) return known;
        var map = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var type in typeof(TemplateLibrary).Assembly.GetTypes())
        {
            if (type.Namespace != typeof(TemplateLibrary).Namespace) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.FieldType != typeof(Template) || !field.IsInitOnly) continue;
                if (field.GetValue(null) is not Template template) continue;
                if (!map.TryAdd(template.Name, template))
                    Log.Error($"TemplateLibrary: two templates are named \"{template.Name}\" ({type.Name}.{field.Name}) - check setup!");
            }
        }
        Interlocked.CompareExchange(ref s_builtIn, map, null);
        return s_builtIn!;
    }
}
