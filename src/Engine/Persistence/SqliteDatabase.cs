using System.Diagnostics;
using SQLitePCL;

namespace Engine;

/// <summary>
/// A failed SQLite call: the result code it returned, the extended code the connection reported, and the message
/// "SQLite Error {code}: '{what SQLite says}'.", the form the store's logs and callers have always shown.
/// </summary>
sealed class SqliteError(string message, int resultCode, int extendedResultCode) : Exception(message)
{
    public int ResultCode { get; } = resultCode;
    public int ExtendedResultCode { get; } = extendedResultCode;

    /// <summary>The error <paramref name="rc"/> of a call on <paramref name="db"/> (null when it never opened).</summary>
    public static SqliteError From(int rc, sqlite3? db)
    {
        // The connection's own message belongs to the last call that failed on it; when that was not this one,
        // SQLite's general text for the code is all there is.
        if (db is null || db.IsInvalid || raw.sqlite3_errcode(db) != rc)
            return new($"SQLite Error {rc}: '{raw.sqlite3_errstr(rc).utf8_to_string()} For more information on this error code see https://www.sqlite.org/rescode.html'.", rc, rc);
        return new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(db));
    }
}

/// <summary>
/// One connection to a SQLite database file over the bundled native library, with the little the store needs:
/// statements prepared, stepped and read, and every failure raised as a <see cref="SqliteError"/>. A statement
/// that finds the database locked by another connection is tried again every 150 ms for up to 30 s.
/// Not thread-safe: its owner serialises the calls.
/// </summary>
sealed class SqliteDatabase : IDisposable
{
    static SqliteDatabase() => Batteries_V2.Init();

    static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(30);

    readonly sqlite3 handle;

    SqliteDatabase(sqlite3 handle) => this.handle = handle;

    /// <summary>Opens the file read-write; <paramref name="create"/> makes it when it is missing.</summary>
    public static SqliteDatabase Open(string path, bool create)
    {
        var flags = raw.SQLITE_OPEN_READWRITE | (create ? raw.SQLITE_OPEN_CREATE : 0);
        var rc = raw.sqlite3_open_v2(path, out var db, flags, null);
        if (rc == raw.SQLITE_OK) return new SqliteDatabase(db);
        var error = SqliteError.From(rc, db);
        db?.Dispose();
        throw error;
    }

    public SqliteError Error(int rc) => SqliteError.From(rc, handle);

    public void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    public sqlite3_stmt Prepare(string sql)
    {
        var started = Stopwatch.GetTimestamp();
        int rc;
        sqlite3_stmt statement;
        while (IsBusy(rc = raw.sqlite3_prepare_v2(handle, sql, out statement)) && Stopwatch.GetElapsedTime(started) < BusyWait)
        {
            statement?.Dispose();
            Thread.Sleep(150);
        }
        if (rc == raw.SQLITE_OK) return statement;
        var error = Error(rc);
        statement?.Dispose();
        throw error;
    }

    /// <summary>
    /// Takes the first step of a statement, starting it again while another connection holds the database
    /// locked; returns SQLITE_ROW or SQLITE_DONE and leaves the statement where it stands.
    /// </summary>
    public int First(sqlite3_stmt statement)
    {
        var started = Stopwatch.GetTimestamp();
        int rc;
        while (IsBusy(rc = raw.sqlite3_step(statement)) && Stopwatch.GetElapsedTime(started) < BusyWait)
        {
            raw.sqlite3_reset(statement);
            Thread.Sleep(150);
        }
        return rc is raw.SQLITE_ROW or raw.SQLITE_DONE ? rc : throw Failed(statement, rc);
    }

    /// <summary>The next step of a statement already started: SQLITE_ROW or SQLITE_DONE.</summary>
    public int Next(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        return rc is raw.SQLITE_ROW or raw.SQLITE_DONE ? rc : throw Failed(statement, rc);
    }

    // The message is taken before the reset, while it still names this statement's failure.
    SqliteError Failed(sqlite3_stmt statement, int rc)
    {
        var error = Error(rc);
        raw.sqlite3_reset(statement);
        return error;
    }

    /// <summary>Runs a prepared write to its end and resets it, bindings kept, for the next run.</summary>
    public void Run(sqlite3_stmt statement)
    {
        try
        {
            if (First(statement) == raw.SQLITE_ROW)
                while (Next(statement) == raw.SQLITE_ROW) { }
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    /// <summary>Runs one statement of fixed text; a statement that answers with rows (a pragma) is taken one step.</summary>
    public void Exec(string sql)
    {
        using var statement = Prepare(sql);
        First(statement);
    }

    /// <summary>The first column of the first row, or 0 when there is no row.</summary>
    public long ScalarInt64(string sql)
    {
        using var statement = Prepare(sql);
        return First(statement) == raw.SQLITE_ROW ? raw.sqlite3_column_int64(statement, 0) : 0;
    }

    /// <summary>Calls <paramref name="row"/> on each row in turn, so rows before a failure have been seen when it throws.</summary>
    public void ForEachRow(string sql, Action<sqlite3_stmt> row)
    {
        using var statement = Prepare(sql);
        for (var rc = First(statement); rc == raw.SQLITE_ROW; rc = Next(statement)) row(statement);
    }

    public static bool IsNull(sqlite3_stmt statement, int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

    public static string Text(sqlite3_stmt statement, int column) => raw.sqlite3_column_text(statement, column).utf8_to_string();

    static bool IsBusy(int rc) => rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_LOCKED_SHAREDCACHE;

    /// <summary>Closes the connection; statements still open are finalised by their owners first.</summary>
    public void Dispose() => raw.sqlite3_close_v2(handle);
}
