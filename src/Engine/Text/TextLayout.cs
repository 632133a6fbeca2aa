using System.Globalization;

namespace Engine;

/// <summary>How a text is to be laid out: font, size (pixels per em), colour, box, alignment, wrapping.</summary>
public struct TextSettings
{
    public Font font;
    public float size;
    public Color color;
    public bool bold;
    public bool richText;
    public TextAnchor alignment;
    public bool wrap;
    public float width, height;
    public float lineSpacing;
    /// <summary>Mirror left and right alignment for right-to-left paragraphs.</summary>
    public bool mirrorForRtl;
}

/// <summary>One glyph to draw: a codepoint from a face, its left edge and baseline (box units, y down from the box top), em size and colour.</summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, float X, float Baseline, float EmSize, Color Color);

/// <summary>The result of laying out a text: glyphs in display order, lines, and the size the text takes.</summary>
public sealed class TextLayout
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    public int LineCount { get; internal set; }
    /// <summary>Width of the widest line and height of all lines, in box units.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>The text without tags, in logical order.</summary>
    public string PlainText { get; internal set; } = "";
    /// <summary>Per line, its characters in display order (for tests and for copying text).</summary>
    public List<string> VisualLines { get; } = new();
    /// <summary>A word wider than the box was cut with an ellipsis.</summary>
    public bool WordCut { get; internal set; }
    /// <summary>The font size the text was laid out at (smaller than asked when it was shrunk to fit).</summary>
    public float FontSize { get; internal set; }
}

/// <summary>
/// Lays out text headless: rich-text tags (&lt;color=#RRGGBB&gt; or a colour name, &lt;size=N&gt;, &lt;b&gt;; unknown tags
/// are kept as text), Arabic joining, line breaking at spaces, after U+200B (which has no width) and between
/// CJK characters (never before a closing mark such as "。" or "」", nor after an opening one), a word wider than the
/// box cut with an ellipsis, right-to-left runs reordered per line, and alignment in the box.
/// </summary>
public static class TextLayoutEngine
{
    // Classes, not structs or tuples: the lists and queries over them then run on code shared with every other
    // list of objects rather than compiled for each of these alone.
    sealed class Styled
    {
        public int cp;
        public Color color;
        public float size;
        public bool bold;

        public Styled With(int codePoint) => new() { cp = codePoint, color = color, size = size, bold = bold };
    }

    sealed class Line(List<Styled> chars, float width, float size, bool rtl)
    {
        public readonly List<Styled> Chars = chars;
        public readonly float Width = width, Size = size;
        public readonly bool Rtl = rtl;
    }

    sealed class PlacedLine(float lead, List<PlacedGlyph> glyphs, float width, bool rtl)
    {
        public readonly float Lead = lead, Width = width;
        public readonly List<PlacedGlyph> Glyphs = glyphs;
        public readonly bool Rtl = rtl;
    }

    static List<int> CodePoints(List<Styled> chars)
    {
        var cps = new List<int>(chars.Count);
        foreach (var c in chars) cps.Add(c.cp);
        return cps;
    }

    public static TextLayout Layout(string? text, in TextSettings s)
    {
        var result = new TextLayout { FontSize = s.size };
        var font = s.font ?? Font.Default;
        var chars = Parse(text ?? "", s);
        var plain = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars) plain.Append(char.ConvertFromUtf32(c.cp));
        result.PlainText = plain.ToString();
        float lineFactor = font.LineHeightEm * (s.lineSpacing <= 0 ? 1f : s.lineSpacing);

        var lines = new List<Line>();
        bool cut = false;
        int start = 0;
        for (int i = 0; i <= chars.Count; i++)
        {
            if (i < chars.Count && chars[i].cp != '\n') continue;
            var para = chars.GetRange(start, i - start);
            BreakParagraph(Shape(para), font, s, lines, ref cut);
            start = i + 1;
        }

