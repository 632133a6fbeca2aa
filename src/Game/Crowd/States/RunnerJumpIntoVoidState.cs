/*
 * Computes the leap on enter, while the body stands still, and releases it from a later physics
 * step once the wait is over.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>A runner that ran over the edge turns to the void, waits 0.3 s, then leaps and falls with the physics.</summary>
public class RunnerJumpIntoVoidState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public float waitLerp;
    public Vector3 impulseForce;
    public bool launched;

    public override void Enter()
    {
        base.Enter();
        runner.EnableCollider(false);
        Body.useGravity = false;
        Body.velocity = Vector3.Zero;
        var toTarget = runner.jumpTarget - Body.position;
        // A runner already at the target has no direction to face, so it keeps its rotation.
        if (toTarget.LengthSquared() > 1e-10f) Body.rotation = Maths.LookRotation(toTarget);
        launched = false;
        waitLerp = 0f;
        impulseForce = LaunchVelocityTo(runner.jumpTarget);
    }

    public override void PhysicsUpdate()
    {
        waitLerp += Time.deltaTime / 0.3f;
        // The flag limits the throw to one step; repeating it would reset the velocity and cancel
        // the fall.
        if (launched || waitLerp <= 1f) return;
        launched = true;
        Body.constraints = RigidbodyConstraints.FreezeRotation;
        Body.isKinematic = false;
        Body.useGravity = true;
        Body.velocity = impulseForce;
    }
}
