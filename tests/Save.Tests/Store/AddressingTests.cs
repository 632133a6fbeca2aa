/*
 * Pins down how SaveManager finds, reads and writes persistent variables by GUID, by index text
 * and by collection and variable name. Each test opens a StoreFixture and uses ids from
 * Definitions. A write stores text next to the definition's default, so a variable can be checked
 * by its typed value, its text in Value and its saved flag. Probe and Write take one address
 * through the three forms. The other tests cover conversions, change events, typed handles, global
 * variables that stay in memory, and the definition helpers.
 */
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class AddressingTests
{
    /// <summary>Reads, tests and writes one address in every form the store takes.</summary>
    static (bool exists, bool hasBase, int read, bool def) Probe(string form, string a, string? b)
    {
        // Tuple elements are evaluated from left to right, so the read in the third place has set
        // its out flag before the fourth place uses it. The 7 is the caller's default and differs
        // from the defaults in the cases, which shows whose default was returned.
        return form switch
        {
            "guid" => (SaveManager.ExistPersistentVariable(Guid.Parse(a)), SaveManager.GetPersistentVariableBase(Guid.Parse(a)) is not null,
                       SaveManager.GetPersistentVariable(Guid.Parse(a), out bool d1, 7), d1),
            "index" => (SaveManager.ExistPersistentVariable(a), SaveManager.GetPersistentVariableBase(a) is not null,
                        SaveManager.GetPersistentVariable(a, out bool d2, 7), d2),
            "names" => (SaveManager.ExistPersistentVariable(a, b!), SaveManager.GetPersistentVariableBase(a, b!) is not null,
                        SaveManager.GetPersistentVariable(a, b!, out bool d3, 7), d3),
            _ => throw new ArgumentException(form),
        };
    }

    static void Write(string form, string a, string? b, int value)
    {
        // An unknown form would end up in the names branch, but the test calls Probe first, and
        // Probe throws on it.
        switch (form)
        {
            case "guid": SaveManager.SetPersistentVariable(Guid.Parse(a), value); break;
            case "index": SaveManager.SetPersistentVariable(a, value); break;
            default: SaveManager.SetPersistentVariable(a, b!, value); break;
        }
    }

    // own: the variable's own default when the address names one, else null (undefined).
    [Theory]
    [InlineData("guid", Coins, null, 100)]
    [InlineData("guid", TutorCoinsText, null, 0)]                    // an upper-case asset text is reached by GUID
    [InlineData("guid", "00000000-0000-0000-0000-000000000000", null, null)]
    [InlineData("guid", "12345678-0000-0000-0000-000000000000", null, null)]
    [InlineData("index", Coins, null, 100)]
    [InlineData("index", "9C1D2E3F-0000-4000-8000-000000000001", null, null)] // text forms match letter case exactly
    [InlineData("index", "{9c1d2e3f-0000-4000-8000-000000000001}", null, null)]
    [InlineData("index", TutorCoinsText, null, 0)]
    [InlineData("index", "Economy:Coins", null, 100)]
    [InlineData("index", "Economy:Coins:extra", null, 100)]
    [InlineData("index", "economy:Coins", null, null)]
    [InlineData("index", "Economy:", null, null)]
    [InlineData("index", "Nowhere:Coins", null, null)]
    [InlineData("names", "Economy", "Coins", 100)]
    [InlineData("names", "Economy", "", null)]
    [InlineData("names", "Economy", "Level", null)]
    [InlineData("names", "Nowhere", "Coins", null)]
    public void Every_addressing_form_reads_writes_or_ignores(string form, string a, string? b, int? own)
    {
        using var f = new StoreFixture();
        bool defined = own is not null;
        // "Economy:Coins" probes as (true, true, 100, true), and "economy:Coins" as (false, false,
        // 7, true) because names match by letter case. "Economy:Coins:extra" still reaches Coins,
        // so what follows the second colon is ignored.
        var before = Probe(form, a, b);
        // The caller's default (7) only for an undefined variable; a defined one reads its own default.
        Assert.Equal((defined, defined, own ?? 7, true), (before.exists, before.hasBase, before.read, before.def));

        // Writing to an undefined address neither throws nor creates a record: the count stays 0
        // and the next read gives 7 again.
        Write(form, a, b, 55);
        var after = Probe(form, a, b);
        Assert.Equal(defined ? (55, false) : (7, true), (after.read, after.def));
        Assert.Equal(defined ? 1 : 0, SaveManager.SaveScritableFile.UserValuesCollection.Count);
    }

    [Fact]
    public void Typed_writes_of_the_other_kind_or_to_the_empty_guid_change_nothing()
    {
        using var f = new StoreFixture();
        // A record written to a plain variable, or a plain value to a record variable, is dropped
        // without a warning. Only a mismatch between plain types is converted.
        SaveManager.SetPersistentVariable(CoinsId, new TrackedRecord { count = 1 });
        SaveManager.SetPersistentVariable(Tracked, 5);
        SaveManager.SetPersistentVariable(Guid.Empty, true);
        SaveManager.SetPersistentVariable(Guid.NewGuid(), true);
        Assert.Empty(SaveManager.SaveScritableFile.UserValuesCollection);
        Assert.Empty(f.Host.Warnings);
        // Dropped writes must not mark the store as changed, or it would look as if there were
        // something to save.
        Assert.False(SaveController.dirty);
    }

    [Theory]
    [InlineData("Economy:Ratio", "int", "5", "5")]          // plain conversions that need no rounding
    [InlineData("Economy:Coins", "string", "12", "12")]
    [InlineData("Economy:Coins", "double", "2.5", "2")]     // the converted value is stored, so it reads back
    [InlineData("Economy:Coins", "bool", "True", "1")]
    [InlineData("Tutorial:Finished_1", "int", "1", "True")]
    [InlineData("Economy:Rate", "int", "3", "3")]
    [InlineData("User:Name", "int", "42", "42")]
    public void A_write_of_another_plain_type_warns_and_stores_the_converted_text(string address, string kind, string given, string stored)
    {
        using var f = new StoreFixture();
        var v = SaveManager.GetPersistentVariableBase(address)!;
        // The value is parsed first so that SetValue receives it in the named type. It is that
        // type, compared with the variable's own, that sets off the warning.
        switch (kind)
        {
            case "int": v.SetValue(int.Parse(given)); break;
            case "double": v.SetValue(double.Parse(given, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "bool": v.SetValue(bool.Parse(given)); break;
            default: v.SetValue(given); break;
        }
        // The mismatch is a warning and not a refusal: 2.5 written to Coins is logged and then
        // stored as "2", and true as "1".
        Assert.True(f.Host.Logged("The type dont match in " + v.nameVariable));
        Assert.Equal(stored, v.Value);
        // The stored text reads back as the variable's own type.
        _ = Convert.ChangeType(v.Value, v.DataType!, SaveManager.StoreCulture);
    }

    [Fact]
    public void A_write_that_cannot_convert_logs_the_cast_error_and_stores_nothing()
    {
        using var f = new StoreFixture();
        var coins = SaveManager.GetPersistentVariableBase(CoinsId)!;
        int raised = 0;
        coins.ChangeVariableEvent += () => raised++;
        coins.SetValue("abc");
        // "abc" has the wrong format, and a date has no conversion to a whole number. Both end in
        // the same logged message instead of an exception to the caller.
        coins.SetValue(DateTime.Now);
        Assert.Equal(2, f.Host.Errors.Count(e => e.Message == "Invalid Cast in Coins!!!"));
        // A failed write leaves no trace: the variable still counts as unsaved and its listeners
        // are not called.
        Assert.False(coins.saved);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Every_write_raises_the_change_event_also_when_nothing_changed()
    {
        using var f = new StoreFixture();
        var flag = SaveManager.GetPersistentVariableBase("Tutorial", "Finished_1")!;
        int raised = 0;
        // A named function can be removed again with -= further down, which a second lambda with
        // the same body could not.
        void Count() => raised++;
        flag.ChangeVariableEvent += Count;
        flag.SetValue(true);
        Assert.Equal("True", flag.Value);
        flag.SetValue(true);
        // Writing through SaveManager by id raises the same event as SetValue on the variable,
        // which makes the third call.
        SaveManager.SetPersistentVariable(flag.IdVariable, false);
        Assert.Equal(3, raised);
        flag.ChangeVariableEvent -= Count;
        flag.SetValue(true);
        Assert.Equal(3, raised);
        // A raw write bypasses the event.
        SaveManager.SaveScritableFile.SetVariableValue(flag.IdVariable, "False");
        Assert.Equal(3, raised);
    }

    [Theory]
    [InlineData("Tutorial:Finished_1", "True", "int")]
    [InlineData("Tutorial:Finished_1", null, "int")] // the default "False"
    [InlineData("Economy:Coins", "abc", "int")] // assigned without a check
    [InlineData("Economy:Coins", "99999999999", "int")]
    [InlineData("Economy:Coins", "5", "bool")]
    [InlineData("User:Name", "Ann", "double")]
    [InlineData("User:Date", "yesterday", "date")]
    public void Reads_that_do_not_convert_fail_to_the_caller_and_change_nothing(string address, string? stored, string readAs)
    {
        using var f = new StoreFixture();
        var v = SaveManager.GetPersistentVariableBase(address)!;
        // Assigning Value skips the type check, which is how unreadable text gets in. With null
        // nothing is stored, and the read works on the default text.
        if (stored is not null) v.Value = stored;
        // The four reads take different routes: on the variable itself, by GUID and by names. The
        // last two pass a default, which must not be returned in place of the failure.
        Action read = readAs switch
        {
            "int" => () => v.GetValue<int>(),
            "bool" => () => SaveManager.GetPersistentVariable(v.IdVariable, false),
            "double" => () => SaveManager.GetPersistentVariable(v.nameCollection, v.nameVariable, 0.0),
            _ => () => v.GetValue<DateTime>(out _),
        };
        var e = Record.Exception(read);
        // The exception depends on the text: "abc" as an int is a format error, while 99999999999
        // is too large and overflows.
        Assert.True(e is FormatException or InvalidCastException or OverflowException, e?.ToString() ?? "no failure");
        // A failed read neither resets the text to the default nor changes whether the variable
        // counts as saved.
        Assert.Equal(stored ?? v.defaultValue, v.Value);
        Assert.Equal(stored is not null, v.saved);
    }

    [Fact]
    public void Reads_of_the_own_type_convert_and_empty_records_read_as_none()
    {
        using var f = new StoreFixture();
        SaveManager.SetPersistentVariable("Tutorial", "Finished_1", true);
        Assert.True(SaveManager.GetPersistentVariable("Tutorial", "Finished_1", false));
        Assert.Equal("True", SaveManager.GetPersistentVariable("Tutorial", "Finished_1", ""));
        // Defaults are kept as text and converted on request, so asking for the wrong type fails
        // here as it does for a stored value.
        Assert.Throws<FormatException>(() => SaveManager.GetPersistentVariableBase(TutEnd)!.GetDefaultValue<int>());
        // For a record variable with nothing stored, the caller's new TrackedRecord is not used.
        // The result is null with the flag set, so callers have to check for null.
        Assert.Null(SaveManager.GetPersistentVariable<TrackedRecord>(Tracked, out bool def, new TrackedRecord()));
        Assert.True(def);
        Assert.Equal(0.25, SaveManager.GetPersistentVariableBase(Rate)!.GetDefaultValue<double>());
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void Typed_handles_address_by_guid_only()
    {
        using var f = new StoreFixture();
        // The handle's own default, 9, counts only if its GUID names no variable, as with ghost
        // below.
        var days = new PersistentVariable<int>(Days, "User", "Days", 9);
        Assert.Equal(0, days.Value); // the definition's default, not the handle's
        days.Value = 4;
        Assert.Equal(4, SaveManager.GetPersistentVariable("User", "Days", 0));
        Assert.Equal("4", days.ToString());
        Assert.Same(SaveManager.GetPersistentVariableBase(Days), days.Body());
        Assert.True(days.Equals(4));
        // Equality with a plain value depends on its type too: 4L is a long, so it does not equal
        // the int 4.
        Assert.False(days.Equals(4L));
        // Different names and another default do not matter between two handles with the same
        // GUID.
        Assert.True(days.Equals(new PersistentVariable<int>(Days, "x", "y", 0)));

        // The constructor parses the GUID text but does not look the variable up. A handle to
        // nothing can therefore be built: it drops writes, reads as 9, and has neither text nor
        // body.
        var ghost = new PersistentVariable<int>("12345678-0000-0000-0000-000000000000", "User", "Ghost", 9);
        ghost.Value = 1;
        Assert.Equal(9, ghost.Value);
        Assert.Null(ghost.ToString());
        Assert.Null(ghost.Body());
        Assert.Throws<FormatException>(() => new PersistentVariable<int>("not a guid", "User", "Days", 0));

        var record = new PersistentVariable<TrackedRecord>(Tracked, "Quests", "TrackedQuests", null!);
        record.Value = new TrackedRecord { count = 2, label = "q" };
        // As each read builds a new record, changing a field of the returned one does not reach
        // the next read. To change the stored record, assign a whole record to Value.
        Assert.NotSame(record.Value, record.Value); // a new record on every read
        Assert.Equal(2, record.Value.count);
    }

    [Fact]
    public void Global_variables_live_in_memory_only()
    {
        using var f = new StoreFixture();
        SaveManager.SetGlobalVar("answer", 42);
        // A stored null is a value like any other: the read below returns null and not "x", and
        // ExistVar answers true.
        SaveManager.SetGlobalVar<string?>("nothing", null);
        SaveManager.SetGlobalVar("when", new DateTime(2021, 3, 1, 10, 0, 0));
        Assert.Equal(42, SaveManager.GetGlobalVar("answer", 0));
        Assert.Equal(5, SaveManager.GetGlobalVar("absent", 5));
        Assert.Null(SaveManager.GetGlobalVar("nothing", "x"));
        // Global variables keep their type and are not converted, so an int read as a long fails,
        // although the number would fit.
        Assert.Throws<InvalidCastException>(() => SaveManager.GetGlobalVar("answer", 0L));
        Assert.Equal("2021-03-01 10:00:00.0000000", SaveManager.GetStringGlobalVar("when"));
        Assert.Null(SaveManager.GetStringGlobalVar("absent"));
        Assert.Equal(typeof(int), SaveManager.GetGlobalType("answer"));
        Assert.Null(SaveManager.GetGlobalType("absent"));
        Assert.True(SaveManager.ExistVar("nothing"));
        Assert.False(SaveManager.ExistVar("absent"));
        // Setting globals neither marks the store as changed nor adds to the saved document, which
        // stays an empty list.
        Assert.False(SaveController.dirty);
        Assert.Equal("[]", f.Document);
    }

    [Fact]
    public void Definition_helpers()
    {
        using var f = new StoreFixture();
        var store = SaveManager.SaveScritableFile;
        Assert.Equal(["Name", "Date", "Days"], store.VariablesFromOwner(Quorvik.VarOwner.SaveManagerGUI).Select(v => v.nameVariable));
        Assert.Equal([Guid.Parse(Level)], store.VariablesIDFromOwner(Quorvik.VarOwner.System));
        var coins = SaveManager.GetPersistentVariableBase(CoinsId)!;
        Assert.Equal("Economy:Coins", coins.FullPath);
        Assert.Same(store.Collections.GetCollection("Economy"), coins.Collection);
        var user = (UserVariableBase)coins;
        // Nothing has been stored for Coins, so the converted object carries the default text
        // "100".
        Assert.Equal((Coins, "100"), (user.idVariable, user.value));
        var rev = coins.GetVariableRev();
        Assert.Equal(("Economy", "Coins", "100", CoinsId), (rev.collectionName, rev.variableName, rev.defValueString, rev.idVariable));
        // Converting to VariableDisk and back has to give an equal VariableRev, so a field lost on
        // the way would fail here.
        var disk = (VariableDisk)rev;
        Assert.Equal(rev, (VariableRev)disk);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", SaveManager.Md5Sum("abc"));
        // The sign is kept, as with % in C#: -13 % 10 is -3, so callers cannot count on a digit
        // from 0 to 9.
        Assert.Equal(-3, IdGenerator.lastDigit(-13));
        // The text of a default depends on its type: a record becomes JSON with its unset label as
        // "", a float is written with a point, and a genericClass gives the text it was built
        // with.
        Assert.Equal("{\"count\":1,\"label\":\"\"}", new NewVariableInfo<TrackedRecord>("Quests", "T", new TrackedRecord { count = 1 }, "", Guid.Empty).defValueString);
        Assert.Equal("2.5", new NewVariableInfo<float>("Economy", "R", 2.5f, "", Guid.Empty).defValueString);
        Assert.Equal("x", new NewVariableInfo<genericClass>("Economy", "G", new genericClass("x"), "", Guid.Empty).defValueString);
    }
}
