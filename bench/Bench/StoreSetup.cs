/*
 * Gives each storage benchmark a throwaway store on disk. Open returns the loop and its folder,
 * which the caller keeps and hands back to Close. Fill writes through the static SaveManager, so
 * it must come after Open.
 */
using Engine;
using Quorvik.ZephFramework;

namespace Bench;

/// <summary>A loop over a fresh data folder with the app's resources and the save store started, for the storage benchmarks.</summary>
static class StoreSetup
{
    public static (GameLoop, string) Open()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var loop = new GameLoop(new GameLoopOptions { DataPath = dir, RealTimeFollowsFrames = true });
        Resources.Root = FindResources();
        SaveManager.Initialize();
        return (loop, dir);
    }

    /// <summary>
    /// Climbs from the running binary's folder towards the drive root and takes the first ancestor
    /// holding src/App/Resources, so the build's output depth doesn't matter.
    /// </summary>
    static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "App", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/App/Resources not found above the benchmark's folder.");
    }

    /// <summary>Writes <paramref name="count"/> values of realistic texts (numbers, dates, a record) and saves them.</summary>
    public static Guid[] Fill(int count)
    {
        var ids = new Guid[count];
        var store = SaveManager.SaveScritableFile;
        for (int i = 0; i < count; i++)
        {
            // Only the first field varies, from 1 up, so ids are distinct and repeatable: a second
            // Fill overwrites the same variables.
            ids[i] = new Guid(i + 1, 0x1234, 0x4567, 0x89, 0xab, 0xcd, 0xef, 0x01, 0x23, 0x45, 0x67);
            // For example, i = 4 gives "148" and i = 3 gives {"count":3,"label":"quest 3"}.
            var text = (i % 4) switch
            {
                0 => (i * 37).ToString(),
                1 => "2021-03-01 10:00:00.0000000",
                2 => "True",
                _ => "{\"count\":" + i + ",\"label\":\"quest " + i + "\"}",
            };
            store.SetVariableValue(ids[i], text);
        }
        SaveManager.Serialize();
        return ids;
    }

    public static void Close(GameLoop loop, string dir)
    {
        loop.Dispose();
        // An IOException only leaves the folder behind in temp; other exceptions still reach the
        // caller.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
