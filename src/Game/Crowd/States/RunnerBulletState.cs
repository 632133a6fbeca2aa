using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The 0.4 s flight from the launch point at a spot scattered around the big egg. A runner is fired once.</summary>
public class RunnerBulletState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public Vector3 startPosition, targetPosition;
    public float lerp;

    public override void Enter()
    {
        base.Enter();
        startPosition = Body.position;
        targetPosition = runner.targetPosition + Vector3.UnitX * Rng.Range(-1.5f, 1.5f) + Vector3.UnitY * Rng.Range(-1.5f, 1.5f);
    }

    public override void LogicUpdate()
    {
        if (lerp >= 1f) runner.ChangeState(runner.launchImpactState);
    }

    public override void PhysicsUpdate()
    {
        lerp += Time.deltaTime / 0.4f;
        Body.position = Vector3.Lerp(startPosition, targetPosition, Maths.Clamp01(lerp));
    }
}
