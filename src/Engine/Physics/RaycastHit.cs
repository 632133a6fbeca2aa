using System.Numerics;

namespace Engine;

/// <summary>The nearest solid collider a ray met: where, the surface normal there, how far along the ray, and what.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}
