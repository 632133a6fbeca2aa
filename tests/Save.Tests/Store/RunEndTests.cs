/*
 * Checks that the store's static state ends with the engine run it belongs to. Each test opens two
 * TestHosts one after the other, without StoreFixture, because the fixture would set definitions
 * and clear the stored data itself. AssetSource supplies the definitions by path, so a run that
 * starts the store has to load them again.
 */
using Engine;
using Engine.Testing;
using Quorvik.ZephFramework;
using Xunit;
using static Quorvik.ZephFramework.PersistentTypeData;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

/// <summary>The store belongs to one engine run: nothing of it reaches the next run but what was saved.</summary>
public class RunEndTests
{
    const string Extra = "7e000000-0000-4000-8000-000000000001";

    [Fact]
    public void Definitions_set_for_a_run_that_ends_before_the_store_starts_are_not_the_next_runs()
    {
        using (new TestHost())
            SaveManager.scritableSaveController = Make(Def(Extra, "Economy", "Extra", TypeData.Int, "5"));

        // Make() without arguments does not contain Extra, so finding Extra here would mean that
        // the first run's definitions were still in use.
        using var next = new TestHost();
        SaveManager.AssetSource = (path, _) => path == "SaveManager/CollectionsNew" ? Make() : null;
        try
        {
            Assert.False(SaveManager.ExistPersistentVariable(Extra));
            SaveManager.SetPersistentVariable("User", "Days", 7);
            Assert.Equal(7, SaveManager.GetPersistentVariable("User", "Days", 0));
        }
        finally
        {
            SaveManager.AssetSource = null;
        }
    }

    [Fact]
    public void A_value_written_while_the_run_ends_is_saved_in_that_runs_data_and_the_next_run_starts_afresh()
    {
        // Declared before the hosts, so it is disposed after them and the folder outlives both
        // runs.
        using var data = new SharedDataPath();
        SaveManager.AssetSource = (path, _) => path == "SaveManager/CollectionsNew" ? Make() : null;
        try
        {
            // The store first starts while the run ends: made then, it must still end with the run.
            using (var first = new TestHost(dataPath: data.Path))
                first.Loop.GetService(() => new WritesWhenEnded());
            Assert.False(SaveManager.Initialized);

            using var next = new TestHost(dataPath: data.Path);
            // Read before anything touches the store in this run, so the text can only come from
            // the first run's save.
            Assert.Contains(Days, Prefs.GetString("CollectionN"));
            Assert.Equal(7, SaveManager.GetPersistentVariable("User", "Days", 0));
        }
        finally
        {
            SaveManager.AssetSource = null;
        }
    }

    /// <summary>
    /// A service of the loop, disposed as the first run ends. Its write is the first use of the
    /// store in that run, so the store starts during the shutdown.
    /// </summary>
    sealed class WritesWhenEnded : IDisposable
    {
        public void Dispose() => SaveManager.SetPersistentVariable("User", "Days", 7);
    }
}
