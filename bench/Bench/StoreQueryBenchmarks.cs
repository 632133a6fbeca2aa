using BenchmarkDotNet.Attributes;
using Engine;
using Quorvik.Inventory;
using Quorvik.TimeManager;

namespace Bench;

/// <summary>
/// A store query over 200 slots with modifiers: the price of every offered slot, with the time windows' cached
/// answers (a screen asking again within the hour) and with every cache cleared first (the first query of a run);
/// and the list of available products, which also reads each slot's owned count from the save store.
/// </summary>
[MemoryDiagnoser, MinColumn]
public class StoreQueryBenchmarks
{
    GameLoop loop = null!;
    string dir = "";
    NStoreObject store = null!;
    DateTime now;
    readonly List<ProductObject> offered = new(256);

    [GlobalSetup]
    public void Setup()
    {
        (loop, dir) = StoreSetup.Open();
        DeviceClock.Freeze(new DateTime(2026, 3, 4, 12, 0, 0));
        store = StoreQueryCourse.Make(200);
        now = NTimeManager.CurrentTime;
        StoreQueryCourse.PricesOfOffered(store, now);
    }

    [GlobalCleanup]
    public void Cleanup() => StoreSetup.Close(loop, dir);

    [Benchmark(Baseline = true)]
    public long Cached() => StoreQueryCourse.PricesOfOffered(store, now);

    [Benchmark]
    public long Cold()
    {
        StoreQueryCourse.Forget(store);
        return StoreQueryCourse.PricesOfOffered(store, now);
    }

    [Benchmark]
    public int AvailableProductsCached()
    {
        store.GetAvailableProducts(now, offered);
        return offered.Count;
    }
}
