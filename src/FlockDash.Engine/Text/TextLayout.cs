namespace FlockDash.Engine;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to a line wider than its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to lines below the bottom of the rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Reading direction of a text for line breaking. Right-to-left text is expected in display order
/// (as the Arabic shaper gives it): its first line is taken from the end of each paragraph.
/// Auto treats a text with any Arabic letter or presentation form as right-to-left.
/// </summary>
public enum TextDirection { Auto, LeftToRight, RightToLeft }

/// <summary>How to lay out one text; a value type so callers build it without allocating.</summary>
public struct TextLayoutSettings
{
    public TrueTypeFont Font;
    /// <summary>Font size in pixels (ascender to descender); the largest size tried when best fit is on.</summary>
    public float FontSize;
    public bool BestFit;
    public int MinSize;
    public int MaxSize;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public TextAnchor Alignment;
    /// <summary>Multiplier of the distance between baselines; 1 is the font's own line height.</summary>
    public float LineSpacing;
    public TextDirection Direction;
    public bool UseKerning;
    /// <summary>Size of the rectangle, in the same units as the font size.</summary>
    public float Width;
    public float Height;
}

/// <summary>
/// One laid-out line: its text in drawing order, and where it goes, relative to the top-left
/// corner of the rectangle with y growing downwards.
/// </summary>
public readonly struct TextLine
{
    public TextLine(string text, int start, float x, float top, float baseline, float width)
    {
        Text = text;
        Start = start;
        X = x;
        Top = top;
        Baseline = baseline;
        Width = width;
    }

    public string Text { get; }
    /// <summary>Index of the line's first character in the laid-out text.</summary>
    public int Start { get; }
    /// <summary>Left edge of the line.</summary>
    public float X { get; }
    /// <summary>Top of the line box (baseline minus the font's ascent).</summary>
    public float Top { get; }
    public float Baseline { get; }
    /// <summary>Advance width of the line without trailing spaces.</summary>
    public float Width { get; }
}

