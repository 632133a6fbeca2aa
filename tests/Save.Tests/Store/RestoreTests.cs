/*
 * Checks how SaveManager.RestoreBackup treats a sound text, an unusable one and the JSON literal
 * null. The first two tests prepare the same state: scene "Second" active, Coins saved as 1 and
 * Level left pending at 9. They then compare the document, the values, the dirty flag, the quit
 * request and the active scene, so a success and a refusal show opposite results.
 */
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class RestoreTests
{
    static readonly SceneDefinition[] Scenes = [new("First", _ => new SceneObject("Marker")), new("Second", _ => { })];

    [Fact]
    public void A_restore_replaces_every_value_drops_the_pending_save_then_reloads_scene_0_and_quits()
    {
        using var f = new StoreFixture(scenes: Scenes);
        f.Host.LoadScene("Second");
        // Coins goes into the document, while the later Level write stays in memory, so a restore
        // has both a saved and an unsaved value to deal with.
        SaveManager.SetPersistentVariable(CoinsId, 1);
        SaveManager.Serialize();
        SaveManager.SetPersistentVariable("System", "Level", 9); // pending, never to be saved
        // The second GUID has no definition and its value is arbitrary text, yet the restore takes
        // the entry and the document keeps it word for word.
        var backup = "[{\"value\":\"250\",\"IdVariable\":\"" + Coins + "\"},{\"value\":\"x\",\"IdVariable\":\"11111111-2222-3333-4444-555555555555\"}]";

        SaveManager.RestoreBackup(backup);

        Assert.Equal(backup, f.Document);
        Assert.Equal(250, SaveManager.GetPersistentVariable(CoinsId, 0));
        Assert.Equal(0, SaveManager.GetPersistentVariable("System", "Level", 0));
        Assert.False(SaveController.dirty);
        Assert.True(f.Host.Loop.QuitRequested);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        // Ten seconds on the fake clock outlasts the 3,000 ms wait that a pending save would need.
        f.Advance(10_000); // the dropped save never comes
        Assert.Equal(backup, f.Document);
    }

    /// <summary>
    /// The first eight texts fail on form: empty, cut short, not an array, an entry that is no
    /// object, a missing GUID, a value that is no string, a short GUID and a repeated GUID. In the
    /// out-of-range case a good Coins entry comes first, so checking while applying would leave
    /// half a restore behind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{broken")]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{\"value\":\"1\"}]")]
    [InlineData("[{\"value\":1,\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"}]")]
    [InlineData("[{\"value\":\"1\",\"IdVariable\":\"9c1d2e3f\"}]")]
    [InlineData("[{\"value\":\"1\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"},{\"value\":\"2\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"}]")]
    // Values that do not read as their variables' types: a text in an Int, a number past its range, a broken record.
    [InlineData("[{\"value\":\"abc\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"}]")]
    [InlineData("[{\"value\":\"1\",\"IdVariable\":\"9c1d2e3f-0000-4000-8000-000000000001\"},{\"value\":\"99999999999\",\"IdVariable\":\"5d3e6f42-55fe-49cd-adf5-d9aa6887a8af\"}]")]
    [InlineData("[{\"value\":\"{\\\"count\\\":\",\"IdVariable\":\"55b5d14c-a040-4688-b69f-983cd55e35a8\"}]")]
    [InlineData("[{\"value\":\"soon\",\"IdVariable\":\"2b193a9e-4e8b-48db-afc0-2e3c5e04a768\"}]")]
    public void A_text_that_is_no_sound_document_is_refused_and_changes_nothing(string text)
    {
        using var f = new StoreFixture(scenes: Scenes);
        f.Host.LoadScene("Second");
        SaveManager.SetPersistentVariable(CoinsId, 1);
        SaveManager.Serialize();
        SaveManager.SetPersistentVariable("System", "Level", 9);
        var saved = f.Document;

        SaveManager.RestoreBackup(text);

        Assert.Contains(f.Host.Errors, e => e.Message.StartsWith("The backup was not restored"));
        Assert.Equal(saved, f.Document);
        Assert.Equal((1, 9), (SaveManager.GetPersistentVariable(CoinsId, 0), SaveManager.GetPersistentVariable("System", "Level", 0)));
        Assert.True(SaveController.dirty); // the pending save still comes
        Assert.False(f.Host.Loop.QuitRequested);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_restored_null_document_empties_the_store()
    {
        using var f = new StoreFixture(scenes: Scenes);
        SaveManager.SetPersistentVariable(CoinsId, 1);
        SaveManager.RestoreBackup("null");
        // 100 is the default in the Coins definition; the fallback argument 0 would show only if
        // the variable were unknown.
        Assert.Equal(100, SaveManager.GetPersistentVariable(CoinsId, 0));
        Assert.Empty(f.Host.Errors);
    }
}
