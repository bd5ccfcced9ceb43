/*
 * Checks how TextLayout breaks text into lines, truncates them, picks a best-fit size, and aligns
 * the result. Settings builds the input with defaults that a test overrides where needed, Layout
 * fills the TextLayout object, and the assertions read its lines, its chosen size, and Fits. Tests
 * that need real glyph widths or shaped Arabic take the shipped font from a TestEngine instead of
 * the fallback. The last tests cover reading direction, where the first line may come from the end
 * of the string.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Text;

/// <summary>
/// Most cases use the fallback metrics, where every character is 0.55 × size wide and a line is
/// exactly one size tall, so the expected numbers can be worked out by hand.
/// </summary>
public class TextLayoutTests
{
    private static readonly TrueTypeFont Boxes = TrueTypeFont.CreateFallback();

    private static TextLayoutSettings Settings(float width, float height, float size = 10,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow,
        TextAnchor alignment = TextAnchor.UpperLeft, TrueTypeFont? font = null)
        => new()
        {
            Font = font ?? Boxes,
            FontSize = size,
            Width = width,
            Height = height,
            HorizontalOverflow = wrap,
            VerticalOverflow = vertical,
            Alignment = alignment,
            LineSpacing = 1,
        };

    private static string[] Lines(TextLayout layout) => layout.Lines.ToArray().Select(l => l.Text).ToArray();

    [Fact]
    public void Wrap_BreaksAtSpaces_AndDropsTheSpaceAtTheBreak()
    {
        var layout = new TextLayout();
        // 7 characters of 5.5 px fit in 40 px, 8 do not
        layout.Layout("aaa bbb ccc dd", Settings(40, 100));
        Assert.Equal(new[] { "aaa bbb", "ccc dd" }, Lines(layout));
        // The width is that of the seven visible characters, 38.5 px; the space dropped at the
        // break is not counted.
        Assert.Equal(7 * 5.5f, layout[0].Width, 3);
        Assert.Equal(10f, layout[1].Top, 3);
    }

    [Fact]
    public void Wrap_CutsAWordOnlyWhenItIsWiderThanTheLine_AndKeepsLineFeeds()
    {
        var layout = new TextLayout();
        layout.Layout("abcdefghij x\nyz", Settings(22, 100));   // 4 characters per line
        // Four characters are exactly 22 px, so a line as wide as the rectangle still has to fit.
        // The rest of the cut word, "ij", is then treated like any other word and shares its line
        // with "x".
        Assert.Equal(new[] { "abcd", "efgh", "ij x", "yz" }, Lines(layout));
    }

    [Fact]
    public void Overflow_KeepsOneLinePerParagraph_EvenWhenTooWide()
    {
        var layout = new TextLayout();
        // The carriage return and line feed together make one break, with no empty line between.
        // The first line is 11 × 5.5 = 60.5 px wide in a 20 px rectangle, so Fits is false
        // although nothing is cut.
        layout.Layout("aaa bbb ccc\r\nd", Settings(20, 100, wrap: HorizontalWrapMode.Overflow));
        Assert.Equal(new[] { "aaa bbb ccc", "d" }, Lines(layout));
        Assert.False(layout.Fits);
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 25f, 2)]    // the third line's box would end at 30 px
    [InlineData(VerticalWrapMode.Truncate, 30f, 3)]
    [InlineData(VerticalWrapMode.Truncate, 9f, 0)]
    [InlineData(VerticalWrapMode.Overflow, 9f, 3)]
    public void Truncate_DropsEveryLineThatWouldReachBelowTheRectangle(VerticalWrapMode mode, float height, int shown)
    {
        var layout = new TextLayout();
        layout.Layout("one\ntwo\nsix", Settings(100, height, vertical: mode));
        Assert.Equal(shown, layout.LineCount);
        // The total also counts the lines that truncation dropped, so a caller can tell that text
        // is missing.
        Assert.Equal(3, layout.TotalLineCount);
        // Showing all three lines is not enough: in the Overflow row they are all shown but need
        // 30 px in a height of 9, so Fits must be false.
        Assert.Equal(shown == 3 && height >= 30f, layout.Fits);
    }

    /// <summary>
    /// In each row the next size up fails. For "abcd", 45 gives 99 px and 46 gives 101.2 px; for "a
    /// b c", 21 gives 11.55 px and 22 gives 12.1 px, over the 12 px width. In the wrapped rows the
    /// size also decides the number of lines, so width and height have to be checked together at
    /// each size.
    /// </summary>
    [Theory]
    [InlineData("abcd", HorizontalWrapMode.Overflow, 100f, 100f, 45)]  // 4 × 0.55 × s ≤ 100
    [InlineData("ab cd", HorizontalWrapMode.Overflow, 100f, 100f, 36)] // one line of 5: s ≤ 36.4
    [InlineData("ab cd", HorizontalWrapMode.Wrap, 100f, 100f, 50)]     // two lines of 2: 2 × s ≤ 100
    [InlineData("ab cd", HorizontalWrapMode.Wrap, 100f, 30f, 30)]      // one line (82.5 px at 30) in a 30 px high box
    [InlineData("a b c", HorizontalWrapMode.Wrap, 12f, 100f, 21)]      // a letter per line: 0.55 × s ≤ 12
    public void BestFit_PicksTheLargestWholeSizeThatFits(string text, HorizontalWrapMode wrap, float width, float height, int expected)
    {
        var layout = new TextLayout();
        var s = Settings(width, height, wrap: wrap, vertical: VerticalWrapMode.Truncate);
        s.BestFit = true;
        s.MinSize = 1;
        s.MaxSize = 80;
        layout.Layout(text, s);
        Assert.Equal(expected, layout.FontSize);
        Assert.True(layout.Fits);
    }

    [Fact]
    public void BestFit_NeverGoesAboveTheMaximum_AndTakesTheMinimumWhenNothingFits()
    {
        var layout = new TextLayout();
        var roomy = Settings(1000, 1000);
        roomy.BestFit = true; roomy.MinSize = 4; roomy.MaxSize = 20;
        layout.Layout("hi", roomy);
        Assert.Equal(20, layout.FontSize);

        var cramped = Settings(5, 5, vertical: VerticalWrapMode.Truncate);
        cramped.BestFit = true; cramped.MinSize = 12; cramped.MaxSize = 40;
        layout.Layout("far too long a text", cramped);
        // When no size in the range fits, the minimum is used anyway and Fits reports the failure.
        Assert.Equal(12, layout.FontSize);
        Assert.False(layout.Fits);
        Assert.Equal(0, layout.LineCount); // not even one 12 px line fits in 5 px: truncation shows nothing
    }

    [Fact]
    public void BestFit_WithTheShippedFont_FitsAtItsChoiceAndNotOneSizeUp()
    {
        using var engine = new TestEngine();
        var font = engine.Context.GetService<FontLibrary>().Default;
        const string text = "Watch the signs, then repeat them";
        var layout = new TextLayout();
        var s = Settings(180, 60, font: font, vertical: VerticalWrapMode.Truncate);
        s.BestFit = true; s.MinSize = 1; s.MaxSize = 60;
        layout.Layout(text, s);
        int chosen = (int)layout.FontSize;
        // Leaving out both ends of the range shows that the size came from measuring, not from a
        // limit, and that one size up is still a size the search could have chosen.
        Assert.InRange(chosen, 2, 59);
        Assert.True(layout.Fits);

        // The same text and rectangle at a fixed size one larger must no longer fit, which shows
        // that the choice was the largest possible.
        var bigger = s;
        bigger.BestFit = false;
        bigger.FontSize = chosen + 1;
        layout.Layout(text, bigger);
        Assert.False(layout.Fits);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 39f, 40f)]   // line 22 px wide in 100, block 20 px tall in 100
    [InlineData(TextAnchor.LowerRight, 78f, 80f)]
    public void Alignment_PlacesTheBlockAndEachLine(TextAnchor anchor, float firstLineX, float firstLineTop)
    {
        var layout = new TextLayout();
        layout.Layout("abcd\nab", Settings(100, 100, alignment: anchor));
        // Centred, this is (100 - 22) / 2 = 39 across and (100 - 20) / 2 = 40 down; at the lower
        // right it is 100 - 22 = 78 and 100 - 20 = 80.
        Assert.Equal(firstLineX, layout[0].X, 3);
        Assert.Equal(firstLineTop, layout[0].Top, 3);
        Assert.Equal(firstLineTop + 8f, layout[0].Baseline, 3); // the fallback ascent is 0.8 em
        // Each line is placed by its own width, not by the block's: "ab" is 11 px wide, so it
        // starts at 44.5 when centred and at 89 on the right.
        float secondX = anchor switch { TextAnchor.UpperLeft => 0f, TextAnchor.MiddleCenter => 44.5f, _ => 89f };
        Assert.Equal(secondX, layout[1].X, 3);
    }

    [Fact]
    public void RightToLeftText_InDisplayOrder_StartsItsFirstLineAtTheEndOfTheString()
    {
        var layout = new TextLayout();
        // the words are read from the right: "aaa" first
        var s = Settings(40, 100);
        s.Direction = TextDirection.RightToLeft;
        layout.Layout("dd ccc bbb aaa", s);
        // Lines are filled from the end of the string: "bbb aaa" takes 38.5 px, and "ccc" no
        // longer fits beside it. Within a line the characters stay in drawing order.
        Assert.Equal(new[] { "bbb aaa", "dd ccc" }, Lines(layout));
    }

    [Fact]
    public void LatinWithHinduDigits_StillWrapsLeftToRight()
    {
        var layout = new TextLayout();
        layout.Layout(ArabicShaper.Shape("aaa bbb 42", hinduDigits: true), Settings(40, 100));
        // Hindu digits alone must not switch the text to right-to-left. If they did, filling from
        // the end would put "bbb" and the number on the first line.
        Assert.Equal(new[] { "aaa bbb", "\u0664\u0662" }, Lines(layout));
    }

    [Fact]
    public void ShapedArabic_IsWrappedRightToLeftWithoutBeingTold()
    {
        using var engine = new TestEngine();
        var font = engine.Context.GetService<FontLibrary>().Default;
        var first = ArabicShaper.Shape("\u0628\u0628\u0628");
        var second = ArabicShaper.Shape("\u062F\u062F\u062F");
        var shaped = ArabicShaper.Shape("\u0628\u0628\u0628 \u062F\u062F\u062F");
        float oneWord = TextLayout.Measure(font, first, 0, first.Length, 20);
        var layout = new TextLayout();
        // The 2 px of slack leave room for the first word but not for both. Direction is not set,
        // so the layout has to recognise it from the shaped letters. In the shaped string the
        // second word stands on the left, so wrapping from the left would return the two lines in
        // the wrong order.
        layout.Layout(shaped, Settings(oneWord + 2, 200, size: 20, font: font));
        // the first word typed is the first line read
        Assert.Equal(new[] { first, second }, Lines(layout));
    }
}
