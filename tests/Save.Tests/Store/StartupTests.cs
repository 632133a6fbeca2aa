/*
 * Checks how the store comes up: from a scene object, from faulty definitions, from none, on a
 * restart, and from the shipped asset. StoreFixture leaves the store unstarted, so a test can
 * still change definitions, stored text or asset source before the first SaveManager call starts
 * it. That order matters, since changes made after the start would come too late for what the test
 * wants to see.
 */
using Engine;
using Quorvik;
using Quorvik.ZephFramework;
using Xunit;
using static Quorvik.ZephFramework.PersistentTypeData;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class StartupTests
{
    [Fact]
    public void The_scene_initializer_starts_the_store_before_first_frames_and_removes_itself()
    {
        bool startedBeforeFirstFrame = false;
        var scenes = new[]
        {
            new SceneDefinition("Menu", _ =>
            {
                // Placed in the scene ahead of the probe, whose first-frame callback then records
                // whether the store was already running.
                new SceneObject("SaveManagerInitializator", typeof(SaveManagerInitializator));
                var probe = new SceneObject("Probe", typeof(FirstFrameProbe));
                probe.GetComponent<FirstFrameProbe>()!.Seen = () => startedBeforeFirstFrame = SaveManager.Initialized;
            }),
        };
        using var f = new StoreFixture(scenes: scenes);
        Assert.False(SaveManager.Initialized);
        f.Host.LoadScene("Menu");
        // Checked before any Step: loading the scene is enough to start the store.
        Assert.True(SaveManager.Initialized);
        // Frames are needed for the probe's callback to run and for the initializer object to be
        // gone.
        f.Host.Step(2);
        Assert.True(startedBeforeFirstFrame);
        Assert.Null(SceneObject.Find("SaveManagerInitializator"));
        Assert.Equal("[]", f.Document);
    }

    public class FirstFrameProbe : Component
    {
        public Action? Seen;
        protected override void OnFirstFrame() => Seen?.Invoke();
    }

    [Fact]
    public void Definitions_that_break_the_rules_are_logged_and_the_rest_still_work()
    {
        // In order: an id that does not parse, the GUID that Coins already has, a collection
        // missing from the list, and a collection and name pair that is already taken. They are
        // added after the regular definitions, so the regular ones come first.
        var defs = Make(
            Def("not-a-guid", "Economy", "Broken", TypeData.Int, "0"),
            Def(Coins, "Economy", "CoinsAgain", TypeData.Int, "5"),
            Def("77777777-0000-4000-8000-000000000001", "Unlisted", "Orphan", TypeData.Int, "3"),
            Def("77777777-0000-4000-8000-000000000002", "Economy", "Coins", TypeData.Int, "9"));
        // A second collection with a name that is already listed.
        defs.Collections.Collections.Add(new Collection { nameCollection = "Economy" });
        using var f = new StoreFixture(definitions: defs);

        SaveManager.Initialize();

        // Five irregular entries go in and four messages with this prefix are expected, so the
        // count is not one message per entry.
        Assert.Equal(4, f.Host.Errors.Count(e => e.Message.StartsWith("Save definitions")));
        Assert.Equal(100, SaveManager.GetPersistentVariable("Economy", "Coins", 0)); // the first of a repeated name
        Assert.Equal("Coins", SaveManager.GetPersistentVariableBase(CoinsId)!.nameVariable);
        // The variable of the unlisted collection can still be read by GUID, with its default 3,
        // but the name lookup below does not find it.
        Assert.Equal(3, SaveManager.GetPersistentVariable("77777777-0000-4000-8000-000000000001", 0));
        Assert.False(SaveManager.ExistPersistentVariable("Unlisted", "Orphan"));
        Assert.False(SaveManager.ExistPersistentVariable("Economy", "Broken"));
    }

    [Fact]
    public void Missing_definitions_start_an_empty_store_that_keeps_the_stored_values()
    {
        using var f = new StoreFixture();
        // The fixture's AssetSource returns null for the definitions path, so clearing this field
        // leaves the store with no definitions at all.
        SaveManager.scritableSaveController = null;
        var stored = "[{\"value\":\"1\",\"IdVariable\":\"" + Coins + "\"}]";
        // Must be stored before the next line, whose call starts the store and reads the document.
        Prefs.SetString("CollectionN", stored);
        Assert.False(SaveManager.ExistPersistentVariable(CoinsId));
        Assert.Contains(f.Host.Errors, e => e.Message.Contains("SaveManager/CollectionsNew"));
        // The document holds "1" for this GUID, but without a definition the caller gets its own
        // fallback, 7.
        Assert.Equal(7, SaveManager.GetPersistentVariable(CoinsId, 7));
        SaveManager.Serialize();
        // Saving writes the value back although no definition claims it, so a start with a missing
        // asset does not wipe the player's data.
        Assert.Equal(stored, f.Document);
    }

    [Fact]
    public void Restarting_the_collections_keeps_unsaved_values()
    {
        using var f = new StoreFixture();
        SaveManager.SetPersistentVariable(CoinsId, 1);
        SaveManager.Serialize();
        SaveManager.SetPersistentVariable(CoinsId, 2);
        // At this point the document says 1 and memory says 2; reading the document again without
        // saving first would bring back 1.
        SaveManager.StartCollections();
        Assert.Equal(2, SaveManager.GetPersistentVariable(CoinsId, 0));
        // Still the twelve definitions of Make(): a restart does not register them twice.
        Assert.Equal(12, SaveManager.GetAllVariablesKeys(null).Count);
    }

    /// <summary>The definitions asset that ships with the program, loaded by path as the program does.</summary>
    [Fact]
    public void The_shipped_definitions_keep_the_asset_rules_and_declare_what_the_framework_reads()
    {
        // Climbs from the test's output folder to the folder with the solution file; the result is
        // null if the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Flock.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var root = Resources.Root;
        using var f = new StoreFixture();
        try
        {
            Resources.Root = Path.Combine(dir!.FullName, "src/App/Resources");
            // The fixture has just put its own definitions and asset source in place. Both are
            // cleared so that the store loads the shipped asset through Resources.
            SaveManager.scritableSaveController = null;
            SaveManager.AssetSource = null;
            var defs = SaveManager.SaveScritableFile;
            Assert.Empty(f.Host.Errors);
            Assert.Same(defs, SaveManager.GetSaveFileDefinition());

            var collections = defs.Collections.Collections.Select(c => c.nameCollection).ToList();
            Assert.Equal(collections.Count, collections.Distinct().Count());
            var guidTexts = defs.Variables.Select(v => v.idVariable).ToList();
            Assert.All(guidTexts, t => Assert.Equal(Guid.Parse(t).ToString("D"), t)); // lower-case 8-4-4-4-12
            Assert.Equal(guidTexts.Count, guidTexts.Distinct().Count());
            Assert.All(defs.Variables, v => Assert.Contains(v.nameCollection, collections));
            Assert.Equal(defs.Variables.Count, defs.Variables.Select(v => v.FullPath).Distinct().Count());
            // ChangeType throws on a default that does not read as its type, which fails the test.
            // Record variables (TypeData.Null) are left out, as their values are JSON and not a
            // simple type.
            foreach (var v in defs.Variables.Where(v => v.idType != TypeData.Null))
                _ = Convert.ChangeType(v.defaultValue, v.DataType!, SaveManager.StoreCulture);

            Assert.Equal(Guid.Parse("a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013"), SaveManager.GetPersistentVariableBase("Quests", "TotalQuestsFinished")!.IdVariable);
            // The fallbacks from here on differ from the expected defaults (-1 against 0, true
            // against False, "x" against ""), so a variable that was not found could not pass
            // unnoticed.
            Assert.Equal(0, SaveManager.GetPersistentVariable("Quests", "TotalQuestsFinished", -1));
            Assert.Equal(TypeData.Null, SaveManager.GetPersistentVariableBase("55b5d14c-a040-4688-b69f-983cd55e35a8")!.IdType);
            Assert.Null(SaveManager.GetPersistentVariable<TrackedRecord>("Quests", "TrackedQuests", null!));
            Assert.Equal(0, SaveManager.GetPersistentVariable("System", "Level", -1));
            Assert.False(SaveManager.GetPersistentVariable(Guid.Parse("91e28a3b-9a88-47c6-8d8c-975327751534"), true));
            Assert.Equal("", SaveManager.GetPersistentVariable("c3ef3f30-2d12-47bb-824d-eb53d1d46b3a", "x"));
            Assert.Equal(DateTime.MinValue, SaveManager.GetPersistentVariable("2b193a9e-4e8b-48db-afc0-2e3c5e04a768", DateTime.Now));
            Assert.Equal(0, SaveManager.GetPersistentVariable("User", "Days", -1));

            // A record value whose own text holds a quote: escaped once by the record, once by the document.
            SaveManager.SetPersistentVariable("Quests", "TrackedQuests", new TrackedRecord { count = 2, label = "a\"b" });
            SaveManager.Serialize();
            Assert.Equal("[{\"value\":\"{\\\"count\\\":2,\\\"label\\\":\\\"a\\\\\\\"b\\\"}\",\"IdVariable\":\"55b5d14c-a040-4688-b69f-983cd55e35a8\"}]", f.Document);
            Assert.Equal("a\"b", SaveManager.GetPersistentVariable<TrackedRecord>("Quests", "TrackedQuests", null!).label);
        }
        finally
        {
            // Resources.Root is static and would otherwise carry over into later tests.
            Resources.Root = root;
        }
    }
}
