using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The 0.5 s hop onto the launcher's stack.</summary>
public class RunnerJumpingIntoLauncherState(Runner runner, string trigger) : RunnerState(runner, trigger)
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

    public override void LogicUpdate()
    {
        if (t >= 1f) runner.ChangeState(runner.waitingLaunchState);
    }

    public override void PhysicsUpdate()
    {
        t = Maths.Clamp01(t + 2f * Time.deltaTime);
        Body.position = Hop(start, t, 5f);
        LookForward();
    }
}
