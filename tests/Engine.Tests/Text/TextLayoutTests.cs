/*
 * Checks text from characters to placed glyphs: measured widths, the face picked for a script,
 * rich text tags, line breaking, right-to-left order, Arabic joining and alignment. Most tests lay
 * out a short string through TextLayoutEngine with settings from Box and compare lines or glyph
 * positions; the ordering and joining tests call Bidi.ToVisual directly. Exact numbers depend on
 * the bundled fonts, so replacing a font changes them. The second class covers font files that are
 * opened only when first needed.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// At the default size of 100, a width in em is multiplied by 100, so an ideograph one em wide
    /// takes 100 units. That makes the box widths in the wrapping cases easy to count.
    /// </summary>
    static TextSettings Box(float width = 0, bool wrap = false, TextAnchor alignment = TextAnchor.UpperLeft, float size = 100)
        => new() { font = Font.Default, size = size, color = Color.white, richText = true, wrap = wrap, width = width, height = 500, alignment = alignment };

    [Fact]
    public void Width_of_a_known_string_is_the_sum_of_its_advances()
    {
        // Noto Sans advances of H, e, l, l, o: 741 + 564 + 258 + 258 + 605 units of 1000 per em.
        Assert.Equal(242.6f, TextLayoutEngine.MeasureWidth("Hello", Font.Default, 100), 2);
        Assert.Equal(258.5f, TextLayoutEngine.MeasureWidth("<b>Hello</b>", Font.Default, 100), 2);
        // The tag's size replaces the 100 passed in: 2.426 em at size 20 is 48.52.
        Assert.Equal(48.52f, TextLayoutEngine.MeasureWidth("<size=20>Hello</size>", Font.Default, 100), 2);
        // A CJK ideograph is one em wide and comes from the CJK face.
        var cjk = TextLayoutEngine.Layout("中", Box());
        Assert.Equal(100f, cjk.Width, 2);
        Assert.Equal("NotoSansCJKsc-Subset", cjk.Glyphs[0].Face.Name);
    }

    [Theory]
    [InlineData("Hello", "NotoSans-Bold")]
    [InlineData("שלום", "NotoSansHebrew-Bold")]
    [InlineData("مرحبا", "NotoSansArabicUI-Bold")]
    [InlineData("中文", "NotoSansCJKsc-Bold-Subset")]
    public void Bold_text_takes_the_bold_face_of_its_own_script(string text, string face)
        => Assert.All(TextLayoutEngine.Layout("<b>" + text + "</b>", Box()).Glyphs, g => Assert.Equal(face, g.Face.Name));

    [Fact]
    public void Rich_text_tags_set_colour_and_unknown_tags_stay_text()
    {
        var layout = TextLayoutEngine.Layout("a<color=#FF0000>b</color><color=blue>c</color><x>", Box());
        // The known tags vanish from the plain text while <x> is kept letter by letter, so glyphs
        // 0, 1 and 2 are a, b and c.
        Assert.Equal("abc<x>", layout.PlainText);
        Assert.Equal(Color.white, layout.Glyphs[0].Color);
        Assert.Equal(Color.red, layout.Glyphs[1].Color);
        Assert.Equal(Color.blue, layout.Glyphs[2].Color);
    }

    [Theory]
    [InlineData("Hello world", 300f, new[] { "Hello ", "world" })]
    [InlineData("Hello\u200Bworld", 300f, new[] { "Hello\u200B", "world" })]
    [InlineData("一二三四五", 250f, new[] { "一二", "三四", "五" })]
    // Closing marks never start a line and opening ones never end it: the character before goes down with them.
    [InlineData("一二三。四", 350f, new[] { "一二", "三。四" })]
    [InlineData("一二三、四五", 350f, new[] { "一二", "三、四", "五" })]
    [InlineData("一二「三四」", 350f, new[] { "一二", "「三", "四」" })]
    [InlineData("「二」", 250f, new[] { "「二", "」" })]
    // A word is never broken: one wider than the box is cut with an ellipsis and the text goes on after it.
    [InlineData("Helloworld", 300f, new[] { "Hell…" })]
    [InlineData("a Helloworld b", 300f, new[] { "a ", "Hell…", "b" })]
    public void Lines_break_at_spaces_zero_width_spaces_and_between_ideographs(string text, float width, string[] lines)
    {
        // At 100 units per ideograph, a width of 350 holds three. In 一二三。四 the break would fall
        // before the full stop, so 三 moves down with it. In 「二」 at 250 that is impossible, since
        // moving 二 would leave the opening mark at a line's end, and so the closing mark does
        // start a line. A space at a break stays on the line before it, but the one after a word
        // cut with an ellipsis appears on no line.
        var layout = TextLayoutEngine.Layout(text, Box(width, wrap: true));
        Assert.Equal(lines, layout.VisualLines);
    }

    [Fact]
    public void A_zero_width_space_has_no_width()
        => Assert.Equal(TextLayoutEngine.MeasureWidth("ab", Font.Default, 50), TextLayoutEngine.MeasureWidth("a\u200Bb", Font.Default, 50), 3);

    /// <summary>
    /// The first letter with a direction sets that of the whole string: "Hi" keeps its exclamation
    /// mark at the right end, while a string that starts in Hebrew puts its first word rightmost.
    /// Digits keep their own order inside reversed text, and brackets are swapped so that they
    /// still enclose their word. Dates without letters stay as they are.
    /// </summary>
    [Theory]
    [InlineData("שלום", "םולש")]
    [InlineData("שלום 123", "123 םולש")]
    [InlineData("Hi שלום עולם!", "Hi םלוע םולש!")]
    [InlineData("שלום (עולם)", "(םלוע) םולש")]
    [InlineData("2026/12/27 09:51:52 (+05:00:00)", "2026/12/27 09:51:52 (+05:00:00)")]
    [InlineData("Clock 12 (1)", "Clock 12 (1)")]
    [InlineData("שלום 12 (1)", "(1) 12 םולש")]
    public void Right_to_left_runs_come_out_in_visual_order(string logical, string visual)
        => Assert.Equal(visual, Bidi.ToVisual(logical));

    [Fact]
    public void A_wrapped_line_of_a_right_to_left_paragraph_that_holds_only_latin_text_reads_left_to_right()
    {
        var layout = TextLayoutEngine.Layout("שלום https://flock.example/install", Box(1500, wrap: true));
        // Direction is settled for the paragraph, then lines are ordered one at a time. The space
        // that ends the first line in reading order therefore shows at its left, and the address
        // on the second line is not reversed.
        Assert.Equal([" םולש", "https://flock.example/install"], layout.VisualLines);
    }

    [Theory]
    // seen + lam-alef + meem: initial seen, final lam-alef ligature, isolated meem; then reversed for display.
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // meem, reh, hah, beh, alef: initial, final, initial, medial, final.
    [InlineData("مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // lam-alef standing alone is the isolated ligature.
    [InlineData("لا", "\uFEFB")]
    public void Arabic_words_come_out_joined(string logical, string visual)
        => Assert.Equal(visual, Bidi.ToVisual(logical));

    [Fact]
    public void Right_aligned_right_to_left_text_ends_at_the_right_edge_and_left_alignment_mirrors()
    {
        var s = Box(1000, alignment: TextAnchor.UpperRight);
        var right = TextLayoutEngine.Layout("abc", s);
        var last = right.Glyphs[^1];
        // A glyph's X is its left edge, so adding its advance, in em times the size of 100, gives
        // the right edge of the text, which must meet the box width of 1000.
        Assert.Equal(1000f, last.X + last.Face.AdvanceEm('c') * 100, 2);
        // With mirrorForRtl set, left alignment sends Hebrew to the right edge. Glyphs are in
        // visual order, so the last one is the rightmost, which is the word's first letter.
        s.alignment = TextAnchor.UpperLeft; s.mirrorForRtl = true;
        var hebrew = TextLayoutEngine.Layout("שלום", s);
        var end = hebrew.Glyphs[^1];
        Assert.Equal(1000f, end.X + end.Face.AdvanceEm(end.Codepoint) * 100, 2);
    }

    [Fact]
    public void The_face_reader_finds_glyphs_and_metrics()
    {
        var f = Font.Default;
        Assert.True(f.HasCharacter('Ж'));
        Assert.True(f.HasCharacter('ש'));
        Assert.True(f.HasCharacter(0xFEFB));
        Assert.True(f.HasCharacter('한'));
        Assert.False(f.HasCharacter(0x1F600));
        Assert.Equal(1000, f.Faces[0].UnitsPerEm);
        Assert.Equal(1.362f, f.Faces[0].HeightEm, 3);
        // Parse reports bad data at once by throwing, unlike the faces made by LoadOnUse in the
        // class below.
        Assert.Throws<InvalidDataException>(() => FontFace.Parse(new byte[64], "junk"));
    }
}

/// <summary>
/// Covers faces whose file is opened at the first question about a glyph instead of at load. One
/// test takes three files through this: one deleted before use, one too damaged to read and one
/// intact.
/// </summary>
public class FontFaceOnUseTests
{
    [Fact]
    public void A_face_read_on_use_is_read_when_first_asked_and_a_bad_file_then_draws_nothing_with_a_warning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "Good.ttf");
            // A copy is used because the test deletes the file, and the real font is still needed
            // further down.
            File.Copy(Path.Combine(Fonts.Folder, Fonts.RegularFile), good);
            var face = FontFace.LoadOnUse(good);
            File.Delete(good); // not read yet: the file is only opened on first use
            // Clearing the log here ties the warning found below to the read that HasGlyph sets
            // off.
            Log.Clear();
            Assert.False(face.HasGlyph('A'));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Good.ttf"));

            var bad = Path.Combine(dir, "Bad.otf");
            File.WriteAllBytes(bad, [0, 1, 0, 0, 0, 9, 1, 2]);
            var broken = FontFace.LoadOnUse(bad);
            // The name comes from the file name without its extension, so it is known even though
            // the content can't be read.
            Assert.Equal("Bad", broken.Name);
            Assert.False(broken.HasGlyph('A'));
            // A broken face has no glyphs but still reports a width above zero, so text set in it
            // keeps taking up room.
            Assert.True(broken.AdvanceEm('A') > 0f);

            var read = FontFace.LoadOnUse(Path.Combine(Fonts.Folder, Fonts.RegularFile));
            Assert.True(read.HasGlyph('A'));
            // Once read, a face loaded on use must measure the same as one loaded at once from the
            // same file.
            Assert.Equal(FontFace.Load(Path.Combine(Fonts.Folder, Fonts.RegularFile)).AdvanceEm('W'), read.AdvanceEm('W'));
        }
        finally { Directory.Delete(dir, true); }
    }
}
