/*
 * Checks how sheet text becomes the static table of keys and language cells in
 * LocalizationImporter. The two theories pass small sheets through ImportAlone, which empties the
 * table, imports the text and returns the result as one string from Table. Other tests read the
 * program's own sheet, or import twice to make a key collide. Each test reads host.Core before it
 * imports or looks anything up, so that the core and its sheet are in place first.
 */
using Engine.Testing;
using Lexary;
using Xunit;

namespace Framework.Tests.Localization;

public class ImportTests
{
    /// <summary>Rows as "KEY=cell|cell" joined by ";", in table order.</summary>
    static string Table() => string.Join(";", LocalizationImporter.languageStrings.Select(p => p.Key + "=" + string.Join("|", p.Value)));

    /// <summary>
    /// Read host.Core before calling this: the program's rows must already be in the table when it
    /// is cleared, or they could mix with the sheet under test.
    /// </summary>
    static string ImportAlone(string sheet, GoogleDriveDownloadFormat format)
    {
        LocalizationImporter.languageStrings.Clear();
        LocalizationImporter.ImportTextFile(sheet, format);
        return Table();
    }

    /// <summary>
    /// In the expected text "|" separates cells, so "a=b|" is a row of two cells with the second
    /// empty, while "K=one|two" under three languages is a row of only two cells. An empty expected
    /// string means that no row was stored: the sheet with HELLO and BYE has no marker row, so its
    /// table never starts. A line break of "\r\n" inside a quoted cell is stored as "\n".
    /// </summary>
    [Theory]
    // The marker row starts the table; rows before it and after "END" are not read.
    [InlineData("Title line,,\nSTRING ID,English,Spanish\nHELLO,Hello,Hola\nEND,,\nBYE,Bye,Adios", "HELLO=Hello|Hola")]
    [InlineData("Lexary,en\nA,1", "A=1")]
    [InlineData("BEGIN,en\nA,1", "A=1")]
    [InlineData("HELLO,Hello,Hola\nBYE,Bye,Adios", "")]
    // Quotes: a doubled quote reads as one; a quoted cell may hold commas and line ends.
    [InlineData("STRING ID,en\nQ,\"She said \"\"cluck\"\", twice\"", "Q=She said \"cluck\", twice")]
    [InlineData("STRING ID,en,es\nM,\"Line one\nLine two\",\"Uno\r\nDos\"", "M=Line one\nLine two|Uno\nDos")]
    // A trailing comma gives an empty last cell; blank lines and indentation vanish.
    [InlineData("STRING ID,en,es\na,b,", "a=b|")]
    [InlineData("STRING ID,en\r\na,b\r\n\r\n  c,d", "a=b;c=d")]
    // The last line end closes the row: the last text gets no line feed.
    [InlineData("STRING ID,en\nk,v\n", "k=v")]
    // A missing column: the row is stored shorter (the core then answers the missing-key text for that column).
    [InlineData("STRING ID,en,es,fr\nK,one,two\nL,a,b,c", "K=one|two;L=a|b|c")]
    // One-cell rows, empty keys and line-break keys are skipped.
    [InlineData("STRING ID,en\nLONELY\n,empty key\nA,1", "A=1")]
    // A repeated key: the later row wins.
    [InlineData("STRING ID,en\nA,first\nA,second", "A=second")]
    public void Csv_sheets(string sheet, string expected)
    {
        using var host = new LocalizationHost();
        _ = host.Core;
        Assert.Equal(expected, ImportAlone(sheet, GoogleDriveDownloadFormat.CSV));
    }

    /// <summary>
    /// Cells split at tabs and quote marks are ordinary characters here, so "quoted" keeps its
    /// marks. The marker row, the END row and both kinds of line end work as in CSV.
    /// </summary>
    [Theory]
    [InlineData("title\nSTRING ID\ten\tes\nKEY\tone\ttwo\n", "KEY=one|two")]
    [InlineData("STRING ID\ten\nA\t\"quoted\"\nEND\t\nB\tx", "A=\"quoted\"")]
    [InlineData("STRING ID\ten\r\nA\tone\r\n", "A=one")]
    public void Tsv_sheets(string sheet, string expected)
    {
        using var host = new LocalizationHost();
        _ = host.Core;
        Assert.Equal(expected, ImportAlone(sheet, GoogleDriveDownloadFormat.TSV));
    }

