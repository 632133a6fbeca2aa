using System.Text;

namespace ZephFramework;

/// <summary>
/// Turns comma-separated text into rows of cell texts: quoted cells (commas and line ends inside them, a doubled
/// quote for a quote), CR LF, CR or LF line ends, and blanks at the start of a line after a line end skipped (so a
/// blank line gives no row). Cells are not trimmed. The last line counts whether or not a line end follows it.
/// </summary>
public static class CsvReader
{
    public enum ParsingMode
    {
        None = 0,
        OutQuote = 1,
        InQuote = 2,
    }

    public static List<List<string>> Parse(string src)
    {
        ArgumentNullException.ThrowIfNull(src);
        var result = new List<List<string>>();
        var mode = ParsingMode.OutQuote;
        bool skipBlanks = false;
        var row = new List<string>();
        var cell = new StringBuilder();

        void EndRow()
        {
            row.Add(cell.ToString());
            cell.Clear();
            result.Add(row);
            row = new List<string>();
        }

        int last = src.Length - 1;
        for (int i = 0; i <= last; i++)
        {
            char c = src[i];
            if (skipBlanks)
            {
                // char.IsWhiteSpace is the regular-expression class \s: Unicode separators plus \t \n \v \f \r \x85.
                if (char.IsWhiteSpace(c)) continue;
                skipBlanks = false;
            }

            if (i == last)
            {
                if (mode == ParsingMode.InQuote)
                {
                    if (c != '"') cell.Append(c);
                    EndRow();
                }
                else if (c == ',')
                {
                    row.Add(cell.ToString());
                    cell.Clear();
                    EndRow();
                }
                else if (c is '\r' or '\n')
                {
                    EndRow();
                }
                else
                {
                    if (c != '"') cell.Append(c);
                    EndRow();
                }
                return result;
            }

            char n = src[i + 1];
            if (mode == ParsingMode.InQuote)
            {
                if (c == '"')
                {
                    if (n == '"') { cell.Append('"'); i++; }
                    else mode = ParsingMode.OutQuote;
                }
                else cell.Append(c);
            }
            else
            {
                switch (c)
                {
                    case '"':
                        mode = ParsingMode.InQuote;
                        break;
                    case ',':
                        row.Add(cell.ToString());
                        cell.Clear();
                        break;
                    case '\r' when n == '\n':
                        EndRow();
                        i++;
                        skipBlanks = true;
                        break;
                    case '\r' or '\n':
                        EndRow();
                        skipBlanks = true;
                        break;
                    default:
                        cell.Append(c);
                        break;
                }
            }
        }

        // The text ended inside an open quote right after a doubled quote: that cell and its row still count.
        if (mode == ParsingMode.InQuote) EndRow();
        return result;
    }
}
