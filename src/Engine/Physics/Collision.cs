using System.Numerics;

namespace Engine;

/// <summary>
/// What a collision call is told: the other side's collider and body, and the velocity of the two bodies
/// relative to each other. The engine reuses the instance between calls: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other body's velocity subtracted from this side's body velocity.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>A contact point in world space (the first of the manifold).</summary>
    public Vector3 point { get; internal set; }
    /// <summary>Contact normal in world space, pointing from the other side towards this one.</summary>
    public Vector3 normal { get; internal set; }
}
