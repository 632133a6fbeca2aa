using System.Globalization;

namespace Quorvik;

/// <summary>
/// The culture every stored date text is written and read in: invariant, with the short date "yyyy-MM-dd" and the
/// long time "HH:mm:ss.fffffff", so a date reads "2021-03-01 10:00:00.0000000". Passed explicitly to every format
/// and parse of stored texts, because the thread culture depends on which thread touched the save store first and
/// a date written under one culture and read under another comes back silently wrong (1 March as 3 January).
/// </summary>
public static class StoreCulture
{
    /// <summary>The save store's culture (reading it does not start the store).</summary>
    public static CultureInfo Info => Quorvik.ZephFramework.SaveManager.StoreCulture;

    /// <summary>The general text of a date: short date, a blank, long time.</summary>
    public static string DateToText(DateTime date) => date.ToString(Info);

    /// <summary>The lenient parse of a stored date text; false when it is not one.</summary>
    public static bool TryParseDate(string? text, out DateTime date, DateTimeStyles styles = DateTimeStyles.None)
        => DateTime.TryParse(text, Info, styles, out date);

    /// <summary>The lenient parse of a stored date text; a format error when it is not one.</summary>
    public static DateTime ParseDate(string text, DateTimeStyles styles = DateTimeStyles.None) => DateTime.Parse(text, Info, styles);
}
