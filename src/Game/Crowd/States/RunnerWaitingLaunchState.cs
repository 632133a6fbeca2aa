using Engine;

namespace Trelvo.Runtime;

/// <summary>On the stack, easing toward its stack place until fired.</summary>
public class RunnerWaitingLaunchState(Runner runner, string trigger) : RunnerState(runner, trigger)
{
    public override void PhysicsUpdate()
        => Body.position += (runner.targetPosition - Body.position) * Maths.Clamp01(Time.deltaTime * 10f);
}
