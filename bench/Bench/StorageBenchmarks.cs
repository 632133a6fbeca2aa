using BenchmarkDotNet.Attributes;
using Engine;
using Quorvik.ZephFramework;

namespace Bench;

/// <summary>
/// What a write costs: one preference write (write-through to SQLite), one save-store variable write
/// (in memory; the timed save does the disk work), and a whole save-document write.
/// </summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    GameLoop loop = null!;
    string dir = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "flock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        loop = new GameLoop(new GameLoopOptions { DataPath = dir, RealTimeFollowsFrames = true });
        Resources.Root = FindResources();
        SaveManager.Initialize();
        Prefs.SetInt("bench", 0);
    }

    internal static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "App", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/App/Resources not found above the benchmark's folder.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void PreferenceWrite() => Prefs.SetInt("bench", n++);

    [Benchmark]
    public void SaveVariableWrite() => SaveManager.SetPersistentVariable("System", "Level", n++);

    [Benchmark]
    public void SaveDocumentWrite()
    {
        SaveManager.SetPersistentVariable("System", "Level", n++);
        SaveManager.Serialize();
    }
}
