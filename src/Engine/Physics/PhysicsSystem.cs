using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

[assembly: InternalsVisibleTo("Bench")]

namespace Engine;

/// <summary>
/// The physics of one engine loop: a Jitter2 world stepped single-threaded (runs repeat exactly), the bodies
/// of every enabled <see cref="Rigidbody"/> and collider, and our own trigger pass. Each fixed step:
/// <list type="number">
/// <item>transform changes made by code reach the bodies (static and kinematic bodies follow their transforms;
/// a moved dynamic body is placed there), then continuous forces become velocity changes;</item>
/// <item>the world integrates (trigger shapes make no contacts);</item>
/// <item>dynamic bodies write their pose to their transforms;</item>
/// <item>collision calls (entered / stayed / exited) for contacts involving a dynamic body;</item>
/// <item>the trigger pass: every trigger's box is queried in the world's tree and overlaps are tested exactly;
/// pairs new since the last step raise entered, kept pairs stayed, lost pairs exited; both sides are told,
/// each with the other collider.</item>
/// </list>
/// Jitter2's own narrow phase only runs for pairs with a dynamic body, so a kinematic runner in a static gate
/// would raise nothing there: that is why triggers are a pass of ours.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    const int CallTriggerEntered = 0, CallTriggerStayed = 1, CallTriggerExited = 2;
    const int CallCollisionEntered = 3, CallCollisionStayed = 4, CallCollisionExited = 5;

    readonly World world;
    readonly List<BodyHost> hosts = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<ulong, Collider> byShapeId = new();
    Vector3 gravity = new(0f, -9.81f, 0f);
    bool gravityDirty = true, disposed;
    int stamp;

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

    // Collision state.
    struct ContactPair
    {
        public Collider A, B;
        public int BeganStamp;
    }

    readonly Dictionary<(ulong, ulong), ContactPair> contacts = new();
    readonly List<(ulong, ulong)> beganKeys = new();
    readonly List<ContactPair> endedContacts = new();
    readonly List<(ulong, ulong)> stayScratch = new();
    readonly Collision collisionForA = new(), collisionForB = new();

    // Raycast filters are made once; the mask of the cast in progress is a field.
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int rayMask;

    public PhysicsSystem()
    {
        world = new World();
        world.NarrowPhaseFilter = new TriggerContactFilter();
        world.AllowDeactivation = true;
        rayPre = RayPre;
        rayPost = static r => r.Lambda > 1e-5f;
    }

    /// <summary>The physics of the current loop (made on first use).</summary>
    public static PhysicsSystem ForCurrentLoop() => GameLoop.Current.GetOrAddSystem<PhysicsSystem>();

    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; gravityDirty = true; }
    }

    /// <summary>Jitter bodies in the world (each rigid body, and each collider without one).</summary>
    public int BodyCount => hosts.Count;
    public int TriggerCount => triggers.Count;
    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int OverlapCount => pairs.Count;

    // ---------------- registration ----------------

    internal void AddCollider(Collider c)
    {
        if (disposed || c.live) return;
        c.system = this;
        c.live = true;
        c.generation++;
        Attach(c, HostFor(c));
        if (c.isTrigger) triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.live) return;
        c.live = false;
        if (disposed) return;
        if (c.isTrigger) triggers.Remove(c);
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
        h.OnBegin = OnBeginCollide;
        h.OnEnd = OnEndCollide;
        body.BeginCollide += h.OnBegin;
        body.EndCollide += h.OnEnd;
        AddHost(h);

        // Colliders below this body that were static (or on an outer body) move onto it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true))
        {
            if (!c.live || c.host == h || NearestBody(c.transform) != rb) continue;
            Detach(c, destroyEmptyStatic: true);
            Attach(c, h);
        }
        RefreshBody(h);
    }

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
        var orphans = h.Colliders.ToArray();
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
        h.Colliders.Add(c);
        BuildShape(c);
        RefreshBody(h);
    }

    void Detach(Collider c, bool destroyEmptyStatic)
    {
        var h = c.host;
        if (h is null) return;
        DropShape(c);
        h.Colliders.Remove(c);
        c.host = null;
        if (h.IsStatic) { if (destroyEmptyStatic) RemoveHost(h); }
        else RefreshBody(h);
    }

    void DropShape(Collider c)
    {
        if (c.shape is null || c.host is null) return;
        byShapeId.Remove(c.shape.ShapeId);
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
    }

    void RemoveHost(BodyHost h)
    {
        if (h.Index < 0) return;
        var last = hosts[^1];
        hosts[h.Index] = last;
        last.Index = h.Index;
        hosts.RemoveAt(hosts.Count - 1);
        h.Index = -1;
        if (h.OnBegin is not null) h.Body.BeginCollide -= h.OnBegin;
        if (h.OnEnd is not null) h.Body.EndCollide -= h.OnEnd;
        world.Remove(h.Body);
    }

    // ---------------- changes made by components ----------------

    internal void TriggerFlagChanged(Collider c)
    {
        if (!c.live) return;
        if (c.isTrigger) triggers.Add(c); else triggers.Remove(c);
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
            rb.hasMoveTarget = rb.hasRotateTarget = false;
            b.MotionType = MotionType.Dynamic;
            b.SetMassInertia(rb.mass);
            b.SetActivationState(true);
        }
    }

    /// <summary>Code set the body's position or rotation: place it now.</summary>
    internal void PlaceNow(Rigidbody rb)
    {
        if (rb.host is { } h) SyncHost(h);
    }

    // ---------------- the step ----------------

    protected internal override void PhysicsStep(float dt)
    {
        if (disposed) return;
        StepWorld(dt);
        DispatchCollisions();
        TriggerPass();
    }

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
        var t = h.Transform;
        if (t.IsDestroyed) return;
        var p = t.position;
        var r = t.rotation;
        if (p != h.Pos || r != h.Rot)
        {
            h.Pos = p; h.Rot = r;
            var b = h.Body;
            // Each setter redoes the body's collision bounds: a moved but unturned body (or the reverse) needs one.
            bool turn = b.Orientation.ToQ() != r;
            if (b.Position.ToV() != p || !turn) b.Position = p.ToJ();
            if (turn) b.Orientation = r.ToJ();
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

    // ---------------- collisions ----------------

    void OnBeginCollide(Arbiter a)
    {
        var key = a.Handle.Data.Key;
        var k = (key.Key1, key.Key2);
        if (contacts.ContainsKey(k)) return; // told by both bodies
        if (!byShapeId.TryGetValue(key.Key1, out var ca) || !byShapeId.TryGetValue(key.Key2, out var cb)) return;
        contacts[k] = new ContactPair { A = ca, B = cb, BeganStamp = stamp };
        beganKeys.Add(k);
    }

    void OnEndCollide(Arbiter a)
    {
        var key = a.Handle.Data.Key;
        if (contacts.Remove((key.Key1, key.Key2), out var p)) endedContacts.Add(p);
    }

    void DispatchCollisions()
    {
        if (contacts.Count == 0 && endedContacts.Count == 0) return;
        for (int i = 0; i < beganKeys.Count; i++)
            if (contacts.TryGetValue(beganKeys[i], out var p)) DeliverCollision(p.A, p.B, CallCollisionEntered, beganKeys[i]);
        foreach (var kv in contacts)
            if (kv.Value.BeganStamp != stamp) stayScratch.Add(kv.Key);
        for (int i = 0; i < stayScratch.Count; i++)
            if (contacts.TryGetValue(stayScratch[i], out var p)) DeliverCollision(p.A, p.B, CallCollisionStayed, stayScratch[i]);
        for (int i = 0; i < endedContacts.Count; i++)
            DeliverCollision(endedContacts[i].A, endedContacts[i].B, CallCollisionExited, default);
        beganKeys.Clear();
        stayScratch.Clear();
        endedContacts.Clear();
    }

    void DeliverCollision(Collider a, Collider b, int call, (ulong, ulong) key)
    {
        if (!Live(a) || !Live(b)) return;
        Vector3 point = default, normal = default;
        if (call != CallCollisionExited && world.GetArbiter(key.Item1, key.Item2, out var arbiter))
        {
            ref var cd = ref arbiter.Handle.Data;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = arbiter.Body1.Position.ToV() + cd.Contact0.RelativePosition1.ToV();
                normal = cd.Contact0.Normal.ToV();
            }
        }
        var va = a.host!.Body.Velocity.ToV();
        var vb = b.host!.Body.Velocity.ToV();
        var n = normal;
        if (Vector3.Dot(n, a.host.Body.Position.ToV() - b.host.Body.Position.ToV()) < 0f) n = -n;
        Fill(collisionForA, b, va - vb, point, n);
        Fill(collisionForB, a, vb - va, point, -n);
        Deliver(a.gameObject, call, null, collisionForA);
        if (a.host?.Component?.gameObject is { } ao && ao != a.gameObject) Deliver(ao, call, null, collisionForA);
        if (!Live(a) || !Live(b)) return;
        Deliver(b.gameObject, call, null, collisionForB);
        if (b.host?.Component?.gameObject is { } bo && bo != b.gameObject) Deliver(bo, call, null, collisionForB);
    }

    static void Fill(Collision c, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        c.collider = other;
        c.relativeVelocity = relativeVelocity;
        c.point = point;
        c.normal = normal;
    }

    // ---------------- calls to components ----------------

    static readonly Dictionary<Type, int> overridden = new();

    static int CallsOf(Type t)
    {
        lock (overridden)
        {
            if (overridden.TryGetValue(t, out var f)) return f;
            string[] names = [nameof(Component.OnTriggerEntered), nameof(Component.OnTriggerStayed), nameof(Component.OnTriggerExited),
                nameof(Component.OnCollisionEntered), nameof(Component.OnCollisionStayed), nameof(Component.OnCollisionExited)];
            f = 0;
            for (int i = 0; i < names.Length; i++)
            {
                var m = t.GetMethod(names[i], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
                if (m is not null && m.DeclaringType != typeof(Component)) f |= 1 << i;
            }
            overridden[t] = f;
            return f;
        }
    }

    static void Deliver(SceneObject o, int call, Collider? other, Collision? collision)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || (CallsOf(c.GetType()) & (1 << call)) == 0) continue;
            try
            {
                switch (call)
                {
                    case CallTriggerEntered: c.OnTriggerEntered(other!); break;
                    case CallTriggerStayed: c.OnTriggerStayed(other!); break;
                    case CallTriggerExited: c.OnTriggerExited(other!); break;
                    case CallCollisionEntered: c.OnCollisionEntered(collision!); break;
                    case CallCollisionStayed: c.OnCollisionStayed(collision!); break;
                    default: c.OnCollisionExited(collision!); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Physics call of {c}");
            }
        }
    }

    // ---------------- raycasts ----------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f) || direction.LengthSquared() < 1e-12f) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        var d = Vector3.Normalize(direction);
        SyncTransforms();
        rayMask = layerMask;
        var tree = world.DynamicTree;
        bool found = float.IsFinite(maxDistance)
            ? tree.RayCast(origin.ToJ(), d.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), d.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape cs) return false;
        hit.collider = cs.Owner;
        hit.distance = lambda;
        hit.point = origin + d * lambda;
        var n = normal.ToV();
        hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
        => proxy is ColliderShape { Owner: var c } && c.live && !c.isTrigger && (rayMask & (1 << (c.gameObject.layer & 31))) != 0;

    // ---------------- lifetime ----------------

    protected internal override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        foreach (var h in hosts)
        {
            if (h.Component is { } rb) rb.host = null;
            foreach (var c in h.Colliders) { c.host = null; c.shape = null; c.live = false; }
        }
        hosts.Clear();
        triggers.Clear();
        pairs.Clear();
        world.Dispose();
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
