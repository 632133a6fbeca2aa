using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>Down at the failed point: a short squash while drifting back, then the ball gives up the gathered power.</summary>
public class BallFailedLandingState(Ball ball) : BallState(ball)
{
    public float lerp;

    public override void Enter()
    {
        lerp = 0f;
        ball.rb.rotation = Quaternion.Identity;
        ShadowOnFloor(ball.rb.position);
    }

    public override void PhysicsUpdate() => Drift(ball.StartPointPosition);

    public override void LogicUpdate()
    {
        lerp = Pulse(lerp, 0.05f, 0.75f, 0.75f);
        if (lerp >= 1f) ball.ChangeState(ball.failedState);
    }
}
