using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A collision volume on a scene object. Without a <see cref="Rigidbody"/> on the object or a parent it is
/// static (it still follows its transform when code moves it). A trigger has no physical response: it reports
/// <see cref="Component.OnTriggerEntered"/>, stayed and exited calls for every other collider it overlaps, as
/// long as one of the two sides has a rigid body (kinematic counts). A disabled collider, or one on an inactive
/// object, takes part in nothing; enabling it again while it overlaps raises entered again.
/// Sizes are in the object's local space and follow its scale.
/// </summary>
public abstract class Collider : Component
{
    bool triggerFlag;
    Vector3 centerValue;
    PhysicsMaterial? materialValue;

    // Run-time state owned by the physics system; reset for copies in OnAttached.
    internal PhysicsSystem? system;
    internal BodyHost? host;
    internal ColliderShape? shape;
    internal bool live;
    internal uint generation;
    internal bool shapeDirty;
    internal Vector3 builtRelPos;
    internal Quaternion builtRelRot;
    internal Vector3 builtScale;
    internal int shapedSlot = -1, triggerSlot = -1;

    private protected Collider() { }

    /// <summary>True: a volume that reports overlaps and stops nothing.</summary>
    public bool isTrigger
    {
        get => triggerFlag;
        set
        {
            if (triggerFlag == value) return;
            triggerFlag = value;
            system?.TriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }

    /// <summary>Bounciness and friction; the body takes the largest bounciness of its colliders.</summary>
    public PhysicsMaterial? material { get => materialValue; set { materialValue = value; system?.MaterialChanged(this); } }

    /// <summary>The rigid body this collider moves with (null: static).</summary>
    public Rigidbody? attachedRigidbody => host?.Component;

    /// <summary>World-space box around the volume.</summary>
    public Bounds bounds
    {
        get
        {
            if (shape is not null && live)
            {
                if (host is { PlacePending: true } h) system?.PlacePending(h);
                var bb = shape.WorldBoundingBox;
                var b = new Bounds();
                b.SetMinMax(bb.Min.ToV(), bb.Max.ToV());
                return b;
            }
            return LocalBounds().Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>Box around the volume in the object's local space (unscaled).</summary>
    internal abstract Bounds LocalBounds();

    /// <summary>The shape for this world scale, along Jitter's own axis, and the rotation that lines it up.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisRotation);

    private protected void ShapeChanged()
    {
        shapeDirty = true;
        system?.ShapeChanged(this);
    }

    protected internal override void OnAttached()
    {
        // Copies made by Instantiate carry the original's run-time fields: start clean.
        system = null; host = null; shape = null; live = false; shapeDirty = false; generation = 0; shapedSlot = -1; triggerSlot = -1;
    }

    protected internal override void OnEnabled() => PhysicsSystem.ForCurrentLoop().AddCollider(this);

    protected internal override void OnDisabled() => system?.RemoveCollider(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
