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
        for (int i = 0; i < hosts.Count; i++)
        {
            var h = hosts[i];
            SyncHost(h);
            if (h.Component is not null) ApplyPending(h, dt);
        }
        stamp++;
        world.Step(dt, false);
        for (int i = 0; i < hosts.Count; i++)
            if (hosts[i].Component is not null) WriteBack(hosts[i]);
    }

    internal void SyncTransforms()
    {
        if (disposed) return;
        for (int i = 0; i < hosts.Count; i++) SyncHost(hosts[i]);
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
            b.Position = p.ToJ();
            if (h.IsDynamic) b.SetActivationState(true);
        }
        var cols = h.Colliders;
        bool rebuilt = false;
        for (int i = 0; i < cols.Count; i++)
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
            var dv = (rb.pendingForce / rb.mass + rb.pendingAcceleration) * dt;
            if (dv != Vector3.Zero) { b.Velocity = (b.Velocity.ToV() + dv).ToJ(); b.SetActivationState(true); }
            if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero)
            {
                var dw = (JitterConvert.Mul(b.Data.InverseInertiaWorld, rb.pendingTorque) + rb.pendingAngularAcceleration) * dt;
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

    static void WriteBack(BodyHost h)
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
            b.Position = rb.moveTarget.ToJ();
            t.position = rb.moveTarget;
            h.Pos = t.position;
        }
    }
}
