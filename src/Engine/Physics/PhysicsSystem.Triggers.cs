using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// The trigger pass: overlaps found after each step, diffed with the last step into entered / stayed / exited.
public sealed partial class PhysicsSystem
{
    // Trigger pass state, sized once and reused (no allocation per step once warm).
    struct TriggerPair
    {
        public Collider A, B;
        public uint GenA, GenB;
        public int Stamp;
    }

    readonly struct PairEvent(Collider a, Collider b, int call)
    {
        public readonly Collider A = a, B = b;
        public readonly int Call = call;
    }

    readonly Dictionary<long, TriggerPair> pairs = new(256);
    readonly List<PairEvent> triggerEvents = new(256);
    readonly List<long> endedKeys = new(64);
    readonly ProxySink sink = new();

    // ---------------- triggers ----------------

    static bool Live(Collider c) => c.live && c.shape is not null;

    /// <summary>Finds the overlapping trigger pairs of this step, then makes the calls.</summary>
    internal void TriggerPass()
    {
        DetectTriggers();
        DispatchTriggers();
    }

    internal void DetectTriggers()
    {
        stamp++;
        triggerEvents.Clear();
        var tree = world.DynamicTree;
        var s = sink;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!Live(trigger)) continue;
            var ts = trigger.shape!;
            var th = trigger.host!;
            var box = ts.WorldBoundingBox;
            s.Count = 0;
            tree.Query(ref s, in box);
            for (int k = 0; k < s.Count; k++)
            {
                if (s.Items[k] is not ColliderShape os) continue;
                var other = os.Owner;
                if (other == trigger || !Live(other)) continue;
                var oh = other.host!;
                if (oh == th || (th.IsStatic && oh.IsStatic)) continue;
                // Two triggers meet twice in this loop: keep the meeting seen from the lower id.
                if (other.isTrigger && other.GetInstanceID() < trigger.GetInstanceID()) continue;
                if (!Overlaps(ts, th, os, oh)) continue;
                Record(trigger, other);
            }
        }
        foreach (var kv in pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            endedKeys.Add(kv.Key);
            var p = kv.Value;
            // A side switched off meanwhile ends silently; its next enabling starts a fresh pair.
            if (Live(p.A) && Live(p.B) && p.GenA == p.A.generation && p.GenB == p.B.generation)
                triggerEvents.Add(new PairEvent(p.A, p.B, CallTriggerExited));
        }
        for (int i = 0; i < endedKeys.Count; i++) pairs.Remove(endedKeys[i]);
        endedKeys.Clear();
    }

    static bool Overlaps(ColliderShape a, BodyHost ha, ColliderShape b, BodyHost hb)
    {
        var pa = ha.Body.Position; var pb = hb.Body.Position;
        var qa = ha.Body.Orientation; var qb = hb.Body.Orientation;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void Record(Collider x, Collider y)
    {
        var (a, b) = x.GetInstanceID() < y.GetInstanceID() ? (x, y) : (y, x);
        long key = ((long)(uint)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
        if (existed && p.Stamp == stamp) return;
        bool fresh = !existed || p.GenA != a.generation || p.GenB != b.generation;
        p.A = a; p.B = b; p.GenA = a.generation; p.GenB = b.generation; p.Stamp = stamp;
        triggerEvents.Add(new PairEvent(a, b, fresh ? CallTriggerEntered : CallTriggerStayed));
    }

    internal void DispatchTriggers()
    {
        // Callbacks may switch objects off, spawn, or change the time scale: each call checks both sides again.
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            if (Live(e.A) && Live(e.B)) DeliverTrigger(e.A, e.B, e.Call);
            if (Live(e.A) && Live(e.B)) DeliverTrigger(e.B, e.A, e.Call);
        }
        triggerEvents.Clear();
    }

    void DeliverTrigger(Collider self, Collider other, int call)
    {
        Deliver(self.gameObject, call, other, null);
        var bodyObject = self.host?.Component?.gameObject;
        if (bodyObject is not null && bodyObject != self.gameObject) Deliver(bodyObject, call, other, null);
    }

    /// <summary>Collects tree query results into a reused array.</summary>
    sealed class ProxySink : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] Items = new IDynamicTreeProxy[64];
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }
    }

    /// <summary>Trigger shapes touch nothing: their contacts are dropped before the solver sees them.</summary>
    sealed class TriggerContactFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
            => !(shapeA is ColliderShape { Owner.isTrigger: true }) && !(shapeB is ColliderShape { Owner.isTrigger: true });
    }
}
