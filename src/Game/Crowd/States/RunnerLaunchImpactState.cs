using Engine;

namespace Trelvo.Runtime;

/// <summary>The fired chicken hits the egg and holds for 0.05 s.</summary>
public class RunnerLaunchImpactState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public float timer;

    public override void Enter()
    {
        base.Enter();
        runner.Impact();
        timer = 0f;
    }

    public override void LogicUpdate()
    {
        timer += Time.deltaTime / 0.05f;
        if (timer >= 1f) runner.ChangeState(runner.impactBounceState);
    }
}
