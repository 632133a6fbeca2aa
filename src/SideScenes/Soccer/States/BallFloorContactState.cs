using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>
/// A short squash on the floor while drifting back, then on to <see cref="Next"/>. The half-way bounce and the
/// landing at the failed point differ only in the point the drift speed is measured to and where they lead.
/// </summary>
public abstract class BallFloorContactState(Ball ball) : BallState(ball)
{
    public float lerp;

    /// <summary>The point whose distance from the impact sets the drift speed.</summary>
    protected abstract Vector3 DriftReference { get; }

    /// <summary>The state the ball goes on to once the squash is over.</summary>
    protected abstract State Next { get; }

    public override void Enter()
    {
        lerp = 0f;
        ball.rb.rotation = Quaternion.Identity;
        ShadowOnFloor(ball.rb.position);
    }

    public override void PhysicsUpdate() => Drift(DriftReference);

    public override void LogicUpdate()
    {
        lerp = Pulse(lerp, 0.05f, 0.75f, 0.75f);
        if (lerp >= 1f) ball.ChangeState(Next);
    }
}
