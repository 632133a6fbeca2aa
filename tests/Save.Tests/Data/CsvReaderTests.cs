/*
 * Feeds short literal texts to CsvReader.Parse and compares the resulting rows, which Show
 * flattens to one string, with the expected cells. The theories cover quoting, line ends and an
 * unfinished last line, and the fact covers empty and null text.
 */
using Xunit;
using ZephFramework;

namespace Save.Tests.Data;

public class CsvReaderTests
{
    // Rows separated by "|", cells by "¦" in the expectations.
    [Theory]
    [InlineData("a,b\r\nc,d", "a¦b|c¦d")]
    [InlineData("a,\"b,c\",d", "a¦b,c¦d")]
    [InlineData("\"say \"\"hi\"\"\",x", "say \"hi\"¦x")]
    [InlineData("a,b,", "a¦b¦")]
    [InlineData("\"line\nbreak\",x\ny", "line\nbreak¦x|y")]
    [InlineData("\"cr\r\nlf\",z", "cr\r\nlf¦z")]
    [InlineData("a\n\n\n   b\r\n\r\n c", "a|b|c")]
    [InlineData("  lead,x", "  lead¦x")]
    [InlineData("a\rb", "a|b")]
    [InlineData("mid\"dle\"quote", "middlequote")]
    [InlineData("\u200Bzw\n\u200Bnext", "\u200Bzw|\u200Bnext")]
    public void Cells_rows_quotes_and_line_ends(string src, string expected)
        => Assert.Equal(expected, Show(CsvReader.Parse(src)));

    /// <summary>
    /// A line end closes a row and does not open another, so "a,b\n" is one row. The comma in
    /// "a,\n" still leaves an empty last cell.
    /// </summary>
    [Theory]
    [InlineData("a,b\n", "a¦b")]
    [InlineData("a,b\r\n", "a¦b")]
    [InlineData("x\n", "x")]
    [InlineData("x ", "x ")]
    [InlineData("a,b\nc\n", "a¦b|c")]
    [InlineData("a,b\nc", "a¦b|c")]
    [InlineData("a,\n", "a¦")]
    public void The_last_line_counts_with_or_without_a_line_end(string src, string expected)
        => Assert.Equal(expected, Show(CsvReader.Parse(src)));

    [Theory]
    [InlineData("a,\"open", "a¦open")]
    [InlineData("a,\"open\"", "a¦open")]
    [InlineData("a,\"ends \"\"", "a¦ends \"")]
    public void An_unclosed_quote_at_the_end_keeps_its_cell(string src, string expected)
        => Assert.Equal(expected, Show(CsvReader.Parse(src)));

    /// <summary>
    /// Show would turn both no rows and one row with one empty cell into "", so emptiness is
    /// asserted on the list itself.
    /// </summary>
    [Fact]
    public void Empty_text_gives_no_rows_and_missing_text_is_an_error()
    {
        Assert.Empty(CsvReader.Parse(""));
        Assert.Throws<ArgumentNullException>(() => CsvReader.Parse(null!));
    }

    static string Show(List<List<string>> rows) => string.Join("|", rows.Select(r => string.Join("¦", r)));
}
