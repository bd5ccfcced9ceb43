/*
 * Assembles a small big-endian TrueType font in memory, so reader tests know the glyphs, advances
 * and kerning they should get back. Build turns the character map into an advance array, has one
 * method per table produce its bytes, then writes the directory followed by the padded table data.
 * Both cmap writers hand their body to Subtable for the outer header, and Add16 and Add32 fix the
 * byte order wherever bytes are appended to a list. Directory checksums are written as zero and no
 * outline tables are produced.
 */
using System.Buffers.Binary;

namespace FlockDash.Engine.Tests.Text;

/// <summary>Builds a minimal TrueType file (head, hhea, maxp, hmtx, cmap, optional kern) for reader tests.</summary>
internal static class TinyFont
{
    public static byte[] Build(int cmapFormat, IReadOnlyDictionary<int, (int Glyph, int Advance)> chars,
        int ascender = 800, int descender = -200, int lineGap = 0, (int Left, int Right, int Value)[]? kerning = null, int? metricsCount = null)
    {
        // Glyph 0 is the missing-glyph slot, so indices 1 to 3 give a count of 4. An empty map
        // makes Max throw.
        int glyphCount = 1 + chars.Values.Max(v => v.Glyph);
        var advances = new int[glyphCount];
        advances[0] = 500;
        // Glyph numbers that no character uses keep advance 0.
        foreach (var v in chars.Values) advances[v.Glyph] = v.Advance;

        var tables = new List<(string Tag, byte[] Data)>
        {
            ("head", Head()),
            ("hhea", Hhea(ascender, descender, lineGap, metricsCount ?? glyphCount)),
            ("maxp", Maxp(glyphCount)),
            ("hmtx", Hmtx(advances, metricsCount ?? glyphCount)),
            ("cmap", cmapFormat == 4 ? Cmap4(chars) : Cmap12(chars)),
        };
        if (kerning != null) tables.Add(("kern", Kern(kerning)));
        // The TrueType directory is ordered by tag, and ordinal comparison keeps that order
        // independent of culture.
        tables.Sort((a, b) => string.CompareOrdinal(a.Tag, b.Tag));

        var file = new List<byte>();
        Add32(file, 0x00010000);
        Add16(file, tables.Count);
        Add16(file, 0); Add16(file, 0); Add16(file, 0);
        // The header takes 12 bytes and each directory entry 16, so with five tables the first
        // data starts at byte 92.
        int offset = 12 + 16 * tables.Count;
        foreach (var (tag, data) in tables)
        {
            foreach (char c in tag) file.Add((byte)c);
            Add32(file, 0);
            Add32(file, (uint)offset);
            Add32(file, (uint)data.Length);
            // The entry keeps the true length, but the next offset is rounded up to a multiple of
            // four: the 54-byte head table occupies 56. The padding loop below must round the same
            // way.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var (_, data) in tables)
        {
            file.AddRange(data);
            while (file.Count % 4 != 0) file.Add(0);
        }
        return file.ToArray();
    }

    private static byte[] Head()
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), 1000);
        return b;
    }

    private static byte[] Hhea(int ascender, int descender, int lineGap, int glyphs)
    {
        var b = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), (short)ascender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), (short)descender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(8), (short)lineGap);
        // This count tells the reader how many full advance entries hmtx holds, so it must equal
        // the one given to Hmtx.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), (ushort)glyphs);
        return b;
    }

    private static byte[] Maxp(int glyphs)
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)glyphs);
        return b;
    }

    // glyphs past metricsCount have no advance of their own and share the last one
    private static byte[] Hmtx(int[] advances, int metrics)
    {
        var list = new List<byte>();
        for (int g = 0; g < metrics; g++) { Add16(list, advances[g]); Add16(list, 0); }
        for (int g = metrics; g < advances.Length; g++) Add16(list, 0); // left side bearings only
        return list.ToArray();
    }

    private static byte[] Cmap4(IReadOnlyDictionary<int, (int Glyph, int Advance)> chars)
    {
        var codes = chars.Keys.OrderBy(c => c).ToList();
        // There is one segment per character, plus the closing 0xFFFF segment that format 4
        // requires. Codes must fit in 16 bits.
        int segs = codes.Count + 1;
        var sub = new List<byte>();
        Add16(sub, 4); Add16(sub, 0); Add16(sub, 0);
        Add16(sub, segs * 2); Add16(sub, 0); Add16(sub, 0); Add16(sub, 0);
        foreach (var c in codes) Add16(sub, c);
        Add16(sub, 0xFFFF);
        Add16(sub, 0);
        foreach (var c in codes) Add16(sub, c);
        Add16(sub, 0xFFFF);
        // The reader adds this delta modulo 65536: for 'A' (65) and glyph 1 it is 65472, and 65 +
        // 65472 wraps to 1.
        foreach (var c in codes) Add16(sub, (chars[c].Glyph - c) & 0xFFFF);
        Add16(sub, 1);
        foreach (var _ in codes) Add16(sub, 0);
        Add16(sub, 0);
        // The length is known only now, so it is patched over the zero written at bytes 2 and 3.
        var len = sub.Count;
        sub[2] = (byte)(len >> 8); sub[3] = (byte)len;
        return Subtable(3, 1, sub);
    }

    private static byte[] Cmap12(IReadOnlyDictionary<int, (int Glyph, int Advance)> chars)
    {
        var codes = chars.Keys.OrderBy(c => c).ToList();
        var sub = new List<byte>();
        Add16(sub, 12); Add16(sub, 0); Add32(sub, (uint)(16 + 12 * codes.Count)); Add32(sub, 0); Add32(sub, (uint)codes.Count);
        foreach (var c in codes) { Add32(sub, (uint)c); Add32(sub, (uint)c); Add32(sub, (uint)chars[c].Glyph); }
        return Subtable(3, 10, sub);
    }

    private static byte[] Subtable(int platform, int encoding, List<byte> sub)
    {
        var b = new List<byte>();
        Add16(b, 0); Add16(b, 1);
        Add16(b, platform); Add16(b, encoding); Add32(b, 12);
        b.AddRange(sub);
        return b.ToArray();
    }

    private static byte[] Kern((int Left, int Right, int Value)[] pairs)
    {
        var b = new List<byte>();
        Add16(b, 0); Add16(b, 1);
        Add16(b, 0); Add16(b, 14 + 6 * pairs.Length); Add16(b, 1); Add16(b, pairs.Length);
        Add16(b, 0); Add16(b, 0); Add16(b, 0);
        // Negative values are stored as two's complement: -80 becomes 65456.
        foreach (var (l, r, v) in pairs) { Add16(b, l); Add16(b, r); Add16(b, v & 0xFFFF); }
        return b.ToArray();
    }

    private static void Add16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
    private static void Add32(List<byte> b, uint v) { b.Add((byte)(v >> 24)); b.Add((byte)(v >> 16)); b.Add((byte)(v >> 8)); b.Add((byte)v); }
}
