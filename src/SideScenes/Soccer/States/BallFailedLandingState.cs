using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>Down at the failed point: a short squash while drifting back, then the ball gives up the gathered power.</summary>
public class BallFailedLandingState(Ball ball) : BallFloorContactState(ball)
{
    protected override Vector3 DriftReference => ball.StartPointPosition;

    protected override State Next => ball.failedState;
}