    [Fact]
    public void A_key_in_two_files_takes_the_later_row_and_says_so()
    {
        using var host = new LocalizationHost();
        _ = host.Core;
        LocalizationImporter.ImportTextFile("STRING ID,en\nSHARED,from the first", GoogleDriveDownloadFormat.CSV);
        // The table is not cleared between the two calls, so this import meets the key of the
        // first, replaces its cells and logs the message checked below.
        LocalizationImporter.ImportTextFile("STRING ID,en\nSHARED,from the second", GoogleDriveDownloadFormat.CSV);
        Assert.Equal("from the second", LocalizationImporter.GetLanguages("SHARED", null)[0]);
        Assert.True(host.Host.Logged("The key 'SHARED' already exist, but is now overwritten"));
    }

    [Fact]
    public void The_program_sheet_imports_keys_languages_direction_fonts_and_commands()
    {
        using var host = new LocalizationHost();
        var core = host.Core;
        Assert.Equal(13, LocalizationImporter.languagesLenght());
        Assert.Equal(13, core.EnglishLanguageNames.Count);
        // The codes map to column numbers, the same numbers that Get and GetLanguages take: column
        // 7 gives the Chinese title below and column 1 the Spanish one.
        Assert.Equal(8, Lexary.Localization.languagesCodes["zh-Hant"]);
        Assert.Equal(7, Lexary.Localization.languagesCodes["zh-CN"]);
        Assert.Equal(LanguageDirection.RightToLeft, core.GetLanguageDirection(Lexary.Localization.languagesCodes["he"]));
        Assert.Equal(LanguageDirection.RightToLeft, core.GetLanguageDirection(Lexary.Localization.languagesCodes["ar"]));
        Assert.Equal(LanguageDirection.LeftToRight, core.GetLanguageDirection(Lexary.Localization.languagesCodes["ja"]));
        // Font paths are cells of the sheet like the texts, so the font of a language is looked up
        // by key and column, here 11 for Hebrew.
        Assert.Equal("Assets/Resources/Fonts/Hebrew/NotoSansHebrew SDF.asset", Lexary.Localization.Get("FONT_RICH", 11, null));
        Assert.Equal("48", Lexary.Localization.GetCommand("WELCOME", "fontSize"));
        Assert.Equal("#FFCC00", Lexary.Localization.GetCommand("WELCOME", "color"));
        Assert.True(Lexary.Localization.CommandExist("SCORE"));
        // Null covers both cases: a key that has commands but none of this name, and a key without
        // this command at all.
        Assert.Null(Lexary.Localization.GetCommand("WELCOME", "size"));
        Assert.Null(Lexary.Localization.GetCommand("BYE", "fontSize"));
        // Same rather than Equal: an unknown key returns the one shared list, so a caller that
        // changed it would change the answer for other unknown keys.
        Assert.Same(LocalizationImporter.EmptyList, LocalizationImporter.GetLanguages("NOT_A_KEY", null));
        Assert.Equal(new[] { "Chicken Flock", "Chicken Flock" }, LocalizationImporter.GetLanguages("GAME_TITLE", [0, 0]));
        // The result follows the order of the requested columns, not the order of the sheet; the
        // line above shows that a column may also repeat.
        Assert.Equal(new[] { "小鸡大冒险", "Bandada de Pollos" }, LocalizationImporter.GetLanguages("GAME_TITLE", [7, 1]));
        Assert.Empty(host.Host.Errors);
    }

    [Fact]
    public void Every_language_has_every_text_and_its_font_draws_every_character()
    {
        using var host = new LocalizationHost();
        var core = host.Core;
        // Gaps are collected and reported together at the end, so one run lists them for all
        // languages and keys.
        var problems = new List<string>();
        for (int column = 0; column < LocalizationImporter.languagesLenght(); column++)
        {
            // The column must be selected before the fonts are read, since CurrentRichFont and
            // CurrentFont depend on the selected language.
            core.SelectLanguage(column);
            var font = core.CurrentRichFont?.Font;
            Assert.NotNull(font);
            Assert.NotNull(core.CurrentFont);
            Assert.Equal(3, core.CurrentFontMaterial?.materials.Length);
            foreach (var key in Lexary.Localization.GetKeys())
            {
                var cell = LocalizationImporter.GetLanguages(key, null)[column];
                // FALLBACK_DEMO may have empty cells, but the text that Get returns for it still
                // has to pass the font check below.
                if (key != "FALLBACK_DEMO" && cell.Length == 0) problems.Add($"{key} has no text in column {column}");
                var text = Lexary.Localization.Get(key, column, null);
                var missing = text.Where(c => !char.IsWhiteSpace(c) && !font!.HasCharacter(c)).Distinct().ToArray();
                if (missing.Length > 0) problems.Add($"{key} in column {column}: the font lacks '{new string(missing)}'");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
