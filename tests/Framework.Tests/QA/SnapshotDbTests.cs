/*
 * Exercises the snapshot database: how records are named, linked, counted, evicted, removed and
 * reloaded, along with the text file each one owns. The constructor freezes the device clock at
 * T0, publishes db as CheatsManager.SHDB and sets a maximum of three, which some tests then
 * override. Add moves the clock on after each snapshot, so that successive names differ. The
 * limit, the present snapshot and the restored one reach the database through Prefs, so a test
 * sets them before the call they should affect.
 */
using Engine;
using Engine.Testing;
using Xunit;
using ZephFramework.Cheats;
using static ZephFramework.Cheats.CheatsManager.SnapShotDB;

namespace Framework.Tests.QA;

public class SnapshotDbTests : IDisposable
{
    /// <summary>
    /// The extra 1234567 ticks are a fraction of .1234567 seconds, so file names and the reloaded
    /// time are checked down to one tick.
    /// </summary>
    static readonly DateTime T0 = new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local).AddTicks(1234567);
    readonly TestHost host = new();
    readonly CheatsManager.SnapShotDB db = new();

    public SnapshotDbTests()
    {
        DeviceClock.Freeze(T0);
        CheatsManager.SHDB = db;
        Prefs.SetInt(CheatsManager.MaxSnapShotsKey, 3);
    }

    public void Dispose() => host.Dispose();

    string SnapDir => Path.Combine(host.DataPath, "SnapShots");
    /// <summary>
    /// A record's file member has no extension; the store appends ".txt" to it.
    /// </summary>
    bool FileOf(SnapShot s) => File.Exists(Path.Combine(SnapDir, s.file + ".txt"));

    SnapShot Add(string json = "[]", TypeSH type = TypeSH.time)
    {
        // The clock moves only after the snapshot is taken, so the first one carries T0 itself and
        // the second T0 plus one second.
        var s = db.AddSnapshot(json, type);
        DeviceClock.Advance(TimeSpan.FromSeconds(1));
        return s;
    }

    /// <summary>
    /// Prints name[has previous|has next], so "Snapshot-0-0[False|True]" heads a chain. It shows
    /// whether a link is set, not where it leads.
    /// </summary>
    static string Links(IEnumerable<SnapShot> list) => string.Join(" ", list.Select(s => $"{s.name}[{s.prevFile.Length > 0}|{s.nextFile.Length > 0}]"));

    [Fact]
    public void Local_snapshots_are_named_by_time_and_branch_link_in_order_and_the_database_file_has_exactly_the_record_members()
    {
        var a = Add("[{\"value\":\"1\",\"IdVariable\":\"00000000-0000-0000-0000-000000000001\"}]");
        var b = Add();
        Assert.Equal("Snapshot_2024-03-05T14-07-09.1234567", a.file);
        Assert.Equal(("Snapshot-0-0", "Snapshot-0-1"), (a.name, b.name));
        Assert.Equal(2, CheatsManager.lastSnapshotID);
        Assert.Equal(("", b.file, a.file, ""), (a.prevFile, a.nextFile, b.prevFile, b.nextFile));
        // After a and then b, lastSnapshot still names a, not b.
        Assert.Equal(a.file, db.lastSnapshot);
        Assert.Equal("[{\"value\":\"1\",\"IdVariable\":\"00000000-0000-0000-0000-000000000001\"}]", a.GetJSON());

        CheatsManager.SaveDB();
        var text = File.ReadAllText(Path.Combine(host.DataPath, "SHDB.txt"));
        // Compared as raw text, so member order counts too; the time is stored as ticks and the
        // type as a number.
        Assert.StartsWith("{\"snapShot\":[{\"idServer\":-1,\"branch\":0,\"timestamp\":" + T0.Ticks + ",\"file\":\"Snapshot_2024-03-05T14-07-09.1234567\"," +
                          "\"type\":0,\"author\":\"\",\"prevFile\":\"\",\"nextFile\":\"Snapshot_2024-03-05T14-07-10.1234567\",\"name\":\"Snapshot-0-0\"," +
                          "\"description\":\"\",\"important\":false,\"version\":\"" + DeviceInfo.Version + "\",\"os\":\"Android\"},{", text);
        Assert.DoesNotContain("lastSnapshot", text);
        var back = CheatsManager.SnapShotDB.Load();
        Assert.Equal(T0, back.snapShot[0].Timestamp);
        Assert.Equal(Links(db.snapShot), Links(back.snapShot));
    }

    [Fact]
    public void The_first_snapshot_of_a_new_branch_follows_the_restored_one()
    {
        Add();
        CheatsManager.currentBranchId = 2;
        Prefs.SetString(CheatsManager.SnapShotRestoresKey, "Snapshot_restored");
        // Branch 2 has no record yet, so the previous link comes from the restore preference. The
        // last number in the name runs on across branches, hence "Snapshot-2-1" after
        // "Snapshot-0-0".
        var first = Add();
        var second = Add();
        Assert.Equal(("Snapshot_restored", 2, "Snapshot-2-1"), (first.prevFile, first.branch, first.name));
        Assert.Equal(first.file, second.prevFile);
        // The older branch's record is not linked forward to the new branch.
        Assert.Equal("", db.snapShot[0].nextFile);
    }

    [Fact]
    public void At_the_maximum_the_oldest_is_evicted_with_its_file_and_the_next_becomes_the_head()
    {
        var s1 = Add(); var s2 = Add(); var s3 = Add();
        // Three are counted already, so this add evicts s1 and s2 loses its previous link.
        var s4 = Add();
        Assert.Equal([s2, s3, s4], db.snapShot);
        Assert.False(FileOf(s1));
        Assert.Equal(("", s3.file), (s2.prevFile, s4.prevFile));
        // The test makes no SaveDB call, so the database file has been written along the way.
        Assert.Contains(s2.file, File.ReadAllText(Path.Combine(host.DataPath, "SHDB.txt")));
    }

    [Fact]
    public void Important_snapshots_are_not_counted_and_never_evicted()
    {
        // Marked important after it is added, s1 leaves the count, so three more fit without
        // eviction and four records exist. The fifth add then evicts the oldest counted one
        // instead of s1.
        var s1 = Add(); s1.important = true;
        Add(); Add(); Add();
        Assert.Equal(4, db.snapShot.Count);
        Add();
        Assert.Contains(s1, db.snapShot);
        Assert.Equal(3, CheatsManager.GetSnapshotsCount());
    }

    [Fact]
    public void With_nothing_evictable_at_the_maximum_the_add_logs_the_error_and_still_adds()
    {
        Prefs.SetInt(CheatsManager.MaxSnapShotsKey, 1);
        var present = Add(type: TypeSH.trigger);
        // The preference marks the only snapshot as the present one, which eviction passes over.
        // With a maximum of 1 the next add finds no candidate, logs the error and leaves two
        // records.
        Prefs.SetString(CheatsManager.SnapShotOriginalKey, present.file);
        Add();
        Assert.True(host.Logged("Nothing to delete!!(SNAPSHOTS exceed the indicated size: 1)"));
        Assert.Equal(2, db.snapShot.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_maximum_below_one_counts_as_one(int max)
    {
        Prefs.SetInt(CheatsManager.MaxSnapShotsKey, max);
        Add(); Add(); Add();
        Assert.Single(db.snapShot);
    }

    [Fact]
    public void Eviction_relinks_every_child_and_passes_over_an_important_head_and_the_present_snapshot()
    {
        Prefs.SetInt(CheatsManager.MaxSnapShotsKey, 4);
        // An important import heads the chain, and the local snapshots of the branch link after it.
        var import = new SnapShot(T0.AddDays(-1), "dropped.txt", TypeSH.backup, "manual backup", "", "", "dropped.txt", "", true, "1", "???", -1);
        db.AddExternalSnapshot("[]", import);
        var present = Add(type: TypeSH.trigger);
        Prefs.SetString(CheatsManager.SnapShotOriginalKey, present.file);
        var a = Add();
        var b = Add();
        var fork = Add();
        // The link is moved by hand from b to a, so that a has both b and fork behind it when it
        // is evicted.
        fork.prevFile = a.file; // a has two children
        Assert.Equal(import.file, present.prevFile);

        // Full (present, a, b, fork counted: 4): the oldest evictable one is a.
        Add();
        Assert.DoesNotContain(a, db.snapShot);
        Assert.Contains(import, db.snapShot);
        Assert.Contains(present, db.snapShot);
        // b and fork both move back to present, while present's single forward link takes over
        // a's, which was b.
        Assert.Equal((present.file, present.file, b.file), (b.prevFile, fork.prevFile, present.nextFile));
    }

    [Theory]
    [InlineData(1, "Snapshot-0-0[False|True] Snapshot-0-2[True|False]")]
    [InlineData(0, "Snapshot-0-1[False|True] Snapshot-0-2[True|False]")]
    [InlineData(2, "Snapshot-0-0[False|True] Snapshot-0-1[True|False]")]
    public void Removal_links_the_neighbours_past_the_removed_one_and_deletes_its_file(int index, string expected)
    {
        var all = new[] { Add(), Add(), Add() };
        db.RemoveSnapshot(index);
        Assert.Equal(expected, Links(db.snapShot));
        Assert.False(FileOf(all[index]));
        if (index == 1) Assert.Equal((all[2].file, all[0].file), (all[0].nextFile, all[2].prevFile));
        // An index past the end and an unknown name are both ignored, so two records remain.
        db.RemoveSnapshot(7);
        db.RemoveSnapshot("no such file");
        Assert.Equal(2, db.snapShot.Count);
    }

    [Fact]
    public void The_present_snapshot_cannot_be_removed_by_hand()
    {
        var present = Add(type: TypeSH.trigger);
        Prefs.SetString(CheatsManager.SnapShotOriginalKey, present.file);
        // The preference protects the record and its file from removal by hand as well as from
        // eviction.
        db.RemoveSnapshot(present);
        Assert.Contains(present, db.snapShot);
        Assert.True(FileOf(present));
    }

    [Fact]
    public void Snapshots_taken_in_the_same_instant_or_named_alike_keep_their_own_files()
    {
        // Calls AddSnapshot directly because Add would advance the clock; here both snapshots want
        // the same name and the second gets "_2".
        var a = db.AddSnapshot("[\"a\"]", TypeSH.time);
        var b = db.AddSnapshot("[\"b\"]", TypeSH.time);
        Assert.Equal(a.file + "_2", b.file);
        Assert.Equal("[\"a\"]", a.GetJSON());
        var import = new SnapShot(T0, a.file, TypeSH.backup, "", "", "", "x", "", true, "", "", -1);
        // The plain name and "_2" are both taken, so the import becomes "_3". The call returns the
        // name finally used.
        Assert.Equal(a.file + "_3", db.AddExternalSnapshot("[\"c\"]", import));
        Assert.Equal("[\"a\"]", a.GetJSON());
    }

    [Fact]
    public void A_missing_file_drops_its_record_at_the_check()
    {
        var a = Add(); var b = Add();
        File.Delete(Path.Combine(SnapDir, a.file + ".txt"));
        Assert.Null(a.GetJSON());
        // The check itself removes the record whose file is gone, which makes b the head with an
        // empty previous link.
        Assert.False(db.CheckSnapshotFile(a));
        Assert.True(db.CheckSnapshotFile(b));
        Assert.Equal([b], db.snapShot);
        Assert.Equal("", b.prevFile);
    }

    [Fact]
    public void Server_ids_are_found_by_the_first_matching_record()
    {
        var a = Add(); var b = Add();
        a.idServer = 42; b.idServer = 42;
        Assert.Same(a, db.ExistServerSnapshot(42));
        Assert.Null(db.ExistServerSnapshot(7));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_database_that_does_not_read_starts_empty(string text)
    {
        // Text that is no JSON, JSON of the wrong shape and an empty file all load as an empty
        // database instead of throwing.
        File.WriteAllText(Path.Combine(host.DataPath, "SHDB.txt"), text);
        Assert.Empty(CheatsManager.SnapShotDB.Load().snapShot);
    }
}
