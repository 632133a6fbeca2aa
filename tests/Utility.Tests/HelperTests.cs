/*
 * Checks the helpers for text case, object cloning, transform resets, boolean preferences,
 * analytics events, saved dates and typed events. The text tests call extension methods directly,
 * while tests that touch preferences, scene objects or the log open a TestHost first and dispose
 * it at the end. DatesManager keeps its data in Prefs as numbered index keys plus one entry per
 * name, so its tests seed and read those entries themselves, after deleting what was stored. They
 * run inside InInvariantCulture, because dates pass through text on their way to and from the
 * store.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Testing;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class TextCaseTests
{
    /// <summary>
    /// A blank goes before each capital except at the very start, so "ABC" becomes "A B C". Empty
    /// text comes back as null, just as null does, so a caller has to expect null.
    /// </summary>
    [Theory]
    [InlineData("HelloWorld", "Hello World")]
    [InlineData("ABC", "A B C")]
    [InlineData("already split", "already split")]
    [InlineData("x", "x")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void SplitByCapital(string? value, string? expected) => Assert.Equal(expected, value.SplitByCapital());

    /// <summary>
    /// A blank goes where a lower-case letter meets a capital or digit, and where a digit meets a
    /// capital. A run of capitals such as "HTTPServer" stays whole, and a digit followed by a
    /// lower-case letter is not split either.
    /// </summary>
    [Theory]
    [InlineData("myVar2Name", "My Var 2 Name")]
    [InlineData("level2", "Level 2")]
    [InlineData("aB", "AB")]        // the first character gets no blank after it
    [InlineData("HTTPServer", "HTTPServer")]
    [InlineData("x9y", "X9y")]
    [InlineData("", "")]
    public void ToTitleCase(string value, string expected) => Assert.Equal(expected, value.ToTitleCase());

    /// <summary>
    /// The uneven blanks are exact expectations: a digit after a letter gets two blanks and a
    /// leading digit one, while a capital gets one and a leading capital none.
    /// </summary>
    [Theory]
    [InlineData("Level2", "level  2")]
    [InlineData("myVar2Name", "my var  2 name")]
    [InlineData("2d", " 2d")]
    public void ToTitleLowerCase(string value, string expected) => Assert.Equal(expected, value.ToTitleLowerCase());

    /// <summary>
    /// Only the first character changes, so "HELLO" keeps its other capitals.
    /// </summary>
    [Theory]
    [InlineData("Hello", "hello")]
    [InlineData("HELLO", "hELLO")]
    [InlineData("", "")]
    public void ToCamelCase(string value, string expected) => Assert.Equal(expected, value.ToCamelCase());

    /// <summary>
    /// Each blank is dropped and the character after it is upper-cased. A blank at the end has no
    /// character after it and simply disappears.
    /// </summary>
    [Theory]
    [InlineData("hello big world", "HelloBigWorld")]
    [InlineData("a  b", "A b")]      // the second blank stands in the place of an upper-cased character
    [InlineData("trailing ", "Trailing")]
    [InlineData("x", "X")]
    public void ToPascalCase(string value, string expected) => Assert.Equal(expected, value.ToPascalCase());

    [Fact]
    public void Texts_that_cannot_be_converted()
    {
        // Empty text is refused here, while ToTitleCase and ToCamelCase return it unchanged.
        // Assert.Throws wants the exact type, so an ArgumentNullException would not do.
        Assert.Throws<ArgumentException>(() => "".ToPascalCase());
        Assert.Throws<ArgumentNullException>(() => ((string)null!).ToTitleCase());
        Assert.Throws<ArgumentNullException>(() => ((string)null!).ToCamelCase());
        Assert.Throws<ArgumentNullException>(() => ((string)null!).ToTitleLowerCase());
    }
}

public class ObjectHelperTests
{
    /// <summary>
    /// The list shows whether a copy shares references, and the auto-property shows whether its
    /// hidden backing field is copied too.
    /// </summary>
    class Record
    {
        public int number;
        public List<int> shared = new();
        public string Text { get; set; } = "";
    }

    class Special : Record { public float extra; }

    [Fact]
    public void CloneObject_makes_a_shallow_copy_of_the_same_class()
    {
        var original = new Special { number = 4, Text = "t", extra = 2.5f };
        // The type argument only sets the type of the result. The copy has the run-time class
        // Special, so the extra field, which Record does not know, comes along.
        var copy = original.CloneObject<Record>();
        Assert.NotSame(original, copy);
        var special = Assert.IsType<Special>(copy);
        Assert.Equal((4, "t", 2.5f), (special.number, special.Text, special.extra));
        Assert.Same(original.shared, copy!.shared);
        Assert.Null(((object?)null).CloneObject<Record>());
        // A type argument that does not fit the object throws; it does not give null.
        Assert.Throws<InvalidCastException>(() => original.CloneObject<string>());
    }

    [Fact]
    public void Transform_resets()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.rotation = Maths.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(5, 0, 0);
        child.transform.localRotation = Maths.Euler(30, 0, 0);
        child.transform.localScale = new Vector3(3, 1, 1);

        child.transform.GlobalReset();
        Near.Equal(Vector3.Zero, child.transform.position);
        // The world rotation is worked out through the parent's quarter turn, so rounding is
        // allowed for: a dot product close to 1 means nearly the same rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, child.transform.rotation) > 0.99999f);
        // Only the local scale is set to one, so the child still takes on the parent's factor of
        // 2.
        Assert.Equal(Vector3.One, child.transform.localScale);

        child.transform.localPosition = new Vector3(5, 0, 0);
        child.transform.LocalReset();
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        Assert.Equal(Quaternion.Identity, child.transform.localRotation);
        Assert.Equal(Vector3.One, child.transform.localScale);
        // With a local position of zero the child sits exactly where its parent is.
        Near.Equal(new Vector3(1, 2, 3), child.transform.position);
    }
}

public class AdvancedPrefsTests
{
    [Fact]
    public void Booleans_are_the_integers_one_and_zero()
    {
        using var host = new TestHost();
        Prefs.DeleteAll();
        AdvancedPrefs.SetBool("On", true);
        AdvancedPrefs.SetBool("Off", false);
        // A stored number that is neither 0 nor 1 reads as false, even when the default is true:
        // only 1 counts as true, and the default serves missing keys alone.
        Prefs.SetInt("Two", 2);
        Assert.Equal((1, 0), (Prefs.GetInt("On"), Prefs.GetInt("Off")));
        Assert.True(AdvancedPrefs.GetBool("On"));
        Assert.False(AdvancedPrefs.GetBool("Off", true));
        Assert.False(AdvancedPrefs.GetBool("Two"));
        Assert.False(AdvancedPrefs.GetBool("Two", true));
        Assert.True(AdvancedPrefs.GetBool("Missing", true));
        Assert.False(AdvancedPrefs.GetBool("Missing"));
        // Asking for a missing key with a default must not write that default to the store.
        Assert.False(Prefs.HasKey("Missing"));
        Assert.NotNull(new AdvancedPrefs());
    }
}

public class AnalyticsHelperTests
{
    [Fact]
    public void Events_go_to_the_enabled_module_and_its_answer_is_logged()
    {
        using var host = new TestHost();
        AnalyticsHelper.CustomEvent("BreakEgg");
        // The module turns down an empty name, so no event is recorded, but its answer is still
        // logged.
        AnalyticsHelper.CustomEvent("");
        Assert.Equal(new[] { "BreakEgg" }, EngineAnalytics.Events.Select(e => e.Name));
        Assert.Empty(EngineAnalytics.Events[0].Parameters);
        Assert.Contains(host.Logs, e => e.Level == LogLevel.Info && e.Message == "BreakEgg - Ok");
        Assert.Contains(host.Logs, e => e.Level == LogLevel.Info && e.Message == " - InvalidData");

        EngineAnalytics.enabled = false;
        // With the module disabled the event is neither sent nor logged, so the single earlier
        // event remains the only one.
        AnalyticsHelper.CustomEvent("HatBought");
        Assert.Single(EngineAnalytics.Events);
        Assert.False(host.Logged("HatBought"));
    }
}

public class DatesManagerTests
{
    /// <summary>
    /// Whole seconds, because the invariant text form used for seeding carries no fraction and the
    /// dates are compared after a round trip through text.
    /// </summary>
    static readonly DateTime First = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
    static readonly DateTime Second = new(2025, 12, 31, 23, 59, 58, DateTimeKind.Local);

    /// <summary>
    /// Puts the previous culture back in a finally block, so a failing body cannot change the
    /// culture for whatever runs next on this thread.
    /// </summary>
    static void InInvariantCulture(Action body)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { body(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The host has to exist before the preferences are cleared. The caller owns it and must
    /// dispose it.
    /// </summary>
    static TestHost FreshStore()
    {
        var host = new TestHost();
        Prefs.DeleteAll();
        return host;
    }

    [Fact]
    public void Dates_are_kept_as_an_index_of_names_and_one_text_entry_per_name() => InInvariantCulture(() =>
    {
        // The random part keeps runs apart, while both hosts below share this one path, so the
        // second can read what the first wrote.
        var dataPath = Path.Combine(Path.GetTempPath(), "flock-dates-" + Guid.NewGuid().ToString("N"));
        using (new TestHost(dataPath: dataPath))
        {
            Prefs.DeleteAll();
            DatesManager.UpdateDate("Install", First);
            DatesManager.UpdateDate("LastGift", Second);
            // Updating a known name replaces its date and keeps its place in the index, so no
            // third index entry appears.
            DatesManager.UpdateDate("Install", Second);
            Assert.Equal("Install", Prefs.GetString("SavedDateKey_0"));
            Assert.Equal("LastGift", Prefs.GetString("SavedDateKey_1"));
            Assert.False(Prefs.HasKey("SavedDateKey_2"));
            // In the program's culture, which every loop installs: the general date form with seven fractional digits.
            Assert.Equal("2025-12-31 23:59:58.0000000", Prefs.GetString("Install"));
        }
        using (new TestHost(dataPath: dataPath)) // a new run reads what the last one stored
        {
            Assert.Equal(Second, DatesManager.GetDate("Install"));
            Assert.Equal(Second, DatesManager.GetDate("LastGift"));
            // An unknown name gives DateTime.MinValue and leaves no entry behind.
            Assert.Equal(DateTime.MinValue, DatesManager.GetDate("Unknown"));
            Assert.False(Prefs.HasKey("Unknown"));
        }
        Directory.Delete(dataPath, true);
    });

    [Fact]
    public void Loading_skips_names_without_a_date_and_repeats_and_saving_drops_their_index_entries() => InInvariantCulture(() =>
    {
        using var host = FreshStore();
        Prefs.SetString("SavedDateKey_0", "A");
        Prefs.SetString("SavedDateKey_1", "Ghost");
        Prefs.SetString("SavedDateKey_2", "A");
        Prefs.SetString("SavedDateKey_3", "B");
        // Index 4 is missing and loading stops at the first gap, so this name is not found
        // although its date is stored.
        Prefs.SetString("SavedDateKey_5", "Unreached");
        Prefs.SetString("A", First.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString("B", Second.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString("Unreached", Second.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(DateTime.MinValue, DatesManager.GetDate("Unreached"));
        var now = DeviceClock.Now;
        // Cut to whole seconds, so the comparison does not depend on how many fractional digits
        // the stored text keeps.
        now = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, DateTimeKind.Local);
        DatesManager.UpdateDate("A", now);

        // Of the entries A, Ghost, A, B only A and B survive. They move up to 0 and 1, and the old
        // entries 2 and 3 must go, or a later load would read them again.
        Assert.Equal(("A", "B"), (Prefs.GetString("SavedDateKey_0"), Prefs.GetString("SavedDateKey_1")));
        Assert.False(Prefs.HasKey("SavedDateKey_2"));
        Assert.False(Prefs.HasKey("SavedDateKey_3"));
        Assert.True(Prefs.HasKey("A") && Prefs.HasKey("B"));
        Assert.Equal(now, DatesManager.GetDate("A"));

        // ToArray reads the values now. A lazy query would run only after the update and compare
        // the new state with itself.
        var before = new[] { "SavedDateKey_0", "SavedDateKey_1", "A", "B" }.Select(k => Prefs.GetString(k)).ToArray();
        DatesManager.UpdateDate("A", now);
        Assert.Equal(before, new[] { "SavedDateKey_0", "SavedDateKey_1", "A", "B" }.Select(k => Prefs.GetString(k)));
    });

    [Fact]
    public void An_unreadable_date_fails_the_load_and_the_next_use_loads_again() => InInvariantCulture(() =>
    {
        using var host = FreshStore();
        Prefs.SetString("SavedDateKey_0", "Broken");
        Prefs.SetString("Broken", "not a date");
        Assert.Throws<FormatException>(() => DatesManager.GetDate("Broken"));
        // Updating loads the stored dates first, so it fails on the same bad text. This also shows
        // that a failed load is not taken as done.
        Assert.Throws<FormatException>(() => DatesManager.UpdateDate("Other", First));
        // The load throws before anything is written, so the new name leaves no trace.
        Assert.False(Prefs.HasKey("Other"));

        Prefs.SetString("Broken", First.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(First, DatesManager.GetDate("Broken"));
    });
}

public class TypedEventTests
{
    [Fact]
    public void Bound_handlers_stay_when_run_time_listeners_are_removed()
    {
        using var host = new TestHost();
        var heard = new List<string>();
        var changed = new TypedEvent<string>();
        changed.AddPersistentListener(s => heard.Add("bound " + s));
        // Kept in a variable because RemoveListener needs an equal delegate, and a second lambda
        // with the same text would not be one.
        Action<string> listener = s => heard.Add("listener " + s);
        changed.AddListener(listener);
        // Placed between two working listeners to show that an exception is logged and does not
        // stop the ones after it.
        changed.AddListener(_ => throw new InvalidOperationException("listener broke"));
        changed.AddListener(s => heard.Add("last " + s));

        changed.Invoke("a");
        Assert.Equal(new[] { "bound a", "listener a", "last a" }, heard);
        Assert.True(host.Logged("listener broke"));

        changed.RemoveListener(listener);
        // Three listeners were added at run time and one was removed; the bound handler is not
        // part of this count.
        Assert.Equal(2, changed.RuntimeListenerCount);
        changed.RemoveAllListeners();
        heard.Clear();
        changed.Invoke("b");
        Assert.Equal(new[] { "bound b" }, heard);
        Assert.Equal((1, 0), (changed.GetPersistentEventCount(), changed.RuntimeListenerCount));

        var four = new TypedEvent<int, string, float, bool>();
        object[]? got = null;
        four.AddListener((a, b, c, d) => got = new object[] { a, b, c, d });
        four.Invoke(1, "two", 3f, true);
        Assert.Equal(new object[] { 1, "two", 3f, true }, got);
        Assert.NotNull(new TypedEvent<int, int>());
        Assert.NotNull(new TypedEvent<int, int, int>());
    }
}
