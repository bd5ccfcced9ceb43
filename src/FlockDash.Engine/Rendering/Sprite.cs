namespace FlockDash.Engine;

/// <summary>
/// A picture by texture name, with its size in pixels, pixels per world unit and pivot
/// (0..1 from the bottom-left). The host rasterises the texture from content/art/&lt;name&gt;.svg.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string textureName, float widthPx, float heightPx, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
    {
        TextureName = textureName;
        WidthPx = widthPx;
        HeightPx = heightPx;
        PixelsPerUnit = pixelsPerUnit <= 0 ? DefaultPixelsPerUnit : pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name => TextureName;
    public string TextureName { get; }
    public float WidthPx { get; }
    public float HeightPx { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>True when no art file was found; the host draws a visible placeholder.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(WidthPx / PixelsPerUnit, HeightPx / PixelsPerUnit);

    public override string ToString() => $"Sprite '{TextureName}' {WidthPx}x{HeightPx}px";
}
