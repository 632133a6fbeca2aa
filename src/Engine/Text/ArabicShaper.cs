namespace Engine;

/// <summary>
/// Gives Arabic letters their joined shapes: each letter becomes its isolated, initial, medial or final
/// presentation form by whether it joins its neighbours, and lam followed by alef becomes one ligature.
/// Works on logical order (before reordering for display). Vowel marks are transparent to joining.
/// The host's rasteriser does no shaping of its own, so this is what makes Arabic readable.
/// </summary>
public static class ArabicShaper
{
    enum Joining : byte { None, Right, Dual, Causing }

    // Letters U+0621..U+064A in order; their forms follow each other from U+FE80 in the same order
    // (one form for hamza, two for right-joining letters, four for dual-joining ones).
    static readonly Dictionary<int, (Joining j, int isolated)> Table = Build();

    static Dictionary<int, (Joining, int)> Build()
    {
        const string rightJoining = "\u0622\u0623\u0624\u0625\u0627\u0629\u062F\u0630\u0631\u0632\u0648\u0649";
        var table = new Dictionary<int, (Joining, int)>();
        int form = 0xFE80;
        for (int cp = 0x0621; cp <= 0x064A; cp++)
        {
            if (cp is >= 0x063B and <= 0x0640) continue;
            var j = cp == 0x0621 ? Joining.None : rightJoining.Contains((char)cp) ? Joining.Right : Joining.Dual;
            table[cp] = (j, form);
            form += j switch { Joining.None => 1, Joining.Right => 2, _ => 4 };
        }
        return table;
    }

    const int Tatweel = 0x0640, Lam = 0x0644;

    static bool IsTransparent(int cp) => cp is >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06ED;

    static Joining JoiningOf(int cp)
    {
        if (cp == Tatweel || cp == 0x200D) return Joining.Causing;
        return Table.TryGetValue(cp, out var t) ? t.j : Joining.None;
    }

    static bool JoinsNext(Joining j) => j is Joining.Dual or Joining.Causing;
    static bool JoinsPrevious(Joining j) => j is Joining.Right or Joining.Dual or Joining.Causing;

    static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    public static bool IsArabic(int cp) => cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>Shapes a string of codepoints; <paramref name="sourceIndex"/> maps each output to its first input.</summary>
    public static List<int> Shape(IReadOnlyList<int> input, List<int>? sourceIndex = null)
    {
        var output = new List<int>(input.Count);
        sourceIndex?.Clear();
        int n = input.Count;
        for (int i = 0; i < n; i++)
        {
            int cp = input[i];
            var j = JoiningOf(cp);
            if (j is Joining.None or Joining.Causing || !Table.TryGetValue(cp, out var entry))
            {
                output.Add(cp); sourceIndex?.Add(i);
                continue;
            }
            int prev = Neighbour(input, i, -1);
            bool joinPrev = prev >= 0 && JoinsNext(JoiningOf(input[prev])) && JoinsPrevious(j);

            if (cp == Lam)
            {
                int next = Neighbour(input, i, +1);
                int lig = next >= 0 ? LamAlef(input[next]) : 0;
                if (lig != 0)
                {
                    output.Add(joinPrev ? lig + 1 : lig); sourceIndex?.Add(i);
                    // Marks between lam and alef stay, after the ligature.
                    for (int k = i + 1; k < next; k++) { output.Add(input[k]); sourceIndex?.Add(k); }
                    i = next;
                    continue;
                }
            }

            int nxt = Neighbour(input, i, +1);
            bool joinNext = nxt >= 0 && JoinsNext(j) && JoinsPrevious(JoiningOf(input[nxt]));
            int f = entry.isolated;
            int shaped = entry.j == Joining.Right
                ? (joinPrev ? f + 1 : f)
                : joinPrev && joinNext ? f + 3 : joinPrev ? f + 1 : joinNext ? f + 2 : f;
            output.Add(shaped); sourceIndex?.Add(i);
        }
        return output;
    }

    /// <summary>Shapes a text (no rich-text tags).</summary>
    public static string Shape(string text)
    {
        var cps = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++) cps.Add(text.ConvertToUtf32OrSelf(ref i));
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var cp in Shape(cps)) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    /// <summary>The presentation forms a text can need (to build atlases ahead of time).</summary>
    public static IEnumerable<int> PresentationFormsFor(string text)
    {
        var result = new HashSet<int>();
        foreach (var ch in text)
            if (Table.TryGetValue(ch, out var e))
            {
                int count = e.j switch { Joining.None => 1, Joining.Right => 2, _ => 4 };
                for (int k = 0; k < count; k++) result.Add(e.isolated + k);
            }
        if (text.Contains('\u0644'))
            for (int k = 0xFEF5; k <= 0xFEFC; k++) result.Add(k);
        return result;
    }

    // The nearest letter before (-1) or after (+1), stepping over vowel marks; -1 if none.
    static int Neighbour(IReadOnlyList<int> s, int i, int dir)
    {
        for (int k = i + dir; k >= 0 && k < s.Count; k += dir)
        {
            if (IsTransparent(s[k])) continue;
            return k;
        }
        return -1;
    }
}
