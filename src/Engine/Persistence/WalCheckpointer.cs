using SQLitePCL;

namespace Engine;

/// <summary>
/// Copies a WAL database's journal into the database file on a pool thread, over a connection of its own,
/// so that the write that fills the journal does not wait for the copy and its two disk syncs (several
/// milliseconds, more on a busy disk). The journal holds every write already; a checkpoint only moves it, so
/// one that fails or never runs loses nothing (the journal just grows until the next one). A checkpoint
/// never creates the database: one that has been moved away is left alone.
/// </summary>
sealed class WalCheckpointer : IDisposable
{
    readonly string databasePath;
    // Held for the whole of a checkpoint, so Dispose waits for one under way.
    readonly object gate = new();
    SqliteDatabase? connection;
    bool disposed;
    int queued;

    public WalCheckpointer(string databasePath) => this.databasePath = databasePath;

    /// <summary>Asks for a checkpoint soon; one already asked for or under way covers this one.</summary>
    public void Request()
    {
        if (Volatile.Read(ref disposed) || Interlocked.Exchange(ref queued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.Run(), this, preferLocal: false);
    }

    void Run()
    {
        lock (gate)
        {
            Volatile.Write(ref queued, 0);
            if (disposed) return;
            try
            {
                if (connection is null)
                {
                    if (!File.Exists(databasePath)) return;
                    connection = SqliteDatabase.Open(databasePath, create: false);
                }
                // PASSIVE never waits for the writer. The journal starts again from its beginning only once
                // a checkpoint has copied all of it, so frames written meanwhile get another pass or two.
                using var checkpoint = connection.Prepare("PRAGMA wal_checkpoint(PASSIVE);");
                for (int pass = 0; pass < 3; pass++)
                {
                    var row = connection.First(checkpoint) == raw.SQLITE_ROW;
                    // Columns: blocked (0 or 1), frames in the journal, frames copied.
                    var done = !row || raw.sqlite3_column_int64(checkpoint, 0) != 0
                        || raw.sqlite3_column_int64(checkpoint, 1) <= raw.sqlite3_column_int64(checkpoint, 2);
                    raw.sqlite3_reset(checkpoint);
                    if (done) break;
                }
            }
            catch (SqliteError)
            {
                // The writer's own connection reports a database that has gone bad; the next request opens afresh.
                CloseConnection();
            }
        }
    }

    void CloseConnection()
    {
        connection?.Dispose();
        connection = null;
    }

    /// <summary>Waits for a checkpoint under way, then closes; later requests do nothing.</summary>
    public void Dispose()
    {
        Volatile.Write(ref disposed, true);
        lock (gate) CloseConnection();
    }
}
