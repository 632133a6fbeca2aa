/*
 * Plays a half-second hop from wherever the ball is to the failed point: Enter fixes both ends,
 * PhysicsUpdate moves along the arc, and LogicUpdate hands over once lerp is full.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The power gathered on the target is lost; a small hop to the failed point, then the ball rises again.</summary>
public class BallFailedState(Ball ball) : BallState(ball)
{
    public float lerp;
    public Vector3 curveMovementOffset = Vector3.UnitY;
    public Vector3 fromPosition, toPosition, previousPosition;

    public override void Enter()
    {
        lerp = 0f;
        ball.rb.rotation = Quaternion.Identity;
        fromPosition = ball.rb.position;
        previousPosition = fromPosition;
        toPosition = ball.FailedPointPosition;
        ball.Squash(1f, false);
        ball.stats.Power = 0;
    }

    public override void PhysicsUpdate()
    {
        // Progress grows by 2 per second, so the hop takes 0.5 s; at lerp 0.5 the ball is 1 unit
        // above the straight line.
        lerp = Maths.Clamp01(lerp + 2f * Step);
        var p = Arc(fromPosition, toPosition, lerp, 1f, curveMovementOffset);
        ball.rb.MovePosition(p);
        Face(previousPosition, p, against: true);
        previousPosition = p;
        ShadowOnFloor(p);
    }

    public override void LogicUpdate()
    {
        if (lerp >= 1f) ball.ChangeState(ball.spawnState);
    }
}
