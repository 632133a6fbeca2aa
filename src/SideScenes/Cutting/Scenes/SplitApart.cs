using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Parts the two halves of a cut effect across their split: the effect throws both halves the same way, so
/// without this they would fall as one box. Each time the effect is taken from its pool, once its halves are
/// loose, each gets a push away from the other along the split's normal.
/// </summary>
public class SplitApart : Component
{
    public Rigidbody upper = null!, lower = null!;
    /// <summary>The split's normal in the effect's own space, pointing to the upper half.</summary>
    public Vector3 normal = Vector3.UnitY;
    public float speed = 2.5f;

    protected override void OnEnabled() => StartRoutine(Part());

    IEnumerator Part()
    {
        // The effect is turned and its halves made dynamic right after it is handed out: push in the next step.
        yield return new WaitPhysicsStep();
        if (upper.isKinematic || lower.isKinematic) yield break;
        var away = Vector3.Normalize(Vector3.Transform(normal, transform.rotation));
        upper.AddForce(away * speed, ForceMode.VelocityChange);
        lower.AddForce(-away * speed, ForceMode.VelocityChange);
    }
}
