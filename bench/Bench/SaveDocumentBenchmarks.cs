using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Quorvik.ZephFramework;

namespace Bench;

/// <summary>
/// The save document of 201 written values: the store's <see cref="SaveManager.Serialize"/> (document and
/// preference write) and its document text alone, against a bare System.Text.Json write of the same list
/// (the baseline) and that bare write stored in the preference store as well.
/// </summary>
[MemoryDiagnoser]
public class SaveDocumentBenchmarks
{
    public const int Values = 201;

    public sealed record Entry(string? value, string IdVariable);

    static readonly JsonSerializerOptions Bare = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    GameLoop loop = null!;
    string dir = null!;
    Entry[] entries = null!;
    Guid[] ids = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        (loop, dir) = StoreSetup.Open();
        ids = StoreSetup.Fill(Values);
        entries = SaveManager.SaveScritableFile.UserValuesCollection.Select(v => new Entry(v.value, v.idVariable)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => StoreSetup.Close(loop, dir);

    [Benchmark(Baseline = true)]
    public string BareJsonWrite() => JsonSerializer.Serialize(entries, Bare);

    [Benchmark]
    public void BareJsonWriteAndStore() => Prefs.SetString("bench.bare", JsonSerializer.Serialize(entries, Bare));

    [Benchmark]
    public string DocumentText() => SaveDocument.Write(SaveManager.SaveScritableFile.TakeSnapshot(out _));

    [Benchmark]
    public void Serialize()
    {
        // One changed value, as a timed save finds it.
        SaveManager.SaveScritableFile.SetVariableValue(ids[n % ids.Length], (n++).ToString());
        SaveManager.Serialize();
    }
}

/// <summary>
/// How long a main-thread variable write waits when it meets a timed save: a worker saves the 201-value
/// document again and again (1 ms apart) while the main thread writes every 20 us or so, as a busy frame
/// would, and times each write that starts while a save is under way. Per-call figures, so it runs outside
/// BenchmarkDotNet's per-iteration means.
/// </summary>
public static class WriteWaitMeasure
{
    /// <summary>Times writes that start while a save is running, until <paramref name="samples"/> of them are in.</summary>
    public static void Run(int samples = 20_000)
    {
        var (loop, dir) = StoreSetup.Open();
        try
        {
            var ids = StoreSetup.Fill(SaveDocumentBenchmarks.Values);
            var store = SaveManager.SaveScritableFile;
            var stop = false;
            int inSave = 0;
            long saves = 0;
            var saver = new Thread(() =>
            {
                while (!Volatile.Read(ref stop))
                {
                    Volatile.Write(ref inSave, 1);
                    SaveManager.Serialize();
                    Volatile.Write(ref inSave, 0);
                    saves++;
                    Thread.Sleep(1);
                }
            }) { IsBackground = true };
            for (int i = 0; i < 20_000; i++) store.SetVariableValue(ids[i % ids.Length], "w");
            saver.Start();
            var waits = new List<double>(samples);
            var others = new List<double>(samples);
            var all = Stopwatch.StartNew();
            long writes = 0;
            while (waits.Count < samples && all.Elapsed < TimeSpan.FromMinutes(2))
            {
                bool during = Volatile.Read(ref inSave) == 1;
                var t0 = Stopwatch.GetTimestamp();
                store.SetVariableValue(ids[writes++ % ids.Length], "w");
                var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (during) waits.Add(us);
                else if (others.Count < samples) others.Add(us);
                var pause = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 50_000;
                while (Stopwatch.GetTimestamp() < pause) Thread.SpinWait(10);
            }
            Volatile.Write(ref stop, true);
            saver.Join();
            waits.Sort();
            others.Sort();
            double P(double q) => waits[Math.Min(waits.Count - 1, (int)(q * waits.Count))];
            double Q(double q) => others[Math.Min(others.Count - 1, (int)(q * others.Count))];
            Console.WriteLine($"Variable writes that met a timed save: {waits.Count} of {writes} writes, {saves} saves in {all.Elapsed.TotalSeconds:F1} s; " +
                $"median {P(0.5):F2} us, p99 {P(0.99):F2} us, p99.9 {P(0.999):F2} us, max {waits[^1]:F1} us " +
                $"(writes between saves, the machine's own noise: p99 {Q(0.99):F2} us, p99.9 {Q(0.999):F2} us)");
        }
        finally
        {
            StoreSetup.Close(loop, dir);
        }
    }
}
