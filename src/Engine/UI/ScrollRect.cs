using System.Numerics;

namespace Engine;

/// <summary>
/// A vertical scroll list: dragging inside the viewport moves <see cref="content"/> up and down, kept so that
/// the content never leaves a gap at the top or the bottom of the viewport. Put a <see cref="RectMask"/> on the
/// viewport to clip the rows, and a <see cref="VerticalLayoutGroup"/> on the content to stack them.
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
            var range = ScrollRange();
            return range <= 0 ? 1f : 1f - Maths.Clamp01(Offset() / range);
        }
        set
        {
            var range = ScrollRange();
            SetOffset(range * (1f - Maths.Clamp01(value)));
        }
    }

    float ScrollRange() => content is null ? 0 : MathF.Max(0, content.rect.height - viewRect.rect.height);

    // How far the content's top has been moved above the viewport's top, in the content's parent units.
    float Offset()
    {
        if (content is null) return 0;
        return content.WorldRect().yMax - viewRect.WorldRect().yMax;
    }

    void SetOffset(float offset)
    {
        if (content is null) return;
        offset = Math.Clamp(offset, 0, ScrollRange() * Scale());
        var delta = offset - Offset();
        if (MathF.Abs(delta) < 1e-4f) return;
        var s = content.parent is RectTransform ? content.parent.lossyScale.Y : 1f;
        content.anchoredPosition += new Vector2(0, delta / (s == 0 ? 1 : s));
        onValueChanged.Invoke(new Vector2(0, verticalNormalizedPosition));
    }

    float Scale() => content?.parent?.lossyScale.Y ?? 1f;

    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!vertical || content is null || eventData.button != PointerButton.Left) return;
        SetOffset(Offset() + eventData.delta.Y);
    }

    /// <summary>Moves the content back inside its limits (after rows were added or removed).</summary>
    protected internal override void OnLateFrame()
    {
        if (content is null) return;
        var o = Offset();
        var max = ScrollRange() * Scale();
        if (o < -1e-3f || o > max + 1e-3f) SetOffset(o);
    }
}
