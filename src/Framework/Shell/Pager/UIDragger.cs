/*
 * Turns drag events into paged movement of DragTarget along its local X. OnBeginDrag records where
 * finger and content were, OnDrag moves the content by the finger's offset from there, and
 * OnEndDrag picks a page and starts the glide that OnFrame plays. FakeSwipe starts the same kind
 * of glide without a finger. OnFrame keeps rewriting the position outside a drag, so code that
 * moves the content must also change the glide's two end points, as ResetContent does.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A swipe pager: while a finger drags on this object the content follows it sideways; when it lifts, the
/// content glides in 0.25 s to the nearest page in the drag's direction (pages are <see cref="DeltaLimit"/> apart).
/// </summary>
public class UIDragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float Bias = 400f;

    public Vector3 StartDragPositon;
    public Vector3 StartDragObjectPosition;
    public Vector3 EndDragObjectPosition;
    public Vector3 EndTargetVector;
    public bool IsDraging;
    public float StartTime;
    public Transform? DragTarget;
    public static int Offset;
    /// <summary>
    /// With Looped off, MinX and MaxX bound where a drag may end, in local units rather than page
    /// numbers.
    /// </summary>
    public float MinX = -1f;
    public float MaxX = -1f;
    public float DeltaLimit = 1000f;
    public float DragResistance = 1f;
    public bool Looped = true;

    protected override void OnCreated()
    {
        if (DragTarget is null) return;
        // Both ends of the glide start at the content's own place, so OnFrame holds it there until
        // the first drag.
        EndDragObjectPosition = DragTarget.localPosition;
        EndTargetVector = DragTarget.localPosition;
    }

    protected override void OnFrame()
    {
        if (IsDraging || DragTarget is null) return;
        float a = (Time.time - StartTime) * 4f;
        if (a > 0f) DragTarget.localPosition = EndDragObjectPosition + (EndTargetVector - EndDragObjectPosition) * MathF.Min(a, 1f);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (DragTarget is null) return;
        StartDragPositon = new Vector3(eventData.position.X, eventData.position.Y, 0f);
        StartDragObjectPosition = DragTarget.localPosition;
        IsDraging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (DragTarget is null) return;
        var p = DragTarget.localPosition;
        DragTarget.localPosition = new Vector3(StartDragObjectPosition.X - DragResistance * (StartDragPositon.X - eventData.position.X), p.Y, p.Z);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (DragTarget is null) return;
        IsDraging = false;
        EndDragObjectPosition = DragTarget.localPosition;
        float x = EndDragObjectPosition.X;
        float bias = x > StartDragObjectPosition.X ? Bias : -Bias;
        // With DeltaLimit 1000 and a last delta of 0, content dragged from 0 to 150 gives (150 +
        // 400) / 1000 = 0.55 and goes to page 1, while 100 gives 0.5, which rounds to even, back
        // to page 0.
        float n = MathF.Round((x + bias + eventData.delta.X) / DeltaLimit, MidpointRounding.ToEven);
        float target = n * DeltaLimit;
        if (!Looped)
        {
            if (target < MinX) target = MinX;
            else if (target > MaxX) target = MaxX;
        }
        EndTargetVector = new Vector3(target, EndDragObjectPosition.Y, EndDragObjectPosition.Z);
        StartTime = Time.time;
    }

    public void FakeSwipeLeft() => FakeSwipe(-25f);

    public void FakeSwipeRight() => FakeSwipe(25f);

    public void FakeSwipe(float d)
    {
        if (DragTarget is null) return;
        // A start 0.1 s in the past makes the glide begin 40% of the way.
        StartTime = Time.time - 0.1f;
        StartDragPositon = Vector3.Zero;
        // The glide starts from the place before the nudge below; the nudge only feeds the page
        // choice.
        EndDragObjectPosition = StartDragObjectPosition = DragTarget.localPosition;
        var p = DragTarget.localPosition;
        DragTarget.localPosition = new Vector3(StartDragObjectPosition.X + d * DragResistance, p.Y, p.Z);
        float b = d > 0 ? Bias : -Bias;
        float n = MathF.Round((DragTarget.localPosition.X + b + d) / DeltaLimit, MidpointRounding.ToEven);
        EndTargetVector = new Vector3(n * DeltaLimit, EndDragObjectPosition.Y, EndDragObjectPosition.Z);
    }

    public void ResetContent()
    {
        if (DragTarget is null) return;
        var p = DragTarget.localPosition;
        DragTarget.localPosition = new Vector3(0f, p.Y, p.Z);
        EndDragObjectPosition = EndTargetVector = DragTarget.localPosition;
    }
}
