using System.Numerics;
using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// The lane camera: trails the hero at its starting offset, sideways only as far as keeps the view inside an
/// 18-unit road, never up or down; a focus flight takes it to a fixed view for good.
/// </summary>
public class CameraController : Component, ISearchableObject
{
    const float RoadWidth = 18f;

    public float smothnesFollowTime = 0.2f;
    public bool followTarget = true;
    public Transform? target;
    public Camera? camera;
    public Vector3 targetOffset;
    public Vector3 currentVelocity;
    public Bounds cameraMovementBounds;
    public float cameraDepthToTargetPlane;
    public bool focusing;
    public bool testFocus;
    public Transform? positionPoint;
    public Transform? focusPoint;

    public Camera? Camera => camera;
    public float CameraDepthToTargetPlane => cameraDepthToTargetPlane;

    protected override void OnCreated() => camera = GetComponent<Camera>() ?? Camera.main;

    protected override void OnFirstFrame()
    {
        if (target is not null) targetOffset = target.position - transform.position;
        ComputeCameraBounds();
    }

    public void ComputeCameraBounds()
    {
        if (camera is null || target is null) return;
        var toTarget = target.position - transform.position;
        float a = Maths.Angle(transform.forward, toTarget);
        float d = toTarget.Length();
        cameraDepthToTargetPlane = MathF.Cos(a * 0.017453292f) * d;
        var corner = camera.ScreenToWorldPoint(new Vector3(camera.pixelWidth, 0f, cameraDepthToTargetPlane));
        float width = RoadWidth - 2f * (corner.X - transform.position.X);
        // A view wider than the road leaves no room to move: the camera then keeps its starting x.
        cameraMovementBounds = new Bounds(transform.position, new Vector3(MathF.Max(width, 0f), 0f, 0f));
    }

    protected override void OnLateFrame()
    {
        if (testFocus)
        {
            if (positionPoint is not null) transform.position = positionPoint.position;
            if (focusPoint is not null) transform.LookAt(focusPoint.position);
            return;
        }
        if (!followTarget || focusing || target is null) return;
        var desired = target.position - targetOffset;
        var s = Maths.SmoothDamp(transform.position, desired, ref currentVelocity, smothnesFollowTime, float.PositiveInfinity, Engine.Time.deltaTime);
        float x = Maths.Clamp(s.X, cameraMovementBounds.min.X, cameraMovementBounds.max.X);
        transform.position = new Vector3(x, transform.position.Y, s.Z);
    }

    public void FocusTarget(CameraFocusArgs args)
    {
        focusing = true;
        var start = transform.position;
        TweenManager.Create(new Tween.Config(gameObject, "CameraFocus", 0f, 1f, args.FocusTime), Easings.All.Linear,
            t =>
            {
                transform.position = start + (args.TargetPosition - start) * args.PositionInterpolationCurve.Evaluate(t.Value);
                transform.LookAt(args.TargetFocus);
            },
            null);
    }
}
