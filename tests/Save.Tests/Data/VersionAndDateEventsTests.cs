/*
 * Covers ZephVersion, which takes up to four numbers from a text and compares them, and
 * DateEvents, which keeps named dates in Prefs. Each date is stored as text under its own name,
 * and numbered "SavedTime_Key_" entries list those names. DateEvents is static and holds the
 * loaded dates in memory, so its storage tests first call ClearStore, and they call LoadDateData
 * after changing Prefs directly.
 */
using Engine;
using Quorvik;
using Save.Tests.Clock;
using Xunit;

namespace Save.Tests.Data;

public class VersionTests
{
    /// <summary>
    /// Runs of digits fill the four places from the left: "release 2.10, beta 3" gives 2, 10 and 3.
    /// Missing places are 0, and a fifth run is dropped.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0.0")]
    [InlineData("release 2.10, beta 3", "2.10.3.0")]
    [InlineData("v1.2.3.4.5", "1.2.3.4")]
    [InlineData("no digits", "0.0.0.0")]
    public void Versions_are_read_from_the_digit_runs_of_a_text(string text, string printed)
        => Assert.Equal(printed, new ZephVersion(text).ToString());

    /// <summary>
    /// 1.2 comes before 1.10 because 2 is less than 10 as a number, although "2" sorts after "10"
    /// as text.
    /// </summary>
    [Theory]
    [InlineData("1.2.0.0", "1.10.0.0", -1)]
    [InlineData("2.0.0.0", "1.99.99.99", 1)]
    [InlineData("1.2.3.4", "1.2.3.4", 0)]
    public void Versions_compare_numerically_major_first(string a, string b, int order)
    {
        ZephVersion x = new(a), y = new(b);
        // The six operators and Equals are derived from the one sign, so they cannot contradict
        // each other unnoticed.
        Assert.Equal(order < 0, x < y);
        Assert.Equal(order > 0, x > y);
        Assert.Equal(order <= 0, x <= y);
        Assert.Equal(order >= 0, x >= y);
        Assert.Equal(order == 0, x == y);
        Assert.Equal(order != 0, x != y);
        Assert.Equal(order == 0, x.Equals(y));
    }

    [Fact]
    public void Equal_versions_hash_alike_and_increment_changes_the_same_instance()
    {
        var v = new ZephVersion("1.2");
        Assert.Equal(new ZephVersion(1, 2, 0, 0), v);
        Assert.Equal(new ZephVersion(1, 2, 0, 0).GetHashCode(), v.GetHashCode());
        Assert.False(v.Equals(null));
        Assert.False(v.Equals("1.2.0.0"));

        var holder = new ZephVersion(1, 2, 3, 4);
        // Both names refer to one object, and ++ changes it in place, so the increment shows
        // through holder too.
        var alias = holder;
        alias++;
        Assert.Equal("1.2.3.5", holder.ToString());

        // GetArray hands out the version's own array, so writing to it changes the version.
        holder.GetArray()[0] = 9;
        Assert.Equal(9, holder.Major);
    }

    [Fact]
    public void Bad_input_fails_clearly()
    {
        // The number is above 2147483647, the largest int, and the overflow reaches the caller
        // instead of being cut down.
        Assert.Throws<OverflowException>(() => new ZephVersion("99999999999"));
        Assert.Throws<ArgumentNullException>(() => new ZephVersion(null!));
        // The comparison operators throw on null, whereas Equals(null) simply answers false.
        Assert.Throws<ArgumentNullException>(() => new ZephVersion("1") < null!);
    }
}

public class DateEventsTests
{
    static readonly DateTime A = new(2021, 3, 1, 10, 0, 0), B = new(2022, 1, 2, 3, 4, 5), C = new(2023, 12, 31, 23, 59, 59);

    /// <summary>
    /// Deleting the keys is not enough: the reload also empties the dates held in memory, which a
    /// later update would otherwise write back. Ten indexes cover the ones used by these tests.
    /// </summary>
    static void ClearStore()
    {
        for (int i = 0; i < 10; i++) Prefs.DeleteKey("SavedTime_Key_" + i);
        foreach (var n in new[] { "GiftA", "GiftB", "GiftC", "Stale" }) Prefs.DeleteKey(n);
        DateEvents.LoadDateData();
    }

