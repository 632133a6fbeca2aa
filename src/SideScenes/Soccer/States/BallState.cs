using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>A state of the <see cref="Ball"/>, with the moves its states share.</summary>
public abstract class BallState(Ball ball) : State
{
    public Ball ball = ball;

    protected static float Step => Time.fixedDeltaTime;

    /// <summary>The point at progress t of the arc from <paramref name="from"/> to <paramref name="to"/>, bulging k·offset at mid-way.</summary>
    public static Vector3 Arc(Vector3 from, Vector3 to, float t, float k, Vector3 offset) =>
        from + (to - from) * t + k * offset * MathF.Sin(MathF.PI * t);

    /// <summary>The shadow on the floor under <paramref name="p"/>, lying flat.</summary>
    protected void ShadowOnFloor(Vector3 p)
    {
        ball.SetShadowFloorPosition(p);
        ball.SetShadowRotation(-Vector3.UnitY);
    }

    /// <summary>Turns the ball along (or against) its step since <paramref name="previous"/>; no turn for a step of zero.</summary>
    protected void Face(Vector3 previous, Vector3 next, bool against)
    {
        var step = next - previous;
        if (step.LengthSquared() == 0f) return;
        var along = Vector3.Normalize(step);
        ball.rb.MoveRotation(Maths.LookRotation(against ? -along : along, Vector3.UnitY));
    }

    /// <summary>
    /// One frame of a contact pulse of <paramref name="duration"/>: the squash starts at a + (1 − a)·b, dips to
    /// a and comes back to 1. Returns the advanced progress.
    /// </summary>
    protected float Pulse(float lerp, float duration, float b, float a)
    {
        lerp = Maths.Clamp01(lerp + Time.deltaTime / duration);
        var u = -b + (1f + b) * lerp;
        ball.Squash(a + (1f - a) * MathF.Abs(u), false);
        return lerp;
    }

    /// <summary>Drift along world back on the floor at a speed that covers the way from the impact to <paramref name="reference"/> in two returns.</summary>
    protected void Drift(Vector3 reference)
    {
        var speed = Vector3.Distance(ball.impactPosition, reference) / (2f * ball.ComingBackDuration);
        var p = ball.rb.position - Vector3.UnitZ * speed * Step;
        ball.rb.MovePosition(p);
        ShadowOnFloor(p);
    }
}
