using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>The end pose: facing the camera, held in place sideways.</summary>
public class RunnerLevelCompleteState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public override void Enter()
    {
        base.Enter();
        Body.useGravity = true;
        runner.RigidbodyLookAt(-Vector3.UnitZ);
    }

    public override void PhysicsUpdate() => Body.velocity = new Vector3(0f, Body.velocity.Y, 0f);
}
