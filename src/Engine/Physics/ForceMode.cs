namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force (mass-dependent), applied over the next physics step.</summary>
    Force,
    /// <summary>An acceleration (mass-independent), applied over the next physics step.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass-dependent), applied now.</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass-independent), applied now.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Surface response of a collider: bounciness 0 (none) to 1 (fully elastic) and friction.</summary>
public sealed class PhysicsMaterial
{
    public float bounciness;
    public float friction = 0.6f;

    public PhysicsMaterial() { }
    public PhysicsMaterial(float bounciness, float friction = 0.6f) { this.bounciness = bounciness; this.friction = friction; }
}
