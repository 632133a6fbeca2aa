using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The 0.33 s hop from an egg onto the runner's grid place (which keeps moving with the crowd).</summary>
public class RunnerJoinState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public float t;
    public Vector3 start;

    public override void Enter()
    {
        base.Enter();
        Body.useGravity = true;
        t = 0f;
        start = Body.position;
    }

    public override void Exit()
    {
        base.Exit();
        LookForward();
    }

    public override void LogicUpdate()
    {
        if (t >= 1f) runner.ChangeState(runner.isMoving ? runner.movingState : runner.idleState);
    }

    public override void PhysicsUpdate()
    {
        t = Maths.Clamp01(t + Time.deltaTime / 0.33f);
        Body.position = Hop(start, t, 3f);
        LookForward();
    }
}
