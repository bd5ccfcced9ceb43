namespace FlockDash.Engine;

/// <summary>
/// Draws a sprite at its object's transform: the sprite's pivot sits at the object's position,
/// one sprite pixel is 1 / pixels-per-unit world units, then the object's world scale and
/// rotation apply. Flipping mirrors the picture about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint with alpha; multiplied into the picture's colours.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>
    /// The map from the sprite's pixels (x right, y down from the picture's top-left corner, as a
    /// texture is stored) to world space, flips, pivot, scale and rotation included.
    /// </summary>
    public Matrix3x2 PixelToWorldMatrix
    {
        get
        {
            var s = Sprite;
            if (s == null) return Transform.LocalToWorldMatrix;
            float fx = FlipX ? -1f : 1f, fy = FlipY ? -1f : 1f;
            float unit = 1f / s.PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-s.Pivot.X * s.WidthPx, -(1f - s.Pivot.Y) * s.HeightPx)
                 * Matrix3x2.CreateScale(unit * fx, -unit * fy)
                 * Transform.LocalToWorldMatrix;
        }
    }

    /// <summary>World box of the drawn picture; a renderer without a sprite has an empty box at its position.</summary>
    public override Bounds Bounds
    {
        get
        {
            var s = Sprite;
            if (s == null) return new Bounds(Transform.Position2, Vector2.Zero);
            return Bounds.OfTransformedRect(Vector2.Zero, new Vector2(s.WidthPx, s.HeightPx), PixelToWorldMatrix);
        }
    }

    /// <summary>The colour to draw with: this renderer's tint times its material's colour.</summary>
    public Color DrawColor => SharedMaterial == null ? Color : Color * SharedMaterial.Color;
}
