namespace Trelvo.Runtime;

/// <summary>Standing on its place while the finger is up.</summary>
public class RunnerIdleState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public override void LogicUpdate()
    {
        if (runner.isMoving) runner.ChangeState(runner.movingState);
    }
}
