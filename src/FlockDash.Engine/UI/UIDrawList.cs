namespace FlockDash.Engine;

public enum UIDrawKind
{
    /// <summary>A sprite (or, without one, a plain rectangle of the colour) over a rectangle.</summary>
    Image,
    /// <summary>One line of text.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in window pixels with the origin at the top-left and y down, ready for a
/// sprite batch. Colours have straight alpha (multiply RGB by A for premultiplied blending).
/// Images: draw <see cref="Sprite"/> (a white pixel when null) at <see cref="Position"/> with
/// <see cref="Origin"/> × texture size as origin, scaled to <see cref="Size"/>, turned by
/// <see cref="RotationRadians"/>; <see cref="Rect"/> is the same rectangle unturned. A non-zero
/// <see cref="SliceBorder"/> asks for nine-slice drawing (corners of that many pixels kept unscaled).
/// Text: draw <see cref="Text"/> with <see cref="Font"/> at <see cref="FontSizePx"/> with the top-left
/// of the line box at <see cref="Position"/> (the baseline lies <see cref="AscentPx"/> below it),
/// turned by <see cref="RotationRadians"/> about that point.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 Position;
    /// <summary>Clockwise on screen, as a sprite batch takes it.</summary>
    public float RotationRadians;
    public Color Color;

    public Sprite? Sprite;
    public Vector2 Size;
    /// <summary>The point of the image at <see cref="Position"/>, 0..1 from its top-left corner.</summary>
    public Vector2 Origin;
    public UIRect Rect;
    public float SliceBorder;

    public string? Text;
    public TrueTypeFont? Font;
    public float FontSizePx;
    public float AscentPx;

    /// <summary>The scene object that produced the command (null for the immediate GUI).</summary>
    public SceneObject? Source;
}

/// <summary>
/// A reusable list of draw commands in drawing order (first drawn first). Filled by the UI system
/// or the immediate GUI and read by the host; filling again reuses the storage.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _items = new UIDrawCommand[64];

    public int Count { get; private set; }

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> Commands => new(_items, 0, Count);

    public void Clear()
    {
        // drop references so removed sprites and texts can be collected
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    internal ref UIDrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    internal void AddImage(Sprite? sprite, Vector2 topLeft, Vector2 size, Color color, float sliceBorder = 0)
    {
        ref var c = ref Add();
        c.Kind = UIDrawKind.Image;
        c.Sprite = sprite;
        c.Position = topLeft;
        c.Size = size;
        c.Origin = Vector2.Zero;
        c.Rect = new UIRect(topLeft.X, topLeft.Y, size.X, size.Y);
        c.RotationRadians = 0;
        c.Color = color;
        c.SliceBorder = sliceBorder;
        c.Text = null;
        c.Font = null;
        c.Source = null;
    }

    internal void AddText(string text, TrueTypeFont font, float sizePx, Vector2 topLeft, Color color, float rotation = 0, SceneObject? source = null)
    {
        ref var c = ref Add();
        c.Kind = UIDrawKind.Text;
        c.Text = text;
        c.Font = font;
        c.FontSizePx = sizePx;
        c.AscentPx = font.AscentPx(sizePx);
        c.Position = topLeft;
        c.RotationRadians = rotation;
        c.Color = color;
        c.Sprite = null;
        c.Size = Vector2.Zero;
        c.Origin = Vector2.Zero;
        c.Rect = default;
        c.SliceBorder = 0;
        c.Source = source;
    }
}
