/*
 * Describes a sphere to the physics code as local bounds and a Jitter2 shape; setting the radius
 * calls ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere volume; its radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;

    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(center, new Vector3(radiusValue * 2f));

    internal override RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero radius positive.
        return new SphereShape(MathF.Max(1e-4f, radiusValue * s));
    }
}
