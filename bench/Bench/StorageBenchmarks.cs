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
        (loop, dir) = StoreSetup.Open();
        Prefs.SetInt("bench", 0);
    }

    [GlobalCleanup]
    public void Cleanup() => StoreSetup.Close(loop, dir);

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
