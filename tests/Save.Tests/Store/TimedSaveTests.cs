using System.Diagnostics;
using System.Text.Json;
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class TimedSaveTests
{
    [Fact]
    public void A_burst_of_writes_is_saved_once_3000_ms_after_its_last_write()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        var coins = SaveManager.GetPersistentVariableBase(CoinsId)!;

        coins.SetValue(1);
        Thread.Sleep(1500);
        Assert.Equal("[]", SaveManager.MakeBackup()); // not yet: the last saved document
        coins.SetValue(2);                             // restarts the timer
        var sinceLast = Stopwatch.StartNew();
        Thread.Sleep(2000);
        Assert.Equal("[]", f.Document);                // 3.5 s after the first write, 2 s after the last
        Assert.True(SaveController.dirty);

        Assert.True(StoreFixture.WaitFor(() => f.Document != "[]", 5000), "the timed save never came");
        Assert.InRange(sinceLast.ElapsedMilliseconds, 2900, 6000);
        Assert.Equal("[{\"value\":\"2\",\"IdVariable\":\"" + Coins + "\"}]", f.Document);
        Assert.False(SaveController.dirty);
        Assert.Equal(f.Document, SaveManager.MakeBackup());
    }

    [Fact]
    public void Saves_on_a_worker_thread_while_the_main_thread_writes_lose_nothing_and_tear_nothing()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        var ids = SaveManager.SaveScritableFile.Variables.Where(v => v.idType == PersistentTypeData.TypeData.Int).Select(v => v.IdVariable).ToArray();
        var stop = false;
        var failures = new List<string>();
        int saves = 0;
        var worker = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                SaveManager.Serialize(); // what the timer's expiry does
                Interlocked.Increment(ref saves);
                try
                {
                    using var doc = JsonDocument.Parse(Prefs.GetString("CollectionN"));
                    var seen = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("IdVariable").GetString()).ToList();
                    if (seen.Distinct().Count() != seen.Count) lock (failures) failures.Add("a GUID twice");
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add(e.Message);
                }
            }
        });
        worker.Start();
        var last = new Dictionary<Guid, int>();
        var sw = Stopwatch.StartNew();
        for (int i = 0; sw.ElapsedMilliseconds < 1500 || Volatile.Read(ref saves) < 20; i++)
        {
            var id = ids[i % ids.Length];
            SaveManager.SetPersistentVariable(id, i);
            last[id] = i;
            if (sw.ElapsedMilliseconds > 10000) break;
        }
        Volatile.Write(ref stop, true);
        Assert.True(worker.Join(5000));
        Assert.Empty(failures);
        Assert.True(saves >= 20, $"only {saves} saves ran");

        // The last write is either in the stored document or still pending on the timer: let the timer finish.
        Assert.True(StoreFixture.WaitFor(() => !SaveController.dirty, 5000), "the pending save never came");
        using var final = JsonDocument.Parse(f.Document);
        var stored = final.RootElement.EnumerateArray().ToDictionary(e => Guid.Parse(e.GetProperty("IdVariable").GetString()!), e => e.GetProperty("value").GetString());
        foreach (var (id, value) in last) Assert.Equal(value.ToString(), stored[id]);
    }

    [Fact]
    public void A_change_handler_runs_after_the_lock_is_released()
    {
        using var f = new StoreFixture();
        var coins = SaveManager.GetPersistentVariableBase(CoinsId)!;
        bool otherThreadGotIn = false;
        coins.ChangeVariableEvent += () =>
        {
            // Another thread must be able to take the save lock while the handler runs.
            var t = new Thread(SaveManager.Serialize);
            t.Start();
            otherThreadGotIn = t.Join(3000);
        };
        coins.SetValue(5);
        Assert.True(otherThreadGotIn);
        Assert.Contains("\"5\"", f.Document);
    }

    /// <summary>Stands in for the service hub, which saves a dirty store when the app quits.</summary>
    public class SaveOnQuit : Component
    {
        protected override void OnAppQuit()
        {
            if (SaveController.dirty) SaveManager.Serialize();
        }
    }

    [Fact]
    public void Serialize_on_quit_writes_the_pending_values_at_once_for_the_next_launch()
    {
        using var data = new SharedDataPath();
        var scenes = new[] { new SceneDefinition("Start", _ => new SceneObject("Hub", typeof(SaveOnQuit))) };
        using (var f = new StoreFixture(data, scenes: scenes))
        {
            f.Host.LoadScene("Start");
            SaveManager.SetPersistentVariable("System", "Level", 12);
            f.Host.Step();
            Assert.True(SaveController.dirty);
            f.Host.Quit();
            Assert.False(SaveController.dirty);
            Assert.Equal("[{\"value\":\"12\",\"IdVariable\":\"" + Level + "\"}]", f.Document);
        }
        using (new StoreFixture(data))
            Assert.Equal(12, SaveManager.GetPersistentVariable("System", "Level", 0));
    }

    [Fact]
    public void The_end_of_a_run_drops_its_pending_save()
    {
        using var data = new SharedDataPath();
        using (new StoreFixture(data))
            SaveManager.SetPersistentVariable("System", "Level", 3);
        Thread.Sleep(3500);
        using (var f = new StoreFixture(data))
        {
            Assert.Equal("[]", f.Document);
            Assert.Equal(0, SaveManager.GetPersistentVariable("System", "Level", 0));
        }
    }
}
