/*
 * Checks the font reader against fonts built by TinyFont, where each expected number is known, and
 * then against real fonts fetched from FontLibrary through a TestEngine. The first group parses
 * bytes directly and covers character lookup, metrics, kerning and damaged input. The second asks
 * the library by name or path and covers glyph coverage, shared instances and the fallback. Chars
 * is the common character map for the built fonts.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Text;

public class TrueTypeFontTests
{
    private static readonly Dictionary<int, (int Glyph, int Advance)> Chars = new()
    {
        ['A'] = (1, 600),
        ['V'] = (2, 640),
        [' '] = (3, 250),
        [0x1F411] = (4, 1000), // a sheep, outside the basic plane
    };

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void CharacterMap_FindsEveryMappedCharacter_AndNothingElse(int format)
    {
        var font = TrueTypeFont.Parse(TinyFont.Build(format, Format4Safe(format)), "tiny");
        Assert.Equal(1, font.GlyphIndex('A'));
        Assert.Equal(2, font.GlyphIndex('V'));
        Assert.Equal(3, font.GlyphIndex(' '));
        Assert.Equal(0, font.GlyphIndex('B'));
        Assert.False(font.HasGlyph('\uFE8F'));
        if (format == 12) Assert.Equal(4, font.GlyphIndex(0x1F411));
    }

    /// <summary>
    /// Format 4 holds 16-bit codes only, so 0x1F411 is dropped for it, while format 12 gets the
    /// whole map.
    /// </summary>
    private static Dictionary<int, (int, int)> Format4Safe(int format)
        => format == 4 ? Chars.Where(kv => kv.Key < 0x10000).ToDictionary(kv => kv.Key, kv => kv.Value) : Chars;

    [Fact]
    public void Metrics_ComeFromHheaAndHmtx_WithTheLastAdvanceShared()
    {
        // With three metrics only glyphs 0 to 2 have advances in the file, so the 250 and 1000
        // from Chars are not written.
        var font = TrueTypeFont.Parse(TinyFont.Build(12, Chars, ascender: 900, descender: -300, lineGap: 100, metricsCount: 3), "tiny");
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.Equal(600, font.AdvanceUnits(font.GlyphIndex('A')));
        Assert.Equal(640, font.AdvanceUnits(font.GlyphIndex('V')));
        // glyphs 3 and 4 have no metric of their own and take glyph 2's
        Assert.Equal(640, font.AdvanceUnits(font.GlyphIndex(' ')));
        Assert.Equal(640, font.AdvanceUnits(font.GlyphIndex(0x1F411)));
        // size 24 px spans ascender to descender (1200 units)
        Assert.Equal(18f, font.AscentPx(24), 3);
        // One unit is 24 / 1200 = 0.02 px, and the line height adds the gap: (900 + 300 + 100) *
        // 0.02 = 26.
        Assert.Equal(26f, font.LineHeightPx(24), 3);
        Assert.Equal(12f, font.AdvancePx('A', 24), 3);
    }

    [Fact]
    public void KernTable_GivesPairAdjustments_AndLayoutUsesThemOnlyWhenAsked()
    {
        var font = TrueTypeFont.Parse(TinyFont.Build(4, Format4Safe(4), kerning: new[] { (1, 2, -80) }), "tiny");
        Assert.True(font.HasKerning);
        Assert.Equal(-80, font.KerningUnits(1, 2));
        Assert.Equal(0, font.KerningUnits(2, 1));
        // Ascender 800 to descender -200 spans 1000 units, so at 10 px "AV" measures 12.4, or 11.6
        // with the -80 kerning.
        Assert.Equal((600 + 640) / 1000f * 10, TextLayout.Measure(font, "AV", 0, 2, 10), 3);
        Assert.Equal((600 + 640 - 80) / 1000f * 10, TextLayout.Measure(font, "AV", 0, 2, 10, useKerning: true), 3);
    }

    /// <summary>
    /// The cuts leave nothing, one byte less than the 12-byte header, and a full directory whose
    /// head table (bytes 152 to 205) is cut short.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    public void DamagedFile_IsRefusedWithAClearError(int keepBytes)
    {
        var bytes = TinyFont.Build(4, Format4Safe(4));
        var cut = bytes.AsSpan(0, Math.Min(keepBytes, bytes.Length)).ToArray();
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(cut, "cut"));
        Assert.Contains("cut", e.Message);
    }

    [Fact]
    public void ShippedMonoFont_HasOneAdvanceForEveryPrintableAsciiCharacter()
    {
        using var engine = new TestEngine();
        var mono = engine.Context.GetService<FontLibrary>().Get("DejaVuSansMono");
        Assert.Equal("DejaVuSansMono", mono.Name);
        // The range covers codes 32 to 126. The check for a positive advance below rules out a
        // font that gives zero for all of them.
        var advances = Enumerable.Range(32, 95).Select(c => mono.AdvanceUnits(mono.GlyphIndex(c))).Distinct().ToList();
        Assert.Single(advances);
        Assert.True(advances[0] > 0);
    }

    [Fact]
    public void ShippedSansFont_IsProportional_AndHasArabicLetters()
    {
        using var engine = new TestEngine();
        var sans = engine.Context.GetService<FontLibrary>().Get("DejaVuSans");
        Assert.NotNull(sans.FilePath);
        Assert.True(sans.AdvancePx('W', 20) > sans.AdvancePx('i', 20));
        Assert.True(sans.HasGlyph('\u0628'));
        Assert.True(sans.HasGlyph('é'));
    }

    [Fact]
    public void FontLibrary_ResolvesPathsAndAliases_AndFallsBackToTheDefaultWithOneLogLine()
    {
        using var engine = new TestEngine();
        var fonts = engine.Context.GetService<FontLibrary>();
        Assert.Same(fonts.Get("DejaVuSans"), fonts.Get("Fonts/DejaVuSans.ttf"));
        // An alias must lead to the same font instance as the direct name, not just an equal one.
        Assert.Same(fonts.Get("DejaVuSansMono"), fonts.Get("Fonts/Courier Prime"));

        var lines = new List<string>();
        // The handler is attached before the first failed lookup, because the second one must fall
        // back again without logging.
        engine.Log.Logged += e => lines.Add(e.Message);
        Assert.Same(fonts.Default, fonts.Get("NoSuchFont"));
        Assert.Same(fonts.Default, fonts.Get("NoSuchFont"));
        Assert.Single(lines, l => l.Contains("NoSuchFont"));
    }
}
