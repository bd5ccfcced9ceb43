namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Walks a line of text glyph by glyph with the engine's own advances, so the window draws every
/// glyph where the engine's layout counted it. (The text renderer's own pen rounds each advance
/// to a whole pixel and ends a long line several pixels away from where the layout measured it:
/// enough to spoil right and centre alignment and best fit.) Pens are whole pixels along the
/// line, so no glyph is drawn between pixels.
/// </summary>
internal struct GlyphPens
{
    private readonly TrueTypeFont _font;
    private readonly string _text;
    private readonly float _scale;
    private int _next;
    private float _pen;

    public GlyphPens(TrueTypeFont font, string text, float sizePx)
    {
        _font = font;
        _text = text;
        _scale = font.ScaleForSize(sizePx);
        _next = 0;
        _pen = 0f;
    }

    /// <summary>Where the pen is after the glyphs walked so far, unrounded: the line's width once the walk is done.</summary>
    public readonly float Width => _pen;

    /// <summary>The next glyph: its characters in the text (two for a surrogate pair) and its pen, in whole pixels from the line's start.</summary>
    public bool Next(out int start, out int length, out float penPx)
    {
        start = _next;
        length = 0;
        penPx = 0f;
        if (_next >= _text.Length) return false;
        char c = _text[_next];
        int codePoint = c;
        length = 1;
        if (char.IsHighSurrogate(c) && _next + 1 < _text.Length && char.IsLowSurrogate(_text[_next + 1]))
        {
            codePoint = char.ConvertToUtf32(c, _text[_next + 1]);
            length = 2;
        }
        penPx = MathF.Round(_pen);
        _pen += _font.AdvanceUnits(_font.GlyphIndex(codePoint)) * _scale;
        _next += length;
        return true;
    }
}
