using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The preference store: int, float and text values by key, in the SQLite database "prefs.db"
/// (table <c>prefs(key TEXT PRIMARY KEY, kind INTEGER, value)</c>, WAL journal, synchronous NORMAL).
/// Every set and delete is written through at once, so a program that crashes or is killed keeps every
/// completed write; <see cref="Save"/> also checkpoints the journal into the database. Reads come from an
/// in-memory copy.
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

    readonly record struct Entry(Kind Kind, long I, double F, string? S);

    readonly object gate = new();
    readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    // Keys whose last write failed; Save writes them again from the cache.
    readonly HashSet<string> pending = new(StringComparer.Ordinal);
    bool pendingDeleteAll;
    SqliteConnection? db;
    SqliteCommand? upsert, delete;

    public string DatabasePath { get; }

    /// <summary>Opens (or creates) "prefs.db" in <paramref name="directory"/>.</summary>
    public PrefsStore(string directory)
    {
        Directory.CreateDirectory(directory);
        DatabasePath = Path.Combine(Path.GetFullPath(directory), FileName);
        string? problem = null;
        try { Open(); }
        catch (SqliteException e) when (File.Exists(DatabasePath))
        {
            // An unreadable file is moved aside rather than overwritten, so whatever it holds can still be recovered.
            db?.Dispose();
            db = null;
            var aside = DatabasePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            File.Move(DatabasePath, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(DatabasePath + side)) File.Move(DatabasePath + side, aside + side);
            problem = $"The preference store {DatabasePath} could not be read ({e.Message}); it was moved to {aside} and a new one started.";
            Open();
        }
        if (problem is not null) Log.Error(problem);
    }

    void Open()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        db = new SqliteConnection(cs);
        db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER, value);");
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                var key = r.GetString(0);
                var kind = r.GetInt64(1);
                var isNull = r.IsDBNull(2);
                switch (kind)
                {
                    case (long)Kind.Int: cache[key] = new Entry(Kind.Int, isNull ? 0 : r.GetInt64(2), 0, null); break;
                    case (long)Kind.Float: cache[key] = new Entry(Kind.Float, 0, isNull ? 0 : r.GetDouble(2), null); break;
                    case (long)Kind.Text: cache[key] = new Entry(Kind.Text, 0, 0, isNull ? "" : r.GetString(2)); break;
                }
            }
        }
        upsert = db.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Integer);
        upsert.Parameters.Add("$v", SqliteType.Blob);
        upsert.Prepare();
        delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    void Exec(string sql)
    {
        using var c = db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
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
        lock (gate) return cache.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S ?? "" : defaultValue;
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

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        Exception? failure;
        lock (gate)
        {
            ThrowIfDisposed();
            cache[key] = e;
            failure = TryWrite(key, e);
        }
        Report(failure, key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Exception? failure;
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Remove(key);
            failure = TryDelete(key);
        }
        Report(failure, key);
    }

    public void DeleteAll()
    {
        Exception? failure = null;
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Clear();
            pending.Clear();
            try { Exec("DELETE FROM prefs;"); pendingDeleteAll = false; }
            catch (SqliteException ex) { failure = ex; pendingDeleteAll = true; }
        }
        Report(failure, null);
    }

    /// <summary>Writes again anything an earlier write could not, then checkpoints the journal into the database file.</summary>
    public void Save()
    {
        Exception? failure = null;
        lock (gate)
        {
            if (db is null) return;
            try
            {
                if (pendingDeleteAll) { Exec("DELETE FROM prefs;"); pendingDeleteAll = false; }
                foreach (var key in pending.ToArray())
                {
                    var f = cache.TryGetValue(key, out var e) ? TryWrite(key, e) : TryDelete(key);
                    if (f is not null) throw f;
                }
                // PASSIVE never waits for readers; the writes are already safe in the journal.
                Exec("PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteException ex) { failure = ex; }
        }
        Report(failure, null);
    }

    // Under the lock.
    Exception? TryWrite(string key, Entry e)
    {
        try
        {
            upsert!.Parameters[0].Value = key;
            upsert.Parameters[1].Value = (long)e.Kind;
            upsert.Parameters[2].Value = e.Kind switch { Kind.Int => e.I, Kind.Float => e.F, _ => e.S ?? "" };
            upsert.Parameters[2].SqliteType = e.Kind switch { Kind.Int => SqliteType.Integer, Kind.Float => SqliteType.Real, _ => SqliteType.Text };
            upsert.ExecuteNonQuery();
            pending.Remove(key);
            return null;
        }
        catch (SqliteException ex) { pending.Add(key); return ex; }
    }

    Exception? TryDelete(string key)
    {
        try
        {
            delete!.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            pending.Remove(key);
            return null;
        }
        catch (SqliteException ex) { pending.Add(key); return ex; }
    }

    // Outside the lock.
    void Report(Exception? failure, string? key)
    {
        if (failure is null) return;
        Log.Error(key is null
            ? $"Preference store {DatabasePath}: {failure.Message} (kept in memory; Save tries again)"
            : $"Preference store {DatabasePath}: could not write \"{key}\": {failure.Message} (kept in memory; Save tries again)");
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(db is null, this);

    public void Dispose()
    {
        Exception? failure = null;
        lock (gate)
        {
            if (db is null) return;
            try
            {
                if (pending.Count > 0 || pendingDeleteAll)
                {
                    if (pendingDeleteAll) Exec("DELETE FROM prefs;");
                    foreach (var key in pending.ToArray())
                        if ((cache.TryGetValue(key, out var e) ? TryWrite(key, e) : TryDelete(key)) is { } f) throw f;
                }
                Exec("PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException ex) { failure = ex; }
            upsert?.Dispose();
            delete?.Dispose();
            db.Dispose();
            db = null;
        }
        Report(failure, null);
    }
}
