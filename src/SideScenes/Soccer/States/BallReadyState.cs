namespace Trelvo.Runtime;

/// <summary>At the start point with its trail on, waiting for a kick.</summary>
public class BallReadyState(Ball ball) : BallState(ball)
{
    public override void Enter()
    {
        ball.Squash(1f, false);
        ball.rb.position = ball.StartPointPosition;
        ball.ResetTrailRenderer();
    }
}
