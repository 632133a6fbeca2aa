using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Jitter2.Collision;

namespace Bench;

/// <summary>
/// A crowd-run sized physics scene: 300 kinematic capsule runners moved by position, 60 static trigger gates
/// they run through, 40 dynamic boxes resting on a static ground. Measures one physics step, the trigger pass
/// alone, and the same overlaps found by a brute-force loop over every trigger and collider.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int Runners = 300, Gates = 60, Crates = 40;
    const float Dt = 0.02f;

    GameLoop loop = null!;
    PhysicsSystem physics = null!;
    readonly List<Transform> runners = new();
    Collider[] triggers = [];
    Collider[] all = [];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        loop = new GameLoop(new GameLoopOptions { Seed = 1, RealTimeFollowsFrames = true });
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 100);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 400);
        for (int i = 0; i < Gates; i++)
        {
            var g = new SceneObject("Gate" + i);
            g.transform.position = new Vector3((i % 3 - 1) * 6f, 1, i * 3f);
            var c = g.AddComponent<BoxCollider>();
            c.size = new Vector3(5, 2, 1);
            c.isTrigger = true;
        }
        for (int i = 0; i < Runners; i++)
        {
            var r = new SceneObject("Runner" + i);
            r.transform.position = new Vector3((i % 20 - 10) * 0.8f, 1, (i / 20) * 0.8f);
            var cap = r.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f; cap.height = 1.2f;
            r.AddComponent<Rigidbody>().isKinematic = true;
            runners.Add(r.transform);
        }
        for (int i = 0; i < Crates; i++)
        {
            var b = new SceneObject("Crate" + i);
            b.transform.position = new Vector3((i % 10 - 5) * 2f, 0.5f, 150 + (i / 10) * 2f);
            b.AddComponent<BoxCollider>();
            b.AddComponent<Rigidbody>();
        }
        physics = loop.GetSystem<PhysicsSystem>()!;
        triggers = SceneObject.FindAll<Collider>().Where(c => c.isTrigger).ToArray();
        all = SceneObject.FindAll<Collider>();
        // Warm every table: a few hundred steps of running through the gates.
        for (int i = 0; i < 300; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();

    void MoveRunners()
    {
        frame++;
        float z = (frame % 500) * 0.1f;
        for (int i = 0; i < runners.Count; i++)
            runners[i].position = new Vector3((i % 20 - 10) * 0.8f, 1, (i / 20) * 0.8f + z);
    }

    void Step()
    {
        MoveRunners();
        physics.PhysicsStep(Dt);
    }

    /// <summary>One whole fixed step: 300 runners moved by position, sync, integration, collision and trigger calls.</summary>
    [Benchmark]
    public void PhysicsStep300() => Step();

    /// <summary>The trigger pass alone (query, exact overlap, enter/stay/exit bookkeeping and calls).</summary>
    [Benchmark]
    public int TriggerPass300()
    {
        physics.TriggerPass();
        return physics.OverlapCount;
    }

    /// <summary>The same overlaps by testing every trigger against every collider exactly, with no tree.</summary>
    [Benchmark]
    public int BruteForceOverlaps300()
    {
        int hits = 0;
        for (int i = 0; i < triggers.Length; i++)
        {
            var t = triggers[i];
            var ts = t.shape!; var tb = t.host!.Body;
            for (int k = 0; k < all.Length; k++)
            {
                var o = all[k];
                if (o == t || o.host == t.host || (t.host.IsStatic && o.host!.IsStatic)) continue;
                if (o.isTrigger && o.GetInstanceID() < t.GetInstanceID()) continue;
                var os = o.shape!; var ob = o.host!.Body;
                var pa = tb.Position; var pb = ob.Position; var qa = tb.Orientation; var qb = ob.Orientation;
                if (NarrowPhase.Overlap(in ts, in os, in qa, in qb, in pa, in pb)) hits++;
            }
        }
        return hits;
    }
}
