using System.Numerics;
using Engine;
using Jitter2.Collision;

namespace Bench;

/// <summary>
/// A crowd-run sized physics course: kinematic capsule runners moved by position through rows of static trigger
/// gates, dynamic crates resting (and soon asleep) on a static ground, some of them inside a gate. The trigger
/// benchmark and the test that holds the trigger pass to a brute-force check both run it, so they see one course.
/// </summary>
public sealed class TriggerCourse : IDisposable
{
    public const int Gates = 60, Crates = 40;
    public const float Dt = 0.02f;

    public readonly GameLoop Loop;
    public readonly PhysicsSystem Physics;
    readonly List<Transform> runners = new();
    readonly Collider[] triggers;
    readonly Collider[] all;
    int frame;

    public TriggerCourse(int runnerCount)
    {
        Loop = new GameLoop(new GameLoopOptions { Seed = 1, RealTimeFollowsFrames = true });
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
        for (int i = 0; i < runnerCount; i++)
        {
            var r = new SceneObject("Runner" + i);
            r.transform.position = RunnerAt(i, 0f);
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
        Physics = Loop.GetSystem<PhysicsSystem>()!;
        triggers = SceneObject.FindAll<Collider>().Where(c => c.isTrigger).ToArray();
        all = SceneObject.FindAll<Collider>();
    }

    public int RunnerCount => runners.Count;

    // Rows of 20, 0.8 m apart, all stepping 0.1 m on per step: edges meet gate faces exactly now and then.
    static Vector3 RunnerAt(int i, float z) => new((i % 20 - 10) * 0.8f, 1, (i / 20) * 0.8f + z);

    public void MoveRunners()
    {
        frame++;
        float z = (frame % 500) * 0.1f;
        for (int i = 0; i < runners.Count; i++) runners[i].position = RunnerAt(i, z);
    }

    /// <summary>Runners moved, then one whole fixed step (its trigger pass included).</summary>
    public void Step()
    {
        MoveRunners();
        Physics.PhysicsStep(Dt);
    }

    /// <summary>Every trigger tested exactly against every other collider, with no tree; each pair once, lower id first.</summary>
    public int BruteForce(HashSet<(int, int)>? into)
    {
        into?.Clear();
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
                if (!NarrowPhase.Overlap(in ts, in os, in qa, in qb, in pa, in pb)) continue;
                hits++;
                into?.Add(Key(t, o));
            }
        }
        return hits;
    }

    /// <summary>The pairs the trigger pass holds after the last step.</summary>
    public void PassPairs(HashSet<(int, int)> into)
    {
        into.Clear();
        foreach (var (a, b) in Physics.OverlappingPairs()) into.Add(Key(a, b));
    }

    /// <summary>Pairs held by the pass whose non-trigger side is a body asleep.</summary>
    public int PairsWithSleepingBody()
    {
        int n = 0;
        foreach (var (a, b) in Physics.OverlappingPairs())
            if (a.host is { IsStatic: false } ha && !ha.Body.IsActive || b.host is { IsStatic: false } hb && !hb.Body.IsActive) n++;
        return n;
    }

    static (int, int) Key(Collider a, Collider b)
        => a.GetInstanceID() < b.GetInstanceID() ? (a.GetInstanceID(), b.GetInstanceID()) : (b.GetInstanceID(), a.GetInstanceID());

    public void Dispose() => Loop.Dispose();
}
