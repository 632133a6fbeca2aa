using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Where a focus flight ends, what it looks at, how long it takes and how its position moves over time.</summary>
public class CameraFocusArgs
{
    public CameraFocusArgs(Vector3 targetPosition, Vector3 targetFocus, float focusTime, AnimationCurve positionInterpolationCurve)
    {
        TargetPosition = targetPosition;
        TargetFocus = targetFocus;
        FocusTime = focusTime;
        PositionInterpolationCurve = positionInterpolationCurve;
    }

    public Vector3 TargetPosition { get; }
    public Vector3 TargetFocus { get; }
    public float FocusTime { get; }
    public AnimationCurve PositionInterpolationCurve { get; }
}
