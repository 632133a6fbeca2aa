using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Through the shattered target and on along +Z at twice the shot's average speed, until the next target is up.</summary>
public class BallTargetDestroyedState(Ball ball) : BallState(ball)
{
    public Vector3 direction;
    public float speed;

    public override void Enter()
    {
        speed = Vector3.Distance(ball.impactPosition, ball.deltaStartPosition) / (0.5f * ball.ShootingMovementDuration);
        direction = Vector3.UnitZ;
        ball.Squash(0.75f, true);
        ball.rb.rotation = Maths.LookRotation(direction, Vector3.UnitY);
    }

    public override void PhysicsUpdate()
    {
        var p = ball.rb.position + direction * speed * Step;
        ball.rb.position = p;
        ShadowOnFloor(p);
    }
}
