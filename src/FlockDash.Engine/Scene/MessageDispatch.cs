/*
 * Resolves a method name on a behaviour's runtime type and calls it with at most one argument.
 * TryInvoke asks Lookup for the entry, and Lookup runs Build only on the first request for a type
 * and name pair, under a lock on the shared cache. False means nothing was called, so a caller can
 * tell a missing method or unsuitable argument from a completed attempt.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace FlockDash.Engine;

/// <summary>
/// Calls a behaviour's method by name (animation events, tween callbacks, messages), through
/// delegates compiled once per type and name so a call allocates nothing.
/// </summary>
internal static class MessageDispatch
{
    private sealed class Entry
    {
        /// <summary>
        /// Build sets exactly one of NoArg and OneArg; ArgType accompanies OneArg.
        /// </summary>
        public Action<Behaviour>? NoArg;
        public Action<Behaviour, object?>? OneArg;
        public Type? ArgType;
    }

    /// <summary>
    /// A null value records a failed search, so an unknown name is not searched by reflection
    /// again.
    /// </summary>
    private static readonly Dictionary<(Type, string), Entry?> s_cache = new();

    internal static bool TryInvoke(Behaviour target, string method, object? argument, EngineLog log)
    {
        var entry = Lookup(target.GetType(), method);
        if (entry == null) return false;
        try
        {
            if (entry.OneArg != null)
            {
                // Null skips this type check; the compiled delegate handles it.
                if (argument != null && entry.ArgType != null && !entry.ArgType.IsInstanceOfType(argument))
                {
                    log.WriteOnce(LogLevel.Warning, $"msgarg:{target.GetType().Name}.{method}",
                        $"{target.GetType().Name}.{method} expects {entry.ArgType.Name}, got {argument.GetType().Name}");
                    return false;
                }
                entry.OneArg(target, argument);
            }
            else entry.NoArg!(target);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"{target.GetType().Name}.{method} on '{target.SceneObject.Name}': {e}");
        }
        // Also reached after the method threw: the exception is logged and the call still counts
        // as handled.
        return true;
    }

    private static Entry? Lookup(Type type, string method)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, method), out var e)) return e;
            e = Build(type, method);
            s_cache[(type, method)] = e;
            return e;
        }
    }

    private static Entry? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? m = null;
        // Walks from the most derived type upwards, because reflection on a derived type does not
        // return private methods of its bases.
        for (var t = type; t != null && m == null; t = t.BaseType)
            m = t.GetMethods(flags | BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == name && x.GetParameters().Length <= 1);
        if (m == null) return null;
        var target = Expression.Parameter(typeof(Behaviour), "b");
        var cast = Expression.Convert(target, m.DeclaringType!);
        var ps = m.GetParameters();
        if (ps.Length == 0)
            return new Entry { NoArg = Expression.Lambda<Action<Behaviour>>(Expression.Call(cast, m), target).Compile() };
        var arg = Expression.Parameter(typeof(object), "a");
        var pType = ps[0].ParameterType;
        // Unboxing null would throw, so a value-type parameter gets its default: null passed to an
        // int parameter arrives as 0.
        Expression argValue = pType.IsValueType
            ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(pType), Expression.Convert(arg, pType))
            : Expression.Convert(arg, pType);
        return new Entry
        {
            OneArg = Expression.Lambda<Action<Behaviour, object?>>(Expression.Call(cast, m, argValue), target, arg).Compile(),
            ArgType = pType,
        };
    }
}
