namespace FlockDash.Engine;

/// <summary>
/// How a renderer is drawn: a main texture (a sprite or render-target name; null keeps the
/// renderer's own picture), a colour multiplied into the renderer's colour, named float
/// parameters for effects and game code, and a render queue. The host draws renderers by
/// sorting layer and order first; the render queue breaks ties within one sorting order.
/// </summary>
public sealed class Material
{
    /// <summary>The queue sprites, lines and particles draw in unless told otherwise.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, float> _floats;

    public Material(string name = "Material")
    {
        Name = name;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    /// <summary>A copy with its own parameter table, as a renderer makes when its material is changed alone.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        MainTextureName = source.MainTextureName;
        Color = source.Color;
        RenderQueue = source.RenderQueue;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>Name of the texture to draw (a sprite name under content/art, or a camera's target texture).</summary>
    public string? MainTextureName { get; set; }

    public Color Color { get; set; } = Color.White;

    public int RenderQueue { get; set; } = TransparentQueue;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named parameter, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public override string ToString() => $"Material '{Name}'";
}
