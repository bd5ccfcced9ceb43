namespace FlockDash.Engine;

/// <summary>How an immediate-GUI control looks in one state (normal, hovered, pressed, focused).</summary>
public sealed class GuiStyleState
{
    /// <summary>Background picture, stretched (nine-sliced by the style's border); none draws <see cref="BackgroundColor"/>.</summary>
    public Sprite? Background { get; set; }
    public Color BackgroundColor { get; set; } = Color.Clear;
    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Copy() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };
}

/// <summary>The look of an immediate-GUI control: font, size, colours and background per state, border, padding, alignment.</summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    /// <summary>A copy of another style, to change without touching the original.</summary>
    public GuiStyle(GuiStyle other)
    {
        FontName = other.FontName;
        FontSize = other.FontSize;
        Normal = other.Normal.Copy();
        Hover = other.Hover.Copy();
        Active = other.Active.Copy();
        Focused = other.Focused.Copy();
        Border = other.Border;
        Padding = other.Padding;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
    }

    public string FontName { get; set; } = FontLibrary.DefaultFontName;
    public float FontSize { get; set; } = 14;
    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();

    /// <summary>Edges of the background picture kept unscaled (nine-slice); the left value is used for all four.</summary>
    public RectOffset Border { get; set; }

    /// <summary>Space between the control's edge and its text.</summary>
    public RectOffset Padding { get; set; } = RectOffset.All(4);
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; }

    /// <summary>Sets the same background and text colour in all four states.</summary>
    public GuiStyle SetAllStates(Sprite? background, Color backgroundColor, Color textColor)
    {
        foreach (var s in new[] { Normal, Hover, Active, Focused })
        {
            s.Background = background;
            s.BackgroundColor = backgroundColor;
            s.TextColor = textColor;
        }
        return this;
    }
}

/// <summary>The styles the immediate GUI uses when a control is given none.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; } = new() { Padding = RectOffset.All(2) };

    public GuiStyle Button { get; set; } = new GuiStyle { Alignment = TextAnchor.MiddleCenter, Border = RectOffset.All(4) }
        .SetAllStates(null, new Color(0.3f, 0.3f, 0.3f, 1f), Color.White);

    public GuiStyle TextArea { get; set; } = new GuiStyle { WordWrap = true, Padding = RectOffset.All(6) }
        .SetAllStates(null, new Color(0.08f, 0.08f, 0.08f, 0.85f), Color.White);

    public GuiStyle Box { get; set; } = new GuiStyle { Alignment = TextAnchor.UpperCenter }
        .SetAllStates(null, new Color(0f, 0f, 0f, 0.6f), Color.White);

    public GuiSkin()
    {
        Button.Hover.BackgroundColor = new Color(0.4f, 0.4f, 0.4f, 1f);
        Button.Active.BackgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
    }
}
