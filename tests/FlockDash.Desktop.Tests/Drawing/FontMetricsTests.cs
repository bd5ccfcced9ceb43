using FlockDash.Desktop.Drawing;
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Desktop.Tests.Drawing;

/// <summary>
/// The window draws text glyph by glyph at the engine's pens: best fit, wrapping and alignment
/// only hold on screen if every drawn line ends where the engine's layout measured it.
/// </summary>
public sealed class FontMetricsTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("DejaVuSans", "Help the flock run home! Jump the crates, duck under the signs", 26f)]
    [InlineData("DejaVuSans", "Best: 1234 m", 33.3f)]
    [InlineData("DejaVuSans", "Élan, façade, naïve 🐑 sheep", 18f)]
    [InlineData("DejaVuSans", "ﺖﻴﺒﻟﺍ ﻰﻟﺇ", 26f)]
    [InlineData("DejaVuSansMono", "fps 60.0  frame 1234  heap 12 MB", 26f)]
    public void EveryDrawnLine_EndsWhereTheEngineMeasuredIt(string fontName, string text, float sizePx)
    {
        var font = _engine.Context.GetService<FlockDash.Engine.FontLibrary>().Get(fontName);
        float measured = TextLayout.Measure(font, text, 0, text.Length, sizePx);

        var pens = new GlyphPens(font, text, sizePx);
        float last = -1f;
        int glyphs = 0, chars = 0;
        while (pens.Next(out int start, out int length, out float pen))
        {
            Assert.Equal(chars, start);
            Assert.Equal(MathF.Round(pen), pen);  // glyphs sit on whole pixels
            Assert.True(pen >= last, "the pen went back");
            last = pen;
            chars += length;
            glyphs++;
        }
        Assert.Equal(text.Length, chars);
        Assert.Equal(measured, pens.Width, 2);
        Assert.True(glyphs < text.Length == text.Contains("🐑"), "a surrogate pair is one glyph");
    }
}
