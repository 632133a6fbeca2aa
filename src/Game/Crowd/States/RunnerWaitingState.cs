namespace Trelvo.Runtime;

/// <summary>Initial state: a runner placed in the level, or a pooled chicken waiting at its egg.</summary>
public class RunnerWaitingState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public override void LogicUpdate()
    {
        if (runner.isMoving && runner.displacementController is not null) runner.ChangeState(runner.movingState);
    }
}