        float y = 0;
        var placedLines = new List<PlacedLine>();
        foreach (var each in lines)
        {
            var line = each.Chars; var width = each.Width; var size = each.Size; var rtl = each.Rtl;
            var lineHeight = size * lineFactor;
            var baseline = y + size * font.Faces[0].AscentEm;
            var cps = CodePoints(line);
            var order = Bidi.VisualOrder(cps, rtl, out var mirrored);
            var glyphs = new List<PlacedGlyph>(line.Count);
            float x = 0;
            var sb = new System.Text.StringBuilder();
            for (int k = 0; k < order.Length; k++)
            {
                var c = line[order[k]];
                var cp = mirrored[k] ? Bidi.Mirror(c.cp) : c.cp;
                sb.Append(char.ConvertFromUtf32(cp));
                if (cp == 0x200B) continue;
                var face = font.FaceFor(cp, c.bold);
                Fonts.Use(face, cp);
                if (cp != ' ' && cp != '\t') glyphs.Add(new PlacedGlyph(cp, face, x, baseline, c.size, c.color));
                x += Advance(font, cp, c);
            }
            result.VisualLines.Add(sb.ToString());
            // A right-to-left line shows its trailing spaces first: alignment starts after them.
            float lead = 0;
            if (rtl)
                for (int k = line.Count - 1; k >= 0 && line[k].cp is ' ' or '\t' or 0x200B; k--) lead += Advance(font, line[k].cp, line[k]);
            placedLines.Add(new PlacedLine(lead, glyphs, width, rtl));
            y += lineHeight;
        }
        result.LineCount = lines.Count;
        result.WordCut = cut;
        result.Height = y;
        float widest = 0;
        for (int i = 0; i < lines.Count; i++)
            if (i == 0 || lines[i].Width > widest || float.IsNaN(widest)) widest = lines[i].Width;
        result.Width = widest;

