/*
 * Loads the game assembly by name, picks a start-up class from its exported types and creates it.
 * A missing or unreadable assembly, or one without a match, gives null, and for the first two the
 * log says that the demo scene is shown.
 */
using System.Reflection;

namespace FlockDash.Desktop;

/// <summary>
/// Finds the game's start-up: the one public, concrete class in the FlockDash.Game assembly
/// that implements <see cref="IGameEntry"/> and has a parameterless constructor.
/// </summary>
internal static class GameEntryLocator
{
    public const string GameAssemblyName = "FlockDash.Game";

    public static IGameEntry? Find(EngineLog log) => Find(LoadGameAssembly(log), log);

    /// <summary>
    /// Takes the assembly as an argument, so the search can run on one loaded elsewhere; null
    /// passes straight through.
    /// </summary>
    internal static IGameEntry? Find(Assembly? assembly, EngineLog log)
    {
        if (assembly == null) return null;
        Type[] types;
        try { types = assembly.GetExportedTypes(); }
        catch (Exception e) when (e is ReflectionTypeLoadException or FileNotFoundException or TypeLoadException)
        {
            log.Write(LogLevel.Error, $"Host: cannot read the game's types ({e.Message}); showing the demo scene");
            return null;
        }
        var entries = new List<Type>();
        foreach (var t in types)
            if (typeof(IGameEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
                entries.Add(t);
        if (entries.Count == 0) return null;
        // Reflection promises no useful order, so sorting by ordinal name makes the pick
        // repeatable: A.Start wins over B.Start.
        entries.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        if (entries.Count > 1)
            log.Write(LogLevel.Warning, $"Host: the game has {entries.Count} start-ups ({string.Join(", ", entries.Select(e => e.FullName))}); using {entries[0].FullName}");
        // An exception in the entry's constructor is not caught here; it reaches the caller
        // wrapped in TargetInvocationException.
        return (IGameEntry)Activator.CreateInstance(entries[0])!;
    }

    private static Assembly? LoadGameAssembly(EngineLog log)
    {
        try { return Assembly.Load(GameAssemblyName); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            log.Write(LogLevel.Warning, $"Host: the game assembly is missing ({e.Message}); showing the demo scene");
            return null;
        }
    }
}
