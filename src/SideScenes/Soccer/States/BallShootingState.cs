using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Flying on an arc to the aiming point of the kick: the nine points form a 3 × 3 grid 2.75 units apart around
/// the target point, and each arc bulges outwards in the kick's own direction (a tap's bulges 0.5 upwards).
/// </summary>
public class BallShootingState(Ball ball) : BallState(ball)
{
    public const float AimSpacing = 2.75f;

    public float lerp, squashLerp;
    public float curveOffset;
    public Vector3 curveMovementOffset, previousPosition, fromPosition, toPosition;

    /// <summary>Bulge size, bulge direction and aiming point of a kick in <paramref name="d"/> at <paramref name="targetPoint"/>.</summary>
    public static (float curveOffset, Vector3 curveMovementOffset, Vector3 toPosition) Aim(Direction d, Vector3 targetPoint)
    {
        if (d == Direction.None) return (0.5f, Vector3.UnitY, targetPoint);
        var radians = 45f * (int)d * Maths.Deg2Rad;
        var along = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
        var grid = new Vector3(MathF.Round(along.X), MathF.Round(along.Y), 0f);
        var bulge = d is Direction.SouthWest or Direction.South or Direction.SouthEast ? 1f : 2f;
        return (bulge, along, targetPoint + AimSpacing * grid);
    }

    public override void Enter()
    {
        lerp = 0f;
        squashLerp = 0f;
        ball.hitParticleSystem?.Play();
        var p = ball.rb.position;
        fromPosition = p;
        previousPosition = p;
        ball.deltaStartPosition = p;
        (curveOffset, curveMovementOffset, toPosition) = Aim(ball.HitDirection, ball.TargetPointPosition);
    }

    public override void PhysicsUpdate()
    {
        var duration = ball.ShootingMovementDuration;
        lerp = Maths.Clamp01(lerp + Step / duration);
        squashLerp = Maths.Clamp01(squashLerp + Step / (0.75f * duration));
        var p = Arc(fromPosition, toPosition, lerp, curveOffset, curveMovementOffset);
        ball.rb.MovePosition(p);
        ball.Squash(0.65f + 0.35f * squashLerp, true);
        Face(previousPosition, p, against: false);
        previousPosition = p;
        ShadowOnFloor(p);
    }

    public override void LogicUpdate()
    {
        if (lerp >= 1f) ball.ChangeState(ball.impactState);
    }
}
