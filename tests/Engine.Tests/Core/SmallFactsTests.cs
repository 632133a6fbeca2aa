/*
 * Checks two unrelated value helpers: HTML colour text is parsed to exact bytes or refused with
 * opaque black, and Rng's guids must repeat for a seed while keeping the version 4 layout.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class SmallFactsTests
{
    /// <summary>
    /// Short forms double each digit: "#f80" reads as ff, 88, 00, which is 255, 136, 0. A fourth
    /// digit or pair is the alpha, and without one the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("  #ff800080 ", 255, 128, 0, 128)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("Green", 0, 128, 0, 255)]
    [InlineData("lime", 0, 255, 0, 255)]
    public void Html_colours_parse_in_each_form(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// "f80" shows that the short form needs its #, though six digits do without. "#+12345" has the
    /// right length, but a plus sign is no hex digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("f80")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("blurple")]
    public void Text_that_is_no_colour_fails_and_gives_opaque_black(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        Assert.Equal(Color.black, c);
    }

    [Fact]
    public void Guids_come_from_the_seeded_generator_and_are_version_4()
    {
        Guid[] Draw(int seed)
        {
            using var host = new TestHost(seed: seed);
            // Select is lazy; ToArray makes the draws happen while the seeded host is still alive.
            return Enumerable.Range(0, 5).Select(_ => Rng.NewGuid()).ToArray();
        }
        var a = Draw(7);
        Assert.Equal(a, Draw(7));
        Assert.NotEqual(a, Draw(8));
        Assert.Equal(5, a.Distinct().Count());
        foreach (var g in a)
        {
            // In the "D" form the version digit sits at index 14 (8 + 1 + 4 + 1) and the variant
            // digit at index 19.
            var text = g.ToString("D");
            Assert.Equal('4', text[14]);
            Assert.Contains(text[19], "89ab");
        }
    }
}
