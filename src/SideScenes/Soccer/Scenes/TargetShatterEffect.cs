using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The burst of a shattering board: once its pieces are out, each is thrown away from the board's middle and back
/// along the ball's flight, so the pieces tumble onto the pitch instead of standing as a wall.
/// </summary>
public class TargetShatterEffect : Component
{
    public Rigidbody[] pieces = [];
    public Vector3 centre;
    public float spread = 3f;
    public float push = 7f;

    public void OnTargetDestroyed() => StartRoutine(Burst());

    IEnumerator Burst()
    {
        // The pieces are shown right after the destroyed event: push them in the next step, when they are out.
        yield return new WaitPhysicsStep();
        foreach (var piece in pieces)
        {
            if (!piece.gameObject.activeInHierarchy) continue;
            var outward = piece.position - centre;
            outward.Z = 0f;
            var away = outward.LengthSquared() > 0f ? Vector3.Normalize(outward) : Vector3.UnitY;
            var kick = (away * spread + new Vector3(0f, 0.5f, push)) * piece.mass;
            piece.AddForce(kick, ForceMode.Impulse);
            piece.AddTorque(new Vector3(away.Y, -away.X, 0.5f) * 4f * piece.mass, ForceMode.Impulse);
        }
    }
}
