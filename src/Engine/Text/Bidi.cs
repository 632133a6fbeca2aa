namespace Engine;

/// <summary>
/// Orders one line of text for display: right-to-left runs (Hebrew, Arabic) read right to left, numbers
/// inside them keep reading left to right, neutrals between two runs of one direction take that direction,
/// and the paragraph's direction comes from its first strong character. A simplified form of the standard
/// bidirectional algorithm, without explicit embedding controls. Marks stay after their base character.
/// </summary>
public static class Bidi
{
    enum Kind : byte { L, R, EN, N }

    public static bool IsRtl(int cp) => cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
        && !(cp is >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9);

    static Kind KindOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.EN;
        if (IsRtl(cp)) return Kind.R;
        if (cp < 0x80 ? char.IsLetter((char)cp) : IsStrongLeft(cp)) return Kind.L;
        return Kind.N;
    }

    static bool IsStrongLeft(int cp)
    {
        if (cp is 0x200B or 0x00A0 or >= 0x2000 and <= 0x206F or >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFF20) return false;
        if (cp > 0xFFFF) return true;
        var cat = char.GetUnicodeCategory((char)cp);
        return cat is System.Globalization.UnicodeCategory.UppercaseLetter or System.Globalization.UnicodeCategory.LowercaseLetter
            or System.Globalization.UnicodeCategory.TitlecaseLetter or System.Globalization.UnicodeCategory.ModifierLetter
            or System.Globalization.UnicodeCategory.OtherLetter or System.Globalization.UnicodeCategory.SpacingCombiningMark;
    }

    static bool IsMark(int cp) => cp <= 0xFFFF && char.GetUnicodeCategory((char)cp) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    /// <summary>True when the first strong character of the text is right-to-left.</summary>
    public static bool ParagraphIsRtl(IReadOnlyList<int> cps)
    {
        foreach (var c in cps)
        {
            var k = KindOf(c);
            if (k == Kind.R) return true;
            if (k == Kind.L) return false;
        }
        return false;
    }

    /// <summary>The visual order of a line: indices into <paramref name="cps"/>, left to right.</summary>
    public static int[] VisualOrder(IReadOnlyList<int> cps, bool rtlParagraph, out bool[] mirrored)
    {
        int n = cps.Count;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(cps[i]);
        // Marks take their base's kind.
        for (int i = 1; i < n; i++) if (IsMark(cps[i])) kinds[i] = kinds[i - 1];

        var levels = new int[n];
        var paraLevel = rtlParagraph ? 1 : 0;
        Kind lastStrong = rtlParagraph ? Kind.R : Kind.L;
        for (int i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.R: levels[i] = 1; lastStrong = Kind.R; break;
                case Kind.L: levels[i] = rtlParagraph ? 2 : 0; lastStrong = Kind.L; break;
                case Kind.EN: levels[i] = rtlParagraph || lastStrong == Kind.R ? 2 : 0; break;
            }
        }
        // Neutrals: between two characters of one direction (numbers count as right-to-left) take it, else the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.N) continue;
            int j = i;
            while (j < n && kinds[j] == Kind.N) j++;
            var before = i == 0 ? (rtlParagraph ? Kind.R : Kind.L) : Dir(kinds[i - 1], levels[i - 1]);
            var after = j == n ? (rtlParagraph ? Kind.R : Kind.L) : Dir(kinds[j], levels[j]);
            int level = before == after ? (before == Kind.R ? 1 : rtlParagraph ? 2 : 0) : paraLevel;
            for (int k = i; k < j; k++) levels[k] = level;
            i = j - 1;
        }
        // Trailing whitespace goes to the paragraph level.
        for (int i = n - 1; i >= 0 && cps[i] is ' ' or 0x200B or '\t'; i--) levels[i] = paraLevel;

        // Clusters (base + marks) move as one, so reverse cluster indices and keep marks after their base.
        var clusterStart = new List<int>();
        for (int i = 0; i < n; i++) if (i == 0 || !IsMark(cps[i])) clusterStart.Add(i);
        int m = clusterStart.Count;
        var order = new int[m];
        var clusterLevel = new int[m];
        for (int c = 0; c < m; c++) { order[c] = c; clusterLevel[c] = levels[clusterStart[c]]; }
        int max = 0, minOdd = int.MaxValue;
        foreach (var l in clusterLevel) { max = Math.Max(max, l); if ((l & 1) == 1) minOdd = Math.Min(minOdd, l); }
        // A line of a right-to-left paragraph may hold no right-to-left character at all (a link wrapped onto a
        // line of its own): its left-to-right run is still reversed twice, at its own level and at the paragraph's.
        if (rtlParagraph) minOdd = Math.Min(minOdd, 1);
        if (minOdd == int.MaxValue) minOdd = max + 1;
        var lv = new int[m];
        for (int c = 0; c < m; c++) lv[c] = clusterLevel[order[c]];
        for (int level = max; level >= Math.Max(1, Math.Min(minOdd, max)); level--)
        {
            for (int c = 0; c < m; c++)
            {
                if (lv[c] < level) continue;
                int e = c;
                while (e + 1 < m && lv[e + 1] >= level) e++;
                Array.Reverse(order, c, e - c + 1);
                Array.Reverse(lv, c, e - c + 1);
                c = e;
            }
        }
        var result = new int[n];
        mirrored = new bool[n];
        int w = 0;
        foreach (var c in order)
        {
            int end = c + 1 < m ? clusterStart[c + 1] : n;
            for (int i = clusterStart[c]; i < end; i++)
            {
                mirrored[w] = (levels[i] & 1) == 1;
                result[w++] = i;
            }
        }
        return result;
    }

    // A number after left-to-right text (or at the start of a left-to-right paragraph) counts as left-to-right,
    // so "12:30 (00:00)" keeps its brackets the right way round.
    static Kind Dir(Kind k, int level) => k switch
    {
        Kind.EN => level == 0 ? Kind.L : Kind.R,
        Kind.N => (level & 1) == 1 ? Kind.R : Kind.L,
        _ => k,
    };

    /// <summary>The mirrored bracket for right-to-left display.</summary>
    public static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => cp,
    };

    /// <summary>A plain text (one line) in display order: shaped, then reordered.</summary>
    public static string ToVisual(string text)
    {
        var cps = new List<int>();
        for (int i = 0; i < text.Length; i++) cps.Add(text.ConvertToUtf32OrSelf(ref i));
        var shaped = ArabicShaper.Shape(cps);
        var order = VisualOrder(shaped, ParagraphIsRtl(shaped), out var mirrored);
        var sb = new System.Text.StringBuilder();
        for (int k = 0; k < order.Length; k++)
        {
            var cp = shaped[order[k]];
            sb.Append(char.ConvertFromUtf32(mirrored[k] ? Mirror(cp) : cp));
        }
        return sb.ToString();
    }
}
