namespace Trelvo.Runtime;

/// <summary>The 0.33 s hop from an egg onto the runner's grid place (which keeps moving with the crowd).</summary>
public class RunnerJoinState(Runner runner, string trigger) : RunnerHopState(runner, trigger, 0.33f, 3f)
{
    public override void Exit()
    {
        base.Exit();
        LookForward();
    }

    public override void LogicUpdate()
    {
        if (t >= 1f) runner.ChangeState(runner.isMoving ? runner.movingState : runner.idleState);
    }
}
