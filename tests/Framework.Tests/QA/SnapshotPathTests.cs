/*
 * Runs import, database loading, eviction, removal, restore and receipt over a temporary data
 * folder, with marker files holding "keep" placed beside it and in it. A test seeds files where
 * needed, starts a QaRun on the folder, and calls AssertOutsideUntouched to detect a marker
 * changed or a stray file written. Dispose removes the folder and the outer marker. The name rule
 * itself is tested directly through IsValidName.
 */
using Engine;
using Xunit;
using ZephFramework.Cheats;
using static ZephFramework.Cheats.CheatsManager.SnapShotDB;

namespace Framework.Tests.QA;

/// <summary>Names from outside (dropped files, an edited database) never lead to a file outside the snapshot folder.</summary>
public class SnapshotPathTests : IDisposable
{
    const string Doc = "[{\"value\":\"4\",\"IdVariable\":\"5d3e6f42-55fe-49cd-adf5-d9aa6887a8af\"}]";
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each case its own
    /// folder.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "flock-qa-" + Guid.NewGuid().ToString("N"));
    readonly string outside;

    public SnapshotPathTests()
    {
        Directory.CreateDirectory(data);
        // A file beside the data folder and one in it, where a "../" name would reach.
        outside = data + "-outside.txt";
        File.WriteAllText(outside, "keep");
        File.WriteAllText(Path.Combine(data, "outside.txt"), "keep");
    }

    public void Dispose()
    {
        QaRun.DeleteFolder(data);
        File.Delete(outside);
    }

    /// <summary>
    /// The tests do not create this folder, so files can be dropped only once the run has started.
    /// </summary>
    string Drop => Path.Combine(data, "SnapShotsToAdd");

