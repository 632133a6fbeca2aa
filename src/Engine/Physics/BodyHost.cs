using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A Jitter shape that knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix orientation)
        : base(inner, translation, orientation) { Owner = owner; }
}

/// <summary>
/// One Jitter body and the colliders on it: either a <see cref="Rigidbody"/>'s, or the own static body of a
/// collider with no rigid body above it. Keeps the transform pose it last agreed with, so changes made by code
/// are told apart from the body's own motion.
/// </summary>
internal sealed class BodyHost
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Component;
    public readonly Transform Transform;
    /// <summary>
    /// The colliders shaping the body: nearly always one, and they change only as colliders come and go, so an array
    /// of their exact number, replaced (never changed) on a change, which also leaves any held copy as it was.
    /// </summary>
    public Collider[] Colliders { get; private set; } = [];

    public void AddCollider(Collider c) => Colliders = [.. Colliders, c];

    public void RemoveCollider(Collider c)
    {
        int i = Array.IndexOf(Colliders, c);
        if (i >= 0) Colliders = [.. Colliders.AsSpan(0, i), .. Colliders.AsSpan(i + 1)];
    }
    public Vector3 Pos, Scale;
    public Quaternion Rot;
    public int Index = -1;
    /// <summary>Place in the physics' list of kinematic bodies whose tree entry lags their pose, or -1.</summary>
    public int LagIndex = -1;
    /// <summary>Code moved the rigid body; the Jitter body is placed at the next sync.</summary>
    public bool PlacePending;
    /// <summary>The physics' wake round in which code last placed the body (which restarts its rest count).</summary>
    public int WokenRound = -1;

    public BodyHost(RigidBody body, Rigidbody? component, Transform transform)
    {
        Body = body; Component = component; Transform = transform;
        body.Tag = this;
    }

    public bool IsStatic => Component is null;
    public bool IsDynamic => Component is { IsDynamic: true };
}
