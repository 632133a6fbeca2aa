/*
 * Checks that the SQLite-backed preference store keeps every write, keeps the kinds of value apart
 * and recovers from damage. The typical path is to write through a PrefsStore, close it, then look
 * again through a new store or a raw connection, so that the result comes from disk and not from
 * memory. Some tests copy prefs.db without its journal to see what a checkpoint has really moved.
 * Log is static and shared, so tests that inspect it clear it first or collect through a TestHost.
 */
using System.Diagnostics;
using Engine;
using Engine.Testing;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Engine.Tests.Persistence;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own directory and no
    /// database is shared between them.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "flock-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing directory also raises an IOException, so this copes with a test that never
        // created one. Files still in use do not fail the test either.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_new_store_on_the_same_path()
    {
        using (var a = new PrefsStore(dir))
        {
            // The values sit at the edges: a negative, the largest int, a float with no exact
            // decimal form and the smallest positive float. They are compared without tolerance,
            // so storage must not round.
            a.SetInt("coins", -7);
            a.SetInt("max", int.MaxValue);
            a.SetFloat("volume", 0.1f);
            a.SetFloat("tiny", float.Epsilon);
            a.SetString("name", "ñtigro \"bloom\"\n🐔");
            a.SetString("empty", "");
            // Setting null stores an empty text: the key exists afterwards, and reading it gives
            // "" rather than the caller's default.
            a.SetString("nulled", null);
        }
        using var b = new PrefsStore(dir);
        Assert.Equal(-7, b.GetInt("coins"));
        Assert.Equal(int.MaxValue, b.GetInt("max"));
        Assert.Equal(0.1f, b.GetFloat("volume"));
        Assert.Equal(float.Epsilon, b.GetFloat("tiny"));
        Assert.Equal("ñtigro \"bloom\"\n🐔", b.GetString("name"));
        Assert.True(b.HasKey("empty"));
        Assert.Equal("", b.GetString("empty", "default"));
        Assert.Equal("", b.GetString("nulled", "default"));
        Assert.False(b.HasKey("missing"));
    }

    /// <summary>
    /// Pairs of key and text. The empty pair checks that empty text is not turned into NULL, and
    /// the one with a \0 that the text is bound by its length and not cut to "a".
    /// </summary>
    public static TheoryData<string, string> TextCases => new()
    {
        { "plain", "[{\"value\":\"7\"}]" },
        { "", "" },
        { "ñ🐔", "ñtigro \"bloom\"\n🐔 漢字" },
        { "nul", "a\0b" },
        { "long", string.Concat(Enumerable.Range(0, 900).Select(i => "{\"value\":\"" + i + "\"},")) },
        { "long ñ🐔", string.Concat(Enumerable.Repeat("ñtigro 🐔 漢字 ", 3000)) }, // past the length whose bytes are counted
    };

    // Texts are bound as UTF-8: another connection must find SQLite text (not a blob, not NULL) with the same
    // characters, whether the text came in as a string or as UTF-8 bytes.
    [Theory, MemberData(nameof(TextCases))]
    public void Texts_are_stored_as_sqlite_text_whichever_way_they_are_set(string key, string text)
    {
        using (var s = new PrefsStore(dir))
        {
            s.SetString(key, text);
            s.SetStringUtf8(key + ".utf8", System.Text.Encoding.UTF8.GetBytes(text));
            // Read back while the store is still open, so a text set as bytes has to be visible at
            // once and not only after reopening.
            Assert.Equal(text, s.GetString(key + ".utf8", "default"));
            Assert.True(s.HasKey(key));
        }
        using (var c = Raw(dir))
        {
            using var cmd = c.CreateCommand();
            foreach (var k in new[] { key, key + ".utf8" })
            {
                cmd.CommandText = "SELECT kind, typeof(value), value FROM prefs WHERE key = $k;";
                cmd.Parameters.Clear();
                cmd.Parameters.AddWithValue("$k", k);
                // The reader is disposed at the end of each pass, which matters because the
                // command's text cannot be changed while a reader is open on it.
                using var r = cmd.ExecuteReader();
                Assert.True(r.Read(), k);
                // Kind 2 marks a text row; integers carry kind 0, as the test of the abandoned
                // store shows.
                Assert.Equal(2L, r.GetInt64(0));
                Assert.Equal("text", r.GetString(1));
                Assert.Equal(text, r.GetString(2));
            }
        }
        using var again = new PrefsStore(dir);
        Assert.Equal(text, again.GetString(key, "default"));
        Assert.Equal(text, again.GetString(key + ".utf8", "default"));
    }

    // The bytes of a replaced UTF-8 text are reused: a shorter text after a longer one must not keep its tail.
    [Fact]
    public void A_shorter_utf8_text_replaces_a_longer_one_whole()
    {
        var u8 = System.Text.Encoding.UTF8;
        using (var s = new PrefsStore(dir))
        {
            s.SetStringUtf8("doc", u8.GetBytes("[{\"value\":\"12345\"}]"));
            s.SetStringUtf8("doc", u8.GetBytes("[{\"value\":\"1\"}]"));
            Assert.Equal("[{\"value\":\"1\"}]", s.GetString("doc"));
            s.SetStringUtf8("doc", u8.GetBytes("[]"));
        }
        using var again = new PrefsStore(dir);
        Assert.Equal("[]", again.GetString("doc"));
    }

    [Fact]
    public void Utf8_that_is_not_valid_is_stored_as_it_decodes()
    {
        // 0xFF can never occur in UTF-8 and 0xC3 opens a two-byte sequence that the end cuts off.
        // The decoder puts U+FFFD in place of each, so what is read back is a, U+FFFD, b, U+FFFD.
        byte[] bad = [(byte)'a', 0xFF, (byte)'b', 0xC3];
        using (var s = new PrefsStore(dir)) s.SetStringUtf8("bad", bad);
        using var again = new PrefsStore(dir);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(bad), again.GetString("bad"));
    }

    [Fact]
    public void Facade_store_lives_in_the_data_path_and_survives_a_new_loop()
    {
        Directory.CreateDirectory(dir);
        // Prefs is static and works on the store of the current host, so disposing the first host
        // and building another on the same path stands for a restart of the game.
        using (new TestHost(dataPath: dir))
        {
            Prefs.SetInt("HIGHSCORE", 42);
            Prefs.SetString("Lexary.SelectedLanguage", "es");
        }
        Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
        using (new TestHost(dataPath: dir))
        {
            Assert.Equal(42, Prefs.GetInt("HIGHSCORE"));
            Assert.Equal("es", Prefs.GetString("Lexary.SelectedLanguage"));
        }
    }

    [Fact]
    public void Missing_keys_read_the_default()
    {
        using var s = new PrefsStore(dir);
        Assert.Equal(0, s.GetInt("none"));
        Assert.Equal(0f, s.GetFloat("none"));
        Assert.Equal("", s.GetString("none"));
        Assert.Equal(5, s.GetInt("none", 5));
        Assert.Equal(2.5f, s.GetFloat("none", 2.5f));
        Assert.Equal(" ", s.GetString("none", " "));
    }

    /// <summary>
    /// Each row holds a write, a read and the expected result. The defaults are -1 or "d" because a
    /// plain 0 or "" could not be told from a value that was never found.
    /// </summary>
    public static TheoryData<Action<PrefsStore>, Func<PrefsStore, object>, object> KindCases => new()
    {
        // A read of another kind gives the default, never a conversion or a throw.
        { s => s.SetString("k", "5"), s => s.GetInt("k", -1), -1 },
        { s => s.SetString("k", "2.5"), s => s.GetFloat("k", -1f), -1f },
        { s => s.SetInt("k", 3), s => s.GetFloat("k", -1f), -1f },
        { s => s.SetInt("k", 3), s => s.GetString("k", "d"), "d" },
        { s => s.SetFloat("k", 3f), s => s.GetInt("k", -1), -1 },
        // A set of another kind replaces the value and its kind.
        { s => { s.SetString("k", "x"); s.SetInt("k", 9); }, s => s.GetInt("k"), 9 },
        { s => { s.SetInt("k", 9); s.SetString("k", "x"); }, s => s.GetInt("k", -1), -1 },
    };

    [Theory, MemberData(nameof(KindCases))]
    public void Kinds_are_kept_apart_and_survive_reopening(Action<PrefsStore> write, Func<PrefsStore, object> read, object expected)
    {
        using (var s = new PrefsStore(dir))
        {
            write(s);
            // The same read runs on the open store and on a reopened one, so the kind must be
            // right both in memory and in the file. Results are compared as boxed objects, so -1
            // and -1f are different answers.
            Assert.Equal(expected, read(s));
        }
        using var again = new PrefsStore(dir);
        Assert.Equal(expected, read(again));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_written_through()
    {
        using (var s = new PrefsStore(dir))
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            s.SetString("c", "three");
            // An empty string is a valid key: it can be set, found and deleted like the others.
            s.SetInt("", 4);
            s.DeleteKey("a");
            // Deleting a key that does not exist must do nothing, without an exception.
            s.DeleteKey("never-there");
            s.DeleteKey("");
            Assert.False(s.HasKey("a"));
            Assert.Equal(0, s.GetInt("a"));
        }
        using (var s = new PrefsStore(dir))
        {
            Assert.False(s.HasKey("a"));
            Assert.False(s.HasKey(""));
            Assert.Equal(2, s.GetInt("b"));
            s.DeleteAll();
            Assert.Empty(s.Keys);
            // Written after DeleteAll to show that the store remains usable, and that on reopening
            // this key alone is left.
            s.SetInt("after", 1);
        }
        using var last = new PrefsStore(dir);
        Assert.Equal(new[] { "after" }, last.Keys);
    }

    // Checkpoints run on a worker: while the store stays open, its journal must still be copied into the
    // database file (200 writes, the worker's mark, are far below the one at which the writer would copy it
    // itself), and a
    // burst of writes must not make the journal grow without end.
    [Fact]
    public void An_open_store_has_its_journal_copied_into_the_database_and_kept_small()
    {
        using var s = new PrefsStore(dir);
        for (int i = 0; i < 200; i++) s.SetInt("s" + i, i);
        // The store is still open here, so nothing but a checkpoint made while it runs can have
        // brought the rows into the database file.
        Assert.Equal(200, RowsInTheDatabaseFileAlone("s%", 200));

        var wal = new FileInfo(Path.Combine(dir, "prefs.db-wal"));
        long largestJournal = 0;
        for (int i = 0; i < 6000; i++)
        {
            // Only 400 different keys are written, over and over, so the table stays small while
            // the journal takes a record of each write. That is why 400 rows are expected at the
            // end.
            s.SetInt("n" + (i % 400), i);
            if (i % 500 == 0) s.SetString("doc", new string((char)('a' + i % 26), 16_000));
            // The size is sampled every 100 writes and the peak is kept, since a checkpoint could
            // hide the growth if only the final size were looked at.
            if (i % 100 == 0) { wal.Refresh(); largestJournal = Math.Max(largestJournal, wal.Exists ? wal.Length : 0); }
        }
        // Never checkpointed, these writes leave a journal of over 24 MB. The worker's checkpoints keep it far below
        // that; on a loaded machine the worker may start late and the writer's own checkpoint at 1000 pages is the
        // bound, with what is written while a checkpoint runs on top: up to about 9 MB was seen at load 40.
        Assert.True(largestJournal < 16 << 20, $"the journal grew to {largestJournal} bytes");
        Assert.Equal(400, RowsInTheDatabaseFileAlone("n%", 400));
    }

    /// <summary>Rows whose key is like the pattern in a copy of the database file taken without its journal, once there are as many as expected (10 s at most).</summary>
    long RowsInTheDatabaseFileAlone(string pattern, long expected)
    {
        var copy = Path.Combine(dir, "alone");
        Directory.CreateDirectory(copy);
        long rows = 0;
        // The checkpoint comes from another thread at no fixed moment, so the copy is taken again
        // every 50 ms until the rows are there or 10 seconds have passed. On a timeout the last
        // count is returned, and the caller's assertion fails with it.
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(50))
        {
            File.Copy(Path.Combine(dir, "prefs.db"), Path.Combine(copy, "prefs.db"), true);
            try
            {
                using var c = Raw(copy);
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT count(*) FROM prefs WHERE key LIKE $p;";
                cmd.Parameters.AddWithValue("$p", pattern);
                rows = (long)cmd.ExecuteScalar()!;
            }
            catch (SqliteException) { rows = 0; } // a copy taken in the middle of a checkpoint
            if (rows >= expected) break;
        }
        return rows;
    }

    // Another program holding the write lock for a moment makes a write wait for it, not fail.
    [Fact]
    public void A_write_waits_for_a_lock_another_connection_holds_briefly()
    {
        using var s = new PrefsStore(dir);
        s.SetInt("before", 1);
        var other = Raw(dir);
        // BEGIN IMMEDIATE takes the write lock at once, without waiting for a first write, so the
        // store is certain to meet it.
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN IMMEDIATE;"; cmd.ExecuteNonQuery(); }
        Log.Clear();
        // Disposing the connection rolls its open transaction back and so frees the lock, after
        // about 600 ms.
        var release = Task.Run(() => { Thread.Sleep(600); other.Dispose(); });
        var waited = Stopwatch.StartNew();

        s.SetInt("during", 2);
        s.DeleteKey("before");

        // The lock is held for 600 ms but only 400 are required, because the release timer starts
        // slightly before the stopwatch.
        Assert.True(waited.ElapsedMilliseconds >= 400, $"the write took {waited.ElapsedMilliseconds} ms: it cannot have waited for the lock");
        release.Wait();
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
        // Closed here so that the next store reads from disk. The using declaration disposes it
        // again when the method ends, so a second Dispose must do no harm.
        s.Dispose();
        using var again = new PrefsStore(dir);
        Assert.Equal(2, again.GetInt("during"));
        Assert.False(again.HasKey("before"));
    }

    [Fact]
    public void A_store_never_closed_has_kept_every_write()
    {
        WriteAndAbandon(dir);

        // Another connection, as another process would open it.
        using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "prefs.db"), Pooling = false }.ToString());
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        // WAL mode is recorded in the database file, so a connection that never set it sees it
        // too.
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = 'n499';";
        using (var r = cmd.ExecuteReader())
        {
            Assert.True(r.Read());
            Assert.Equal(0L, r.GetInt64(0));
            Assert.Equal(499L, r.GetInt64(1));
        }
        cmd.CommandText = "SELECT count(*) FROM prefs;";
        // 500 integers and one text make 501 rows.
        Assert.Equal(501L, cmd.ExecuteScalar());

        using var reopened = new PrefsStore(dir);
        Assert.Equal("last", reopened.GetString("text"));
        Assert.Equal(250, reopened.GetInt("n250"));
    }

    /// <summary>
    /// Kept out of line so that the store's local variable lives in its own frame and is gone when
    /// the caller goes on; the test must not hold the store by accident.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void WriteAndAbandon(string dir)
    {
        var s = new PrefsStore(dir);
        for (int i = 0; i < 500; i++) s.SetInt("n" + i, i);
        s.SetString("text", "last");
        // No Save, no Dispose.
    }

    [Fact]
    public void Worker_and_main_thread_writing_at_once_lose_nothing()
    {
        const int N = 3000;
        using (var s = new PrefsStore(dir))
        {
            // The gate holds the worker until the main thread is ready to write, so that the two
            // loops overlap instead of running one after the other.
            using var go = new ManualResetEventSlim();
            var worker = new Thread(() =>
            {
                go.Wait();
                for (int i = 0; i < N; i++)
                {
                    // The worker rewrites one shared key all the time while the main thread reads
                    // it, so reads and writes of the same entry collide as well as writes of
                    // different ones.
                    s.SetString("CollectionN", "w" + i);
                    s.SetInt("worker" + i, i);
                }
            });
            worker.Start();
            go.Set();
            for (int i = 0; i < N; i++)
            {
                s.SetInt("main" + i, -i);
                if (i % 500 == 0) s.Save();
                _ = s.GetString("CollectionN");
                if (i % 3 == 0) s.DeleteKey("main" + (i / 2) + "x"); // deletes of absent keys interleave too
            }
            // Join returns false on a timeout, so a deadlock fails the test after a minute instead
            // of hanging it, and the values are not checked before the worker has finished.
            Assert.True(worker.Join(TimeSpan.FromSeconds(60)));
            AssertAll(s);
        }
        using var reopened = new PrefsStore(dir);
        AssertAll(reopened);

        static void AssertAll(PrefsStore s)
        {
            for (int i = 0; i < N; i++)
            {
                // The defaults are values that cannot be right: worker values are never below 0
                // and main values never above it, so a lost key always shows.
                Assert.Equal(i, s.GetInt("worker" + i, -1));
                Assert.Equal(-i, s.GetInt("main" + i, 1));
            }
            Assert.Equal("w" + (N - 1), s.GetString("CollectionN"));
            // 3000 worker keys, 3000 main keys and CollectionN make 6001. The deleted names end in
            // x and were never set, so they take nothing away.
            Assert.Equal(2 * N + 1, s.Keys.Length);
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    [InlineData("quit")]
    public void App_events_save_the_store_after_the_components_have_run(string ev)
    {
        Directory.CreateDirectory(dir);
        using var host = new TestHost(new[] { new SceneDefinition("S", _ => new SceneObject("saver", typeof(SaveOnAppEvent))) }, dataPath: dir);
        host.LoadScene("S");
        host.Step();
        Prefs.SetInt("early", 1);
        // Makes sure that the key is absent beforehand, so its later presence can only come from
        // the event.
        Assert.False(HasKeyInMainFileAlone("late"));

        switch (ev)
        {
            case "pause": host.Pause(true); break;
            case "focus": host.Focus(false); break;
            default: host.Quit(); break;
        }

        // After the save's checkpoint the database file itself, without its journal, holds the component's write.
        Assert.True(HasKeyInMainFileAlone("late"));
        Assert.True(HasKeyInMainFileAlone("early"));
    }

    /// <summary>
    /// Writes its key inside the app callbacks. If the store were saved before the components ran,
    /// this write would still be in the journal and missing from the copied file.
    /// </summary>
    sealed class SaveOnAppEvent : Component
    {
        protected override void OnAppPause(bool paused) => Prefs.SetInt("late", 1);
        protected override void OnAppFocus(bool focused) => Prefs.SetInt("late", 1);
        protected override void OnAppQuit() => Prefs.SetInt("late", 1);
    }

    /// <summary>
    /// Copies only prefs.db into a fresh directory, so rows that are still in the journal do not
    /// count.
    /// </summary>
    bool HasKeyInMainFileAlone(string key)
    {
        var copyDir = Path.Combine(dir, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyDir);
        var copy = Path.Combine(copyDir, "prefs.db");
        File.Copy(Path.Combine(dir, "prefs.db"), copy);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // Before the first checkpoint the main file may not even hold the table, and then the
        // second query would throw; a missing table simply means that the key is not there.
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs';";
        if ((long)cmd.ExecuteScalar()! == 0) return false;
        cmd.CommandText = "SELECT count(*) FROM prefs WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        return (long)cmd.ExecuteScalar()! == 1;
    }

    [Fact]
    public void An_unreadable_database_is_moved_aside_not_overwritten()
    {
        Directory.CreateDirectory(dir);
        var junk = new byte[8192];
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(1).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(dir, "prefs.db"), junk);
        Log.Clear();

        using (var s = new PrefsStore(dir))
        {
            s.SetInt("fresh", 1);
        }
        // Single also fails when there are two such files, so the junk must have been moved aside
        // exactly once, and the next line checks that no byte of it changed.
        var aside = Directory.GetFiles(dir, "prefs.db.unreadable-*").Single();
        Assert.Equal(junk, File.ReadAllBytes(aside));
        // SQLite's own words, in the form the store reports them.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read (SQLite Error 26: 'file is not a database'.)"));
        using var again = new PrefsStore(dir);
        Assert.Equal(1, again.GetInt("fresh"));
    }

    // A row edited by hand or damaged: its kind says one thing, its value is another. (kind, value as SQL, then what
    // each read gives with the defaults -1, -1 and "-", and whether a warning names the key.)
    public static TheoryData<long, string, int, float, string, bool> MismatchedRows => new()
    {
        { 0, "'forty'", -1, -1f, "forty", true },       // a text in an integer row
        { 0, "'42'", 42, -1f, "-", false },             // digits as a text still read as the integer
        { 0, "2.5", -1, 2.5f, "-", true },
        { 1, "'0.5x'", -1, -1f, "0.5x", true },
        { 7, "'[{\"IdVariable\":\"x\"}]'", -1, -1f, "[{\"IdVariable\":\"x\"}]", true },   // an unknown kind
        { 7, "12", 12, -1f, "-", true },
        { 2, "12", -1, -1f, "12", false },              // a number in a text row reads as its text
    };

    [Theory]
    [MemberData(nameof(MismatchedRows))]
    public void A_row_whose_kind_does_not_match_its_value_keeps_the_value_and_a_warning_names_the_key(long kind, string value, int asInt, float asFloat, string asText, bool warned)
    {
        // The store itself creates the table and the row; only then does a raw connection alter
        // it, after the store has closed.
        using (var s = new PrefsStore(dir)) s.SetInt("HIGHSCORE", 1);
        using (var c = Raw(dir))
        {
            using var cmd = c.CreateCommand();
            // The value goes in as SQL text and not as a parameter, because the quotes decide the
            // case: '42' is stored as text, 12 as a number.
            cmd.CommandText = $"UPDATE prefs SET kind = {kind}, value = {value} WHERE key = 'HIGHSCORE';";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        // Built before the store, so that it collects whatever is logged while the store opens and
        // reads.
        using var host = new TestHost();
        using var store = new PrefsStore(dir);

        Assert.Equal((asInt, asFloat, asText), (store.GetInt("HIGHSCORE", -1), store.GetFloat("HIGHSCORE", -1f), store.GetString("HIGHSCORE", "-")));
        Assert.Equal(warned ? 1 : 0, host.Warnings.Count(w => w.Message.StartsWith("The preference \"HIGHSCORE\" is stored as ", StringComparison.Ordinal)));
        // Three reads of the same odd row may give one warning at most, and nothing else may be
        // logged. Where the value can be read as its kind says, the log stays empty.
        Assert.Equal(warned ? 1 : 0, host.Logs.Count);
    }

    /// <summary>
    /// Closes the store before returning, so the caller finds a complete database that nobody has
    /// open and can damage it directly.
    /// </summary>
    static void Fill(string dir, int count)
    {
        using var s = new PrefsStore(dir);
        for (int i = 0; i < count; i++) s.SetString("key" + i, new string('v', 40) + i);
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one could
    /// keep it open while a test copies, damages or deletes it. The caller disposes the connection.
    /// </summary>
    static SqliteConnection Raw(string dir)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "prefs.db"), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    // Each damage leaves a file that still opens as a database, or an empty one: nothing fails until it is used.
    public static TheoryData<string, int> Damages => new()
    {
        { "garbled index page", 400 },
        { "dropped table", 0 },
        { "empty file", 0 },
    };

    /// <summary>
    /// The second argument is how many of the 400 rows can be saved. With only the index garbled
    /// the table itself is intact, so all 400 return; without a table or with an empty file there
    /// are none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_that_still_opens_is_caught_moved_aside_and_rebuilt_from_what_can_be_read(string damage, int readable)
    {
        Fill(dir, 400);
        var file = Path.Combine(dir, "prefs.db");
        switch (damage)
        {
            case "garbled index page":
                long root;
                using (var c = Raw(dir))
                {
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index';";
                    root = (long)cmd.ExecuteScalar()!;
                }
                using (var fs = new FileStream(file, FileMode.Open))
                {
                    // SQLite counts pages from 1, so page 3 would start at (3 - 1) * 4096 = 8192.
                    // Overwriting just that page ruins the root of the index and leaves the
                    // table's pages alone.
                    fs.Position = (root - 1) * 4096;
                    fs.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
            case "dropped table":
                using (var c = Raw(dir)) { using var cmd = c.CreateCommand(); cmd.CommandText = "DROP TABLE prefs;"; cmd.ExecuteNonQuery(); }
                break;
            case "empty file":
                File.WriteAllBytes(file, []);
                break;
        }
        // Taken after the damage and before the store opens, to prove later that the file moved
        // aside is the damaged one, byte for byte.
        var damaged = File.ReadAllBytes(file);
        Log.Clear();

        using (var s = new PrefsStore(dir))
        {
            Assert.Equal(readable, s.Keys.Length);
            // Many writes follow so that a store still working on the broken file would fail and
            // log again; only one entry is allowed below.
            for (int i = 0; i < 2000; i++) s.SetInt("fresh" + (i % 50), i);
        }
        var error = Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("could not be read", error.Message);
        // The journal and shared-memory files may have been moved along with the database, so they
        // are filtered out before exactly one file is expected.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "prefs.db.unreadable-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"))));

        using var again = new PrefsStore(dir);
        // i runs to 1999 and 1999 % 50 is 49, so this key holds the very last write.
        Assert.Equal(1999, again.GetInt("fresh49"));
        if (readable > 0) Assert.Equal(new string('v', 40) + 399, again.GetString("key399"));
        using var check = Raw(dir);
        using var q = check.CreateCommand();
        // SQLite's own consistency check on the rebuilt file; a sound database answers with the
        // single word ok.
        q.CommandText = "PRAGMA quick_check;";
        Assert.Equal("ok", q.ExecuteScalar());
    }

    [Fact]
    public void Damage_found_by_a_later_write_is_reported_once_and_the_store_rebuilt_from_memory()
    {
        Fill(dir, 200);
        using var s = new PrefsStore(dir);
        // Another writer breaks the key index under the open store: it now points at the table's own pages.
        using (var c = Raw(dir))
        {
            using var cmd = c.CreateCommand();
            // With writable_schema on, the schema table can be edited like any other, which lets
            // the index's root page be replaced by the table's.
            cmd.CommandText = """
                PRAGMA writable_schema = ON;
                UPDATE sqlite_master SET rootpage = (SELECT rootpage FROM sqlite_master WHERE name = 'prefs') WHERE type = 'index';
                PRAGMA writable_schema = OFF;
                """;
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA schema_version;";
            var v = (long)cmd.ExecuteScalar()!;
            // Raising the schema version by one makes other connections notice the change and load
            // the schema again; the open store would otherwise go on with the healthy root page it
            // already knows.
            cmd.CommandText = $"PRAGMA writable_schema = ON; PRAGMA schema_version = {v + 1}; PRAGMA writable_schema = OFF;";
            cmd.ExecuteNonQuery();
        }
        Log.Clear();
        // i % 300 covers the 200 existing keys and adds 100 new ones. The new keys need index
        // entries, so the damage is met in the middle of the run.
        for (int i = 0; i < 1000; i++) s.SetInt("key" + (i % 300), i);

        Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("could not be read (SQLite Error 11: 'database disk image is malformed'.)"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("could not write"));
        Assert.NotEmpty(Directory.GetFiles(dir, "prefs.db.unreadable-*"));
        s.Dispose();
        using var again = new PrefsStore(dir);
        // All 300 keys must be there, including writes made before the damage was noticed. The
        // last i with i % 300 equal to 99 is 999, the value expected next.
        Assert.Equal(300, again.Keys.Length);
        Assert.Equal(999, again.GetInt("key99"));
    }
}
