/*
 * Starts the writing child, collects its acknowledgements and reads back what reached the disk. A
 * background thread parses the child's output into fields guarded by one lock, while the test ends
 * the run with KillAfterFirstWrite or waits for it with WaitForExit. Both then join the reader, so
 * the acknowledgements should be read after one of them. ReadStored comes next, once the child no
 * longer writes, and Dispose last, because it deletes the data folder.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Durability.Tests;

/// <summary>
/// One run of the writing child process (tests/DurabilityChild) on a data folder of its own, with what it
/// acknowledged on standard output, and what its data folder holds afterwards.
/// </summary>
sealed class ChildRun : IDisposable
{
    // The child's store variables in the order it writes them: the variable of write n is Guids[n % 3].
    public static readonly Guid[] Guids =
    [
        Guid.Parse("a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013"), // Quests:TotalQuestsFinished
        Guid.Parse("5d3e6f42-55fe-49cd-adf5-d9aa6887a8af"), // System:Level
        Guid.Parse("3d69df4e-4e87-4b92-b3c0-9a9848945ee3"), // User:Days
    ];
    /// <summary>
    /// The key prefix and count must equal those in the child's Program. Value p goes under key p %
    /// 4, so 10 is stored as "durability.pref.2".
    /// </summary>
    public const string PrefKey = "durability.pref.";
    public const int PrefKeys = 4;

    readonly Process process;
    readonly Thread reader;
    /// <summary>
    /// Guards storeAcks and prefAck, which the reader thread writes and the test reads.
    /// </summary>
    readonly object gate = new();
    readonly List<(int seq, long at)> storeAcks = new();
    long prefAck;
    /// <summary>
    /// The result is set on the reader thread while it holds the gate. Without asynchronous
    /// continuations the waiting kill code could run right there and then try to join its own
    /// thread.
    /// </summary>
    readonly TaskCompletionSource<long> firstStoreAck = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "flock-durability-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// In Stopwatch ticks, the same clock as the child's timestamps, so the two can be compared
    /// directly.
    /// </summary>
    public long KilledAt { get; private set; }
    public bool Quit { get; private set; }

    public ChildRun(params string[] args)
    {
        // The build stores the child's path in this assembly's metadata; Single throws if the
        // entry is missing or doubled.
        var dll = typeof(ChildRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DurabilityChildPath").Value!;
        if (!File.Exists(dll)) throw new FileNotFoundException("The durability child is not built.", dll);
        Directory.CreateDirectory(DataDir);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(DataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        // Standard error is read and dropped, because a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true };
        reader.Start();
    }

    /// <summary>
    /// Runs until the child's output closes. "S 7 123456" adds (7, 123456); words without a case,
    /// such as "READY", are passed over.
    /// </summary>
    void Read()
    {
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            lock (gate)
            {
                switch (parts[0])
                {
                    case "S":
                        var at = long.Parse(parts[2]);
                        storeAcks.Add((int.Parse(parts[1]), at));
                        // Only the first call takes effect, so the task keeps the time of the
                        // first store write.
                        firstStoreAck.TrySetResult(at);
                        break;
                    case "P": prefAck = long.Parse(parts[1]); break;
                    case "QUIT": Quit = true; break;
                }
            }
        }
        // Does nothing after a store write; without one, the waiting kill fails at once instead of
        // after 60 s.
        firstStoreAck.TrySetException(new InvalidOperationException("The child ended before its first write."));
    }

    /// <summary>Kills the child with SIGKILL once <paramref name="after"/> has passed since its first store write.</summary>
    public async Task KillAfterFirstWrite(TimeSpan after)
    {
        var first = await firstStoreAck.Task.WaitAsync(TimeSpan.FromSeconds(60));
        // Counted from the child's own timestamp, so a delay in reading its output doesn't shift
        // the kill.
        var due = first + (long)(after.TotalSeconds * Stopwatch.Frequency);
        var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
        // Task.Delay can overshoot, so the last 20 ms are spun away. If the moment has already
        // passed, wait is negative and neither step waits.
        if (wait > TimeSpan.FromMilliseconds(20)) await Task.Delay(wait - TimeSpan.FromMilliseconds(20));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(100);
        // Taken before the kill, so a cutoff worked out from it is never too late.
        KilledAt = Stopwatch.GetTimestamp();
        process.Kill(); // SIGKILL
        await process.WaitForExitAsync();
        // Lines may still sit in the pipe after the exit; the join gives the reader time to take
        // them in.
        reader.Join(TimeSpan.FromSeconds(10));
    }

    public async Task<int> WaitForExit(TimeSpan limit)
    {
        // A timeout throws but leaves the child running; Dispose then kills it.
        await process.WaitForExitAsync().WaitAsync(limit);
        reader.Join(TimeSpan.FromSeconds(10));
        return process.ExitCode;
    }

    public (int seq, long at)[] StoreAcks { get { lock (gate) return storeAcks.ToArray(); } }
    public long PrefAck { get { lock (gate) return prefAck; } }

    /// <summary>What the data folder holds: null when the database or the save document is unreadable.</summary>
    public Stored? ReadStored()
    {
        var path = Path.Combine(DataDir, "prefs.db");
        if (!File.Exists(path)) return null;
        try
        {
            // Without pooling, disposing the connection closes the file, so it doesn't stay open
            // when the folder is deleted.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check;";
                if ((string?)check.ExecuteScalar() != "ok") return null;
            }
            var values = new Dictionary<string, object?>();
            using (var read = db.CreateCommand())
            {
                read.CommandText = "SELECT key, value FROM prefs;";
                using var r = read.ExecuteReader();
                while (r.Read()) values[r.GetString(0)] = r.IsDBNull(1) ? null : r.GetValue(1);
            }
            var store = new Dictionary<Guid, int>();
            // A missing save document is not an error: the store stays empty and each StoreValue
            // is 0.
            if (values.TryGetValue("CollectionN", out var doc) && doc is string text)
            {
                using var json = JsonDocument.Parse(text);
                foreach (var e in json.RootElement.EnumerateArray())
                    store[Guid.Parse(e.GetProperty("IdVariable").GetString()!)] = int.Parse(e.GetProperty("value").GetString()!);
            }
            // A key that is missing or holds no integer counts as 0, which means nothing was
            // stored, as the child counts from 1.
            var prefs = new long[PrefKeys];
            for (int k = 0; k < PrefKeys; k++)
                prefs[k] = values.TryGetValue(PrefKey + k, out var v) && v is long n ? n : 0;
            return new Stored(store, prefs);
        }
        catch (Exception e) when (e is SqliteException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>The save-store values by GUID and the preference counts by key index, as found on disk.</summary>
sealed record Stored(Dictionary<Guid, int> Store, long[] Prefs)
{
    public int StoreValue(Guid id) => Store.TryGetValue(id, out var v) ? v : 0;
}