    void AssertOutsideUntouched()
    {
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(data, "outside.txt")));
        Assert.False(File.Exists(Path.Combine(data, "outside.txt.txt")));
        // The store appends ".txt", so an escaped name that already ended in ".txt" would show up
        // beside the data folder ending in ".txt.txt".
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(data)!, Path.GetFileName(data) + "*.txt.txt"));
    }

    [Fact]
    public void Dropped_save_documents_are_imported_as_important_backups_and_everything_else_stays_where_it_is()
    {
        using var run = new QaRun(data, beforeStart: QaRun.GrantAccess);
        // Taken first so that its file name is occupied when a dropped file of the same name is
        // imported; that one must become "_2".
        var existing = run.Manager.MakeSnapshot(TypeSH.demand)!;
        // A name of 101 characters is among those refused and left in the drop folder.
        var longName = new string('n', 101);
        File.WriteAllText(Path.Combine(Drop, "save.txt"), Doc);
        File.WriteAllText(Path.Combine(Drop, "..."), Doc);
        File.WriteAllText(Path.Combine(Drop, existing.file), Doc);                // clashes with a snapshot's file
        File.WriteAllText(Path.Combine(Drop, "back\\slash"), Doc);
        File.WriteAllText(Path.Combine(Drop, "co:lon"), Doc);
        File.WriteAllText(Path.Combine(Drop, longName), Doc);
        File.WriteAllText(Path.Combine(Drop, "notes.txt"), "not a save");
        // The link leads to a marker in the data folder; it must stay where it is and not be
        // imported.
        File.CreateSymbolicLink(Path.Combine(Drop, "link.txt"), Path.Combine(data, "outside.txt"));

        run.Manager.AnalizePublicSnapshotsFolder();

        var imported = run.Manager.GetAllSnapShots().Where(s => s.type == TypeSH.backup).ToList();
        Assert.Equal(["...", existing.file + "_2", "save.txt"], imported.Select(s => s.file).Order(StringComparer.Ordinal));
        var save = imported.Single(s => s.file == "save.txt");
        Assert.Equal(("save.txt", "manual backup", "???", true, -1), (save.name, save.author, save.os, save.important, save.idServer));
        Assert.StartsWith("backup " + File.GetCreationTime(Path.Combine(run.SnapDir, "save.txt.txt")).Year, save.description);
        Assert.Equal(Doc, save.GetJSON());
        // The name "..." plus ".txt" gives "....txt", an ordinary file and no way up the tree.
        Assert.Equal(Doc, File.ReadAllText(Path.Combine(run.SnapDir, "....txt")));
        Assert.NotEqual(Doc, existing.GetJSON());
        // Imported files have left the drop folder, so only the refused ones are listed.
        Assert.Equal(["back\\slash", "co:lon", "link.txt", longName, "notes.txt"],
                     Directory.GetFiles(Drop).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("\"file\":\"save.txt\"", File.ReadAllText(Path.Combine(data, "SHDB.txt")));
        AssertOutsideUntouched();
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../../outside")]
    [InlineData("..")]
    [InlineData("sub/../../outside")]
    [InlineData("/outside")]
    [InlineData("")]
    public void Edited_database_records_that_name_a_path_are_left_out_and_nothing_outside_is_touched(string file)
    {
        Directory.CreateDirectory(Path.Combine(data, "SnapShots"));
        File.WriteAllText(Path.Combine(data, "SnapShots", "Snapshot_a.txt"), Doc);
        var escaped = System.Text.Json.JsonEncodedText.Encode(file).ToString();
        // The edited name stands both as a record's own file and as the previous link of the valid
        // record, so loading meets it in either place.
        File.WriteAllText(Path.Combine(data, "SHDB.txt"),
            "{\"snapShot\":[{\"file\":\"" + escaped + "\",\"name\":\"edited\",\"nextFile\":\"Snapshot_a\"},{\"file\":\"Snapshot_a\",\"name\":\"a\",\"prevFile\":\"" + escaped + "\"}]}");
        // The limit of 1 is set before the manager starts, so the one record loaded already fills
        // it and the next snapshot has to evict.
        using var run = new QaRun(data, beforeStart: () => { QaRun.GrantAccess(); Prefs.SetInt(CheatsManager.MaxSnapShotsKey, 1); });
        Assert.Equal(["a"], run.Manager.GetAllSnapShots().Select(s => s.name));

        // Eviction, removal by name, restore by name: none reaches the edited name.
        run.Manager.MakeSnapshot(TypeSH.demand);
        CheatsManager.SHDB!.RemoveSnapshot(file);
        run.Manager.RestoreSnapshot(file);
        // Even a record built by hand, past the loading filter, reads as null under such a name.
        Assert.Null(new SnapShot { file = file }.GetJSON());
        AssertOutsideUntouched();
        // Restoring by a refused name must not ask the app to quit either.
        Assert.False(run.Host.Loop.QuitRequested);
    }

    /// <summary>
    /// Only "." and ".." are refused among the dot names, so three dots pass. Both kinds of slash,
    /// control characters and blank names fail.
    /// </summary>
    [Theory]
    [InlineData("ok", true)]
    [InlineData("Snapshot_2024-03-05T14-07-09.1234567", true)]
    [InlineData("...", true)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("nul\0", false)]
    [InlineData("tab\t", false)]
    [InlineData("  ", false)]
    public void Snapshot_names_are_plain_file_names(string name, bool valid)
    {
        Assert.Equal(valid, SnapshotFiles.IsValidName(name));
    }

    [Fact]
    public void A_received_snapshot_whose_name_is_a_path_is_named_after_its_time()
    {
        using var run = new QaRun(data, beforeStart: QaRun.GrantAccess);
        var record = new SnapShot(QaRun.T0, "../outside", TypeSH.online, "", "", "", "x", "", true, "", "", 3);
        // The record passed in is changed: its file becomes a name built from its timestamp, which
        // is why record.GetJSON finds the document afterwards.
        run.Manager.ReciveSnapshot(Doc, record);
        Assert.Equal("Snapshot_2024-03-05T14-07-09.1234567", record.file);
        Assert.Equal(Doc, record.GetJSON());
        AssertOutsideUntouched();
    }
}
