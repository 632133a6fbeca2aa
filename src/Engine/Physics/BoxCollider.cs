/*
 * Turns a local-space size into a Jitter box with no extra rotation; setting the size marks the
 * shape dirty for the physics system.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box volume of <see cref="size"/> (local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(center, sizeValue);

    internal override RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        // Sides are floored at 1e-4, so a flat size such as (1, 0, 1) still yields a box with
        // volume.
        var s = Vector3.Max(sizeValue * absScale, new Vector3(1e-4f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
