/*
 * Each test prepares a data folder under a temporary root, damages or blocks it, starts the real
 * program on it, then checks the exit code, the message and what is left on disk. Files are
 * damaged only while no store or connection has them open, and the results are read after the
 * program has ended. Damaged contents must still give code 0, an unusable folder 5 and a folder
 * already in use 6. The case names are plain strings matched by switches, so a name changed in a
 * table must change there too.
 */
using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace App.Tests;

/// <summary>Root writes where permissions say no, so as root the program is run as "nobody"; without setpriv the test cannot run.</summary>
public sealed class PermissionFactAttribute : FactAttribute
{
    public PermissionFactAttribute()
    {
        // Skip is set as the attribute is constructed, so the test is reported as skipped and does
        // not fail over permissions that root ignores. An ordinary user needs no setpriv and
        // always runs it.
        if (ProgramRunner.AsRoot && !File.Exists(ProgramRunner.SetPriv)) Skip = "Running as root without setpriv: a folder without write permission is still writable.";
    }
}

/// <summary>
/// Starts the program on data damaged in the ways a user's machine damages it. Each start says what happened,
/// keeps the damaged data aside, and loses nothing else: the other files stay as they were and the preference
/// values that could still be read are still there.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the constructor and Dispose
    /// give every case a root of its own. The data folder sits one level down, which leaves room
    /// beside it for the blocker file.
    /// </summary>
    readonly string root = ProgramRunner.TempDir("damaged");
    string Data => Path.Combine(root, "data");
    string Prefs => Path.Combine(Data, "prefs.db");
    const string Unrelated = "snapshot.txt";

    public DamagedDataTests()
    {
        Directory.CreateDirectory(Data);
        // A bystander the program has no reason to touch; tests compare its text afterwards to
        // show that recovery stayed within the damaged file.
        File.WriteAllText(Path.Combine(Data, Unrelated), "kept as it is");
    }

    public void Dispose() => ProgramRunner.Delete(root);

    void FillPrefs(int keys)
    {
        // The store is closed on return, so callers can then change the file directly.
        using var s = new PrefsStore(Data);
        s.SetInt("HIGHSCORE", 42);
        for (int i = 0; i < keys; i++) s.SetString("key" + i, new string('v', 40) + i);
    }

    void Sql(string sql)
    {
        // Pooling is off so that disposing really closes the file; a pooled connection would keep
        // it open during the raw writes and the program's start.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Prefs, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    long IndexRootPage()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Prefs, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // SQLite's own catalogue gives the page where the index begins. Only the first row is
        // read, and without an index the cast would fail.
        cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index';";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Damages the preference database; returns whether its values can still be read.</summary>
    bool DamagePrefs(string how)
    {
        // 400 values of 41 to 43 characters come to about 17,000 bytes, well over one 4096-byte
        // page, so the rows spread over several pages.
        FillPrefs(400);
        switch (how)
        {
            case "garbage":
                var junk = new byte[8192];
                // The fixed seed gives the same junk in every run.
                new Random(1).NextBytes(junk);
                File.WriteAllBytes(Prefs, junk);
                return false;
            case "garbled index page":
                var page = IndexRootPage();
                using (var fs = new FileStream(Prefs, FileMode.Open))
                {
                    // SQLite numbers pages from 1, so page 3 would start at (3 - 1) * 4096 = 8192.
                    // This holds only while the database uses pages of 4096 bytes; another size
                    // would damage the wrong place.
                    fs.Position = (page - 1) * 4096;
                    fs.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                // Only an index page is overwritten. The rows lie in the table's pages, so the
                // rebuilt store is expected to have them.
                return true;
            case "0 bytes":
                File.WriteAllBytes(Prefs, []);
                return false;
            case "dropped table":
                Sql("DROP TABLE prefs;");
                return false;
        }
        throw new ArgumentException(how);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("garbled index page")]
    [InlineData("0 bytes")]
    [InlineData("dropped table")]
    public void A_damaged_preference_database_is_reported_kept_aside_and_rebuilt(string how)
    {
        var readable = DamagePrefs(how);
        // Taken after the damage and before the start, to prove that the file set aside is the
        // damaged one byte for byte.
        var damaged = File.ReadAllBytes(Prefs);

        // Long enough for the splash to hand over to the game, which opens the store.
        var (code, _, err) = ProgramRunner.Run(Data, false, "--headless", "--frames", "90");

        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), l => l.Contains("could not be read") && l.Contains("it was moved to"));
        // SQLite's -wal and -shm companions may have been moved along with the database; exactly
        // one main file must remain once they are left out.
        var aside = Assert.Single(Directory.GetFiles(Data, "prefs.db.unreadable-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal("kept as it is", File.ReadAllText(Path.Combine(Data, Unrelated)));
        using var rebuilt = new PrefsStore(Data);
        if (readable)
        {
            // The first and the last value FillPrefs wrote, so a rescue that stops partway is
            // noticed.
            Assert.Equal(42, rebuilt.GetInt("HIGHSCORE"));
            Assert.Equal(new string('v', 40) + 399, rebuilt.GetString("key399"));
        }

        // The next start finds a sound store and says nothing more about it.
        rebuilt.Dispose();
        // The store was closed by hand because its using would hold it open to the end of the
        // method, across this run.
        var (again, _, err2) = ProgramRunner.Run(Data, false, "--headless", "--frames", "5");
        Assert.Equal(0, again);
        Assert.DoesNotContain("could not be read", err2);
    }

    /// <summary>
    /// The first three names have a case in both switches of the test; the folder case is the
    /// default, so a misspelt name would silently run that one.
    /// </summary>
    public static TheoryData<string> DamagedValues => new()
    {
        "the save document marked as a number",
        "a number where the save document belongs",
        "a text in an integer row",
        "the notification list replaced by a folder",
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_or_file_is_said_once_by_name_and_nothing_is_lost(string how)
    {
        // A first run writes the save document and the reminders of its quit.
        var (first, _, firstErr) = ProgramRunner.Run(Data, false, "--headless", "--scene", "Showcase", "--frames", "30");
        Assert.True(first == 0, firstErr);
        // The player's level, 7, as the save store writes it.
        const string document = "[{\"IdVariable\":\"5d3e6f42-55fe-49cd-adf5-d9aa6887a8af\",\"value\":\"7\"}]";
        // The block closes the store before the switch below edits the same database.
        using (var s = new PrefsStore(Data))
        {
            s.SetString("CollectionN", document);
            s.SetInt("HIGHSCORE", 42);
        }
        var notifications = Path.Combine(Data, "notifications.json");
        switch (how)
        {
            // Kind 0 marks an integer. Here only the mark is wrong, and the text itself stays
            // whole.
            case "the save document marked as a number": Sql("UPDATE prefs SET kind = 0 WHERE key = 'CollectionN';"); break;
            // 12345 is valid JSON but not an array, which is the reason the message has to give.
            case "a number where the save document belongs": Sql("UPDATE prefs SET kind = 0, value = 12345 WHERE key = 'CollectionN';"); break;
            case "a text in an integer row": Sql("UPDATE prefs SET value = 'lots' WHERE key = 'HIGHSCORE';"); break;
            default:
                // A folder cannot be created while a file has its name.
                File.Delete(notifications);
                Directory.CreateDirectory(notifications);
                break;
        }

        var (code, _, err) = ProgramRunner.Run(Data, false, "--headless", "--scene", "Showcase", "--frames", "30");

        Assert.True(code == 0, err);
        Assert.DoesNotContain("Exception", err);
        using var store = new PrefsStore(Data);
        var lines = err.Split('\n');
        switch (how)
        {
            case "the save document marked as a number":
                // The document is read as the text it is; the next save stores it as a text again.
                Assert.Single(lines, l => l.Contains("\"CollectionN\" is stored as an integer but holds a text"));
                Assert.DoesNotContain("could not be read whole", err);
                // Only this pair is looked for, so whatever else the run saved in the document
                // does not matter.
                Assert.Contains("\"IdVariable\":\"5d3e6f42-55fe-49cd-adf5-d9aa6887a8af\",\"value\":\"7\"", store.GetString("CollectionN"));
                break;
            case "a number where the save document belongs":
                Assert.Single(lines, l => l.Contains("The save document could not be read whole (the document is not an array); its text is kept under \"CollectionN_Unreadable_"));
                // The end of the key is not fixed, so it is found by its prefix; there must be
                // just one, holding the replaced value as text.
                Assert.Equal("12345", store.GetString(Assert.Single(store.Keys, k => k.StartsWith("CollectionN_Unreadable_"))));
                break;
            case "a text in an integer row":
                Assert.Single(lines, l => l.Contains("The preference \"HIGHSCORE\" is stored as an integer but holds a text"));
                // The text must outlive the run: a value unusable as an integer is neither reset
                // nor erased.
                Assert.Equal("lots", store.GetString("HIGHSCORE"));
                break;
            default:
                // The line is found by its full path, so the message must name the very file.
                var said = Assert.Single(lines, l => l.Contains(notifications));
                Assert.Contains("cannot be used (it is a folder); reminders are kept in memory until the program ends.", said);
                Assert.True(Directory.Exists(notifications));
                break;
        }
        Assert.Equal("kept as it is", File.ReadAllText(Path.Combine(Data, Unrelated)));
    }

    public static TheoryData<string> Unusable => new() { "a file in its place", "a path under a file", "an empty path", "prefs.db is a folder" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_data_folder_is_named_and_the_program_exits_with_code_5(string how)
    {
        var blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "a user's file");
        string dir = how switch
        {
            "a file in its place" => blocker,
            "a path under a file" => Path.Combine(blocker, "Flock"),
            "an empty path" => "",
            _ => Data,
        };
        // The inner folder makes the blocking one non-empty; finding it afterwards shows that
        // nothing was cleared away to make room.
        if (how == "prefs.db is a folder") Directory.CreateDirectory(Path.Combine(Prefs, "inside"));

        var (code, _, err) = ProgramRunner.Run(Data, false, "--headless", "--frames", "5", "--data-dir", dir);

        Assert.Equal(5, code);
        Assert.StartsWith("The data folder cannot be used: ", err);
        Assert.DoesNotContain("   at ", err);   // a sentence, not a stack trace
        // Every string contains the empty one, so for an empty path this check would prove
        // nothing.
        if (dir.Length > 0) Assert.Contains(how == "prefs.db is a folder" ? Prefs : dir, err);
        Assert.Equal("a user's file", File.ReadAllText(blocker));
        Assert.Equal("kept as it is", File.ReadAllText(Path.Combine(Data, Unrelated)));
        if (how == "prefs.db is a folder") Assert.True(Directory.Exists(Path.Combine(Prefs, "inside")));
    }

    [PermissionFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_without_write_permission_exits_with_code_5()
    {
        // Read and execute for everyone: the folders can be entered and listed, but nothing can be
        // created in them.
        var readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(root, readOnly);
        File.SetUnixFileMode(Data, readOnly);
        try
        {
            var (code, _, err) = ProgramRunner.Run(ProgramRunner.Info(Data, false, ["--headless", "--frames", "5"], unprivileged: true));
            Assert.Equal(5, code);
            Assert.Contains("cannot be written to", err);
        }
        finally
        {
            // Write permission has to come back before Dispose, or an ordinary user could not
            // delete the folders.
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_names_it_and_exits_with_code_6_until_the_first_is_gone()
    {
        using var first = Process.Start(ProgramRunner.Info(Data, false, ["--headless"]))!;
        // Both outputs are drained in the background; a full pipe would otherwise block the first
        // copy.
        first.StandardOutput.ReadToEndAsync();
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            // The first copy has opened the store once prefs.db exists; it runs until killed.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Gives up after 30 seconds, or at once if the first copy has ended, so a failed start
            // does not use up the whole wait.
            while (!File.Exists(Prefs)) { Assert.True(DateTime.UtcNow < deadline && !first.HasExited, "the first copy never started"); Thread.Sleep(50); }

            var (code, _, err) = ProgramRunner.Run(Data, false, "--headless", "--frames", "5");

            Assert.Equal(6, code);
            Assert.Contains("another copy of the program is using the data folder " + Data, err);
            // Being refused must not disturb the copy that holds the folder.
            Assert.False(first.HasExited);
        }
        finally
        {
            // A kill leaves the lock file behind; the lock itself goes with the process.
            first.Kill();
            // Kill only asks for the end; until the process is gone its lock may still be held and
            // the last run could get 6.
            first.WaitForExit();
        }
        // With the file still there, the success of the next run shows that a leftover file alone
        // does not count as a copy in use.
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
        var (after, _, afterErr) = ProgramRunner.Run(Data, false, "--headless", "--frames", "5");
        Assert.True(after == 0, afterErr);
    }
}
