using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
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
        if (triggers.Count > 0) Sweep();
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

    // The candidates come from a sweep over every shaped collider's box, not from the world's tree: the tree's
    // boxes are exact, while the exact test counts shapes closer than its tolerance as touching, so a runner
    // flush against a gate's face would be missed by the tree and seen by the test. Boxes are widened by
    // TouchMargin (well above that tolerance) so every pair the exact test calls overlapping is a candidate.
    const float TouchMargin = 0.01f;

    struct SweepEntry
    {
        public JBoundingBox Box;
        public float Max;
        public Collider C;
        public BodyHost H;
    }

    readonly List<Collider> shaped = new(256);
    SweepEntry[] sweep = new SweepEntry[256];
    float[] sweepKeys = new float[256];
    int[] sweepOrder = new int[256];
    readonly List<int> activeTriggers = new(64), activeOthers = new(256);
    (Collider Trigger, Collider Other)[] hits = new (Collider, Collider)[64];
    long[] hitKeys = new long[64];
    int[] hitOrder = new int[64];
    int hitCount;

    void AddShaped(Collider c)
    {
        c.shapedSlot = shaped.Count;
        shaped.Add(c);
    }

    void RemoveShaped(Collider c)
    {
        int i = c.shapedSlot;
        if (i < 0) return;
        var last = shaped[^1];
        shaped[i] = last;
        last.shapedSlot = i;
        shaped.RemoveAt(shaped.Count - 1);
        c.shapedSlot = -1;
    }

    // A trigger's slot is its place in the registration order (found pairs are told in it): one joining goes
    // last; one leaving moves those after it up.
    void AddTrigger(Collider c)
    {
        c.triggerSlot = triggers.Count;
        triggers.Add(c);
    }

    void RemoveTrigger(Collider c)
    {
        if (!triggers.Remove(c)) return;
        for (int i = 0; i < triggers.Count; i++) triggers[i].triggerSlot = i;
    }

    /// <summary>
    /// Sort and sweep along the axis the boxes spread most on: each trigger meets every box that overlaps it on
    /// that axis, then the other two axes and the exact test decide. Found pairs are told in the order of the
    /// triggers' registration, then the other's id, so runs repeat exactly.
    /// </summary>
    void Sweep()
    {
        int n = 0;
        Vector3 sum = default, sumSq = default;
        for (int i = 0; i < shaped.Count; i++)
        {
            var c = shaped[i];
            if (!Live(c)) continue;
            if (n == sweep.Length) GrowSweep();
            var box = c.shape!.WorldBoundingBox;
            box.Min -= new JVector(TouchMargin);
            box.Max += new JVector(TouchMargin);
            sweep[n].Box = box;
            sweep[n].C = c;
            sweep[n].H = c.host!;
            var mid = (box.Min.ToV() + box.Max.ToV()) * 0.5f;
            sum += mid; sumSq += mid * mid;
            n++;
        }
        var spread = sumSq - sum * sum / Math.Max(n, 1);
        int axis = spread.X >= spread.Y ? (spread.X >= spread.Z ? 0 : 2) : (spread.Y >= spread.Z ? 1 : 2);
        for (int i = 0; i < n; i++)
        {
            sweepKeys[i] = Axis(sweep[i].Box.Min, axis);
            sweep[i].Max = Axis(sweep[i].Box.Max, axis);
            sweepOrder[i] = i;
        }
        Array.Sort(sweepKeys, sweepOrder, 0, n);

        hitCount = 0;
        activeTriggers.Clear();
        activeOthers.Clear();
        for (int k = 0; k < n; k++)
        {
            int i = sweepOrder[k];
            float min = sweepKeys[k];
            Meet(activeTriggers, i, min);
            if (sweep[i].C.isTrigger)
            {
                Meet(activeOthers, i, min);
                activeTriggers.Add(i);
            }
            else activeOthers.Add(i);
        }

        for (int h = 0; h < hitCount; h++)
        {
            hitKeys[h] = ((long)hits[h].Trigger.triggerSlot << 32) | (uint)hits[h].Other.GetInstanceID();
            hitOrder[h] = h;
        }
        Array.Sort(hitKeys, hitOrder, 0, hitCount);
        for (int h = 0; h < hitCount; h++)
        {
            ref var hit = ref hits[hitOrder[h]];
            Record(hit.Trigger, hit.Other);
            hit = default;
        }
        for (int i = 0; i < n; i++) { sweep[i].C = null!; sweep[i].H = null!; }
    }

    /// <summary>Box <paramref name="i"/> against the open boxes of one list; boxes ended before it leave the list.</summary>
    void Meet(List<int> open, int i, float min)
    {
        for (int k = open.Count - 1; k >= 0; k--)
        {
            int j = open[k];
            if (sweep[j].Max < min)
            {
                open[k] = open[^1];
                open.RemoveAt(open.Count - 1);
                continue;
            }
            ref var a = ref sweep[i];
            ref var b = ref sweep[j];
            if (a.H == b.H || (a.H.IsStatic && b.H.IsStatic) || JBoundingBox.Disjoint(in a.Box, in b.Box) || !LayersMeet(a.C, b.C)) continue;
            // Of two triggers, the one with the lower id is the one tested (as each used to be met from both sides).
            var (trigger, other, th, oh) = a.C.isTrigger && (!b.C.isTrigger || a.C.GetInstanceID() < b.C.GetInstanceID())
                ? (a.C, b.C, a.H, b.H) : (b.C, a.C, b.H, a.H);
            if (!Overlaps(trigger.shape!, th, other.shape!, oh)) continue;
            if (hitCount == hits.Length)
            {
                Array.Resize(ref hits, hits.Length * 2);
                Array.Resize(ref hitKeys, hits.Length);
                Array.Resize(ref hitOrder, hits.Length);
            }
            hits[hitCount++] = (trigger, other);
        }
    }

    void GrowSweep()
    {
        Array.Resize(ref sweep, sweep.Length * 2);
        Array.Resize(ref sweepKeys, sweep.Length);
        Array.Resize(ref sweepOrder, sweep.Length);
    }

    static float Axis(in JVector v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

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

    /// <summary>The trigger pairs overlapping after the last step (for checks; allocates).</summary>
    internal IEnumerable<(Collider A, Collider B)> OverlappingPairs()
    {
        foreach (var p in pairs.Values) yield return (p.A, p.B);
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

}
