namespace FlockDash.Engine;

/// <summary>
/// A text laid out in the element's rectangle with the metrics of its font, the same way headless
/// and in the host: wrapping or overflowing horizontally, truncating or overflowing vertically,
/// nine-way alignment, line spacing, and best fit (the largest whole size from
/// <see cref="MaxSize"/> down to <see cref="MinSize"/> at which the text fits; <see cref="MinSize"/>
/// when none does). Sizes are in canvas units. The layout is redone only when the text, a setting
/// or the rectangle's size changes.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string _text = "";
    private string _fontName = FontLibrary.DefaultFontName;
    private TrueTypeFont? _font;
    private float _fontSize = 14;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private TextDirection _direction = TextDirection.Auto;

    private readonly TextLayout _layout = new();
    private bool _dirty = true;
    private Vector2 _laidOutSize = new(-1, -1);

    public UIText() => RaycastTarget = false;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }

    /// <summary>Name of a font in content/Fonts ("DejaVuSans").</summary>
    public string FontName
    {
        get => _fontName;
        set { if (_fontName != value) { _fontName = value ?? FontLibrary.DefaultFontName; _font = null; _dirty = true; } }
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public bool BestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public int MinSize { get => _minSize; set => Set(ref _minSize, value); }
    public int MaxSize { get => _maxSize; set => Set(ref _maxSize, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set => Set(ref _horizontal, value); }
    public VerticalWrapMode VerticalOverflow { get => _vertical; set => Set(ref _vertical, value); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public TextDirection Direction { get => _direction; set => Set(ref _direction, value); }

    /// <summary>The font the text is measured with (the default font when the name is unknown).</summary>
    public TrueTypeFont Font => _font ??= SceneObject.Graph.Context.GetService<FontLibrary>().Get(_fontName);

    /// <summary>The lines as laid out for the element's current rectangle.</summary>
    public TextLayout Layout => LayoutFor(UILayout.SizeOf(SceneObject));

    /// <summary>The size the text is shown at: the best-fit choice, or <see cref="FontSize"/>.</summary>
    public float ShownFontSize => Layout.FontSize;

    /// <summary>Width of the text on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            float widest = 0;
            int p = 0;
            while (true)
            {
                int nl = _text.IndexOf('\n', p);
                int end = nl < 0 ? _text.Length : nl;
                widest = Math.Max(widest, TextLayout.Measure(Font, _text, p, end, _fontSize));
                if (nl < 0) return widest;
                p = nl + 1;
            }
        }
    }

    internal TextLayout LayoutFor(Vector2 size)
    {
        if (!_dirty && size == _laidOutSize) return _layout;
        var settings = new TextLayoutSettings
        {
            Font = Font,
            FontSize = _fontSize,
            BestFit = _bestFit,
            MinSize = _minSize,
            MaxSize = _maxSize,
            HorizontalOverflow = _horizontal,
            VerticalOverflow = _vertical,
            Alignment = _alignment,
            LineSpacing = _lineSpacing,
            Direction = _direction,
            Width = size.X,
            Height = size.Y,
        };
        _layout.Layout(_text, settings);
        _laidOutSize = size;
        _dirty = false;
        return _layout;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}
