using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Bodies and shapes made, moved between hosts and dropped as components come and go or change.
public sealed partial class PhysicsSystem
{
    // ---------------- registration ----------------

    Action<Arbiter>? onBegin, onEnd;

    internal void AddCollider(Collider c)
    {
        if (disposed || c.live) return;
        c.system = this;
        c.live = true;
        c.generation++;
        Attach(c, HostFor(c));
        if (c.isTrigger) AddTrigger(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.live) return;
        c.live = false;
        if (disposed) return;
        if (c.isTrigger) RemoveTrigger(c);
        Detach(c, destroyEmptyStatic: true);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.host is not null) return;
        rb.system = this;
        var t = rb.transform;
        var body = world.CreateRigidBody();
        var h = new BodyHost(body, rb, t);
        h.Pos = t.position; h.Rot = t.rotation;
        body.Position = h.Pos.ToJ();
        body.Orientation = h.Rot.ToJ();
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        body.SetMassInertia(rb.mass);
        rb.host = h;
        if (rb.IsDynamic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        // One pair of handlers for every body, not a pair made for each.
        body.BeginCollide += onBegin ??= OnBeginCollide;
        body.EndCollide += onEnd ??= OnEndCollide;
        AddHost(h);

        // Colliders below this body that were static (or on an outer body) move onto it.
        // Gathered into a kept list: a crowd adds hundreds of bodies in a row.
        var below = spareBelow ?? new List<Collider>();
        spareBelow = null;
        SceneObject.CollectInChildren(rb.gameObject, true, below);
        foreach (var c in below)
        {
            if (!c.live || c.host == h || NearestBody(c.transform) != rb) continue;
            Detach(c, destroyEmptyStatic: true);
            Attach(c, h);
        }
        below.Clear();
        if (below.Capacity <= 64) spareBelow = below;
        RefreshBody(h);
    }

    List<Collider>? spareBelow;

    internal void RemoveBody(Rigidbody rb)
    {
        var h = rb.host;
        if (h is null) return;
        if (!disposed && rb.IsDynamic)
        {
            rb.StoredVelocity = h.Body.Velocity.ToV();
            rb.StoredAngularVelocity = h.Body.AngularVelocity.ToV();
        }
        rb.host = null;
        rb.ClearPending();
        rb.hasMoveTarget = rb.hasRotateTarget = false;
        if (disposed) return;
        var orphans = h.Colliders; // not changed in place: detaching below leaves this one as it is
        foreach (var c in orphans) Detach(c, destroyEmptyStatic: false);
        RemoveHost(h);
        // Colliders that stay active fall back to static bodies (or an outer rigid body).
        foreach (var c in orphans)
            if (c.live && c.gameObject.activeInHierarchy) Attach(c, HostFor(c));
    }

    BodyHost HostFor(Collider c)
    {
        var rb = NearestBody(c.transform);
        if (rb?.host is { } h) return h;
        var t = c.transform;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var sh = new BodyHost(body, null, t);
        sh.Pos = t.position; sh.Rot = t.rotation;
        body.Position = sh.Pos.ToJ();
        body.Orientation = sh.Rot.ToJ();
        AddHost(sh);
        return sh;
    }

