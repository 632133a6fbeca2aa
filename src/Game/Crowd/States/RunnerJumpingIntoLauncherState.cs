namespace Trelvo.Runtime;

/// <summary>The 0.5 s hop onto the launcher's stack.</summary>
public class RunnerJumpingIntoLauncherState(Runner runner, string trigger) : RunnerHopState(runner, trigger, 0.5f, 5f)
{
    public override void LogicUpdate()
    {
        if (t >= 1f) runner.ChangeState(runner.waitingLaunchState);
    }
}
