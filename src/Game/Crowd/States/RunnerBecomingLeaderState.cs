using Engine;

namespace Trelvo.Runtime;

/// <summary>The new leader's 0.33 s pause under its hat; the crowd may move again when it ends.</summary>
public class RunnerBecomingLeaderState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public float t;

    public override void Enter()
    {
        base.Enter();
        t = 0f;
        runner.SwitchAnimatorUpdateMode(AnimatorUpdateMode.UnscaledTime);
    }

    public override void Exit()
    {
        base.Exit();
        runner.SwitchAnimatorUpdateMode(AnimatorUpdateMode.AnimatePhysics);
    }

    public override void LogicUpdate()
    {
        t = Maths.Clamp01(t + Time.deltaTime / 0.33f);
        if (t < 1f) return;
        runner.ChangeState(runner.idleState);
        runner.displacementController?.UnlockMovement();
    }
}
