using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>A launch toward a target: the starting velocity and how long the flight takes.</summary>
public struct ProjectileLaunchData
{
    public Vector3 initialVelocity;
    public float timeToTarget;

    public ProjectileLaunchData(Vector3 initialVelocity, float timeToTarget)
    {
        this.initialVelocity = initialVelocity;
        this.timeToTarget = timeToTarget;
    }
}

/// <summary>Ballistic formulas of the runners' jumps; gravity is negative along world up.</summary>
public static class KinematicEquations
{
    /// <summary>
    /// A path that rises <paramref name="height"/> above the start, then falls onto the target. A target higher
    /// than that apex has no such path, so the apex is raised just above the target instead of giving NaN.
    /// </summary>
    public static ProjectileLaunchData CalculateProjectileLaunchData(float height, float gravity, Vector3 position, Vector3 targetPosition)
    {
        float dy = targetPosition.Y - position.Y;
        if (dy > height) height = dy + 0.1f;
        float time = MathF.Sqrt(-2f * height / gravity) + MathF.Sqrt(2f * (dy - height) / gravity);
        var horizontal = new Vector3(targetPosition.X - position.X, 0f, targetPosition.Z - position.Z) / time;
        var velocity = Vector3.UnitY * MathF.Sqrt(-2f * gravity * height) + horizontal;
        return new ProjectileLaunchData(velocity, time);
    }

    public static Vector3 CalculateDisplacement(Vector3 initialVelocity, float time, Vector3 acceleration)
        => initialVelocity * time + acceleration * time * time / 2f;

    public static Vector2 SimpleCalculateLaunchVelocity(float height, float gravity, float displacement)
    {
        float y = MathF.Sqrt(-2f * gravity * height);
        float x = displacement / (2f * MathF.Sqrt(-2f * height / gravity));
        return new Vector2(x, y);
    }
}
