/*
 * Tests the snapshot store of CheatsManager along with its cheat use counts, its moves of the game
 * clock and its menu button. Each test starts one or more QaRun sessions over its own temporary
 * folder; whatever a session must find at its start is written by the before action. Tests with
 * several sessions close one before opening the next, and the files and Prefs carry the state
 * across. SHDB, currentBranchId and disableSnapShotsTimer are static on CheatsManager, so they
 * belong to the process and not to one manager object.
 */
using Engine;
using Quorvik.TimeManager;
using Xunit;
using ZephFramework.Cheats;
using static ZephFramework.Cheats.CheatsManager.SnapShotDB;

namespace Framework.Tests.QA;

public class CheatsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so the random name gives each theory row a folder
    /// of its own with nothing left over from another.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "flock-qa-" + Guid.NewGuid().ToString("N"));

    public CheatsManagerTests() => Directory.CreateDirectory(data);
    public void Dispose() => QaRun.DeleteFolder(data);

    /// <summary>
    /// The period is in seconds of game time and 0 turns the timer off. Without a start time the
    /// clock begins at QaRun.T0.
    /// </summary>
    QaRun Run(int period = 0, Action? before = null, DateTime? now = null) => new(data, now, period, before);

    /// <summary>
    /// Lays down the traces of an earlier use of the store: a snapshot file, a database with no
    /// records and the folder for snapshots to add.
    /// </summary>
    void SeedStoreFiles()
    {
        Directory.CreateDirectory(Path.Combine(data, "SnapShots"));
        Directory.CreateDirectory(Path.Combine(data, "SnapShotsToAdd"));
        File.WriteAllText(Path.Combine(data, "SnapShots", "Snapshot_x.txt"), "[]");
        File.WriteAllText(Path.Combine(data, "SHDB.txt"), "{\"snapShot\":[]}");
    }

    bool StoreFilesThere => File.Exists(Path.Combine(data, "SHDB.txt")) && Directory.Exists(Path.Combine(data, "SnapShots"));

    [Theory]
    [InlineData(null, false)]                   // never redeemed: the store's files go
    [InlineData("{\"other\":2}", false)]        // counts without the access code: they go
    [InlineData("{not json", true)]             // damaged counts: kept, as they may hold the code
    public void Without_the_access_code_the_store_is_off_and_its_files_are_deleted_unless_the_counts_are_damaged(string? counts, bool kept)
    {
        SeedStoreFiles();
        // The counts have to be in Prefs before the manager starts, because the start decides
        // whether the store's files stay. A null leaves the key absent, which stands for a player
        // who never redeemed anything.
        using var run = Run(before: () => { if (counts is not null) Prefs.SetString(CheatsManager.CheatUsesKey, counts); });
        Assert.Null(CheatsManager.SHDB);
        Assert.Equal(kept, StoreFilesThere);
        // With the store off each entry point still has to be callable: it returns null, an empty
        // list or 0, or does nothing.
        Assert.Null(run.Manager.MakeSnapshot(TypeSH.demand));
        Assert.Empty(run.Manager.GetAllSnapShots());
        Assert.Equal(0, CheatsManager.GetSnapshotsCount());
        run.Manager.RestoreSnapshot("Snapshot_x");
        run.Manager.AnalizePublicSnapshotsFolder();
        CheatsManager.SaveDB();
        // Checked a second time because the calls above, SaveDB among them, must neither bring
        // deleted files back nor remove the kept ones.
        Assert.Equal(kept, StoreFilesThere);
        Assert.False(run.Host.Loop.QuitRequested);
    }

    [Fact]
    public void With_the_access_code_the_store_reads_its_database_and_makes_its_folders()
    {
        SeedStoreFiles();
        // Replaces the seeded database with two records. The second names a file outside the
        // snapshot folder, so loading leaves it out, and the one bad record does not cost the good
        // one.
        File.WriteAllText(Path.Combine(data, "SHDB.txt"),
            "{\"snapShot\":[{\"idServer\":7,\"file\":\"Snapshot_x\",\"name\":\"kept\"},{\"file\":\"../../escape\",\"name\":\"edited\"}]}");
        using var run = Run(before: QaRun.GrantAccess);
        Assert.Equal(["kept"], run.Manager.GetAllSnapShots().Select(s => s.name));
        Assert.True(run.Host.Logged("A snapshot record is left out: the file name \"../../escape\" is not a plain name"));
        Assert.True(Directory.Exists(Path.Combine(data, "SnapShotsToAdd")));
    }

    [Fact]
    public void Redeeming_the_access_code_turns_the_store_on_at_once_with_a_timed_snapshot_and_counts_are_stored()
    {
        using var run = Run(period: 60);
        Assert.Null(CheatsManager.SHDB);
        run.Manager.AddCheatUses("gift");
        run.Manager.AddCheatUses("gift");
        Assert.Equal(2, CheatsManager.GetCheatUses("gift"));
        // Use counts are kept per exact name, so another casing has a count of its own that starts
        // at 0.
        Assert.Equal(0, CheatsManager.GetCheatUses("GIFT"));
        Assert.Null(CheatsManager.SHDB);

        // The store turns on at the first use of this one code; two uses of "gift" did not do it.
        // No time is stepped afterwards, so the snapshot found below is the one the timer takes at
        // its start.
        run.Manager.AddCheatUses(QaSettings.AccessKey);
        Assert.NotNull(CheatsManager.SHDB);
        var first = Assert.Single(run.Manager.GetAllSnapShots());
        Assert.Equal(TypeSH.time, first.type);
        var stored = Json.Deserialize<Dictionary<string, int>>(Prefs.GetString(CheatsManager.CheatUsesKey))!;
        Assert.Equal(new Dictionary<string, int> { ["gift"] = 2, [QaSettings.AccessKey] = 1 }, stored);
        // The text is pinned because stored counts use it as their key. If it changed, counts
        // saved under the old text would no longer open the store.
        Assert.Equal("ñtigrobloom", QaSettings.AccessKey);
    }

    [Theory]
    [InlineData(10, 3)]   // one at once, then at 10 s and 20 s of a 25 s run
    [InlineData(0, 0)]
    [InlineData(-5, 0)]   // a negative period is off, not a snapshot every frame
    public void The_timer_takes_a_snapshot_each_period_of_game_time(int period, int expected)
    {
        using var run = Run(period: period, before: QaRun.GrantAccess);
        run.Host.StepSeconds(25);
        Assert.Equal(expected, run.Manager.GetAllSnapShots().Count);
    }

    [Fact]
    public void The_timer_is_frozen_by_a_paused_game_and_suspended_by_the_open_snapshot_section()
    {
        using var run = Run(period: 10, before: QaRun.GrantAccess);
        Assert.Single(run.Manager.GetAllSnapShots());
        CheatsManager.disableSnapShotsTimer = true;
        // Eleven seconds are longer than the period, so a running timer would have taken a second
        // snapshot.
        run.Host.StepSeconds(11);
        Assert.Single(run.Manager.GetAllSnapShots());
        CheatsManager.disableSnapShotsTimer = false;
        Time.timeScale = 0;
        // With timeScale at 0 the 25 seconds add no game time, so the timer does not advance.
        run.Host.StepSeconds(25);
        Assert.Single(run.Manager.GetAllSnapShots());
        Time.timeScale = 1;
        run.Host.StepSeconds(10);
        // Exactly one more: neither the suspended 11 seconds nor the paused 25 are made up for
        // with extra snapshots.
        Assert.Equal(2, run.Manager.GetAllSnapShots().Count);
    }

    [Fact]
    public void A_second_init_places_no_second_button_and_starts_no_second_timer()
    {
        using var run = Run(period: 10, before: () =>
        {
            QaRun.GrantAccess();
            Prefs.SetString(CheatsManager.QaMenuKey, DeviceInfo.UniqueId);
        });
        // The session has already initialised the manager, so this is the repeated call under
        // test.
        run.Manager.Init();
        Assert.Equal(1, run.Manager.MenuToShow!.transform.childCount);
        run.Host.StepSeconds(25);
        // A single timer gives three, at 0, 10 and 20 seconds. A second timer would add snapshots
        // of its own.
        Assert.Equal(3, run.Manager.GetAllSnapShots().Count);
        run.Manager.HideButtonMenu();
        // The step lets a removal that waits for the end of the frame take effect before the
        // children are counted.
        run.Host.Step();
        Assert.Equal(0, run.Manager.MenuToShow.transform.childCount);
    }

    [Fact]
    public void The_menu_button_shows_only_on_the_device_named_by_qa_menu()
    {
        // The stored value must equal this device's own id for the button to appear; an id of
        // another device counts as no permission.
        using var run = Run(before: () => Prefs.SetString(CheatsManager.QaMenuKey, "another-device"));
        Assert.Equal(0, run.Manager.MenuToShow!.transform.childCount);
    }

    [Fact]
    public void A_snapshot_holds_the_values_written_since_the_last_save_and_listeners_see_the_count_before_it()
    {
        using var run = Run(before: QaRun.GrantAccess);
        // Nothing saves the game after this, so finding 41 in the snapshot shows that MakeSnapshot
        // collects the current values itself.
        QaRun.SetLevel(41);
        int seen = -1;
        // A named local function, so that the finally block can remove the same listener. The
        // event is static, and a listener left on it would also run in later tests.
        void Count() => seen = CheatsManager.GetSnapshotsCount();
        CheatsManager.OnSnapshotCreated.AddListener(Count);
        try
        {
            var s = run.Manager.MakeSnapshot(TypeSH.demand)!;
            // Listeners run before the new record joins the list, so the first snapshot is
            // announced with a count of 0.
            Assert.Equal(0, seen);
            Assert.Contains("{\"value\":\"41\",\"IdVariable\":\"5d3e6f42-55fe-49cd-adf5-d9aa6887a8af\"}", s.GetJSON());
            Assert.True(run.Host.Logged("Snapshot demand"));
        }
        finally { CheatsManager.OnSnapshotCreated.RemoveListener(Count); }
    }

    [Fact]
    public void A_restore_moves_the_clock_and_the_save_quits_and_the_next_start_runs_from_it_until_the_return_to_the_present()
    {
        // The timeline: level 5 is captured at T0, the restore happens two hours later at level 9,
        // and the last two sessions start 30 and 60 minutes after that.
        var later = QaRun.T0.AddHours(2);
        string pastFile;
        using (var run = Run(before: QaRun.GrantAccess))
        {
            QaRun.SetLevel(5);
            pastFile = run.Manager.MakeSnapshot(TypeSH.demand)!.file;
            run.End();
        }
        using (var run = Run(before: null, now: later))
        {
            QaRun.SetLevel(9); // not saved yet: the present snapshot must still hold it
            // Before it goes back, the restore takes a snapshot named "Present" of the current
            // state. That is the only place where the unsaved level 9 survives.
            run.Manager.RestoreSnapshot(pastFile);
            Assert.True(run.Host.Loop.QuitRequested);
            // The clock moves at once, although the game is also asked to quit so that the next
            // start runs from the restored save.
            Assert.Equal(QaRun.T0, NTimeManager.CurrentTime);
            Assert.Equal(pastFile, Prefs.GetString(CheatsManager.SnapShotRestoresKey));
            // The real time of the restore is stored as text. The next start needs it to work out
            // how much time has passed since.
            Assert.Equal(later.ToString(AppStart.Culture), Prefs.GetString(CheatsManager.SnapShotRealTimeKey));
            var present = run.Manager.GetAllSnapShots().Single(s => s.name == "Present");
            Assert.Equal((TypeSH.trigger, present.file), (present.type, Prefs.GetString(CheatsManager.SnapShotOriginalKey)));
            run.End();
        }
        using (var run = Run(now: later.AddMinutes(30)))
        {
            Assert.Equal(5, QaRun.LevelValue);
            // The past clock keeps running between sessions: 30 real minutes after the restore it
            // shows T0 plus 30 minutes.
            Assert.Equal(QaRun.T0.AddMinutes(30), NTimeManager.CurrentTime);
            // The present snapshot was taken after the past one in its branch, so play goes on in a new branch.
            Assert.Equal(1, CheatsManager.currentBranchId);
            var present = run.Manager.GetAllSnapShots().Single(s => s.name == "Present");
            // Restoring the present snapshot is the way back. It ends the stay in the past, so the
            // four keys, the record and its file all go.
            run.Manager.RestoreSnapshot(present);
            Assert.True(run.Host.Loop.QuitRequested);
            foreach (var key in new[] { "SnapShotDateTime", "SnapShotOriginal", "SnapShotRestores", "SnapShotRealTime" })
                Assert.False(Prefs.HasKey(key), key);
            Assert.DoesNotContain(run.Manager.GetAllSnapShots(), s => s.name == "Present");
            Assert.False(File.Exists(Path.Combine(run.SnapDir, present.file + ".txt")));
            run.End();
        }
        using (var run = Run(now: later.AddHours(1)))
        {
            Assert.Equal(9, QaRun.LevelValue);
            // The clock equals the device's time again, with nothing left of the two-hour shift.
            Assert.Equal(later.AddHours(1), NTimeManager.CurrentTime);
        }
    }

    [Fact]
    public void A_second_restore_keeps_the_present_and_moves_the_clock_again_and_a_snapshot_with_a_successor_starts_a_branch()
    {
        using var run = Run(before: QaRun.GrantAccess);
        var a = run.Manager.MakeSnapshot(TypeSH.demand)!;
        // The clock is moved between the steps so that a, b and the present snapshot have distinct
        // times and a clear order.
        DeviceClock.Advance(TimeSpan.FromHours(1));
        var b = run.Manager.MakeSnapshot(TypeSH.demand)!;
        DeviceClock.Advance(TimeSpan.FromHours(1));
        run.Manager.RestoreSnapshot(a);
        // Snapshot b follows a in the same branch, so going on from a needs a new branch to leave
        // b's line intact.
        Assert.Equal(1, CheatsManager.currentBranchId);
        var original = Prefs.GetString(CheatsManager.SnapShotOriginalKey);
        run.Manager.RestoreSnapshot(b);
        // The game is already in the past here, so this restore must not replace the stored
        // present. Otherwise the way back would lead to a restored state and not to the real one.
        Assert.Equal(original, Prefs.GetString(CheatsManager.SnapShotOriginalKey));
        Assert.Equal(b.Timestamp.ToString(AppStart.Culture), Prefs.GetString(CheatsManager.SnapShotDateTimeKey));
        Assert.Equal(b.file, Prefs.GetString(CheatsManager.SnapShotRestoresKey));
        Assert.Equal(2, CheatsManager.currentBranchId); // b's successor was the present snapshot
        Assert.Single(run.Manager.GetAllSnapShots(), s => s.name == "Present");
    }

    [Fact]
    public void A_restore_whose_file_has_gone_drops_the_record_and_changes_nothing_else()
    {
        using var run = Run(period: 10, before: QaRun.GrantAccess);
        var s = run.Manager.MakeSnapshot(TypeSH.demand)!;
        // Only the file goes, so the store still lists the snapshot until the restore finds
        // nothing to read.
        File.Delete(Path.Combine(run.SnapDir, s.file + ".txt"));
        run.Manager.RestoreSnapshot(s);
        Assert.False(run.Host.Loop.QuitRequested);
        Assert.DoesNotContain(s, run.Manager.GetAllSnapShots());
        // The file is examined before any state is touched. Even branchId stays unset, so a failed
        // restore leaves no half-made journey for the next start to pick up.
        foreach (var key in new[] { "SnapShotDateTime", "SnapShotOriginal", "SnapShotRestores", "SnapShotRealTime", "branchId" })
            Assert.False(Prefs.HasKey(key), key);
        Assert.DoesNotContain(run.Manager.GetAllSnapShots(), x => x.name == "Present");
        // The timer runs on.
        var count = run.Manager.GetAllSnapShots().Count;
        run.Host.StepSeconds(11);
        Assert.True(run.Manager.GetAllSnapShots().Count > count);
    }

    [Fact]
    public void A_restore_of_a_file_that_is_not_a_save_document_changes_nothing()
    {
        using var run = Run(before: QaRun.GrantAccess);
        var s = run.Manager.MakeSnapshot(TypeSH.demand)!;
        // The text is valid JSON without the shape of a save. In contrast to a missing file, the
        // record stays in the list.
        File.WriteAllText(Path.Combine(run.SnapDir, s.file + ".txt"), "{\"not\":\"a save\"}");
        run.Manager.RestoreSnapshot(s);
        Assert.False(run.Host.Loop.QuitRequested);
        Assert.False(Prefs.HasKey(CheatsManager.SnapShotDateTimeKey));
        Assert.Contains(s, run.Manager.GetAllSnapShots());
    }

    [Fact]
    public void The_first_restore_of_the_oldest_snapshot_of_a_full_list_does_not_evict_it()
    {
        // Room for two snapshots, and the test fills it. The present snapshot made by the restore
        // is a third, and evicting the oldest to fit it would delete the very one being restored.
        using var run = Run(before: () => { QaRun.GrantAccess(); Prefs.SetInt(CheatsManager.MaxSnapShotsKey, 2); });
        QaRun.SetLevel(3);
        var oldest = run.Manager.MakeSnapshot(TypeSH.demand)!;
        DeviceClock.Advance(TimeSpan.FromMinutes(1));
        run.Manager.MakeSnapshot(TypeSH.demand);
        DeviceClock.Advance(TimeSpan.FromMinutes(1));
        QaRun.SetLevel(8);
        run.Manager.RestoreSnapshot(oldest);
        Assert.True(run.Host.Loop.QuitRequested);
        // The restored level is readable in the running session already, before any restart.
        Assert.Equal(3, QaRun.LevelValue);
        Assert.Contains(oldest, run.Manager.GetAllSnapShots());
    }

    [Fact]
    public void Returning_to_a_present_whose_record_has_gone_still_gives_back_the_live_clock()
    {
        using var run = Run(before: () =>
        {
            QaRun.GrantAccess();
            // Sets up by hand a stay in the past whose present snapshot is missing from the
            // database. The stored real time equals the start time, so no time has passed and the
            // clock shows exactly the stored past moment.
            Prefs.SetString(CheatsManager.SnapShotOriginalKey, "Snapshot_gone");
            Prefs.SetString(CheatsManager.SnapShotDateTimeKey, "2020-01-01 00:00:00.0000000");
            Prefs.SetString(CheatsManager.SnapShotRealTimeKey, QaRun.T0.ToString(AppStart.Culture));
        });
        Assert.Equal(new DateTime(2020, 1, 1), NTimeManager.CurrentTime);
        // The name has no record behind it, but it matches the stored original, and that is enough
        // to end the stay in the past.
        run.Manager.RestoreSnapshot("Snapshot_gone");
        Assert.Equal(QaRun.T0, NTimeManager.CurrentTime);
        Assert.False(Prefs.HasKey(CheatsManager.SnapShotOriginalKey));
    }

    [Fact]
    public void Returning_to_a_present_whose_file_has_gone_still_gives_back_the_live_clock()
    {
        using var run = Run(before: QaRun.GrantAccess);
        var past = run.Manager.MakeSnapshot(TypeSH.demand)!;
        // Separates the two clocks by three hours, so that the final check can tell the live time
        // from the restored one.
        DeviceClock.Advance(TimeSpan.FromHours(3));
        run.Manager.RestoreSnapshot(past);
        var present = run.Manager.GetAllSnapShots().Single(s => s.name == "Present");
        File.Delete(Path.Combine(run.SnapDir, present.file + ".txt"));
        run.Manager.RestoreSnapshot(present);
        // An ordinary snapshot without its file changes nothing but its record. For the present
        // the clock must still be released, or the game would be stuck in the past.
        Assert.Equal(DeviceClock.Now, NTimeManager.CurrentTime);
        Assert.False(Prefs.HasKey(CheatsManager.SnapShotOriginalKey));
    }
}
