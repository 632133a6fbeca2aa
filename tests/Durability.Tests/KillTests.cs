using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Durability.Tests;

/// <summary>
/// The writing child is killed with SIGKILL at random moments; afterwards its data folder must hold every
/// save-store write acknowledged more than 10 s before the kill (the store's longest wait) and every
/// acknowledged preference write, in a database that opens and checks sound. The runs go in parallel, so the
/// whole test takes one run's length (about 14 s), not the sum.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    const int LateKills = 20;  // 10.2 s to 13.5 s after the first write: the store has had to save
    const int EarlyKills = 4;  // before 10 s: only the preferences are due, and the database must open

    [Fact]
    public async Task Killed_at_random_moments_nothing_acknowledged_in_time_is_lost()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var plan = Enumerable.Range(0, LateKills).Select(_ => 10.2 + random.NextDouble() * 3.3)
            .Concat(Enumerable.Range(0, EarlyKills).Select(_ => 0.3 + random.NextDouble() * 9.7)).ToArray();
        var runs = plan.Select(_ => new ChildRun("kill")).ToArray();
        try
        {
            await Task.WhenAll(runs.Select((r, i) => r.KillAfterFirstWrite(TimeSpan.FromSeconds(plan[i]))));

            int unreadable = 0, storeWrites = 0, storeDue = 0, storeLost = 0;
            long prefWrites = 0, prefLost = 0;
            var failures = new List<string>();
            for (int i = 0; i < runs.Length; i++)
            {
                var run = runs[i];
                var stored = run.ReadStored();
                if (stored is null)
                {
                    unreadable++;
                    failures.Add($"run {i} (killed {plan[i]:F2} s in): the database or the save document is unreadable");
                    continue;
                }
                var acks = run.StoreAcks;
                var cutoff = run.KilledAt - 10 * Stopwatch.Frequency;
                storeWrites += acks.Length;
                foreach (var (seq, at) in acks.Where(a => a.at < cutoff))
                {
                    storeDue++;
                    if (stored.StoreValue(ChildRun.Guids[seq % ChildRun.Guids.Length]) < seq) storeLost++;
                }
                var n = run.PrefAck;
                prefWrites += n;
                prefLost += PrefsLost(stored, n);
                var lostHere = acks.Count(a => a.at < cutoff && stored.StoreValue(ChildRun.Guids[a.seq % ChildRun.Guids.Length]) < a.seq);
                if (lostHere > 0 || PrefsLost(stored, n) > 0)
                    failures.Add($"run {i} (killed {plan[i]:F2} s in): {lostHere} store writes and {PrefsLost(stored, n)} preference writes lost");
            }
            output.WriteLine($"seed {seed}: {runs.Length} kills ({LateKills} at 10.2-13.5 s, {EarlyKills} before 10 s); " +
                $"store: {storeWrites} writes acknowledged, {storeDue} of them more than 10 s before the kill, {storeLost} lost; " +
                $"preferences: {prefWrites} writes acknowledged, {prefLost} lost; unreadable databases: {unreadable}");
            Assert.True(failures.Count == 0, $"seed {seed}: " + string.Join("; ", failures));
            Assert.True(storeDue >= LateKills, $"only {storeDue} store writes were due");
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }

    /// <summary>Acknowledged preference writes (up to n, key p % 4 holding p) that the database does not hold.</summary>
    internal static long PrefsLost(Stored stored, long n)
    {
        long lost = 0;
        for (int k = 0; k < ChildRun.PrefKeys; k++)
        {
            long expected = n - ((n - k) % ChildRun.PrefKeys + ChildRun.PrefKeys) % ChildRun.PrefKeys;
            if (expected < 1) continue;
            if (stored.Prefs[k] < expected) lost += (expected - stored.Prefs[k] + ChildRun.PrefKeys - 1) / ChildRun.PrefKeys;
        }
        return lost;
    }
}

/// <summary>A normal quit, a moment after the last write (well inside the 3 s wait), loses nothing.</summary>
public class QuitTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_normal_quit_right_after_writing_stores_every_write()
    {
        var runs = new[] { 1200, 2500, 4100 }.Select(ms => new ChildRun("quit", ms.ToString())).ToArray();
        try
        {
            int writes = 0, lost = 0;
            long prefWrites = 0, prefLost = 0;
            foreach (var run in runs)
            {
                Assert.Equal(0, await run.WaitForExit(TimeSpan.FromSeconds(60)));
                Assert.True(run.Quit);
                var stored = run.ReadStored();
                Assert.NotNull(stored);
                var acks = run.StoreAcks;
                writes += acks.Length;
                // The last write of each variable is the one to find.
                foreach (var g in acks.GroupBy(a => a.seq % ChildRun.Guids.Length))
                    if (stored.StoreValue(ChildRun.Guids[g.Key]) != g.Max(a => a.seq)) lost++;
                prefWrites += run.PrefAck;
                prefLost += KillTests.PrefsLost(stored, run.PrefAck);
            }
            output.WriteLine($"{runs.Length} quits: store {writes} writes acknowledged, {lost} variables short of their last write; " +
                $"preferences {prefWrites} writes acknowledged, {prefLost} lost");
            Assert.Equal(0, lost);
            Assert.Equal(0, prefLost);
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }
}
