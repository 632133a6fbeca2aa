/*
 * Does its work once, on enter: it aims, releases the body from kinematic control and throws it.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The chicken arcs back off the egg and falls with the physics.</summary>
public class RunnerImpactBounceState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public override void Enter()
    {
        base.Enter();
        runner.EnableCollider(false);
        Body.useGravity = false;
        Body.velocity = Vector3.Zero;
        // From (0, 2, 50) the aim falls between (-10, 2, 45) and (10, 2, 45).
        var target = Body.position - Vector3.UnitZ * 5f + Vector3.UnitX * Rng.Range(-10f, 10f);
        var velocity = LaunchVelocityTo(target);
        Body.constraints = RigidbodyConstraints.FreezeRotation;
        Body.isKinematic = false;
        Body.useGravity = true;
        Body.velocity = velocity;
    }
}
