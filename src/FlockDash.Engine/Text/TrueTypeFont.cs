using System.Buffers.Binary;

namespace FlockDash.Engine;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its own file: the character map
/// (cmap formats 4 and 12), line metrics (hhea), advance widths (hmtx) and, where the font has
/// one, the pair kerning table (kern format 0). Text layout measures with this so that the engine
/// headless and the host's font renderer agree on where lines break and which size fits.
/// Sizes follow the renderer's convention: a font size in pixels is the height from the
/// ascender to the descender line, so the scale is size / (ascender − descender).
/// </summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] _bmpGlyphs;
    private readonly (uint Start, uint End, uint Glyph)[] _astralGroups;
    private readonly ushort[] _advances;
    private readonly Dictionary<uint, short>? _kerning;

    private TrueTypeFont(string name, string? filePath, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, ushort[] bmpGlyphs, (uint, uint, uint)[] astralGroups, Dictionary<uint, short>? kerning)
    {
        _bmpGlyphs = bmpGlyphs;
        Name = name;
        FilePath = filePath;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _astralGroups = astralGroups;
        _kerning = kerning;
    }

    /// <summary>The name the font is known by in the game ("DejaVuSans").</summary>
    public string Name { get; }

    /// <summary>The file the metrics came from; the host loads the same file to draw.</summary>
    public string? FilePath { get; }

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender in font units (positive, above the baseline).</summary>
    public int Ascender { get; }

    /// <summary>hhea descender in font units (negative, below the baseline).</summary>
    public int Descender { get; }

    public int LineGap { get; }
    public int GlyphCount => _advances.Length;
    public bool HasKerning => _kerning is { Count: > 0 };

    /// <summary>Font units to pixels for a font size in pixels.</summary>
    public float ScaleForSize(float sizePx) => sizePx / (Ascender - Descender);

    /// <summary>Distance from the top of a line to its baseline at a size.</summary>
    public float AscentPx(float sizePx) => Ascender * ScaleForSize(sizePx);

    /// <summary>Height of one line (ascender to descender plus the line gap) at a size.</summary>
    public float LineHeightPx(float sizePx) => (Ascender - Descender + LineGap) * ScaleForSize(sizePx);

    /// <summary>Glyph index of a code point; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codePoint)
    {
        if ((uint)codePoint < 0x10000) return _bmpGlyphs[codePoint];
        int lo = 0, hi = _astralGroups.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var g = _astralGroups[mid];
            if ((uint)codePoint < g.Start) hi = mid - 1;
            else if ((uint)codePoint > g.End) lo = mid + 1;
            else return (int)(g.Glyph + ((uint)codePoint - g.Start));
        }
        return 0;
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph) => (uint)glyph < (uint)_advances.Length ? _advances[glyph] : 0;

    /// <summary>Kerning between two glyphs in font units (0 without a kern table).</summary>
    public int KerningUnits(int leftGlyph, int rightGlyph)
    {
        if (_kerning == null) return 0;
        return _kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)rightGlyph, out var v) ? v : 0;
    }

    /// <summary>Advance of one character in pixels at a size.</summary>
    public float AdvancePx(int codePoint, float sizePx) => AdvanceUnits(GlyphIndex(codePoint)) * ScaleForSize(sizePx);

    /// <summary>
    /// Metrics to lay text out with when no font file can be read: every character is one box
    /// 0.55 em wide. The host draws such text with a font of its own.
    /// </summary>
    public static TrueTypeFont CreateFallback(string name = "Fallback")
        => new(name, null, 1000, 800, -200, 0, new ushort[] { 550 }, new ushort[0x10000], Array.Empty<(uint, uint, uint)>(), null);

    public static TrueTypeFont Load(string path, string? name = null)
        => Parse(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path), path);

    /// <summary>Reads a font from its bytes; throws <see cref="InvalidDataException"/> when the file is damaged.</summary>
    public static TrueTypeFont Parse(byte[] data, string name, string? filePath = null)
    {
        try
        {
            return ParseCore(data, name, filePath);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"font '{name}' is damaged: a table points outside the file", e);
        }
    }

    private static TrueTypeFont ParseCore(byte[] data, string name, string? filePath)
    {
        var f = new ReadOnlySpan<byte>(data);
        if (f.Length < 12) throw new InvalidDataException($"font '{name}' is too short to be a TrueType file");
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            throw new InvalidDataException($"font '{name}' is not a TrueType or OpenType file");

        int numTables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1, kern = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = U32(f, rec);
            int offset = checked((int)U32(f, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x6B65726E: kern = offset; break; // kern
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new InvalidDataException($"font '{name}' lacks one of the head, hhea, hmtx, cmap or maxp tables");

        int unitsPerEm = U16(f, head + 18);
        int ascender = S16(f, hhea + 4);
        int descender = S16(f, hhea + 6);
        int lineGap = S16(f, hhea + 8);
        int numberOfHMetrics = U16(f, hhea + 34);
        int numGlyphs = U16(f, maxp + 4);
        if (unitsPerEm == 0 || ascender - descender <= 0 || numberOfHMetrics == 0)
            throw new InvalidDataException($"font '{name}' has empty line metrics");

        var advances = new ushort[numGlyphs];
        ushort last = 0;
        for (int g = 0; g < numGlyphs; g++)
        {
            if (g < numberOfHMetrics) last = (ushort)U16(f, hmtx + g * 4);
            advances[g] = last;
        }

        var astral = ReadCmap(f, cmap, name, out var bmp);
        return new TrueTypeFont(name, filePath, unitsPerEm, ascender, descender, lineGap, advances, bmp, astral,
            kern >= 0 ? ReadKern(f, kern) : null);
    }

    private static (uint, uint, uint)[] ReadCmap(ReadOnlySpan<byte> f, int cmap, string name, out ushort[] bmp)
    {
        int count = U16(f, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + checked((int)U32(f, rec + 4));
            int format = U16(f, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && format12 < 0) format12 = sub;
            if (format == 4 && format4 < 0) format4 = sub;
        }
        bmp = new ushort[0x10000];
        var astral = new List<(uint, uint, uint)>();
        if (format12 >= 0)
        {
            int groups = checked((int)U32(f, format12 + 12));
            for (int i = 0; i < groups; i++)
            {
                int g = format12 + 16 + i * 12;
                uint start = U32(f, g), end = U32(f, g + 4), glyph = U32(f, g + 8);
                for (uint c = start; c <= end && c < 0x10000; c++) bmp[c] = (ushort)(glyph + (c - start));
                if (end >= 0x10000) astral.Add((Math.Max(start, 0x10000), end, glyph + (Math.Max(start, 0x10000) - start)));
            }
        }
        else if (format4 >= 0)
        {
            int segX2 = U16(f, format4 + 6);
            int ends = format4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
                int delta = S16(f, deltas + s * 2);
                int roPos = rangeOffsets + s * 2;
                int ro = U16(f, roPos);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = roPos + ro + (c - start) * 2;
                        glyph = U16(f, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    bmp[c] = (ushort)glyph;
                }
            }
        }
        else throw new InvalidDataException($"font '{name}' has no Unicode character map of format 4 or 12");
        return astral.ToArray();
    }

    private static Dictionary<uint, short>? ReadKern(ReadOnlySpan<byte> f, int kern)
    {
        if (U16(f, kern) != 0) return null; // only the common version-0 layout
        int tables = U16(f, kern + 2);
        var pairs = new Dictionary<uint, short>();
        int at = kern + 4;
        for (int t = 0; t < tables; t++)
        {
            int length = U16(f, at + 2);
            int coverage = U16(f, at + 4);
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            if ((coverage >> 8) == 0 && horizontal && !minimum && !cross)
            {
                int n = U16(f, at + 6);
                for (int i = 0; i < n; i++)
                {
                    int p = at + 14 + i * 6;
                    pairs[U32(f, p)] = (short)S16(f, p + 4);
                }
            }
            at += length;
        }
        return pairs;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));

    public override string ToString() => $"Font '{Name}' ({GlyphCount} glyphs)";
}
