using System.Globalization;
using Engine;

namespace Quorvik;

/// <summary>
/// A table of named dates kept in the preference store: each date under its own name, and the names listed under
/// "SavedTime_Key_0", "SavedTime_Key_1", ... so the table can be read back at the next launch.
/// </summary>
/// <example><c>DateEvents.UpdateDatePair("LastDailyGift", DateEvents.DateToString(NTimeManager.CurrentTime));</c></example>
public static class DateEvents
{
    public const string IndexKey = "SavedTime_Key_";

    static Dictionary<string, DateTime>? dates;
    public static bool DataLoaded { get; private set; }

    public static string DateToString(DateTime iDate) => StoreCulture.DateToText(iDate);

    /// <summary>Parses a stored date text (local time when it names no zone); a format error when it is not one.</summary>
    public static DateTime StringToDate(string iDate) => StoreCulture.ParseDate(iDate, DateTimeStyles.AssumeLocal);

    /// <summary>Sets the name's date (adding the name when new) and saves the whole table.</summary>
    public static void UpdateDatePair(string Key, string dateString)
    {
        if (dates is null) LoadDateData();
        dates![Key] = StringToDate(dateString);
        SaveDates();
    }

    /// <summary>Adds the name with the parsed date when it is not in the table yet (memory only).</summary>
    public static void AddDatePair(string Key, string dateString)
    {
        if (dates is null) LoadDateData();
        if (!dates!.ContainsKey(Key)) dates[Key] = StringToDate(dateString);
    }

    /// <summary>The name's date; the minimum date-time for a name not in the table.</summary>
    public static DateTime GetDate(string Key)
    {
        if (!DataLoaded) LoadDateData();
        return dates!.TryGetValue(Key, out var d) ? d : DateTime.MinValue;
    }

    /// <summary>Replaces the table with the stored one; a name without a date, or a repeated name, is skipped.</summary>
    public static void LoadDateData()
    {
        dates = new Dictionary<string, DateTime>();
        for (int i = 0; Prefs.HasKey(IndexKey + i); i++)
        {
            var name = Prefs.GetString(IndexKey + i);
            if (!Prefs.HasKey(name)) continue;
            var text = Prefs.GetString(name);
            try { AddDatePair(name, text); }
            catch (FormatException)
            {
                // Left in the store untouched: an unreadable date must not keep the whole table from loading.
                Log.Error($"The stored date \"{name}\" is not a date-time text (\"{text}\"); it is skipped.");
            }
        }
        DataLoaded = true;
    }

    /// <summary>Writes the table; index keys left over from an earlier, longer list are removed.</summary>
    public static void SaveDates()
    {
        if (dates is null) return;
        int i = 0;
        foreach (var (name, date) in dates)
        {
            Prefs.SetString(IndexKey + i, name);
            Prefs.SetString(name, DateToString(date));
            i++;
        }
        // Stale indexes would be read again by the next load. Only the index keys go: the names they point to are
        // live entries, missing, or unreadable texts that are kept rather than lost.
        for (; Prefs.HasKey(IndexKey + i); i++) Prefs.DeleteKey(IndexKey + i);
    }
}
