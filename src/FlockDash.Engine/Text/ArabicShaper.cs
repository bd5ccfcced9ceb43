using System.Text;

namespace FlockDash.Engine;

/// <summary>
/// Turns Arabic text in logical (typed) order into the form a left-to-right glyph renderer can draw:
/// every letter becomes its isolated, initial, medial or final presentation form according to its
/// neighbours, lam followed by alef becomes one of the lam-alef ligatures, and each line is put in
/// right-to-left display order, with runs of Latin letters and digits kept left to right.
/// Diacritics (tashkeel) are dropped unless asked for; digits can be written as Arabic-Indic
/// (Hindu) digits. Text without Arabic letters only gets the digit conversion.
/// Shaping allocates; do it when a text changes, not every frame.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing }

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    // Isolated form of each letter from U+0621 to U+064A in the Arabic Presentation Forms-B block;
    // the final, initial and medial forms follow it. 0 marks code points without forms.
    private static readonly ushort[] s_isolated = BuildBasicTable(out s_basicJoining);
    private static readonly Joining[] s_basicJoining;

    // Letters outside the basic range that the Presentation Forms-A block covers (Persian and Urdu).
    // Alef wasla is left out: DejaVu Sans has no presentation forms for it.
    private static readonly Dictionary<char, (char Isolated, Joining Joining)> s_extended = new()
    {
        ['\u067E'] = ('\uFB56', Joining.Dual),   // peh
        ['\u0686'] = ('\uFB7A', Joining.Dual),   // tcheh
        ['\u0698'] = ('\uFB8A', Joining.Right),  // jeh
        ['\u06A9'] = ('\uFB8E', Joining.Dual),   // keheh
        ['\u06AF'] = ('\uFB92', Joining.Dual),   // gaf
        ['\u06CC'] = ('\uFBFC', Joining.Dual),   // farsi yeh
    };

    private static ushort[] BuildBasicTable(out Joining[] joining)
    {
        // number of forms per letter, U+0621..U+064A; 0 for the code points the block skips
        ReadOnlySpan<byte> counts = new byte[]
        {
            1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4, // 0621..063A
            0, 0, 0, 0, 0, 0,                                                             // 063B..0640
            4, 4, 4, 4, 4, 4, 4, 2, 2, 4,                                                 // 0641..064A
        };
        var table = new ushort[counts.Length];
        joining = new Joining[counts.Length];
        ushort next = 0xFE80;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0) continue;
            table[i] = next;
            next += counts[i];
            joining[i] = counts[i] switch { 1 => Joining.None, 2 => Joining.Right, _ => Joining.Dual };
        }
        return table;
    }

    /// <summary>Shapes and orders a text for drawing. <paramref name="showTashkeel"/> keeps the diacritics.</summary>
    public static string Shape(string? text, bool showTashkeel = false, bool hinduDigits = false)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var result = new StringBuilder(text.Length);
        var logical = new List<char>(text.Length);
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            ShapeLine(text, p, end, showTashkeel, hinduDigits, logical, result);
            if (nl < 0) break;
            result.Append('\n');
            p = nl + 1;
        }
        return result.ToString();
    }

    /// <summary>Whether the text has Arabic letters, marks or presentation forms (Arabic-Indic digits alone do not count).</summary>
    public static bool ContainsArabic(string? text)
    {
        if (text == null) return false;
        foreach (char c in text) if (IsArabic(c) && !IsDigit(c)) return true;
        return false;
    }

    /// <summary>The Arabic diacritics (harakat, tanween, shadda, sukun, Quranic marks).</summary>
    public static bool IsTashkeel(char c)
        => c is >= '\u0610' and <= '\u061A' or >= '\u064B' and <= '\u065F' or '\u0670'
            or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4' or >= '\u06E7' and <= '\u06E8' or >= '\u06EA' and <= '\u06ED';

    private static bool IsArabic(char c)
        => c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static Joining JoiningOf(char c)
    {
        if (c == Tatweel) return Joining.Causing;
        int i = c - 0x0621;
        if ((uint)i < (uint)s_basicJoining.Length) return s_basicJoining[i];
        return s_extended.TryGetValue(c, out var e) ? e.Joining : Joining.None;
    }

    private static char IsolatedOf(char c)
    {
        int i = c - 0x0621;
        if ((uint)i < (uint)s_isolated.Length) return (char)s_isolated[i];
        return s_extended.TryGetValue(c, out var e) ? e.Isolated : '\0';
    }

    private static bool JoinsToNext(Joining j) => j is Joining.Dual or Joining.Causing;
    private static bool JoinsToPrevious(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    private static bool IsAlef(char c) => c is '\u0622' or '\u0623' or '\u0625' or '\u0627';

    private static char LamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        _ => final ? '\uFEFC' : '\uFEFB',
    };

    private static void ShapeLine(string text, int start, int end, bool showTashkeel, bool hinduDigits, List<char> logical, StringBuilder output)
    {
        logical.Clear();
        bool anyArabic = false;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (!showTashkeel && IsTashkeel(c)) continue;
            if (hinduDigits && c is >= '0' and <= '9') c = (char)('\u0660' + (c - '0'));
            anyArabic |= IsArabic(c) && !IsDigit(c);
            logical.Add(c);
        }
        if (!anyArabic)
        {
            foreach (char c in logical) output.Append(c);
            return;
        }

        // contextual forms, in logical order
        var shaped = new List<char>(logical.Count);
        for (int i = 0; i < logical.Count; i++)
        {
            char c = logical[i];
            var joining = JoiningOf(c);
            if (joining == Joining.Causing || IsolatedOf(c) == '\0')
            {
                shaped.Add(c);
                continue;
            }
            int prev = NeighbourIndex(logical, i, -1);
            int next = NeighbourIndex(logical, i, +1);
            bool joinPrev = joining != Joining.None && prev >= 0 && JoinsToNext(JoiningOf(logical[prev]));

            if (c == Lam && next >= 0 && IsAlef(logical[next]))
            {
                shaped.Add(LamAlef(logical[next], joinPrev));
                // marks between the lam and the alef stay with the ligature
                for (int m = i + 1; m < next; m++) shaped.Add(logical[m]);
                i = next;
                continue;
            }

            bool joinNext = joining == Joining.Dual && next >= 0 && JoinsToPrevious(JoiningOf(logical[next]));
            int form = (joinPrev, joinNext) switch { (true, true) => 3, (false, true) => 2, (true, false) => 1, _ => 0 };
            shaped.Add((char)(IsolatedOf(c) + form));
        }

        AppendDisplayOrder(shaped, output);
    }

    /// <summary>The nearest letter before or after position i, skipping diacritics; -1 at the edge.</summary>
    private static int NeighbourIndex(List<char> s, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < s.Count; j += step)
            if (!IsTashkeel(s[j])) return j;
        return -1;
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9';

    private static bool IsLeftToRight(char c) => IsDigit(c) || (char.IsLetter(c) && !IsArabic(c));

    /// <summary>
    /// Reverses a right-to-left line for drawing. Units are taken in logical order: a left-to-right run
    /// (from a Latin letter or digit to the last one before the next right-to-left letter, with the
    /// spaces and punctuation between) is kept as it is; anything else is a letter with the marks
    /// that follow it. The units are then written last to first, brackets mirrored.
    /// </summary>
    private static void AppendDisplayOrder(List<char> s, StringBuilder output)
    {
        var units = new List<(int Start, int End, bool Ltr)>();
        int i = 0;
        while (i < s.Count)
        {
            if (IsLeftToRight(s[i]))
            {
                int lastLtr = i;
                int j = i + 1;
                for (; j < s.Count; j++)
                {
                    char c = s[j];
                    if (IsLeftToRight(c) || (IsTashkeel(c) && j == lastLtr + 1)) lastLtr = j;
                    else if (IsArabic(c) && !IsTashkeel(c)) break;
                }
                units.Add((i, lastLtr + 1, true));
                i = lastLtr + 1;
                continue;
            }
            int k = i + 1;
            while (k < s.Count && IsTashkeel(s[k])) k++;
            units.Add((i, k, false));
            i = k;
        }
        for (int u = units.Count - 1; u >= 0; u--)
        {
            var (a, b, ltr) = units[u];
            if (ltr) for (int x = a; x < b; x++) output.Append(s[x]);
            else
            {
                output.Append(Mirror(s[a]));
                for (int x = a + 1; x < b; x++) output.Append(s[x]);
            }
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        _ => c,
    };
}
