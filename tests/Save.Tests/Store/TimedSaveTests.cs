/*
 * Checks when pending values reach the document: 3 s after the last write, at most 10 s after the
 * first unsaved one, and at once on a quit, the end of a run or a reload. A write sets
 * SaveController.dirty and starts the wait; a save writes the document and clears the flag unless
 * newer writes came in. Most tests move the fixture's fake clock with Advance, which fires due
 * timers on the calling thread. Others use real threads to check that saving and writing can
 * overlap.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class TimedSaveTests
{
    /// <summary>
    /// Reads a document into values by GUID. ToDictionary throws on a repeated GUID, and it copies
    /// everything out before the JsonDocument is disposed.
    /// </summary>
    static Dictionary<Guid, string?> Stored(string document)
    {
        using var doc = JsonDocument.Parse(document);
        return doc.RootElement.EnumerateArray().ToDictionary(e => Guid.Parse(e.GetProperty("IdVariable").GetString()!), e => e.GetProperty("value").GetString());
    }

    [Fact]
    public void A_burst_of_writes_is_saved_once_3000_ms_after_its_last_write()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        var coins = SaveManager.GetPersistentVariableBase(CoinsId)!;

        coins.SetValue(1);
        f.Advance(1500);
        Assert.Equal("[]", SaveManager.MakeBackup()); // not yet: the last saved document
        coins.SetValue(2);                             // restarts the wait
        // The clock now stands at 4,499 ms. The second write at 1,500 ms moved the save to 4,500
        // ms, which the next step of 1 ms reaches.
        f.Advance(2999);
        Assert.Equal("[]", f.Document);                // 4.5 s after the first write, just under 3 s after the last
        Assert.True(SaveController.dirty);

        f.Advance(1);
        Assert.Equal("[{\"value\":\"2\",\"IdVariable\":\"" + Coins + "\"}]", f.Document);
        Assert.False(SaveController.dirty);
        Assert.Equal(f.Document, SaveManager.MakeBackup());
    }

    [Fact]
    public void Writes_every_200_ms_are_saved_at_the_latest_10_s_after_the_first_unsaved_one()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        var written = new List<(double at, int value)>();
        var documents = new List<string>();
        var last = "[]";
        // The gaps of 200 ms keep restarting the 3 s wait, so that wait alone would never save
        // during the loop; the 10 s limit has to.
        for (int i = 1; i <= 200; i++) // 40 s of writes, never 3 s apart
        {
            SaveManager.SetPersistentVariable(CoinsId, i);
            written.Add((i * 200, i));
            f.Advance(200);
            if (f.Document != last) documents.Add(last = f.Document);
            // Both this time and the recorded write times run 200 ms ahead of the fake clock, so
            // their difference is the true age. At i = 60, now is 12,200; writes before 2,200 are
            // due, the latest being number 10 at 2,000, so the document must hold at least 10.
            double now = (i + 1) * 200;
            // Everything written more than 10 s ago is stored.
            var due = written.Where(w => w.at < now - 10_000).Select(w => w.value).DefaultIfEmpty(0).Max();
            var stored = last == "[]" ? 0 : int.Parse(Stored(last)[CoinsId]!);
            Assert.True(stored >= due, $"at {now} ms the document holds {stored}, but {due} was written more than 10 s before");
        }
        Assert.InRange(documents.Count, 4, 5);   // one save about every 10 s, not one per write
        Assert.True(SaveController.dirty);
        f.Advance(3000);                            // the writes stop: the debounce saves the rest
        Assert.Equal("200", Stored(f.Document)[CoinsId]);
        Assert.False(SaveController.dirty);
    }

    [Fact]
    public void The_timed_save_runs_on_the_system_timer_of_a_worker_thread()
    {
        using var f = new StoreFixture(realTime: true);
        SaveManager.Initialize();
        int mainThread = Environment.CurrentManagedThreadId, savedOn = mainThread;
        SaveManager.SetPersistentVariable(CoinsId, 3);
        var sinceWrite = Stopwatch.StartNew();
        var saved = StoreFixture.WaitFor(() => f.Document != "[]", 8000);
        var after = sinceWrite.ElapsedMilliseconds;
        Assert.True(saved, "the timed save never came");
        // The stopwatch starts just after the write and so can read slightly less than the full
        // wait; the lower bound leaves 100 ms for that.
        Assert.InRange(after, 2900, 8000);
        Assert.Equal("[{\"value\":\"3\",\"IdVariable\":\"" + Coins + "\"}]", f.Document);
        // Polled because the worker thread may still be finishing its save when the new document
        // becomes visible.
        Assert.True(StoreFixture.WaitFor(() => !SaveController.dirty, 1000));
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
                // A torn document would fail to parse. The failure is recorded for the main
                // thread, because an exception that escapes a worker thread ends the process
                // instead of failing the test.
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
        // Runs for at least 500 ms and until 20 saves have finished, so that saves and writes
        // really overlap; the break ends it after 10 s on a slow machine.
        for (int i = 0; sw.ElapsedMilliseconds < 500 || Volatile.Read(ref saves) < 20; i++)
        {
            var id = ids[i % ids.Length];
            SaveManager.SetPersistentVariable(id, i);
            last[id] = i;
            if (sw.ElapsedMilliseconds > 10000) break;
        }
        Volatile.Write(ref stop, true);
        // After the join the worker no longer touches the list, so it can be read without the
        // lock.
        Assert.True(worker.Join(5000));
        Assert.Empty(failures);
        Assert.True(saves >= 20, $"only {saves} saves ran");

        // The last write is either in the stored document or still pending on the timer: let the timer finish.
        f.Advance(3000);
        Assert.False(SaveController.dirty);
        var stored = Stored(f.Document);
        // Each variable must hold its own last number; an older one would mean that a save had
        // cleared the flag over a newer write.
        foreach (var (id, value) in last) Assert.Equal(value.ToString(), stored[id]);
    }

    [Fact]
    public void A_write_during_a_long_save_does_not_wait_for_the_text_or_the_disk()
    {
        using var f = new StoreFixture();
        SaveManager.Initialize();
        var store = SaveManager.SaveScritableFile;
        var big = new string('x', 400);
        // Each GUID differs in its first part and none has a definition, so the values only add
        // bulk to the document.
        for (int i = 0; i < 25_000; i++) store.SetVariableValue(new Guid(i + 1, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7), big); // a 10 MB document
        var saving = new Thread(SaveManager.Serialize);
        var save = Stopwatch.StartNew();
        saving.Start();
        double longestWrite = 0;
        int during = 0;
        // Writes for as long as the save runs, so some of them meet each of its stages: copying,
        // building the text and storing it.
        while (saving.IsAlive)
        {
            var w = Stopwatch.StartNew();
            SaveManager.SetPersistentVariable(CoinsId, during++);
            longestWrite = Math.Max(longestWrite, w.Elapsed.TotalMilliseconds);
        }
        saving.Join();
        var saveMs = save.Elapsed.TotalMilliseconds;
        // A very short save would make the comparison below meaningless. With a save of 200 ms,
        // for example, the longest write must stay under 50 ms.
        Assert.True(saveMs > 40, $"the save took only {saveMs:F0} ms: too short to tell");
        // Only the copy of the values is made under the lock: a few milliseconds for 25,000 values at most.
        Assert.True(longestWrite < saveMs / 4, $"a write waited {longestWrite:F1} ms during a save of {saveMs:F0} ms");
        Assert.True(SaveController.dirty); // the writes after the copy are still to be saved
    }

    [Fact]
    public void A_change_handler_runs_after_the_lock_is_released()
    {
        using var f = new StoreFixture();
        var coins = SaveManager.GetPersistentVariableBase(CoinsId)!;
        bool otherThreadGotIn = false;
        // The save has to come from a second thread, since a re-entrant lock would let the thread
        // that holds it in again and the test would prove nothing. The bounded Join turns a
        // deadlock into a failed assertion.
        coins.ChangeVariableEvent += () =>
        {
            // Another thread must be able to take the save lock while the handler runs.
            var t = new Thread(SaveManager.Serialize);
            t.Start();
            otherThreadGotIn = t.Join(3000);
        };
        coins.SetValue(5);
        Assert.True(otherThreadGotIn);
        // The save made inside the handler already contains 5, so the value is stored before the
        // event is raised.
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

    /// <summary>
    /// With the hub, a component saves in its quit callback; without it, the store has to save by
    /// itself. Both must leave the same document.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_stores_the_pending_values_at_once_hub_or_no_hub(bool hub)
    {
        using var data = new SharedDataPath();
        var scenes = new[] { new SceneDefinition("Start", _ => { if (hub) new SceneObject("Hub", typeof(SaveOnQuit)); }) };
        using (var f = new StoreFixture(data, scenes: scenes))
        {
            f.Host.LoadScene("Start");
            SaveManager.SetPersistentVariable("System", "Level", 12);
            // Runs a frame without moving the fake clock, so the timed save cannot have fired and
            // the value is still pending at the quit.
            f.Host.Step();
            Assert.True(SaveController.dirty);
            f.Host.Quit();
            Assert.False(SaveController.dirty);
            Assert.Equal("[{\"value\":\"12\",\"IdVariable\":\"" + Level + "\"}]", f.Document);
        }
        // The second fixture on the same data path keeps the stored values, as only the first one
        // clears them.
        using (new StoreFixture(data))
            Assert.Equal(12, SaveManager.GetPersistentVariable("System", "Level", 0));
    }

    [Fact]
    public void The_end_of_a_run_stores_its_pending_values()
    {
        using var data = new SharedDataPath();
        using (new StoreFixture(data))
            SaveManager.SetPersistentVariable("System", "Level", 3); // no quit, no pause: the run just ends
        using (var f = new StoreFixture(data))
        {
            // Read before the store is used in this run, so the text was written when the first
            // fixture was disposed.
            Assert.Equal("[{\"value\":\"3\",\"IdVariable\":\"" + Level + "\"}]", f.Document);
            Assert.Equal(3, SaveManager.GetPersistentVariable("System", "Level", 0));
        }
    }

    [Fact]
    public void A_reload_stores_the_pending_values_before_reading_the_document()
    {
        using var f = new StoreFixture();
        SaveManager.SetPersistentVariable(CoinsId, 7);
        SaveManager.StartCollections();
        Assert.Equal(7, SaveManager.GetPersistentVariable(CoinsId, 0));
        SaveManager.SetPersistentVariable(CoinsId, 8);
        // Same rule as for StartCollections: 8 is still pending here, and reading the document
        // without saving first would return to 7.
        SaveManager.Deserialize();
        Assert.Equal(8, SaveManager.GetPersistentVariable(CoinsId, 0));
        Assert.Equal("[{\"value\":\"8\",\"IdVariable\":\"" + Coins + "\"}]", f.Document);
        Assert.False(SaveController.dirty);
    }
}
