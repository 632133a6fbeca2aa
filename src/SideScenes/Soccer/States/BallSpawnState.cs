/*
 * Raises the ball from half a unit below the start point: PhysicsUpdate turns progress into height
 * and scale, and LogicUpdate moves on when progress is full.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Rising out of the floor to the start point in 0.25 s, growing from 0.9 to full size along the spawn curve.</summary>
public class BallSpawnState(Ball ball) : BallState(ball)
{
    public float lerp;
    public Vector3 fromPosition;

    public override void Enter()
    {
        lerp = 0f;
        ball.StopTrailRenderer();
        ball.SetModelScale(Vector3.One);
        ball.rb.rotation = Quaternion.Identity;
        ball.transform.localScale = new Vector3(0.9f);
        fromPosition = ball.StartPointPosition - 0.5f * Vector3.UnitY;
        ball.rb.position = fromPosition;
        ShadowOnFloor(fromPosition);
    }

    public override void PhysicsUpdate()
    {
        lerp = Maths.Clamp01(lerp + 4f * Step);
        // One curve value drives both size and height: 0.5 gives scale 0.95 and 0.25 below the
        // start point.
        var e = ball.spawnAnimationCurve.Evaluate(lerp);
        ball.transform.localScale = new Vector3(0.9f + 0.1f * e);
        var p = fromPosition + e * (ball.StartPointPosition - fromPosition);
        ball.rb.MovePosition(p);
        ShadowOnFloor(p);
    }

    public override void LogicUpdate()
    {
        // Tests progress, not the curve value; the ready state then sets the exact start point on
        // entry.
        if (lerp >= 1f) ball.ChangeState(ball.readyState);
    }
}
