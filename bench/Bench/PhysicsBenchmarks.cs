using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The trigger course (<see cref="TriggerCourse"/>) at three crowd sizes: one physics step, the trigger pass
/// alone, and the same overlaps found by a brute-force loop over every trigger and collider.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    [Params(100, 300, 1000)]
    public int Runners;

    TriggerCourse course = null!;
    PhysicsSystem physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        course = new TriggerCourse(Runners);
        physics = course.Physics;
        // Warm every table: a few hundred steps of running through the gates.
        for (int i = 0; i < 300; i++) course.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => course.Dispose();

    /// <summary>One whole fixed step: runners moved by position, sync, integration, collision and trigger calls.</summary>
    [Benchmark]
    public void PhysicsStep() => course.Step();

    /// <summary>The trigger pass alone (query, exact overlap, enter/stay/exit bookkeeping and calls).</summary>
    [Benchmark]
    public int TriggerPass()
    {
        physics.TriggerPass();
        return physics.OverlapCount;
    }

    /// <summary>The same overlaps by testing every trigger against every collider exactly, with no tree.</summary>
    [Benchmark]
    public int BruteForceOverlaps() => course.BruteForce(null);
}
