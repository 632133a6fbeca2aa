/*
 * Checks the one-time move of an old save, a JSON text of named collections and variables under
 * the Prefs key Collection, into the store's values, which are keyed by GUID. OldDocument builds
 * such a text, and Mapping builds the asset that gives the names their GUIDs; both keep names and
 * values in two lists matched by position. The first use of SaveManager in a run makes the move,
 * so the old text has to be in Prefs before it. After a move the text is kept under OldCollection;
 * when the move cannot be made, it stays under Collection.
 */
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class MigrationTests
{
    /// <summary>An old document in the older layout: collections of variable names with their value texts.</summary>
    static string OldDocument(params (string collection, (string name, string value)[] vars)[] collections)
    {
        // Names and values go into the text without escaping, so callers must not pass quotes or
        // backslashes. The idData members stay empty, which leaves the mapping asset as the one
        // source of GUIDs.
        var keys = string.Join(",", collections.Select(c => $"\"{c.collection}\""));
        var values = string.Join(",", collections.Select(c =>
            "{\"Collection\":{\"m_keys\":[" + string.Join(",", c.vars.Select(v => $"\"{v.name}\"")) + "],\"m_values\":[" +
            string.Join(",", c.vars.Select(v => "{\"Type\":0,\"defaultData\":\"" + v.value + "\",\"idData\":\"\"}")) + "]}}"));
        return "{\"DataBase\":{\"m_keys\":[" + keys + "],\"m_values\":[" + values + "]}}";
    }

    static OldSave Mapping()
    {
        var map = DataAsset.Create<OldSave>("Collections");
        // Adds a name and its value in the same step, so that equal positions in m_keys and
        // m_values belong together.
        void Add(string collection, params (string name, string id)[] vars)
        {
            map.DataBase.m_keys.Add(collection);
            var c = new OldSave.Collection();
            foreach (var (name, id) in vars)
            {
                c.m_keys.Add(name);
                c.m_values.Add(new OldSave.MValue2 { Type = 0, defaultData = "0", idData = id });
            }
            map.DataBase.m_values.Add(new OldSave.MValue { Collection = c });
        }
        // Unmapped has an id that is no GUID, and Ghost has a GUID that no definition has; neither
        // can be moved.
        Add("Quests", ("TotalQuestsFinished", TotalQuests), ("Unmapped", "not a guid"));
        Add("System", ("Level", Level), ("Ghost", "12345678-0000-0000-0000-000000000000"));
        return map;
    }

    /// <summary>
    /// Only 12 and 5 can be moved. Nope and the collection Gone are missing from the mapping. Ghost
    /// stands before Level here but after it in the mapping, so matching by position instead of by
    /// name would give wrong values.
    /// </summary>
    static readonly string Old = OldDocument(
        ("Quests", [("TotalQuestsFinished", "12"), ("Nope", "1"), ("Unmapped", "2")]),
        ("Gone", [("X", "3")]),
        ("System", [("Ghost", "4"), ("Level", "5")]));

    [Fact]
    public void The_old_save_becomes_store_values_once_and_survives_a_crash_right_after()
    {
        using var data = new SharedDataPath();
        string migrated;
        using (var f = new StoreFixture(data, oldMapping: Mapping()))
        {
            Prefs.SetString("Collection", Old);
            SaveManager.Initialize();
            Assert.Equal(12, SaveManager.GetPersistentVariable("Quests", "TotalQuestsFinished", 0));
            Assert.Equal(5, SaveManager.GetPersistentVariable("System", "Level", 0));
            Assert.False(Prefs.HasKey("Collection"));
            Assert.Equal(Old, Prefs.GetString("OldCollection"));
            // Saved with the move, not 3000 ms later.
            migrated = "[{\"value\":\"12\",\"IdVariable\":\"" + TotalQuests + "\"},{\"value\":\"5\",\"IdVariable\":\"" + Level + "\"}]";
            // The entries follow the order of the old document, and the text is already stored
            // although nothing here called Serialize.
            Assert.Equal(migrated, f.Document);
            foreach (var text in new[] { "Exist", "Reading", "Set : " + Old, "JSON:" + Old, "Delete",
                "The Collection \"Gone:X\" don't exist in NewCollection File (Or not parse Guid assigned)",
                "The Variable \"Quests:Nope\" don't exist in NewCollection File (Or not parse Guid assigned)" })
                Assert.True(f.Host.Logged(text), text);
            // A mapping without a usable or defined GUID is skipped without a word.
            Assert.Equal(2, f.Host.Logs.Count(e => e.Message.Contains("don't exist in NewCollection File")));
        } // no quit, no pause: the run just ends

        using (var f = new StoreFixture(data, oldMapping: Mapping()))
        {
            Assert.Equal(12, SaveManager.GetPersistentVariable("Quests", "TotalQuestsFinished", 0));
            Assert.Equal(5, SaveManager.GetPersistentVariable("System", "Level", 0));
            // With the old key gone, the second run does not start a move, so its first log line
            // must be missing.
            Assert.DoesNotContain(f.Host.Logs, e => e.Message == "Exist");
            Assert.Equal(migrated, f.Document);
            Assert.Equal(Old, Prefs.GetString("OldCollection"));
        }
    }

    [Fact]
    public void Without_an_old_save_nothing_happens()
    {
        using var f = new StoreFixture(oldMapping: Mapping());
        SaveManager.Initialize();
        Assert.False(SaveManager.CheckCollection());
        Assert.Empty(f.Host.Logs);
        Assert.Equal("[]", f.Document);
    }

    [Fact]
    public void Without_the_mapping_asset_the_old_save_waits()
    {
        using var f = new StoreFixture(oldMapping: null);
        Prefs.SetString("Collection", Old);
        SaveManager.Initialize();
        Assert.True(f.Host.Logged("Exist"));
        // The log line ends after the colon, as there is no asset to name.
        Assert.Contains(f.Host.Logs, e => e.Message == "Scriptble: ");
        // The old save is still found under its first key, so it remains there for a run that has
        // the mapping.
        Assert.True(SaveManager.CheckCollection());
        Assert.False(Prefs.HasKey("OldCollection"));
        Assert.Equal(0, SaveManager.GetPersistentVariable("Quests", "TotalQuestsFinished", 0));
    }

    /// <summary>
    /// The cases in turn: no JSON at all, no DataBase, two collection names for one collection, a
    /// variable name without a value, and a value that is a number where a text belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"DataBase\":{\"m_keys\":[\"Quests\",\"System\"],\"m_values\":[{\"Collection\":{\"m_keys\":[],\"m_values\":[]}}]}}")]
    [InlineData("{\"DataBase\":{\"m_keys\":[\"Quests\"],\"m_values\":[{\"Collection\":{\"m_keys\":[\"TotalQuestsFinished\"],\"m_values\":[]}}]}}")]
    [InlineData("{\"DataBase\":{\"m_keys\":[\"Quests\"],\"m_values\":[{\"Collection\":{\"m_keys\":[\"TotalQuestsFinished\"],\"m_values\":[{\"defaultData\":7}]}}]}}")]
    public void An_old_save_that_breaks_the_layout_is_logged_and_kept(string old)
    {
        using var f = new StoreFixture(oldMapping: Mapping());
        Prefs.SetString("Collection", old);
        SaveManager.Initialize();
        Assert.Contains(f.Host.Errors, e => e.Message.StartsWith("The old save \"Collection\" was not migrated"));
        Assert.Equal(old, Prefs.GetString("Collection"));
        Assert.False(Prefs.HasKey("OldCollection"));
        Assert.Equal(0, SaveManager.GetPersistentVariable("Quests", "TotalQuestsFinished", 0));
    }

    [Fact]
    public void Restoring_the_old_save_migrates_it_again_over_newer_values()
    {
        using var data = new SharedDataPath();
        using (new StoreFixture(data, oldMapping: Mapping()))
        {
            Prefs.SetString("Collection", Old);
            // The first use of the store moves the old save, which gives 12; then 40 is written
            // over it and stored.
            SaveManager.SetPersistentVariable("Quests", "TotalQuestsFinished", 40);
            SaveManager.Serialize();
            // This only puts the old text back under its first key. The values change when the
            // next run starts and finds it there, which is why 12 replaces the newer 40 below.
            SaveManager.RestoreOldSave();
            Assert.Equal(Old, Prefs.GetString("Collection"));
            Assert.False(Prefs.HasKey("OldCollection"));
        }
        using (new StoreFixture(data, oldMapping: Mapping()))
        {
            Assert.Equal(12, SaveManager.GetPersistentVariable("Quests", "TotalQuestsFinished", 0));
            Assert.False(SaveManager.CheckCollection());
        }
    }
}
