using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

// Transforms to bodies before the world steps, pending forces, poses back to transforms after.
public sealed partial class PhysicsSystem
{
    /// <summary>Transforms to bodies, forces, integration, poses back to transforms.</summary>
    internal void StepWorld(float dt)
    {
        if (gravityDirty) { world.Gravity = gravity.ToJ(); gravityDirty = false; }
        bool idle = !hostsAdded, anyDynamic = false;
        for (int i = 0; i < hosts.Count; i++)
        {
            var h = hosts[i];
            SyncHost(h);
            if (h.Component is not null) ApplyPending(h, dt);
            anyDynamic |= h.IsDynamic;
            if (idle) idle = RestsThroughStep(h);
        }
        RefreshNearDynamic(anyDynamic);
        stamp++;
        if (idle && WorldHoldsNothingToSolve()) IdleSteps++;
        else world.Step(dt, false);
        hostsAdded = false;
        wakeRound++;
        for (int i = 0; i < hosts.Count; i++)
            if (hosts[i].Component is not null) WriteBack(hosts[i]);
    }

    // ---------------- steps with nothing to simulate ----------------

    // A crowd of kinematic runners on a static course gives the world nothing to do in a step, but its step still
    // walks the broadphase's whole pair table (sixteen thousand slots however few bodies there are) and every
    // island. The step is left out when it could change nothing: no dynamic body, no contact, constraint or
    // candidate pair, no awake body with velocity, and every awake kinematic body moved by code since the last
    // step (each move restarts its rest count, so no body is on its way to sleep). A body at rest, a new body or a
    // sleeping body woken by a move leaves the step to the world. The one trace of a left-out step: a runner that
    // stops counts its second of rest from its last move, not from the step after it, so it sleeps a step later.
    int wakeRound;
    bool hostsAdded = true;

    /// <summary>Steps the world was left out of because nothing in it could move, touch or fall asleep.</summary>
    public int IdleSteps { get; private set; }

    bool RestsThroughStep(BodyHost h)
    {
        if (h.IsDynamic) return false;
        var b = h.Body;
        bool moved = h.WokenRound == wakeRound;
        if (!b.IsActive) return !moved;
        return moved && h.Component is not null && b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero;
    }

    bool WorldHoldsNothingToSolve()
    {
        if (world.DynamicTree.HashSetInfo.Count != 0) return false;
        var raw = world.RawData;
        return raw.Contacts.Length == 0 && raw.Constraints.Length == 0 && raw.SmallConstraints.Length == 0;
    }

    internal void SyncTransforms()
    {
        if (disposed) return;
        for (int i = 0; i < hosts.Count; i++) SyncHost(hosts[i]);
        while (lagging.Count > 0) Refresh(lagging[^1]);
    }

    void SyncHost(BodyHost h)
    {
        h.PlacePending = false;
        var t = h.Transform;
        if (t.IsDestroyed) return;
        var p = t.position;
        var r = t.rotation;
        if (p != h.Pos || r != h.Rot)
        {
            h.Pos = p; h.Rot = r;
            var b = h.Body;
            // Each pose setter redoes the body's collision bounds and broadphase entry: the orientation goes in
            // directly, then the position setter does that work once for both.
            if (b.Orientation.ToQ() != r) b.Data.Orientation = r.ToJ();
            Place(h, p);
            if (h.IsDynamic) b.SetActivationState(true);
        }
        var cols = h.Colliders;
        bool rebuilt = false;
        for (int i = 0; i < cols.Length; i++)
        {
            var c = cols[i];
            var need = c.shapeDirty || c.transform.lossyScale != c.builtScale;
            if (!need && c.transform != t)
            {
                RelativePose(c, h, out var rp, out var rr);
                need = rp != c.builtRelPos || rr != c.builtRelRot;
            }
            if (need) { BuildShape(c); rebuilt = true; }
        }
        if (rebuilt) RefreshBody(h);
    }

    static void ApplyPending(BodyHost h, float dt)
    {
        var rb = h.Component!;
        var b = h.Body;
        if (rb.IsDynamic)
        {
            if (rb.pending is not { } p) return;
            var dv = (p.Force / rb.mass + p.Acceleration) * dt;
            if (dv != Vector3.Zero) { b.Velocity = (b.Velocity.ToV() + dv).ToJ(); b.SetActivationState(true); }
            if (p.Torque != Vector3.Zero || p.AngularAcceleration != Vector3.Zero)
            {
                var dw = (JitterConvert.Mul(b.Data.InverseInertiaWorld, p.Torque) + p.AngularAcceleration) * dt;
                b.AngularVelocity = (b.AngularVelocity.ToV() + dw).ToJ();
                b.SetActivationState(true);
            }
            rb.ClearPending();
            return;
        }
        rb.ClearPending();
        if (rb.hasRotateTarget)
        {
            rb.hasRotateTarget = false;
            h.Transform.rotation = rb.rotateTarget;
            h.Rot = h.Transform.rotation;
            b.Orientation = h.Rot.ToJ();
        }
        // A kinematic move happens as motion over the step, so contacts see its velocity.
        if (rb.hasMoveTarget) b.Velocity = ((rb.moveTarget - b.Position.ToV()) / dt).ToJ();
    }

