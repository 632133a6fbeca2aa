using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// A timed hop from where the runner stood to its target, arcing <see cref="height"/> high at its middle. The join
/// onto the crowd and the hop onto the launcher differ only in their length, their height and where they lead.
/// </summary>
public abstract class RunnerHopState(Runner runner, string trigger, float duration, float height) : RunnerState(runner, trigger)
{
    public float t;
    public Vector3 start;

    readonly float duration = duration;
    readonly float height = height;

    public override void Enter()
    {
        base.Enter();
        Body.useGravity = true;
        t = 0f;
        start = Body.position;
    }

    public override void PhysicsUpdate()
    {
        t = Maths.Clamp01(t + Time.deltaTime / duration);
        Body.position = Hop(start, t, height);
        LookForward();
    }
}
