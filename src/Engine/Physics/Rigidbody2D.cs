using System.Numerics;

namespace Engine;

/// <summary>
/// A body in the plane of the screen (world X and Y) for markers that follow a finger. There is no 2D simulation:
/// the body has no contacts or gravity of its own; moving it moves its object, keeping the object's depth.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public bool simulated = true;
    public bool isKinematic = true;

    /// <summary>The object's world X and Y.</summary>
    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>Places the body at once (nothing simulates it in between).</summary>
    public void MovePosition(Vector2 target) => position = target;
}
