using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>The half-way bounce: a short squash on the floor while drifting back, then the second return.</summary>
public class BallLandingState(Ball ball) : BallState(ball)
{
    public float lerp;

    public override void Enter()
    {
        lerp = 0f;
        ball.rb.rotation = Quaternion.Identity;
        ShadowOnFloor(ball.rb.position);
    }

    public override void PhysicsUpdate() => Drift(ball.TargetPointPosition);

    public override void LogicUpdate()
    {
        lerp = Pulse(lerp, 0.05f, 0.75f, 0.75f);
        if (lerp >= 1f) ball.ChangeState(ball.comingBackState);
    }
}
