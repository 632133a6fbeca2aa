/*
 * Raises SwipeTriggered and MoveTriggered from keys polled each frame and from the drag events of
 * the UIManager's gesture handler. A drag's angle from its press point is reduced to one of four
 * directions, and the first one found is kept until release. In lane mode the first drag event
 * raises one swipe. In free mode a vertical start raises one swipe, while a sideways start sends
 * world distances for as long as the drag lasts.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Turns touches (through the scene's gesture handler) and keys into the hero's two requests: a sideways move by a
/// world distance, and a swipe up, down, left or right. One swipe per press, decided by its first drag event.
/// </summary>
public class CharacterInputController : Component
{
    public event Action<float>? MoveTriggered;
    public event Action<Vector2>? SwipeTriggered;

    public float keyboardMoveMultiplier = 0.5f;
    public bool useFreeHorizontalMovement;
    public Vector3 lastHorizontalDragScreenPosition;
    public Vector3 currentHorizontalDragScreenPosition;
    public bool hasSwipeBeenTriggered;
    public Vector2 initialSwipeDirection;
    public CameraController? cameraController;

    public bool UseFreeHorizontalMovement => useFreeHorizontalMovement;

    protected override void OnCreated() => cameraController = ObjectFinder.Find<CameraController>();

    protected override void OnFirstFrame()
    {
        // Never unsubscribed: the gesture handler lives and dies with this scene.
        if (ObjectFinder.Find<UIManager>() is not { } ui) return;
        ui.GestureEventHandler.BeingPressed += OnPointerPress;
        ui.GestureEventHandler.BeingDragged += OnPointerDrag;
        ui.GestureEventHandler.BeingReleased += OnPointerRelease;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W))
            SwipeTriggered?.Invoke(Vector2.UnitY);
        if (Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.DownArrow))
            SwipeTriggered?.Invoke(-Vector2.UnitY);
        if (useFreeHorizontalMovement)
        {
            float axis = Input.GetAxisRaw("Horizontal");
            if (axis != 0f) MoveTriggered?.Invoke(axis * keyboardMoveMultiplier);
        }
        else
        {
            if (Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.LeftArrow)) SwipeTriggered?.Invoke(-Vector2.UnitX);
            if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.RightArrow)) SwipeTriggered?.Invoke(Vector2.UnitX);
        }
    }

    /// <summary>
    /// Stored as the z of each screen point, where ScreenToWorldPoint takes its distance from the
    /// camera; it sets how much world distance a drag covers.
    /// </summary>
    float Depth => cameraController?.CameraDepthToTargetPlane ?? 0f;

    public void OnPointerPress(PointerEventData eventData)
    {
        lastHorizontalDragScreenPosition = new Vector3(eventData.position, Depth);
        // Both points start equal, so the first drag event measures from this press and not from
        // where the previous drag ended.
        currentHorizontalDragScreenPosition = lastHorizontalDragScreenPosition;
    }

    public void HandleHorizontalDragStart(PointerEventData eventData) => OnPointerPress(eventData);

    public void OnPointerRelease(PointerEventData eventData)
    {
        // Clearing both fields arms the next press; otherwise its swipe would be swallowed and its
        // direction would still be the old one.
        hasSwipeBeenTriggered = false;
        initialSwipeDirection = Vector2.Zero;
    }

    public void OnPointerDrag(PointerEventData eventData)
    {
        var direction = HandlePointerSwipe(eventData);
        // Only a zero direction is replaced, so later bends in the drag do not change what the
        // press counts as.
        if (Character.Same(initialSwipeDirection, Vector2.Zero)) initialSwipeDirection = direction;
        if (!useFreeHorizontalMovement)
        {
            if (!hasSwipeBeenTriggered)
            {
                SwipeTriggered?.Invoke(direction);
                hasSwipeBeenTriggered = true;
            }
            // Lane mode stops here, so a drag never sends sideways distances there.
            return;
        }
        bool vertical = Character.Same(initialSwipeDirection, Vector2.UnitY) || Character.Same(initialSwipeDirection, -Vector2.UnitY);
        if (!hasSwipeBeenTriggered && vertical)
        {
            SwipeTriggered?.Invoke(direction);
            hasSwipeBeenTriggered = true;
        }
        // A press that began vertically does not steer, even if the finger then wanders sideways.
        if (Character.Same(initialSwipeDirection, Vector2.UnitX) || Character.Same(initialSwipeDirection, -Vector2.UnitX))
            HandleHorizontalDrag(eventData);
    }

    /// <summary>The drag's direction from its press point, measured in screen fractions rather than pixels.</summary>
    public Vector2 HandlePointerSwipe(PointerEventData eventData)
    {
        var camera = cameraController?.Camera;
        // The zero vector matches none of the directions the hero compares with, so without a
        // camera a drag does nothing.
        if (camera is null) return Vector2.Zero;
        var current = camera.ScreenToViewportPoint(new Vector3(eventData.position, 0f));
        var press = camera.ScreenToViewportPoint(new Vector3(eventData.pressPosition, 0f));
        // On a screen 1000 wide and 2000 high, a drag of 100 pixels right and 100 up becomes 0.1
        // and 0.05, an angle of about 26.6 degrees, which counts as up.
        var d = new Vector2(current.X - press.X, current.Y - press.Y);
        if (d != Vector2.Zero) d = Vector2.Normalize(d);
        float angle = MathF.Atan2(d.Y, d.X) * 57.29578f;
        return GetSwipeDirectionFromAngle(angle);
    }

    public void HandleHorizontalDrag(PointerEventData eventData)
    {
        var camera = cameraController?.Camera;
        // The previous point moves along with each event, so every call sends only the distance
        // since the last one, and the hero can add them up.
        lastHorizontalDragScreenPosition = currentHorizontalDragScreenPosition;
        currentHorizontalDragScreenPosition = new Vector3(eventData.position, Depth);
        if (camera is null) return;
        var last = camera.ScreenToWorldPoint(lastHorizontalDragScreenPosition);
        var current = camera.ScreenToWorldPoint(currentHorizontalDragScreenPosition);
        MoveTriggered?.Invoke(current.X - last.X);
    }

    /// <summary>Up and down take 135 degrees each, left and right 45; a direction that is not a number is none.</summary>
    public Vector2 GetSwipeDirectionFromAngle(float angle)
    {
        // Atan2 gives -180 to 180 degrees, while the sectors below run from 0 to 360: -90 becomes
        // 270, which is down.
        if (angle < 0f) angle += 360f;
        // The right sector lies across the zero angle, so it needs two tests joined by "or": 350
        // and 10 are both right.
        if (angle >= 337.5f || angle <= 22.5f) return Vector2.UnitX;
        if (angle > 22.5f && angle <= 157.5f) return Vector2.UnitY;
        if (angle > 157.5f && angle <= 202.5f) return -Vector2.UnitX;
        if (angle > 202.5f && angle < 337.5f) return -Vector2.UnitY;
        return Vector2.Zero;
    }
}
