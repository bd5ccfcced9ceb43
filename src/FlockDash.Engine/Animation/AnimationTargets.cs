namespace FlockDash.Engine;

/// <summary>
/// What a clip can write besides the transform: the sprite of a renderer, the colour of a renderer
/// or UI element, and named float properties (a canvas alpha, a fill amount). A component type is
/// made animatable by registering accessors for it once; a clip track then drives the first
/// component of its target object whose type (or a base type) is registered for that kind.
/// Registrations describe types, not a running game, so they outlive engine contexts.
/// The engine's own drawables come registered: sprite renderers and UI images take sprite tracks,
/// sprite renderers and UI graphics (images, texts) colour and alpha tracks, and UI graphics and
/// canvas groups the float property "alpha" (their own alpha, apart from the colour).
/// </summary>
public static class AnimationTargets
{
    private static readonly Dictionary<Type, Action<Component, Sprite?>> s_sprite = new();
    private static readonly Dictionary<Type, (Func<Component, Color> Get, Action<Component, Color> Set)> s_color = new();
    private static readonly Dictionary<(Type, string), Action<Component, float>> s_float = new();

    static AnimationTargets()
    {
        RegisterSprite<SpriteRenderer>((r, s) => r.Sprite = s);
        RegisterColor<SpriteRenderer>(r => r.Color, (r, c) => r.Color = c);
        RegisterSprite<UIImage>((i, s) => i.Sprite = s);
        RegisterColor<UIGraphic>(g => g.Color, (g, c) => g.Color = c);
        RegisterFloat<UIGraphic>("alpha", (g, a) => g.Alpha = a);
        RegisterFloat<CanvasGroup>("alpha", (g, a) => g.Alpha = a);
    }

    /// <summary>Sprite tracks set the sprite of components of type T.</summary>
    public static void RegisterSprite<T>(Action<T, Sprite?> set) where T : Component
    {
        lock (s_sprite) s_sprite[typeof(T)] = (c, s) => set((T)c, s);
    }

    /// <summary>Colour and alpha tracks read and write the colour of components of type T.</summary>
    public static void RegisterColor<T>(Func<T, Color> get, Action<T, Color> set) where T : Component
    {
        lock (s_color) s_color[typeof(T)] = (c => get((T)c), (c, v) => set((T)c, v));
    }

    /// <summary>Float tracks named <paramref name="property"/> write it on components of type T.</summary>
    public static void RegisterFloat<T>(string property, Action<T, float> set) where T : Component
    {
        lock (s_float) s_float[(typeof(T), property)] = (c, v) => set((T)c, v);
    }

    internal static Component? FindSpriteTarget(SceneObject obj, out Action<Component, Sprite?>? set)
    {
        lock (s_sprite) return Find(obj, s_sprite, out set);
    }

    internal static Component? FindColorTarget(SceneObject obj, out (Func<Component, Color> Get, Action<Component, Color> Set) access)
    {
        lock (s_color) return Find(obj, s_color, out access);
    }

    internal static Component? FindFloatTarget(SceneObject obj, string property, out Action<Component, float>? set)
    {
        lock (s_float)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                for (var t = components[i].GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    if (s_float.TryGetValue((t, property), out set)) return components[i];
        }
        set = null;
        return null;
    }

    private static Component? Find<TAccess>(SceneObject obj, Dictionary<Type, TAccess> table, out TAccess access)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            for (var t = components[i].GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (table.TryGetValue(t, out access!)) return components[i];
        access = default!;
        return null;
    }
}
