using System.Globalization;
using Engine;

namespace Ostra_Framework;

/// <summary>
/// Named dates kept in the preference store. Entry "SavedDateKey_" + i holds the i-th date's name; an entry under
/// the name itself holds the date in the current culture's general date and time form. The dates are read on
/// first use and the whole list is written on every update.
/// </summary>
public static class DatesManager
{
    public const string DateKey = "SavedDateKey_";

    static readonly OrderedDictionary<string, DateTime> dates = new();
    static bool dataLoaded;

    // Loaded dates belong to one run of the engine; a new loop (each test host) reads its own store.
    static GameLoop? owningLoop;

    /// <summary>Sets or adds the date under <paramref name="key"/>, then writes all dates.</summary>
    public static void UpdateDate(string key, DateTime date)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        dates[key] = date;
        Save();
    }

    /// <summary>The date under <paramref name="key"/>, or <see cref="DateTime.MinValue"/> (nothing is stored then).</summary>
    public static DateTime GetDate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return dates.TryGetValue(key, out var date) ? date : DateTime.MinValue;
    }

    static void EnsureLoaded()
    {
        var loop = GameLoop.Current;
        if (!ReferenceEquals(owningLoop, loop))
        {
            owningLoop = loop;
            dataLoaded = false;
        }
        if (!dataLoaded) Load();
    }

    // A date text the culture cannot read throws FormatException; the dates then stay unloaded and the next use reads again.
    static void Load()
    {
        dates.Clear();
        for (int i = 0; ; i++)
        {
            var indexKey = IndexKey(i);
            if (!Prefs.HasKey(indexKey)) break;
            var name = Prefs.GetString(indexKey);
            if (Prefs.HasKey(name) && !dates.ContainsKey(name))
                dates.Add(name, DateTime.Parse(Prefs.GetString(name), CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal));
        }
        dataLoaded = true;
    }

    static void Save()
    {
        int i = 0;
        foreach (var (name, date) in dates)
        {
            Prefs.SetString(IndexKey(i), name);
            Prefs.SetString(name, date.ToString(CultureInfo.CurrentCulture));
            i++;
        }
        // Index entries left from a longer list would bring back names the table no longer holds.
        // Only index entries go: every date entry of a name just written stays.
        for (; Prefs.HasKey(IndexKey(i)); i++) Prefs.DeleteKey(IndexKey(i));
    }

    static string IndexKey(int i) => DateKey + i.ToString(CultureInfo.InvariantCulture);
}
