using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Back from the target towards the player on a high arc; straight after an impact with bouncing on, it first
/// lands half-way, and the second return (after the landing) goes on to the failed point.
/// </summary>
public class BallComingBackState(Ball ball) : BallState(ball)
{
    public float lerp, squashLerp;
    public Vector3 curveMovementOffset, previousPosition, fromPosition, toPosition;

    bool Bounces => ball.BounceWhenComingBack && ball.PreviousState == ball.impactState;

    public override void Enter()
    {
        lerp = 0f;
        squashLerp = 0f;
        curveMovementOffset = Vector3.UnitY;
        ball.rb.rotation = Quaternion.Identity;
        fromPosition = ball.rb.position;
        previousPosition = fromPosition;
        var failed = ball.FailedPointPosition;
        if (Bounces)
        {
            var mid = (fromPosition + failed) * 0.5f;
            toPosition = new Vector3(mid.X, ball.FloorHeight + ball.Radius, mid.Z);
        }
        else toPosition = failed;
    }

    public override void PhysicsUpdate()
    {
        lerp = Maths.Clamp01(lerp + Step / ball.ComingBackDuration);
        var p = Arc(fromPosition, toPosition, lerp, ball.ComingBackHeight, curveMovementOffset);
        ball.rb.MovePosition(p);
        ball.Squash(0.75f + 0.25f * lerp, true);
        Face(previousPosition, p, against: true);
        previousPosition = p;
        ShadowOnFloor(p);
    }

    public override void LogicUpdate()
    {
        if (lerp < 1f) return;
        ball.ChangeState(Bounces ? ball.landingState : ball.failedLandingState);
    }
}
