/*
 * Records contacts as the world begins and ends them, and calls the colliders' objects only later,
 * in DispatchCollisions. A pair lives in the contacts dictionary from begin to end; the began and
 * ended lists gather changes until a dispatch sends entered, stayed and exited calls, in that
 * order, and clears them. Each delivery tells both sides, with the velocity and normal mirrored
 * for the second.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

// Contacts reported by the world, turned into collision calls for both sides.
public sealed partial class PhysicsSystem
{
    // Collision state.
    struct ContactPair
    {
        public Collider A, B;
        public int BeganStamp;
        public (ulong, ulong) Key;
    }

    readonly Dictionary<(ulong, ulong), ContactPair> contacts = new();
    readonly List<(ulong, ulong)> beganKeys = new();
    readonly List<ContactPair> endedContacts = new();
    static readonly Comparison<ContactPair> byKey = (x, y) => x.Key.CompareTo(y.Key);
    readonly List<(ulong, ulong)> stayScratch = new();
    readonly Collision collisionForA = new(), collisionForB = new();

    // ---------------- collisions ----------------

    void OnBeginCollide(Arbiter a)
    {
        var key = a.Handle.Data.Key;
        var k = (key.Key1, key.Key2);
        if (contacts.ContainsKey(k)) return; // told by both bodies
        // A pair with an unregistered shape id is not tracked, so its end finds nothing to remove
        // and raises no call.
        if (!byShapeId.TryGetValue(key.Key1, out var ca) || !byShapeId.TryGetValue(key.Key2, out var cb)) return;
        contacts[k] = new ContactPair { A = ca, B = cb, BeganStamp = stamp, Key = k };
        beganKeys.Add(k);
    }

    void OnEndCollide(Arbiter a)
    {
        var key = a.Handle.Data.Key;
        // The removed pair is kept whole because the exited call still needs its two colliders.
        if (contacts.Remove((key.Key1, key.Key2), out var p)) endedContacts.Add(p);
    }

    // The world begins and ends contacts in the order it finds pairs in, which follows its tree's numbering and a
    // hash seeded per process. Calls go out in the order of the pair's shape ids instead, so a run repeats.
    void DispatchCollisions()
    {
        if (contacts.Count == 0 && endedContacts.Count == 0) return;
        beganKeys.Sort();
        endedContacts.Sort(byKey);
        // A pair that ended before this dispatch is no longer in contacts and gets no entered
        // call.
        for (int i = 0; i < beganKeys.Count; i++)
            if (contacts.TryGetValue(beganKeys[i], out var p)) DeliverCollision(p.A, p.B, CallCollisionEntered, beganKeys[i]);
        // A contact begun at stamp 7 is skipped while stamp is 7 and first counts as staying at a
        // later one. Keys are gathered before delivery so callbacks never run inside this
        // enumeration.
        foreach (var kv in contacts)
            if (kv.Value.BeganStamp != stamp) stayScratch.Add(kv.Key);
        stayScratch.Sort();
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
        // An exited call has no contact to look up, so its point and normal stay zero.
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
        // Makes the normal point from b to a: with a one unit above b, (0, -1, 0) gives a dot of
        // -1 and becomes (0, 1, 0).
        if (Vector3.Dot(n, a.host.Body.Position.ToV() - b.host.Body.Position.ToV()) < 0f) n = -n;
        Fill(collisionForA, b, va - vb, point, n);
        Fill(collisionForB, a, vb - va, point, -n);
        Deliver(a.gameObject, call, null, collisionForA);
        // The rigid body may sit on another object than the collider; that object is told too, but
        // not twice when they are the same.
        if (a.host?.Component?.gameObject is { } ao && ao != a.gameObject) Deliver(ao, call, null, collisionForA);
        // The callbacks on a's side may have disabled or removed either collider.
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
}