    void WriteBack(BodyHost h)
    {
        var rb = h.Component!;
        var b = h.Body;
        var t = h.Transform;
        if (rb.IsDynamic)
        {
            if (!b.IsActive) return; // asleep: nothing moved
            t.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
            h.Pos = t.position; h.Rot = t.rotation;
        }
        else if (rb.hasMoveTarget)
        {
            rb.hasMoveTarget = false;
            b.Velocity = JVector.Zero;
            Place(h, rb.moveTarget);
            t.position = rb.moveTarget;
            h.Pos = t.position;
        }
    }

    // ---------------- kinematic bodies in the broadphase ----------------

    // Kinematic bodies moved by code whose broadphase entry still holds an older pose. In this world a kinematic
    // body's entry serves two things only: pairs with dynamic bodies (the world makes no other contacts, see
    // ContactPossible) and raycasts. A crowd of runners moved every step far from any dynamic body would
    // otherwise be re-inserted into the tree, and its pairs looked up again, one runner at a time every step.
    readonly List<BodyHost> lagging = new();
    readonly List<JBoundingBox> dynamicBoxes = new();
    // Widening of a dynamic body's box when deciding whether a lagging body may touch it: well beyond the
    // narrow phase's touching tolerance.
    const float NearMargin = 0.25f;
    // With more dynamic bodies than this, every lagging body is brought up to date (as the setter would).
    const int MaxDynamicChecked = 64;

    /// <summary>Every body placed through the position setter at once, as before kinematic bodies could lag (the check holds the two to each other).</summary>
    internal bool PlaceEagerly;

    /// <summary>
    /// Puts a body at <paramref name="p"/> as its position setter would. An awake kinematic body without
    /// velocity (a runner) keeps its old tree entry, taken out of the tree's own per-step update, until
    /// something may need it (<see cref="RefreshNearDynamic"/>, raycasts). Its shapes' boxes (triggers, bounds)
    /// are current at once; the rest the setter does is kept: saved contact points are dropped, it stays awake.
    /// </summary>
    void Place(BodyHost h, Vector3 p)
    {
        var b = h.Body;
        h.WokenRound = wakeRound;
        if (PlaceEagerly || h.Component is not { IsDynamic: false } || !b.IsActive || b.EnableCcd) { b.Position = p.ToJ(); return; }
        b.Data.Position = p.ToJ();
        b.ClearContactCache();
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox();
        b.SetActivationState(true);
        if (h.LagIndex >= 0) return;
        var tree = world.DynamicTree;
        for (int i = 0; i < shapes.Count; i++) tree.DeactivateProxy(shapes[i]);
        h.LagIndex = lagging.Count;
        lagging.Add(h);
    }

    /// <summary>The body's tree entry brought to its pose, as the position setter does, and tracked again.</summary>
    void Refresh(BodyHost h)
    {
        Unlag(h);
        var tree = world.DynamicTree;
        var shapes = h.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            tree.Update(shapes[i]);
            if (h.Body.IsActive) tree.ActivateProxy(shapes[i]);
        }
    }

    void Unlag(BodyHost h)
    {
        var last = lagging[^1];
        lagging[h.LagIndex] = last;
        last.LagIndex = h.LagIndex;
        lagging.RemoveAt(lagging.Count - 1);
        h.LagIndex = -1;
    }

    /// <summary>
    /// Before the world steps: every lagging body that may touch a dynamic body, or that moves by velocity in the
    /// step, is brought up to date, so the narrow phase meets every pair it met when each move re-inserted at once.
    /// </summary>
    void RefreshNearDynamic(bool anyDynamic)
    {
        if (lagging.Count == 0) return;
        dynamicBoxes.Clear();
        for (int i = 0; anyDynamic && i < hosts.Count && dynamicBoxes.Count <= MaxDynamicChecked; i++)
        {
            var h = hosts[i];
            if (!h.IsDynamic) continue;
            var shapes = h.Body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var box = shapes[k].WorldBoundingBox;
                box.Min -= new JVector(NearMargin);
                box.Max += new JVector(NearMargin);
                dynamicBoxes.Add(box);
            }
        }
        bool all = dynamicBoxes.Count > MaxDynamicChecked;
        // Backwards: a refreshed body leaves its place to the list's last, which has been seen already.
        for (int i = lagging.Count - 1; i >= 0; i--)
        {
            var h = lagging[i];
            if (all || h.Body.Velocity != JVector.Zero || h.Body.AngularVelocity != JVector.Zero || (dynamicBoxes.Count > 0 && NearAny(h))) Refresh(h);
        }
    }

    bool NearAny(BodyHost h)
    {
        var shapes = h.Body.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var box = shapes[k].WorldBoundingBox;
            for (int d = 0; d < dynamicBoxes.Count; d++)
            {
                var o = dynamicBoxes[d];
                if (box.Min.X <= o.Max.X && box.Max.X >= o.Min.X && box.Min.Y <= o.Max.Y && box.Max.Y >= o.Min.Y
                    && box.Min.Z <= o.Max.Z && box.Max.Z >= o.Min.Z) return true;
            }
        }
        return false;
    }
}
