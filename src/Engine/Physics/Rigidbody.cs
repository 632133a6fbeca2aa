using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Puts an object under the physics simulation, with the colliders on it and its children.
/// A dynamic body is moved by gravity, forces and contacts, and writes its pose to its transform after every
/// physics step. A kinematic body is moved only by code (its transform, <see cref="MovePosition"/>), ignores
/// gravity and forces, and pushes dynamic bodies. Moving the transform by code places the body there at the next
/// step (or at once for raycasts).
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    bool kinematicFlag, gravityFlag = true;
    RigidbodyConstraints constraintFlags;
    Vector3 velocityValue, angularVelocityValue;

    internal PhysicsSystem? system;
    internal BodyHost? host;
    // Continuous forces and torques (world space, already divided by nothing) for the next step, made on the first
    // one: most bodies (every kinematic one) never get any.
    internal PendingForces? pending;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;

    RigidBody? Body => host?.Body;

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a positive number.");
            massValue = value;
            system?.UpdateMass(this);
        }
    }

    /// <summary>Switches between kinematic and dynamic at once; a body turned kinematic stops.</summary>
    public bool isKinematic
    {
        get => kinematicFlag;
        set
        {
            if (kinematicFlag == value) return;
            kinematicFlag = value;
            if (value) { velocityValue = Vector3.Zero; angularVelocityValue = Vector3.Zero; }
            system?.MotionChanged(this);
        }
    }

    public bool useGravity
    {
        get => gravityFlag;
        set { gravityFlag = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintFlags;
        set { constraintFlags = value; if (Body is { } b) b.AllowedMotion = ToAxes(value); }
    }

    /// <summary>All rotation frozen: contacts and torques do not turn the body.</summary>
    public bool freezeRotation
    {
        get => (constraintFlags & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintFlags | RigidbodyConstraints.FreezeRotation : constraintFlags & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => Body is { } b ? b.Velocity.ToV() : velocityValue;
        set
        {
            velocityValue = value;
            if (Body is { } b && !kinematicFlag) { b.Velocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToV() : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (Body is { } b && !kinematicFlag) { b.AngularVelocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>The body's world position; setting it moves the body and its transform at once.</summary>
    public Vector3 position
    {
        get => Body is { } b && !host!.PlacePending ? b.Position.ToV() : transform.position;
        set { transform.position = value; system?.PlaceNow(this); }
    }

    public Quaternion rotation
    {
        get => Body is { } b && !host!.PlacePending ? b.Orientation.ToQ() : transform.rotation;
        set { transform.rotation = value; system?.PlaceNow(this); }
    }

    public bool IsSleeping() => Body is { } b && !b.IsActive;
    public void WakeUp() { if (Body is { } b && !kinematicFlag) b.SetActivationState(true); }

    /// <summary>
    /// Adds a force or impulse through the centre of mass. Force and acceleration act over the next physics step;
    /// impulse and velocity change alter the velocity now. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematicFlag || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: (pending ??= new()).Force += force; break;
            case ForceMode.Acceleration: (pending ??= new()).Acceleration += force; break;
            case ForceMode.Impulse: velocity += force / massValue; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (world axes): continuous for force and acceleration, at once for the impulse modes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematicFlag || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: (pending ??= new()).Torque += torque; break;
            case ForceMode.Acceleration: (pending ??= new()).AngularAcceleration += torque; break;
            case ForceMode.Impulse:
                angularVelocity += Body is { } b ? JitterConvert.Mul(b.Data.InverseInertiaWorld, torque) : torque / (0.1f * massValue);
                break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> during the next step (contacts see the motion); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!kinematicFlag || system is null) { position = target; return; }
        moveTarget = target; hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!kinematicFlag || system is null) { rotation = target; return; }
        rotateTarget = Quaternion.Normalize(target); hasRotateTarget = true;
    }

    internal bool IsDynamic => !kinematicFlag;
    internal Vector3 StoredVelocity { get => velocityValue; set => velocityValue = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocityValue; set => angularVelocityValue = value; }

    // Kept once made: a body pushed in one step is likely pushed in the next.
    internal void ClearPending()
    {
        if (pending is { } p) p.Force = p.Torque = p.Acceleration = p.AngularAcceleration = Vector3.Zero;
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnAttached()
    {
        system = null; host = null; hasMoveTarget = hasRotateTarget = false;
        // A copy must not share the original's pending forces.
        pending = null;
    }

    protected internal override void OnEnabled() => PhysicsSystem.ForCurrentLoop().AddBody(this);
    protected internal override void OnDisabled() => system?.RemoveBody(this);
}

internal sealed class PendingForces
{
    public Vector3 Force, Torque, Acceleration, AngularAcceleration;
}
