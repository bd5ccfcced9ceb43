using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Text;

public class ArabicShaperTests
{
    // Expected strings are in drawing order (left to right), written as presentation-form code points.
    [Theory]
    [InlineData("\u0628", "\uFE8F")]                                     // beh alone: isolated
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]                         // initial, then final
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]             // initial, medial, final
    [InlineData("\u0628\u0627\u0628", "\uFE8F\uFE8E\uFE91")]             // alef joins only to the right: the last beh stands alone
    [InlineData("\u062F\u0628", "\uFE8F\uFEA9")]                         // dal never joins the next letter
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")] // marhaba
    [InlineData("\u0629", "\uFE93")]                                     // teh marbuta isolated
    [InlineData("\u0628\u0629", "\uFE94\uFE91")]                         // teh marbuta final
    [InlineData("\u0621\u0628", "\uFE8F\uFE80")]                         // hamza joins nothing
    [InlineData("\u0628\u0640\u0628", "\uFE90\u0640\uFE91")]             // tatweel joins both sides
    public void Letters_TakeTheirContextualForms_InRightToLeftOrder(string logical, string display)
        => Assert.Equal(display, ArabicShaper.Shape(logical));

    [Theory]
    [InlineData("\u0644\u0627", "\uFEFB")]                               // lam alef alone
    [InlineData("\u0644\u0623", "\uFEF7")]                               // lam with hamza above
    [InlineData("\u0644\u0625", "\uFEF9")]                               // lam with hamza below
    [InlineData("\u0644\u0622", "\uFEF5")]                               // lam with madda
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]       // salaam: the ligature joins the seen, meem stands alone
    [InlineData("\u0644\u0644\u0627", "\uFEFC\uFEDF")]                   // lam, then a final lam alef
    public void LamAlef_BecomesOneLigature_IsolatedOrFinal(string logical, string display)
        => Assert.Equal(display, ArabicShaper.Shape(logical));

    [Fact]
    public void Tashkeel_IsStrippedByDefault_AndKeptAfterItsLetterWhenAsked()
    {
        const string withFatha = "\u0628\u064E\u0628"; // beh fatha beh
        Assert.Equal("\uFE90\uFE91", ArabicShaper.Shape(withFatha));
        // the mark does not break the join, and is drawn right after its own letter
        Assert.Equal("\uFE90\uFE91\u064E", ArabicShaper.Shape(withFatha, showTashkeel: true));
        // a mark between lam and alef stays with the ligature
        Assert.Equal("\uFEFB\u064E", ArabicShaper.Shape("\u0644\u064E\u0627", showTashkeel: true));
    }

    [Theory]
    [InlineData(false, "123 \uFEE2\uFED7\uFEAD")]
    [InlineData(true, "\u0661\u0662\u0663 \uFEE2\uFED7\uFEAD")]
    public void Digits_StayLeftToRight_AndBecomeHinduDigitsWhenAsked(bool hindu, string display)
        => Assert.Equal(display, ArabicShaper.Shape("\u0631\u0642\u0645 123", hinduDigits: hindu));

    [Theory]
    [InlineData("\u0628 ABC \u062F", "\uFEA9 ABC \uFE8F")]
    [InlineData("\u0628 Flock Dash 2 \u062F", "\uFEA9 Flock Dash 2 \uFE8F")]
    [InlineData("\u0628 3.5 \u062F", "\uFEA9 3.5 \uFE8F")]
    public void EmbeddedLatinAndDigitRuns_KeepTheirOrder(string logical, string display)
        => Assert.Equal(display, ArabicShaper.Shape(logical));

    [Theory]
    [InlineData("Hello 42", false, "Hello 42")]
    [InlineData("Hello 42", true, "Hello \u0664\u0662")]
    [InlineData("", false, "")]
    public void TextWithoutArabic_IsOnlyGivenTheDigitOption(string text, bool hindu, string expected)
        => Assert.Equal(expected, ArabicShaper.Shape(text, hinduDigits: hindu));

    [Fact]
    public void EachLine_IsOrderedOnItsOwn_AndBracketsStillEnclose()
    {
        Assert.Equal("\uFE90\uFE91\n\uFEA9", ArabicShaper.Shape("\u0628\u0628\n\u062F"));
        Assert.Equal("(\uFE8F)", ArabicShaper.Shape("(\u0628)"));
    }

    [Fact]
    public void ShippedFont_HasAGlyphForEveryFormTheShaperProduces()
    {
        using var engine = new TestEngine();
        var font = engine.Context.GetService<FontLibrary>().Default;
        var letters = Enumerable.Range(0x0621, 0x064A - 0x0621 + 1).Select(c => (char)c)
            .Where(c => c is not (>= '\u063B' and <= '\u0640'))
            .Concat("\u067E\u0686\u0698\u06A9\u06AF\u06CC");
        var missing = new List<string>();
        foreach (char letter in letters)
        {
            // alone, first, middle and last, between two behs
            foreach (var word in new[] { $"{letter}", $"{letter}\u0628", $"\u0628{letter}\u0628", $"\u0628{letter}" })
                foreach (char shaped in ArabicShaper.Shape(word))
                    if (!font.HasGlyph(shaped)) missing.Add($"U+{(int)shaped:X4} from U+{(int)letter:X4}");
        }
        foreach (var lamAlef in new[] { "\u0644\u0627", "\u0628\u0644\u0627", "\u0644\u0623", "\u0644\u0625", "\u0644\u0622" })
            foreach (char shaped in ArabicShaper.Shape(lamAlef))
                if (!font.HasGlyph(shaped)) missing.Add($"U+{(int)shaped:X4}");
        Assert.Empty(missing);
    }
}
