using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The swipe reading the soccer and cutting players share. A press starts a gesture at the finger's world point;
/// each drag that moves faster than <see cref="minGestureSpeed"/> from the last fast point carries the gesture's end
/// on; the gesture is executed when the finger lifts, when <see cref="maxGestureTime"/> has run out at a drag, or
/// at the first slow drag after a fast one. The swipe runs from the press to the last point reached fast enough.
/// </summary>
public abstract class SwipeReader : Component
{
    /// <summary>Sectors start 27.5 degrees below each direction, so East covers -27.5 up to 17.5 degrees.</summary>
    public const float SectorShift = 27.5f;
    const float DegreesPerRadian = 57.29578f;

    public float minGestureSpeed = 10f;
    public float maxGestureTime = 0.5f;
    public float gesturePointerZOffset;
    public GesturePointer gesturePointer = null!;
    public Camera? mainCamera;

    public Vector3 startPosition, lastPosition;
    public float gestureTimer;
    public bool gestureStarted, gestureExecuted;

    /// <summary>The angle of the way from <paramref name="from"/> to <paramref name="to"/> in degrees, shifted by <see cref="SectorShift"/>, in [0, 360).</summary>
    public static float SwipeAngle(Vector3 from, Vector3 to)
    {
        // atan2 of the raw step gives the angle of its normalized direction, and no NaN for a step of zero.
        var step = to - from;
        var angle = MathF.Atan2(step.Y, step.X) * DegreesPerRadian + SectorShift;
        if (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>The sector 0 (East) to 7 (SouthEast) of a shifted angle.</summary>
    public static int Sector(float angle)
    {
        // A sum a hair below zero can round up to exactly 360 after the wrap; that is still East.
        return ((int)angle / 45 % 8 + 8) % 8;
    }

    /// <summary>The shifted angle of the swipe read so far.</summary>
    public float SwipeAngle() => SwipeAngle(startPosition, lastPosition);

    /// <summary>Hears the pointer of the scene's gesture receiver.</summary>
    protected void Subscribe(GestureEventHandler gestures)
    {
        gestures.BeingPressed += OnPointerPress;
        gestures.BeingDragged += OnPointerDrag;
        gestures.BeingReleased += OnPointerRelease;
    }

    public void SetCamera() => mainCamera ??= Camera.main;

    /// <summary>The pointer's screen position at the depth of the camera's world z plus <see cref="gesturePointerZOffset"/>.</summary>
    public Vector3 GetScreenToWorldPoint(PointerEventData eventData)
    {
        var camera = mainCamera!;
        var depth = camera.transform.position.Z + gesturePointerZOffset;
        return camera.ScreenToWorldPoint(new Vector3(eventData.position, depth));
    }

    public void OnPointerPress(PointerEventData eventData)
    {
        var p = GetScreenToWorldPoint(eventData);
        lastPosition = p;
        gesturePointer.SetPosition(p);
        gesturePointer.Play();
        gestureExecuted = false;
        gestureStarted = false;
        gestureTimer = maxGestureTime;
        startPosition = p;
        OnGesturePressed();
    }

    public void OnPointerDrag(PointerEventData eventData)
    {
        if (gestureExecuted) return;
        var frameTime = Time.deltaTime;
        gestureTimer -= frameTime;
        if (gestureTimer > 0f)
        {
            var p = GetScreenToWorldPoint(eventData);
            OnGestureDragged(p);
            gesturePointer.SetPosition(p);
            var speed = Vector3.Distance(p, lastPosition) / frameTime;
            if (speed > minGestureSpeed)
            {
                OnFastMove(p);
                lastPosition = p;
                gestureStarted = true;
                return;
            }
            if (!gestureStarted) return;
        }
        ExecuteGesture();
    }

    public void OnPointerRelease(PointerEventData eventData)
    {
        gesturePointer.Stop();
        ExecuteGesture();
    }

    /// <summary>Acts on the gesture read so far (a kick, a cut).</summary>
    public abstract void ExecuteGesture();

    protected virtual void OnGesturePressed() { }
    /// <summary>A drag point inside the gesture's time.</summary>
    protected virtual void OnGestureDragged(Vector3 point) { }
    /// <summary>A fast move to <paramref name="point"/>, before the gesture's end moves there.</summary>
    protected virtual void OnFastMove(Vector3 point) { }
}
