using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Base of the runner's states: each sets its animator trigger on enter and resets it on exit.</summary>
public abstract class RunnerState : State
{
    public Runner runner;
    public int mainAnimatorTriggerId;

    protected RunnerState(Runner runner, string triggerName)
    {
        this.runner = runner;
        mainAnimatorTriggerId = Animator.StringToHash(triggerName);
    }

    public override void Enter() => runner.SetAnimatorTrigger(mainAnimatorTriggerId);
    public override void Exit() => runner.ResetAnimatorTrigger(mainAnimatorTriggerId);

    protected Rigidbody Body => runner.rb;

    protected void LookForward() => runner.RigidbodyLookAt(Vector3.UnitZ);

    /// <summary>A hop from <paramref name="start"/> to the runner's target, <paramref name="height"/> high at its middle.</summary>
    protected Vector3 Hop(Vector3 start, float t, float height)
        => Vector3.Lerp(start, runner.targetPosition, t) + Vector3.UnitY * MathF.Sin(t * MathF.PI) * height;

    /// <summary>Direction of a vector, or zero for a vector too short to have one.</summary>
    protected static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>Stops the body and throws it toward <paramref name="target"/> on a ballistic arc 3 units high.</summary>
    protected Vector3 LaunchVelocityTo(Vector3 target)
        => KinematicEquations.CalculateProjectileLaunchData(3f, Physics.gravity.Y, Body.position, target).initialVelocity;
}
