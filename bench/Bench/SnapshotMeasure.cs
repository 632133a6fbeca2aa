using System.Diagnostics;
using Engine;
using Quorvik.ZephFramework;
using ZephFramework.Cheats;

namespace Bench;

/// <summary>
/// How long a QA snapshot of a 1 MB save takes, and its restore (the first restore, which keeps the present save
/// as a snapshot too, and later ones): each call timed on its own, as a tester waits for one. The snapshot list
/// is kept at its maximum, so each snapshot also evicts one and deletes its file.
/// </summary>
public static class SnapshotMeasure
{
    public static void Run(int samples = 30)
    {
        var (loop, dir) = StoreSetup.Open();
        Log.Echo = false;
        // A restore reloads build scene 0 when it is done.
        loop.Scenes.SetBuildList([new SceneDefinition("First", _ => { })]);
        try
        {
            StoreSetup.Fill(14_000);
            var bytes = System.Text.Encoding.UTF8.GetByteCount(SaveManager.MakeBackup());
            Prefs.SetString(CheatsManager.CheatUsesKey, "{\"" + QaSettings.AccessKey + "\":1}");
            Prefs.SetInt(CheatsManager.TimeToSnapshotKey, 0);
            Prefs.SetInt(CheatsManager.MaxSnapShotsKey, 10);
            var manager = new SceneObject("Cheats").AddComponent<CheatsManager>();
            manager.Init();

            var snaps = new List<double>();
            SnapShot? last = null;
            for (int i = 0; i < samples + 10; i++)
            {
                DeviceClock.Advance(TimeSpan.FromSeconds(1));
                var t0 = Stopwatch.GetTimestamp();
                last = manager.MakeSnapshot(CheatsManager.SnapShotDB.TypeSH.demand);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i >= 10) snaps.Add(ms); // past the fill-up: each one now evicts
            }
            // A first restore also keeps the present save as a snapshot: each sample starts from no restore.
            var firsts = new List<double>();
            for (int i = 0; i < samples; i++)
            {
                foreach (var key in new[] { CheatsManager.SnapShotOriginalKey, CheatsManager.SnapShotDateTimeKey, CheatsManager.SnapShotRestoresKey, CheatsManager.SnapShotRealTimeKey })
                    Prefs.DeleteKey(key);
                DeviceClock.Advance(TimeSpan.FromSeconds(1));
                var target = manager.GetAllSnapShots().First(x => x.name != "Present");
                var t1 = Stopwatch.GetTimestamp();
                manager.RestoreSnapshot(target);
                firsts.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                if (!Prefs.HasKey(CheatsManager.SnapShotOriginalKey)) throw new InvalidOperationException("The restore did not happen.");
            }

            var restores = new List<double>();
            for (int i = 0; i < samples; i++)
            {
                var s = manager.GetAllSnapShots().First(x => x.name != "Present");
                var t2 = Stopwatch.GetTimestamp();
                manager.RestoreSnapshot(s);
                restores.Add(Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
            }
            snaps.Sort();
            restores.Sort();
            firsts.Sort();
            Console.WriteLine($"Save of {bytes / 1024.0 / 1024.0:F2} MB ({Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, load {Load()}):");
            Console.WriteLine($"  snapshot: median {snaps[snaps.Count / 2]:F1} ms, max {snaps[^1]:F1} ms ({snaps.Count} runs)");
            Console.WriteLine($"  first restore (keeps the present save too): median {firsts[firsts.Count / 2]:F1} ms, max {firsts[^1]:F1} ms ({firsts.Count} runs)");
            Console.WriteLine($"  restore: median {restores[restores.Count / 2]:F1} ms, max {restores[^1]:F1} ms ({restores.Count} runs)");
        }
        finally
        {
            StoreSetup.Close(loop, dir);
        }
    }

    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
