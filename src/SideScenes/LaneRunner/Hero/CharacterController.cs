using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The hero's mover: translates by a frame's displacement, lands it on ground found by a downward ray, and reports
/// forward progress on the lane bus, which is what lays the level ahead.
/// </summary>
public class CharacterController : Component
{
    /// <summary>Whether the last move ended on ground.</summary>
    public struct CollisionsInfo
    {
        bool below;

        public bool Below { readonly get => below; set => below = value; }

        public void Reset() => below = false;
    }

    public int collisionMask;
    public float rayLengthOffset = 1f;
    public CollisionsInfo collisionsInfo;
    public Vector3 lastInvokedPosition;
    Collider? collider;

    public Vector3 Position => transform.position;
    public CollisionsInfo CollisionInfo => collisionsInfo;

    protected override void OnCreated() => collider = GetComponentInChildren<Collider>();

    public void Move(Vector3 velocity)
    {
        collisionsInfo.Reset();
        if (velocity.Y < 0f) CheckVerticalCollisions(ref velocity);
        transform.position += velocity;
        CheckForCharacterMoving();
    }

    void CheckVerticalCollisions(ref Vector3 velocity)
    {
        if (collider is null) return;
        var bounds = collider.bounds;
        var origin = new Vector3(bounds.center.X, bounds.min.Y + rayLengthOffset, bounds.center.Z);
        float length = MathF.Abs(velocity.Y) + rayLengthOffset;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, length, collisionMask))
        {
            velocity.Y = -(hit.distance - rayLengthOffset);
            collisionsInfo.Below = true;
        }
    }

    void CheckForCharacterMoving()
    {
        var current = transform.position;
        var reported = lastInvokedPosition;
        if (current.X > reported.X + 1f) reported.X = current.X;
        if (current.Y > reported.Y + 1f) reported.Y = current.Y;
        if (current.Z > reported.Z + 1f) reported.Z = current.Z;
        if (reported != lastInvokedPosition)
        {
            lastInvokedPosition = reported;
            GameEvents.CharacterMove.Invoke(new CharacterMoveEventArgs(this, reported));
        }
    }
}
