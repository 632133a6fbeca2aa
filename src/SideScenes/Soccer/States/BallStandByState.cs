namespace Trelvo.Runtime;

/// <summary>Waiting for the first target: round, no trail; only the target-ready event moves it on.</summary>
public class BallStandByState(Ball ball) : BallState(ball)
{
    public override void Enter()
    {
        ball.Squash(1f, false);
        ball.StopTrailRenderer();
    }
}