    [Fact]
    public void Saved_dates_are_stored_under_their_names_with_a_numbered_index_and_read_back()
    {
        using var scene = new ClockScene();
        ClearStore();
        DateEvents.UpdateDatePair("GiftA", DateEvents.DateToString(A));
        DateEvents.UpdateDatePair("GiftB", DateEvents.DateToString(B));
        DateEvents.UpdateDatePair("GiftC", DateEvents.DateToString(C));
        // Updating a known name replaces its date and keeps its index, so GiftA stays at 0 and no
        // fourth entry appears.
        DateEvents.UpdateDatePair("GiftA", DateEvents.DateToString(B));

        Assert.Equal(new[] { "GiftA", "GiftB", "GiftC" }, Enumerable.Range(0, 3).Select(i => Prefs.GetString("SavedTime_Key_" + i)));
        Assert.False(Prefs.HasKey("SavedTime_Key_3"));
        Assert.Equal("2022-01-02 03:04:05.0000000", Prefs.GetString("GiftA"));

        // Reloading makes the following reads depend on what was stored, not on what memory still
        // held.
        DateEvents.LoadDateData();
        Assert.Equal(B, DateEvents.GetDate("GiftA"));
        Assert.Equal(C, DateEvents.GetDate("GiftC"));
        // An unknown name gives DateTime.MinValue, so callers have to treat that value as "no
        // date".
        Assert.Equal(DateTime.MinValue, DateEvents.GetDate("never stored"));
    }

    [Fact]
    public void Loading_skips_names_without_a_readable_date_and_stops_at_the_first_gap()
    {
        using var scene = new ClockScene();
        ClearStore();
        Prefs.SetString("SavedTime_Key_0", "GiftA");
        Prefs.SetString("GiftA", DateEvents.DateToString(A));
        Prefs.SetString("SavedTime_Key_1", "GiftB");           // no date stored under it
        Prefs.SetString("SavedTime_Key_2", "GiftC");
        // Unlike GiftB, this name has a text, but one that cannot be read. It is skipped and also
        // logged by name.
        Prefs.SetString("GiftC", "not a date");
        Prefs.SetString("SavedTime_Key_3", "GiftA");           // repeated: the first one counts
        Prefs.SetString("SavedTime_Key_5", "Stale");           // after a gap: never read
        Prefs.SetString("Stale", DateEvents.DateToString(C));

        DateEvents.LoadDateData();

        Assert.True(DateEvents.DataLoaded);
        Assert.Equal(A, DateEvents.GetDate("GiftA"));
        Assert.Equal(DateTime.MinValue, DateEvents.GetDate("GiftB"));
        Assert.Equal(DateTime.MinValue, DateEvents.GetDate("GiftC"));
        Assert.Equal(DateTime.MinValue, DateEvents.GetDate("Stale"));
        Assert.Contains(scene.Host.Errors, e => e.Message.Contains("\"GiftC\"", StringComparison.Ordinal));

        // Saving writes the one live entry and drops the stale indexes after it; the unreadable text is kept.
        DateEvents.UpdateDatePair("GiftA", DateEvents.DateToString(B));
        Assert.Equal("GiftA", Prefs.GetString("SavedTime_Key_0"));
        Assert.False(Prefs.HasKey("SavedTime_Key_1"));
        Assert.False(Prefs.HasKey("SavedTime_Key_2"));
        Assert.False(Prefs.HasKey("SavedTime_Key_3"));
        Assert.Equal("not a date", Prefs.GetString("GiftC"));
        DateEvents.LoadDateData();
        Assert.Equal(B, DateEvents.GetDate("GiftA"));
        Assert.Equal(DateTime.MinValue, DateEvents.GetDate("GiftB"));
    }

    [Fact]
    public void Date_texts_are_the_store_cultures_whatever_the_thread_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German dates are written like 01.03.2021, so any use of the thread's culture would
            // show in the texts below.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("2021-03-01 10:00:00.0000000", DateEvents.DateToString(A));
            Assert.Equal(A, DateEvents.StringToDate("2021-03-01 10:00:00.0000000"));
            // The fraction may be left out, and a text without an offset is taken as local time.
            Assert.Equal(DateTimeKind.Local, DateEvents.StringToDate("2021-03-01 10:00:00").Kind);
            Assert.Throws<FormatException>(() => DateEvents.StringToDate("yesterday"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
