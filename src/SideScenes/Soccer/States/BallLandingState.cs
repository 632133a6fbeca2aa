using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>The half-way bounce: a short squash on the floor while drifting back, then the second return.</summary>
public class BallLandingState(Ball ball) : BallFloorContactState(ball)
{
    protected override Vector3 DriftReference => ball.TargetPointPosition;

    protected override State Next => ball.comingBackState;
}
