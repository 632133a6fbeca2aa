using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace GameBench;

/// <summary>One headless frame of a run (crowd, runners' states, physics steps, triggers, screens) by crowd size.</summary>
public class CrowdFrameBenchmarks
{
    [Params(150, 500, 1000)]
    public int Chickens;

    TestHost host = null!;

    [GlobalSetup]
    public void Setup() => host = CrowdCourse.Headless(Chickens);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
