using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Running after the target. The leader sits exactly on the crowd's anchor; a follower eases toward its grid
/// place plus a small random offset, starting at its own random speed and reaching full speed after a second,
/// so the crowd does not move as one block.
/// </summary>
public class RunnerMovingState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    const float FullSpeed = 4f;

    public float speed, initialSpeed, lerpSpeed, distanceToTarget;
    public Vector3 offset, lookAt, lastPosition;

    public override void Enter()
    {
        base.Enter();
        lastPosition = Body.position;
        lookAt = Vector3.Transform(Vector3.UnitZ, Body.rotation);
        initialSpeed = Rng.Range(0f, 3f);
        lerpSpeed = 0f;
        offset = new Vector3(Rng.Range(-0.15f, 0.15f), 0f, Rng.Range(-0.15f, 0.15f));
    }

    public override void LogicUpdate()
    {
        if (!runner.isMoving && distanceToTarget < 0.5f) runner.ChangeState(runner.idleState);
    }

    public override void PhysicsUpdate()
    {
        float dt = Time.deltaTime;
        if (lerpSpeed < 1f)
        {
            lerpSpeed = Maths.Clamp01(lerpSpeed + dt);
            speed = Maths.Lerp(initialSpeed, FullSpeed, lerpSpeed);
        }
        var target = runner.targetPosition;
        if (runner.isLeader)
        {
            Face(Direction(target - lastPosition), dt);
            Body.position = target;
            distanceToTarget = 0f;
            lastPosition = target;
        }
        else
        {
            var place = target + offset;
            var at = Body.position;
            distanceToTarget = Vector3.Distance(at, place);
            var moved = at + (place - at) * Maths.Clamp01(dt * speed);
            Body.position = moved;
            Face(Direction(target - moved), dt);
        }
    }

    void Face(Vector3 dir, float dt)
    {
        lookAt += (new Vector3(dir.X, 0f, dir.Z) - lookAt) * Maths.Clamp01(dt * 20f);
        Body.rotation = Maths.LookRotation(lookAt);
    }
}
