using System.Numerics;

namespace Engine;

public enum CameraUpdateMethod
{
    /// <summary>In each physics step, by the fixed step (moved on late frames instead while time is stopped and the rig ignores it).</summary>
    PhysicsStep,
    /// <summary>In each late frame call, after everything else moved.</summary>
    LateFrame,
    /// <summary>Only when code calls <see cref="FollowCamera.ManualUpdate"/>.</summary>
    Manual,
}

/// <summary>
/// Keeps its object (a camera) at <see cref="offset"/> from <see cref="target"/>, easing there with a critically
/// damped spring of <see cref="positionDamping"/> seconds, and optionally turned to look at the target. With
/// <see cref="ignoreTimeScale"/> it follows on real time, so it keeps moving while the time scale is 0.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    /// <summary>Where to stay relative to the target (world axes, or the target's own with <see cref="offsetInTargetSpace"/>).</summary>
    public Vector3 offset = new(0, 5, -10);
    public bool offsetInTargetSpace;
    /// <summary>Seconds to close most of the gap (0: follow rigidly).</summary>
    public float positionDamping = 0.3f;
    public bool lookAtTarget = true;
    /// <summary>Point looked at, relative to the target's position.</summary>
    public Vector3 lookOffset;
    /// <summary>Seconds to turn most of the way to the look rotation (0: at once).</summary>
    public float rotationDamping = 0.2f;
    public bool ignoreTimeScale;
    public CameraUpdateMethod updateMethod = CameraUpdateMethod.LateFrame;

    Vector3 velocity;

    public Vector3 DesiredPosition => target is null ? transform.position
        : target.position + (offsetInTargetSpace ? Vector3.Transform(offset, target.rotation) : offset);

    protected internal override void OnPhysicsStep()
    {
        if (updateMethod == CameraUpdateMethod.PhysicsStep)
            Follow(ignoreTimeScale ? Time.fixedDeltaTime : Time.deltaTime);
    }

    protected internal override void OnLateFrame()
    {
        if (updateMethod == CameraUpdateMethod.LateFrame)
            Follow(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
        // No steps run while time is stopped: a rig on real time moves here meanwhile.
        else if (updateMethod == CameraUpdateMethod.PhysicsStep && ignoreTimeScale && Time.timeScale == 0f)
            Follow(Time.unscaledDeltaTime);
    }

    /// <summary>Advances the rig by <paramref name="deltaTime"/> seconds (the manual update method).</summary>
    public void ManualUpdate(float deltaTime) => Follow(deltaTime);

    /// <summary>Jumps to the wanted pose at once.</summary>
    public void SnapToTarget()
    {
        if (target is null) return;
        velocity = Vector3.Zero;
        transform.position = DesiredPosition;
        if (lookAtTarget) LookAt(1f);
    }

    void Follow(float dt)
    {
        if (target is null || !target.IsAlive() || dt <= 0f) return;
        var desired = DesiredPosition;
        transform.position = positionDamping <= 0f ? desired
            : Maths.SmoothDamp(transform.position, desired, ref velocity, positionDamping, float.PositiveInfinity, dt);
        if (lookAtTarget) LookAt(rotationDamping <= 0f ? 1f : 1f - MathF.Exp(-dt / rotationDamping));
    }

    void LookAt(float t)
    {
        var dir = target!.position + lookOffset - transform.position;
        if (dir.LengthSquared() < 1e-10f) return;
        var want = Maths.LookRotation(dir, Vector3.UnitY);
        transform.rotation = t >= 1f ? want : Maths.Slerp(transform.rotation, want, t);
    }
}
