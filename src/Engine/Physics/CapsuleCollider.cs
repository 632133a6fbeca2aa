using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule volume: <see cref="height"/> is the whole length including both caps, along the local axis named
/// by <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.5f, heightValue = 2f;
    int directionValue = 1;

    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            directionValue = value; ShapeChanged();
        }
    }

    internal override Bounds LocalBounds()
    {
        var d = MathF.Max(heightValue, radiusValue * 2f);
        var size = new Vector3(radiusValue * 2f);
        if (directionValue == 0) size.X = d; else if (directionValue == 1) size.Y = d; else size.Z = d;
        return new Bounds(center, size);
    }

    internal override RigidBodyShape CreateShape(Vector3 s, out Quaternion axisRotation)
    {
        float along, across;
        switch (directionValue)
        {
            case 0:
                along = s.X; across = MathF.Max(s.Y, s.Z);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = s.Z; across = MathF.Max(s.X, s.Y);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = s.Y; across = MathF.Max(s.X, s.Z);
                axisRotation = Quaternion.Identity;
                break;
        }
        var r = MathF.Max(1e-4f, radiusValue * across);
        var length = MathF.Max(0f, heightValue * along - 2f * r);
        // Jitter's capsule is along its own Y; a zero-length one is a sphere, which it handles.
        return new CapsuleShape(r, MathF.Max(length, 1e-4f));
    }
}
