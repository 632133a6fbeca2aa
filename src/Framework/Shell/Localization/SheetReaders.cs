namespace Lexary;

/// <summary>
/// Comma-separated sheet text into rows of cells: quoted cells may hold commas, line ends and doubled quotes;
/// blank lines and blanks at the start of a line vanish; cells are not trimmed. The framework has one CSV reader;
/// this is its name for the localization sheets.
/// </summary>
public static class CsvReader
{
    public enum ParsingMode
    {
        None = 0,
        OutQuote = 1,
        InQuote = 2,
    }

    public static List<List<string>> Parse(string text) => ZephFramework.CsvReader.Parse(text);
}

/// <summary>Tab-separated sheet text into rows: split at every line feed, then at every tab; no quoting, no trimming.</summary>
public static class TsvReader
{
    public static List<List<string>> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<List<string>>();
        foreach (var line in text.Split('\n')) rows.Add(line.Split('\t').ToList());
        return rows;
    }
}