/// <summary>
/// Breaks a text into lines with a font's metrics: explicit line feeds, wrapping at spaces (and
/// inside a word only when the word alone is too wide), best fit (the largest whole size from
/// MaxSize down to MinSize at which every line fits; MinSize when none does), vertical truncation
/// (lines whose box would reach below the rectangle are dropped) and nine-way alignment.
/// A layout object keeps its buffers and the line strings of the last text, so laying out the same
/// text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private const float Tolerance = 0.01f;

    private struct Range { public int Start, End; public float Width; }

    private readonly List<Range> _ranges = new();
    private TextLine[] _lines = new TextLine[4];
    private string?[] _lineStrings = new string?[4];
    private (int Start, int Length)[] _lineKeys = new (int, int)[4];
    private string? _lastText;

    /// <summary>The size the text was laid out at (the best-fit choice when best fit is on).</summary>
    public float FontSize { get; private set; }

    /// <summary>Lines that are shown (after truncation).</summary>
    public int LineCount { get; private set; }

    /// <summary>Lines the text broke into before truncation.</summary>
    public int TotalLineCount { get; private set; }

    /// <summary>Height of the shown lines, from the top of the first to the bottom of the last.</summary>
    public float Height { get; private set; }

    /// <summary>Widest shown line.</summary>
    public float Width { get; private set; }

    /// <summary>Whether the whole text fit in the rectangle at the chosen size.</summary>
    public bool Fits { get; private set; }

    public ref readonly TextLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)LineCount) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _lines[index];
        }
    }

    public ReadOnlySpan<TextLine> Lines => new(_lines, 0, LineCount);

    public void Clear()
    {
        LineCount = TotalLineCount = 0;
        Height = Width = 0;
        Fits = true;
    }

    public void Layout(string? text, in TextLayoutSettings s)
    {
        Clear();
        text ??= "";
        var font = s.Font ?? throw new ArgumentException("a text layout needs a font", nameof(s));
        bool rtl = s.Direction == TextDirection.RightToLeft || (s.Direction == TextDirection.Auto && ArabicShaper.ContainsArabic(text));
        float width = Math.Max(0, s.Width), height = Math.Max(0, s.Height);
        float spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;

        float size = s.FontSize;
        if (s.BestFit)
        {
            int max = Math.Max(1, s.MaxSize), min = Math.Clamp(s.MinSize, 1, max);
            size = min;
            // Largest whole size that fits; the fit only gets harder as the size grows.
            int lo = min, hi = max;
            bool any = false;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (FitsAt(text, font, mid, width, height, spacing, rtl, s))
                {
                    any = true;
                    size = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
            if (!any) size = min;
        }
        if (size <= 0) size = 1;
        FontSize = size;

        Break(text, font, size, width, s.HorizontalOverflow == HorizontalWrapMode.Wrap, rtl, s.UseKerning);
        float lineHeight = font.LineHeightPx(size);
        float advance = lineHeight * spacing;
        float ascent = font.AscentPx(size);
        TotalLineCount = _ranges.Count;

        int shown = _ranges.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            shown = 0;
            while (shown < _ranges.Count && shown * advance + lineHeight <= height + Tolerance) shown++;
        }
        float blockHeight = shown == 0 ? 0 : (shown - 1) * advance + lineHeight;
        Fits = shown == _ranges.Count && blockHeight <= height + Tolerance && WidestRange() <= width + Tolerance;

        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float top = row switch { 0 => 0, 1 => (height - blockHeight) * 0.5f, _ => height - blockHeight };
        EnsureCapacity(shown);
        float widest = 0;
        for (int i = 0; i < shown; i++)
        {
            var r = _ranges[i];
            float x = col switch { 0 => 0, 1 => (width - r.Width) * 0.5f, _ => width - r.Width };
            float lineTop = top + i * advance;
            _lines[i] = new TextLine(LineString(text, i, r.Start, r.End - r.Start), r.Start, x, lineTop, lineTop + ascent, r.Width);
            widest = Math.Max(widest, r.Width);
        }
        _lastText = text;
        LineCount = shown;
        Height = blockHeight;
        Width = widest;
    }

    /// <summary>Advance width of a piece of text on one line, at a size.</summary>
    public static float Measure(TrueTypeFont font, string text, int start, int end, float sizePx, bool useKerning = false)
    {
        int units = 0;
        int prevGlyph = -1;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            int glyph = font.GlyphIndex(cp);
            units += font.AdvanceUnits(glyph);
            if (useKerning && prevGlyph >= 0) units += font.KerningUnits(prevGlyph, glyph);
            prevGlyph = glyph;
        }
        return units * font.ScaleForSize(sizePx);
    }

    private bool FitsAt(string text, TrueTypeFont font, float size, float width, float height, float spacing, bool rtl, in TextLayoutSettings s)
    {
        Break(text, font, size, width, s.HorizontalOverflow == HorizontalWrapMode.Wrap, rtl, s.UseKerning);
        float lineHeight = font.LineHeightPx(size);
        float block = (_ranges.Count - 1) * lineHeight * spacing + lineHeight;
        if (block > height + Tolerance) return false;
        return WidestRange() <= width + Tolerance;
    }

    private float WidestRange()
    {
        float w = 0;
        for (int i = 0; i < _ranges.Count; i++) w = Math.Max(w, _ranges[i].Width);
        return w;
    }

    private void Break(string text, TrueTypeFont font, float size, float width, bool wrap, bool rtl, bool kerning)
    {
        _ranges.Clear();
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            int contentEnd = end > p && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, p, contentEnd, font, size, width, wrap, rtl, kerning);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private void BreakParagraph(string text, int start, int end, TrueTypeFont font, float size, float width, bool wrap, bool rtl, bool kerning)
    {
        if (!wrap || start >= end)
        {
            AddRange(text, start, end, font, size, kerning, rtl);
            return;
        }
        float scale = font.ScaleForSize(size);
        // Walk in reading order: forwards for left-to-right text, backwards for right-to-left text
        // in display order, whose first line is at the end of the string. lineEdge is where the
        // line being filled starts in reading order.
        int lineEdge = rtl ? end : start;
        while (true)
        {
            // skip the spaces a break left at the start of the line
            while (rtl ? lineEdge > start && text[lineEdge - 1] == ' ' : lineEdge < end && text[lineEdge] == ' ')
                lineEdge += rtl ? -1 : 1;
            if (rtl ? lineEdge <= start : lineEdge >= end) return;

            float w = 0;
            int lastSpace = -1; // reading-order position of the last space seen in this line
            int pos = lineEdge;
            bool broke = false;
            while (rtl ? pos > start : pos < end)
            {
                int ci = rtl ? pos - 1 : pos;
                char c = text[ci];
                float adv = CharAdvanceUnits(font, text, ci, start, end) * scale;
                if (c == ' ')
                {
                    lastSpace = ci;
                    w += adv;
                    pos += rtl ? -1 : 1;
                    continue;
                }
                if (w + adv > width + Tolerance && pos != lineEdge)
                {
                    int lineEnd;
                    if (lastSpace >= 0) lineEnd = lastSpace; // break at the space, the word moves down
                    else
                    {
                        lineEnd = ci + (rtl ? 1 : 0);   // a word wider than the line is cut
                        if (!rtl && char.IsLowSurrogate(c) && lineEnd - 1 > lineEdge) lineEnd--;
                        if (rtl && lineEnd < end && char.IsLowSurrogate(text[lineEnd]) && lineEnd + 1 < lineEdge) lineEnd++;
                    }
                    if (rtl) AddRange(text, lastSpace >= 0 ? lineEnd + 1 : lineEnd, lineEdge, font, size, kerning, rtl);
                    else AddRange(text, lineEdge, lineEnd, font, size, kerning, rtl);
                    lineEdge = lineEnd;
                    broke = true;
                    break;
                }
                w += adv;
                pos += rtl ? -1 : 1;
            }
            if (!broke)
            {
                if (rtl) AddRange(text, start, lineEdge, font, size, kerning, rtl);
                else AddRange(text, lineEdge, end, font, size, kerning, rtl);
                return;
            }
        }
    }

    private static int CharAdvanceUnits(TrueTypeFont font, string text, int i, int start, int end)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            return font.AdvanceUnits(font.GlyphIndex(char.ConvertToUtf32(c, text[i + 1])));
        if (char.IsLowSurrogate(c) && i > start && char.IsHighSurrogate(text[i - 1])) return 0;
        return font.AdvanceUnits(font.GlyphIndex(c));
    }

    private void AddRange(string text, int start, int end, TrueTypeFont font, float size, bool kerning, bool rtl)
    {
        // spaces at the trailing edge take no room; in display-order right-to-left text that edge is the left one
        int s = start, e = end;
        if (rtl) while (s < e && text[s] == ' ') s++;
        else while (e > s && text[e - 1] == ' ') e--;
        _ranges.Add(new Range { Start = s, End = e, Width = Measure(font, text, s, e, size, kerning) });
    }

    private string LineString(string text, int index, int start, int length)
    {
        if (start == 0 && length == text.Length) return text;
        if (ReferenceEquals(text, _lastText) && index < _lineKeys.Length && _lineKeys[index] == (start, length) && _lineStrings[index] is { } cached)
            return cached;
        var s = text.Substring(start, length);
        _lineKeys[index] = (start, length);
        _lineStrings[index] = s;
        return s;
    }

    private void EnsureCapacity(int n)
    {
        if (_lines.Length >= n) return;
        int size = Math.Max(n, _lines.Length * 2);
        Array.Resize(ref _lines, size);
        Array.Resize(ref _lineStrings, size);
        Array.Resize(ref _lineKeys, size);
    }
}