    static Rigidbody? NearestBody(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { host: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    void Attach(Collider c, BodyHost h)
    {
        c.host = h;
        h.AddCollider(c);
        BuildShape(c);
        RefreshBody(h);
    }

    void Detach(Collider c, bool destroyEmptyStatic)
    {
        var h = c.host;
        if (h is null) return;
        DropShape(c);
        h.RemoveCollider(c);
        c.host = null;
        if (h.IsStatic) { if (destroyEmptyStatic) RemoveHost(h); }
        else RefreshBody(h);
    }

    void DropShape(Collider c)
    {
        if (c.shape is null || c.host is null) return;
        byShapeId.Remove(c.shape.ShapeId);
        RemoveShaped(c);
        c.host.Body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        c.shape = null;
    }

    void BuildShape(Collider c)
    {
        var h = c.host!;
        DropShape(c);
        var t = c.transform;
        var scale = t.lossyScale;
        var inner = c.CreateShape(Vector3.Abs(scale), out var axisRotation);
        RelativePose(c, h, out var relPos, out var relRot);
        c.builtRelPos = relPos; c.builtRelRot = relRot; c.builtScale = scale;
        var offset = relPos + Vector3.Transform(c.center * scale, relRot);
        var orientation = JMatrix.CreateFromQuaternion((relRot * axisRotation).ToJ());
        var shape = new ColliderShape(c, inner, offset.ToJ(), orientation);
        h.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        byShapeId[shape.ShapeId] = c;
        c.shape = shape;
        AddShaped(c);
        c.shapeDirty = false;
    }

    static void RelativePose(Collider c, BodyHost h, out Vector3 pos, out Quaternion rot)
    {
        var t = c.transform;
        if (t == h.Transform) { pos = Vector3.Zero; rot = Quaternion.Identity; return; }
        var inv = Quaternion.Conjugate(h.Transform.rotation);
        rot = Quaternion.Normalize(inv * t.rotation);
        pos = Vector3.Transform(t.position - h.Transform.position, inv);
    }

    /// <summary>Mass, inertia, bounce and friction after the body's colliders changed.</summary>
    void RefreshBody(BodyHost h)
    {
        if (h.Component is { } rb && rb.IsDynamic) h.Body.SetMassInertia(rb.mass);
        float bounce = 0f, friction = -1f;
        foreach (var c in h.Colliders)
        {
            if (c.material is not { } m) continue;
            bounce = MathF.Max(bounce, Maths.Clamp01(m.bounciness));
            friction = MathF.Max(friction, MathF.Max(0f, m.friction));
        }
        h.Body.Restitution = bounce;
        if (friction >= 0f) h.Body.Friction = friction;
    }

    void AddHost(BodyHost h)
    {
        h.Index = hosts.Count;
        hosts.Add(h);
        hostsAdded = true;
    }

    void RemoveHost(BodyHost h)
    {
        if (h.Index < 0) return;
        if (h.LagIndex >= 0) Unlag(h); // leaving the tree: an older entry comes out as well as a current one
        var last = hosts[^1];
        hosts[h.Index] = last;
        last.Index = h.Index;
        hosts.RemoveAt(hosts.Count - 1);
        h.Index = -1;
        // Only a rigid body's host listens for contacts (static hosts never did).
        if (h.Component is not null)
        {
            h.Body.BeginCollide -= onBegin;
            h.Body.EndCollide -= onEnd;
        }
        world.Remove(h.Body);
    }

    // ---------------- changes made by components ----------------

    internal void TriggerFlagChanged(Collider c)
    {
        if (!c.live) return;
        if (c.isTrigger) AddTrigger(c); else RemoveTrigger(c);
        c.generation++; // its pairs start over
    }

    internal void ShapeChanged(Collider c) { /* rebuilt at the next sync */ }

    internal void MaterialChanged(Collider c)
    {
        if (c.host is { } h) RefreshBody(h);
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.host is { } h && rb.IsDynamic) h.Body.SetMassInertia(rb.mass);
    }

    internal void MotionChanged(Rigidbody rb)
    {
        if (rb.host is not { } h) return;
        var b = h.Body;
        if (rb.isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.ClearPending();
        }
        else
        {
            if (h.LagIndex >= 0) Refresh(h);
            rb.hasMoveTarget = rb.hasRotateTarget = false;
            b.MotionType = MotionType.Dynamic;
            b.SetMassInertia(rb.mass);
            b.SetActivationState(true);
            // Its pairs with kinematic and static bodies were never kept: find them now.
            foreach (var s in b.Shapes) world.DynamicTree.Update(s);
        }
    }

    /// <summary>
    /// Code set the body's position or rotation. The body is placed once, at the next sync (the step, a raycast,
    /// a read of a collider's box), so a runner that sets both in a step moves through the broadphase once;
    /// meanwhile the rigid body reports its transform's pose.
    /// </summary>
    internal void PlaceNow(Rigidbody rb)
    {
        if (rb.host is { } h) h.PlacePending = true;
    }

    internal void PlacePending(BodyHost h)
    {
        if (h.PlacePending && !disposed) SyncHost(h);
    }
}
