using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Flattened against the target face for 0.1 s. The impact event is raised on entry, so the target has already
/// said whether it shattered when this state decides where the ball goes next.
/// </summary>
public class BallImpactState(Ball ball) : BallState(ball)
{
    public float lerp;

    public override void Enter()
    {
        lerp = 0f;
        var p = ball.rb.position;
        ball.impactPosition = p;
        ball.Squash(0.85f, false);
        ball.rb.rotation = Maths.LookRotation(Vector3.UnitY, Vector3.UnitY);
        ball.SetShadowRotation(Vector3.UnitZ);
        ball.SetShadowPosition(p + Vector3.UnitZ * (ball.Radius - 0.01f));
        ball.ResetTrailRenderer();
        ball.hitParticleSystem?.Play();
        ball.hitTargetGameEvent?.Raise();
    }

    public override void LogicUpdate()
    {
        lerp = Pulse(lerp, 0.1f, 0.5f, 0.7f);
        if (lerp < 1f) return;
        ball.ChangeState(ball.stats.targetDestroyed ? ball.targetDestroyedState : ball.comingBackState);
    }
}
