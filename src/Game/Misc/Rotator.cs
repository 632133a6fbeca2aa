using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Spins its object about one of its own axes at <see cref="speed"/> degrees a second of game time.</summary>
public class Rotator : Component
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public float speed;
    public Axis axisRotation = Axis.Y;
    Vector3 axis;

    protected override void OnFirstFrame() => axis = axisRotation switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    protected override void OnFrame() => transform.Rotate(axis, speed * Time.deltaTime, Space.Self);
}