        // Alignment: each line in the box horizontally (a visual line starts with its trailing spaces when right to left), the block vertically.
        int h = (int)s.alignment % 3, v = (int)s.alignment / 3;
        float dy = v switch { 0 => 0, 1 => (s.height - y) / 2f, _ => s.height - y };
        foreach (var placed in placedLines)
        {
            var lead = placed.Lead; var glyphs = placed.Glyphs; var width = placed.Width; var rtl = placed.Rtl;
            var hh = s.mirrorForRtl && rtl && h != 1 ? 2 - h : h;
            float dx = hh switch { 0 => -lead, 1 => (s.width - width) / 2f - lead, _ => s.width - width - lead };
            foreach (var g in glyphs) result.Glyphs.Add(g with { X = g.X + dx, Baseline = g.Baseline + dy });
        }
        return result;
    }

    static float Advance(Font font, int cp, Styled c)
    {
        if (cp == 0x200B || cp == '\n') return 0;
        return font.FaceFor(cp, c.bold).AdvanceEm(cp) * c.size;
    }

    static List<Styled> Shape(List<Styled> para)
    {
        bool any = false;
        foreach (var c in para) if (ArabicShaper.IsArabic(c.cp)) { any = true; break; }
        if (!any) return para;
        var src = new List<int>();
        var shaped = ArabicShaper.Shape(CodePoints(para), src);
        var outList = new List<Styled>(shaped.Count);
        for (int i = 0; i < shaped.Count; i++) outList.Add(para[src[i]].With(shaped[i]));
        return outList;
    }

    static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    // Marks that may not start a line (closing brackets, stops, small kana, the prolonged sound mark) and ones that may not end it.
    const string NoLineStart = "、。，．・：；！？）」』】〕〉》｝］〙〗ー々ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥％,.!?:;)]}%”’";
    const string NoLineEnd = "（「『【〔〈《｛［〘〖([{“‘";

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x200B;

    /// <summary>
    /// Whether a line may start at <paramref name="i"/>: after a space or a zero-width space, or between characters
    /// where either side is CJK, unless the next is a closing mark or the previous an opening one.
    /// </summary>
    static bool BreakBefore(List<Styled> para, int i)
    {
        if (i <= 0 || i >= para.Count) return false;
        int prev = para[i - 1].cp, cur = para[i].cp;
        if (IsSpace(prev)) return !IsSpace(cur);
        if (IsSpace(cur)) return false;
        if (!IsCjk(prev) && !IsCjk(cur)) return false;
        if (cur <= 0xFFFF && NoLineStart.Contains((char)cur)) return false;
        if (prev <= 0xFFFF && NoLineEnd.Contains((char)prev)) return false;
        return true;
    }

    const int Ellipsis = 0x2026;

    static void BreakParagraph(List<Styled> para, Font font, in TextSettings s, List<Line> lines, ref bool cut)
    {
        var cps = CodePoints(para);
        bool rtl = Bidi.ParagraphIsRtl(cps);
        var adv = new float[para.Count];
        for (int i = 0; i < para.Count; i++) adv[i] = Advance(font, para[i].cp, para[i]);
        int lineStart = 0;
        while (true)
        {
            int end = para.Count;
            if (s.wrap && s.width > 0)
            {
                float w = 0;
                int lastBreak = -1, lastCjk = -1;
                for (int i = lineStart; i < para.Count; i++)
                {
                    var cp = para[i].cp;
                    if (i > lineStart && BreakBefore(para, i)) lastBreak = i;
                    if (i > lineStart && (IsCjk(cp) || IsCjk(para[i - 1].cp)) && !IsSpace(cp)) lastCjk = i;
                    if (!IsSpace(cp) && w + adv[i] > s.width + 0.01f && i > lineStart)
                    {
                        if (lastBreak > lineStart) { end = lastBreak; break; }
                        // A box too narrow for the marks' rules still breaks CJK between characters.
                        if (lastCjk > lineStart) { end = lastCjk; break; }
                        // One word is wider than the box: it is cut with an ellipsis where it still fits, and the
                        // rest of the word is left out rather than broken onto a line of its own.
                        var e = para[i - 1].With(Ellipsis);
                        float ew = Advance(font, Ellipsis, e);
                        int k = i;
                        while (k > lineStart + 1 && w + ew > s.width + 0.01f) { k--; w -= adv[k]; }
                        var shortened = para.GetRange(lineStart, k - lineStart);
                        shortened.Add(e);
                        lines.Add(new Line(shortened, w + ew, LineSize(shortened, s.size), rtl));
                        cut = true;
                        int next = i + 1;
                        while (next < para.Count && !BreakBefore(para, next)) next++;
                        end = -1;
                        lineStart = next;
                        break;
                    }
                    w += adv[i];
                }
            }
            if (end < 0)
            {
                if (lineStart >= para.Count) break;
                continue;
            }
            var line = para.GetRange(lineStart, end - lineStart);
            lines.Add(new Line(line, VisibleWidth(line, adv, lineStart), LineSize(line, s.size), rtl));
            if (end >= para.Count) break;
            lineStart = end;
        }
    }

    static float VisibleWidth(List<Styled> line, float[] adv, int offset)
    {
        int last = line.Count - 1;
        while (last >= 0 && line[last].cp is ' ' or '\t' or 0x200B) last--;
        float w = 0;
        for (int i = 0; i <= last; i++) w += adv[offset + i];
        return w;
    }

    static float LineSize(List<Styled> line, float size)
    {
        float m = line.Count == 0 ? size : 0;
        foreach (var c in line) m = MathF.Max(m, c.size);
        return m;
    }

    /// <summary>Width of a single unwrapped line of text, in pixels at the given size.</summary>
    public static float MeasureWidth(string text, Font font, float size, bool bold = false, bool richText = true)
        => Layout(text, new TextSettings { font = font, size = size, bold = bold, richText = richText, color = Color.white }).Width;

    // ---- rich text ----

    static List<Styled> Parse(string text, in TextSettings s)
    {
        var list = new List<Styled>(text.Length);
        var colors = new Stack<Color>(); var sizes = new Stack<float>(); int bold = s.bold ? 1 : 0;
        Color color = s.color; float size = s.size;
        for (int i = 0; i < text.Length; i++)
        {
            if (s.richText && text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), s, ref color, ref size, ref bold, colors, sizes))
                {
                    i = close;
                    continue;
                }
            }
            int cp = text.ConvertToUtf32OrSelf(ref i);
            if (cp == '\r') continue;
            list.Add(new Styled { cp = cp, color = color, size = size, bold = bold > 0 });
        }
        return list;
    }

    static bool TryTag(ReadOnlySpan<char> tag, in TextSettings s, ref Color color, ref float size, ref int bold, Stack<Color> colors, Stack<float> sizes)
    {
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { bold = Math.Max(s.bold ? 1 : 0, bold - 1); return true; }
        if (t.Equals("i", StringComparison.OrdinalIgnoreCase) || t.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { color = colors.Count > 0 ? colors.Pop() : s.color; return true; }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { size = sizes.Count > 0 ? sizes.Pop() : s.size; return true; }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = t[6..].Trim().Trim('"').ToString();
            if (!TryColor(v, out var c)) return false;
            colors.Push(color); color = c;
            return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = t[5..].Trim().Trim('"');
            float value;
            if (v.EndsWith("%") && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) value = s.size * pct / 100f;
            else if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var px)) value = px;
            else return false;
            sizes.Push(size); size = value;
            return true;
        }
        return false;
    }

    static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#')) return Color.TryParseHtml(v, out c);
        c = v.ToLowerInvariant() switch
        {
            "white" => Color.white, "black" => Color.black, "red" => Color.red, "green" => Color.green, "blue" => Color.blue,
            "yellow" => Color.yellow, "cyan" => Color.cyan, "magenta" => Color.magenta, "grey" or "gray" => Color.gray,
            "orange" => new Color(1f, 0.5f, 0f), "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => default,
        };
        return v.ToLowerInvariant() is "white" or "black" or "red" or "green" or "blue" or "yellow" or "cyan" or "magenta" or "grey" or "gray" or "orange" or "purple";
    }
}
