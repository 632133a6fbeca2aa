using System.Globalization;
using System.Text;
using System.Text.Unicode;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The preference store: int, float and text values by key, in the SQLite database "prefs.db"
/// (table <c>prefs(key TEXT PRIMARY KEY, kind INTEGER, value)</c>, WAL journal, synchronous NORMAL).
/// Every set and delete is written through at once, so a program that crashes or is killed keeps every
/// completed write; <see cref="Save"/> also checkpoints the journal into the database, and a worker does so
/// every few hundred writes (<see cref="WalCheckpointer"/>), so no write waits for a checkpoint. Reads come
/// from an in-memory copy.
/// <para>
/// A damaged database (unreadable, failing its integrity check at open, without its table, an empty file, or
/// reported damaged by a later write) is moved aside and rebuilt from the values in memory, with one error logged.
/// </para>
/// <para>
/// Thread-safe. Its lock is a leaf: nothing is logged, raised or called back while it is held, so callers may
/// use the store while holding locks of their own.
/// </para>
/// <para>
/// Each key holds one kind of value; a set of another kind replaces it. A read of the wrong kind (an int read
/// of a text, a float read of an int) gives the caller's default, as does a read of a missing key.
/// </para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";

    enum Kind { Int = 0, Float = 1, Text = 2 }

    // A text set as UTF-8 is kept as its bytes (the first ULength of U) until something reads it as a string (S).
    readonly record struct Entry(Kind Kind, long I, double F, string? S, byte[]? U = null, int ULength = 0)
    {
        public ReadOnlySpan<byte> Bytes => U.AsSpan(0, ULength);
    }

    readonly object gate = new();
    readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    // Keys whose last write failed; Save writes them again from the cache.
    readonly HashSet<string> pending = new(StringComparer.Ordinal);
    bool pendingDeleteAll;
    bool disposed;
    SqliteDatabase? db;
    // The write of a value goes straight to SQLite with its text bound as UTF-8 from a reused buffer: binding a
    // .NET string costs about as much again as the write itself for a document of some kilobytes.
    sqlite3_stmt? upsert;
    sqlite3_stmt? delete;
    byte[] textBuffer = new byte[1024];
    // The journal is copied into the database by a worker, never by the write that happens to fill it.
    WalCheckpointer? checkpointer;
    int writesSinceCheckpoint;
    // A write adds one to a few pages to the journal: this keeps it near SQLite's own 1000-page mark.
    const int CheckpointEvery = 200;

    public string DatabasePath { get; }

    // Once a write has failed and been reported, further failures stay quiet until a write succeeds again,
    // so a lasting fault (a full disk) gives one error, not one per write.
    bool failureReported;

    /// <summary>
    /// Opens (or creates) "prefs.db" in <paramref name="directory"/>. A database that cannot be read, fails its
    /// integrity check, has lost its table or is an empty file is moved aside (renamed with ".unreadable-" and a
    /// time stamp, its journal with it) and a fresh one is written from whatever values could still be read.
    /// </summary>
    public PrefsStore(string directory)
    {
        Directory.CreateDirectory(directory);
        DatabasePath = Path.Combine(Path.GetFullPath(directory), FileName);
        if (Directory.Exists(DatabasePath))
            throw new IOException($"The preference store {DatabasePath} is a folder, not a database file.");
        string? problem = null;
        if (OpenAndCheck() is { } damage)
        {
            lock (gate) problem = Rebuild(damage);
        }
        if (problem is not null) Log.Error(problem);
        foreach (var m in misread.Take(MisreadNamed)) Log.Warning(m);
        if (misread.Count > MisreadNamed) Log.Warning($"{misread.Count - MisreadNamed} more preferences of {DatabasePath} hold a value of another kind than stored; each is kept as what it holds.");
        misread.Clear();
    }

    /// <summary>Opens the file and reads it into memory; returns what is wrong with it, or null when it is sound.</summary>
    string? OpenAndCheck()
    {
        var existed = File.Exists(DatabasePath);
        // A new database in WAL mode may legitimately be empty while its journal holds everything.
        var wal = new FileInfo(DatabasePath + "-wal");
        if (existed && new FileInfo(DatabasePath).Length == 0 && !(wal.Exists && wal.Length > 0))
            return "the file is empty (0 bytes)";
        try
        {
            Connect();
            if (!HasTable())
            {
                if (existed) return "it has no prefs table";
                Exec(CreateTable);
            }
            ReadAll();
            var check = QuickCheck();
            if (check != "ok") return "its integrity check failed: " + check;
            Prepare();
            return null;
        }
        catch (SqliteError e) { return e.Message; }
    }

    const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER, value);";

    void Connect()
    {
        db = SqliteDatabase.Open(DatabasePath, create: true);
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        // The writer still checkpoints for itself when the journal reaches this many pages, as a bound for
        // bursts of writes the worker cannot keep up with.
        Exec("PRAGMA wal_autocheckpoint=1000;");
        checkpointer = new WalCheckpointer(DatabasePath);
    }

    bool HasTable() => db!.ScalarInt64("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';") > 0;

    string QuickCheck()
    {
        var lines = new List<string>();
        // The report spans lines of its own; the log message stays one line.
        db!.ForEachRow("PRAGMA quick_check(5);", r => lines.Add(SqliteDatabase.IsNull(r, 0) ? "" : SqliteDatabase.Text(r, 0).ReplaceLineEndings(" ").Trim()));
        return lines.Count == 1 ? lines[0] : string.Join("; ", lines);
    }

    // Rows are taken one by one, so a table damaged part way still gives the rows before the damage. A row whose
    // kind does not match its value (a text marked as an integer, an unknown kind) keeps the value it holds, as
    // what it is, so nothing is lost: a read of the kind the row claims then gives the caller's default.
    void ReadAll() => db!.ForEachRow("SELECT key, kind, value FROM prefs;", r =>
    {
        if (SqliteDatabase.IsNull(r, 0) || SqliteDatabase.IsNull(r, 1)) return;
        var key = SqliteDatabase.Text(r, 0);
        var kind = raw.sqlite3_column_int64(r, 1);
        var type = raw.sqlite3_column_type(r, 2);
        var isNull = type == raw.SQLITE_NULL;
        var isNumber = type is raw.SQLITE_INTEGER or raw.SQLITE_FLOAT;
        switch (kind)
        {
            case (long)Kind.Int when isNull || type == raw.SQLITE_INTEGER:
                cache[key] = new Entry(Kind.Int, isNull ? 0 : raw.sqlite3_column_int64(r, 2), 0, null); return;
            case (long)Kind.Int when type == raw.SQLITE_TEXT && long.TryParse(SqliteDatabase.Text(r, 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n):
                cache[key] = new Entry(Kind.Int, n, 0, null); return;
            case (long)Kind.Float when isNull || isNumber:
                cache[key] = new Entry(Kind.Float, 0, isNull ? 0 : raw.sqlite3_column_double(r, 2), null); return;
            case (long)Kind.Text:
                cache[key] = new Entry(Kind.Text, 0, 0, isNull ? "" : SqliteDatabase.Text(r, 2)); return;
        }
        cache[key] = type switch
        {
            raw.SQLITE_INTEGER => new Entry(Kind.Int, raw.sqlite3_column_int64(r, 2), 0, null),
            raw.SQLITE_FLOAT => new Entry(Kind.Float, 0, raw.sqlite3_column_double(r, 2), null),
            _ => new Entry(Kind.Text, 0, 0, isNull ? "" : SqliteDatabase.Text(r, 2)),
        };
        var claimed = kind switch { (long)Kind.Int => "an integer", (long)Kind.Float => "a number", _ => $"of unknown kind {kind}" };
        var holds = type switch { raw.SQLITE_INTEGER => "an integer", raw.SQLITE_FLOAT => "a number", _ => "a text" };
        misread.Add($"The preference \"{key}\" is stored as {claimed} but holds {holds}; it is kept as {holds}, and reads of another kind give their default until it is written again.");
    });

    // What ReadAll found damaged, one message a row; logged once the store is open.
    readonly List<string> misread = new();
    const int MisreadNamed = 10;

    void Prepare()
    {
        upsert = db!.Prepare("INSERT INTO prefs(key, kind, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        delete = db.Prepare("DELETE FROM prefs WHERE key = ?1;");
    }

    void Close()
    {
        checkpointer?.Dispose();
        checkpointer = null;
        upsert?.Dispose();
        delete?.Dispose();
        upsert = null;
        delete = null;
        db?.Dispose();
        db = null;
    }

    /// <summary>
    /// Moves the damaged file aside (never overwriting it, so whatever it holds can still be recovered) and
    /// writes a fresh one from the values in memory. Under the lock; returns the one message to log.
    /// </summary>
    string Rebuild(string damage)
    {
        Close();
        var aside = AtomicFile.AsideName(DatabasePath, "unreadable");
        if (File.Exists(DatabasePath)) File.Move(DatabasePath, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(DatabasePath + side)) File.Move(DatabasePath + side, aside + side);
        var kept = cache.Count;
        try
        {
            Connect();
            Exec(CreateTable);
            Prepare();
            Exec("BEGIN;");
            foreach (var (key, e) in cache) if (TryWrite(key, e) is { } f) throw f;
            Exec("COMMIT;");
            pending.Clear();
            pendingDeleteAll = false;
        }
        catch (SqliteError e)
        {
            foreach (var key in cache.Keys) pending.Add(key);
            return $"The preference store {DatabasePath} could not be read ({damage}); it was moved to {aside}, and a new one could not be written ({e.Message}); {kept} values are kept in memory and Save tries again.";
        }
        return $"The preference store {DatabasePath} could not be read ({damage}); it was moved to {aside} and a new one started with the {kept} values that could still be read.";
    }

    static bool IsDamage(SqliteError e) => (e.ResultCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    void Exec(string sql)
    {
        if (db is null) throw NotOpen();
        db.Exec(sql);
    }

    // ---------------- reads ----------------

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.TryGetValue(key, out var e) && e.Kind == Kind.Int ? unchecked((int)e.I) : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var e) || e.Kind != Kind.Text) return defaultValue;
            if (e.S is null && e.U is not null) cache[key] = e = e with { S = Encoding.UTF8.GetString(e.Bytes), U = null, ULength = 0 };
            return e.S ?? "";
        }
    }

    /// <summary>The value stored under the key, of whatever kind, as text (numbers in the invariant culture); null when missing. For reports on damaged data.</summary>
    public string? StoredText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var e)) return null;
            if (e.Kind == Kind.Int) return e.I.ToString(CultureInfo.InvariantCulture);
            if (e.Kind == Kind.Float) return e.F.ToString("R", CultureInfo.InvariantCulture);
            if (e.S is null && e.U is not null) cache[key] = e = e with { S = Encoding.UTF8.GetString(e.Bytes), U = null, ULength = 0 };
            return e.S ?? "";
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.ContainsKey(key);
    }

    /// <summary>Every key, in no particular order (the QA tools list them).</summary>
    public string[] Keys
    {
        get { lock (gate) return cache.Keys.ToArray(); }
    }

    // ---------------- writes ----------------

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    /// <summary>
    /// Sets a text given as its UTF-8 bytes (a JSON writer's output), stored as is: no string is made of it
    /// until it is read. Bytes that are not valid UTF-8 are stored as <see cref="Encoding.UTF8"/> decodes them.
    /// </summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        if (Utf8.IsValid(utf8)) Set(key, default, utf8, fromUtf8: true);
        else SetString(key, Encoding.UTF8.GetString(utf8));
    }

    void Set(string key, Entry e) => Set(key, e, default, fromUtf8: false);

    void Set(string key, Entry e, ReadOnlySpan<byte> utf8, bool fromUtf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? message;
        lock (gate)
        {
            ThrowIfDisposed();
            if (fromUtf8)
            {
                // The bytes of the text replaced are reused when they fit, so a document saved again and again
                // allocates nothing (and gives the collector no reason to pause the other threads).
                var bytes = cache.TryGetValue(key, out var old) && old.U is { } b && b.Length >= utf8.Length && b.Length <= 2 * utf8.Length + 64
                    ? b : new byte[utf8.Length + utf8.Length / 16];
                utf8.CopyTo(bytes);
                e = new Entry(Kind.Text, 0, 0, null, bytes, utf8.Length);
            }
            cache[key] = e;
            message = Outcome(TryWrite(key, e), key);
        }
        if (message is not null) Log.Error(message);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? message;
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Remove(key);
            message = Outcome(TryDelete(key), key);
        }
        if (message is not null) Log.Error(message);
    }

    public void DeleteAll()
    {
        string? message;
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Clear();
            pending.Clear();
            pendingDeleteAll = true;
            message = Outcome(WritePending(), null);
        }
        if (message is not null) Log.Error(message);
    }

    /// <summary>Writes again anything an earlier write could not, then checkpoints the journal into the database file.</summary>
    public void Save()
    {
        string? message;
        lock (gate)
        {
            if (disposed) return;
            var failure = WritePending();
            // PASSIVE never waits for readers; the writes are already safe in the journal.
            if (failure is null)
            {
                try { Exec("PRAGMA wal_checkpoint(PASSIVE);"); }
                catch (SqliteError ex) { failure = ex; }
            }
            message = Outcome(failure, null);
        }
        if (message is not null) Log.Error(message);
    }

    // Under the lock.
    SqliteError? WritePending()
    {
        try
        {
            if (pendingDeleteAll) { Exec("DELETE FROM prefs;"); pendingDeleteAll = false; }
        }
        catch (SqliteError ex) { return ex; }
        foreach (var key in pending.ToArray())
            if ((cache.TryGetValue(key, out var e) ? TryWrite(key, e) : TryDelete(key)) is { } f) return f;
        return null;
    }

    SqliteError? TryWrite(string key, Entry e)
    {
        if (upsert is null) { pending.Add(key); return NotOpen(); }
        try
        {
            var text = e.Kind == Kind.Text && e.U is null ? e.S ?? "" : "";
            // A long text is counted rather than taken at three bytes a character: a document of a megabyte
            // would otherwise allocate a buffer three times its size for every write.
            var needed = text.Length < 16 * 1024 ? Encoding.UTF8.GetMaxByteCount(key.Length + text.Length)
                : Encoding.UTF8.GetByteCount(key) + Encoding.UTF8.GetByteCount(text);
            if (textBuffer.Length < needed) textBuffer = new byte[Math.Max(needed, textBuffer.Length * 2)];
            var keyBytes = Encoding.UTF8.GetBytes(key, textBuffer);
            var textBytes = Encoding.UTF8.GetBytes(text, textBuffer.AsSpan(keyBytes));
            BindText(upsert, 1, textBuffer.AsSpan(0, keyBytes));
            Bind(raw.sqlite3_bind_int64(upsert, 2, (long)e.Kind));
            if (e.Kind == Kind.Int) Bind(raw.sqlite3_bind_int64(upsert, 3, e.I));
            else if (e.Kind == Kind.Float) Bind(raw.sqlite3_bind_double(upsert, 3, e.F));
            else BindText(upsert, 3, e.U is null ? textBuffer.AsSpan(keyBytes, textBytes) : e.Bytes);
            db!.Run(upsert);
            Written();
            pending.Remove(key);
            return null;
        }
        catch (SqliteError ex) { pending.Add(key); return ex; }
        finally
        {
            // A very long value does not keep its buffer alive.
            if (textBuffer.Length > 1024 * 1024) textBuffer = new byte[1024];
        }
    }

    // An empty span has no address, which SQLite would take for NULL, not for the empty text.
    void BindText(sqlite3_stmt statement, int index, ReadOnlySpan<byte> utf8) =>
        Bind(utf8.IsEmpty ? raw.sqlite3_bind_text(statement, index, "") : raw.sqlite3_bind_text(statement, index, utf8));

    void Bind(int rc) => db!.Check(rc);

    SqliteError? TryDelete(string key)
    {
        if (delete is null) { pending.Add(key); return NotOpen(); }
        try
        {
            Bind(raw.sqlite3_bind_text(delete, 1, key));
            db!.Run(delete);
            Written();
            pending.Remove(key);
            return null;
        }
        catch (SqliteError ex) { pending.Add(key); return ex; }
    }

    void Written()
    {
        if (++writesSinceCheckpoint < CheckpointEvery) return;
        writesSinceCheckpoint = 0;
        checkpointer?.Request();
    }

    static SqliteError NotOpen() => new("the database is not open", raw.SQLITE_MISUSE, raw.SQLITE_MISUSE);

    /// <summary>
    /// Under the lock: what a write's outcome needs logging, if anything. A damaged database is rebuilt from
    /// memory at once (one message); other failures are reported once until a write succeeds again.
    /// </summary>
    string? Outcome(SqliteError? failure, string? key)
    {
        if (failure is null) { failureReported = false; return null; }
        if (IsDamage(failure))
        {
            failureReported = false;
            return Rebuild(failure.Message);
        }
        if (failureReported) return null;
        failureReported = true;
        return key is null
            ? $"Preference store {DatabasePath}: {failure.Message} (kept in memory; Save tries again)"
            : $"Preference store {DatabasePath}: could not write \"{key}\": {failure.Message} (kept in memory; Save tries again)";
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        string? message;
        lock (gate)
        {
            if (disposed) return;
            // The last checkpoint is this one, on the store's own connection.
            checkpointer?.Dispose();
            checkpointer = null;
            var failure = WritePending();
            if (failure is null && db is not null)
            {
                try { Exec("PRAGMA wal_checkpoint(TRUNCATE);"); }
                catch (SqliteError ex) { failure = ex; }
            }
            message = Outcome(failure, null);
            disposed = true;
            Close();
        }
        if (message is not null) Log.Error(message);
    }
}
