namespace FlockDash.Engine;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle (the canvas for a top-level
/// element). Anchors (0..1 of the parent) say which part of the parent the element follows: equal
/// anchors pin a point, different anchors stretch with the parent. <see cref="SizeDelta"/> is the
/// size beyond the anchored span, <see cref="Pivot"/> the point (0..1 of the element) that sits at
/// the anchored position and about which the element scales and turns.
/// The anchored position is the object's local position (x, y), so moving, scaling and turning the
/// object's transform (tweens included) moves, scales and turns the element.
/// An object under a canvas without a rect transform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units: the local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Pins the element at one anchor point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2? anchoredPosition = null, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return this;
    }

    /// <summary>Stretches the element over its parent, less the given margins.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Width and height in canvas units, from the parent's size.</summary>
    public Vector2 Size => UILayout.SizeOf(SceneObject);

    /// <summary>The element's rectangle in its own space, whose origin is the pivot.</summary>
    public UIRect Rect
    {
        get
        {
            var size = Size;
            return new UIRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The smallest screen rectangle (pixels, y up) that holds the element as it is drawn.</summary>
    public UIRect ScreenRect => UILayout.ScreenRectOf(SceneObject);
}
