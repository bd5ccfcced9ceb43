namespace FlockDash.Engine;

/// <summary>
/// Something a canvas draws: an image or a text. Its drawn colour is <see cref="Color"/> times the
/// tint of a button on it, with its alpha multiplied by the element's own <see cref="Alpha"/> and
/// the alpha of every canvas group above it. A graphic with <see cref="RaycastTarget"/> catches
/// pointers (and hides what lies under it from them); a disabled graphic is neither drawn nor hit.
/// </summary>
public abstract class UIGraphic : Behaviour
{
    private float _alpha = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The element's own alpha, separate from its colour (faded by menus without touching the colour).</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public void SetAlpha(float alpha) => Alpha = alpha;
    public float GetAlpha() => Alpha;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier owned by a button on the same object (pressed, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}

/// <summary>A sprite stretched over the element's rectangle, or a plain rectangle of its colour when it has no sprite.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle with its own proportions, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }
}
