using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll list: dragging inside the viewport moves <see cref="content"/> up and down (<see cref="vertical"/>)
/// and left and right (<see cref="horizontal"/>), kept so that the content never leaves a gap at either end of
/// the viewport. Put a <see cref="RectMask"/> on the viewport to clip the rows, and a layout group on the
/// content to place them (<see cref="VerticalLayoutGroup"/>, <see cref="HorizontalLayoutGroup"/>,
/// <see cref="GridLayoutGroup"/>); a horizontal list's content is anchored at the viewport's left.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    public float scrollSensitivity = 1f;
    public UiEvent<Vector2> onValueChanged = new();

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>0 at the bottom of the content, 1 at the top.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange(1);
            return range <= 0 ? 1f : 1f - Maths.Clamp01(Offset(1) / (range * Scale(1)));
        }
        set => SetOffset(1, ScrollRange(1) * Scale(1) * (1f - Maths.Clamp01(value)));
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var range = ScrollRange(0);
            return range <= 0 ? 0f : Maths.Clamp01(Offset(0) / (range * Scale(0)));
        }
        set => SetOffset(0, ScrollRange(0) * Scale(0) * Maths.Clamp01(value));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    float ScrollRange(int axis)
    {
        if (content is null) return 0;
        return axis == 0 ? MathF.Max(0, content.rect.width - viewRect.rect.width) : MathF.Max(0, content.rect.height - viewRect.rect.height);
    }

    // How far the content has been moved past the viewport's start (its top moved up, or its left moved left), in world units.
    float Offset(int axis)
    {
        if (content is null) return 0;
        return axis == 0 ? viewRect.WorldRect().xMin - content.WorldRect().xMin : content.WorldRect().yMax - viewRect.WorldRect().yMax;
    }

    void SetOffset(int axis, float offset)
    {
        if (content is null) return;
        offset = Math.Clamp(offset, 0, ScrollRange(axis) * Scale(axis));
        var delta = offset - Offset(axis);
        if (MathF.Abs(delta) < 1e-4f) return;
        var s = Scale(axis);
        if (s == 0) s = 1;
        content.anchoredPosition += axis == 0 ? new Vector2(-delta / s, 0) : new Vector2(0, delta / s);
        onValueChanged.Invoke(normalizedPosition);
    }

    float Scale(int axis)
    {
        var p = content?.parent;
        if (p is null) return 1f;
        return axis == 0 ? p.lossyScale.X : p.lossyScale.Y;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null || eventData.button != PointerButton.Left) return;
        // The content follows the finger.
        if (horizontal) SetOffset(0, Offset(0) - eventData.delta.X);
        if (vertical) SetOffset(1, Offset(1) + eventData.delta.Y);
    }

    /// <summary>Moves the content back inside its limits (after rows were added or removed).</summary>
    protected internal override void OnLateFrame()
    {
        if (content is null) return;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            var o = Offset(axis);
            var max = ScrollRange(axis) * Scale(axis);
            if (o < -1e-3f || o > max + 1e-3f) SetOffset(axis, o);
        }
    }
}
