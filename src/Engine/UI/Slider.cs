/*
 * Maps a pointer position along a rectangle, or a number assigned from code, to a clamped value
 * and shows it by moving anchors. The pointer handlers turn the position into a 0 to 1 fraction,
 * which normalizedValue scales into the range. Both routes end in Set, the one place that stores
 * the number; it refreshes the rects and notifies listeners last.
 */
using System.Numerics;

namespace Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the
/// slider. Setting <see cref="value"/> raises <see cref="onValueChanged"/> only when it changes (after clamping
/// and rounding to whole numbers when asked); <see cref="SetValueWithoutNotify"/> raises nothing.
/// The fill rect is stretched to the value.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    float valueV;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    public float value
    {
        get => valueV;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Reversed limits work too: from 10 to 0,
        // a value of 7.5 gives 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : (valueV - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Maths.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed limits are sorted
        // first.
        var lo = MathF.Min(minValue, maxValue); var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends ties to the even number: 0.5 becomes 0, 1.5 becomes 2.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // The limits and direction are plain fields that redraw nothing when changed, so even an
        // unchanged value refreshes the rects.
        if (v == valueV) { UpdateVisuals(); return; }
        valueV = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    void UpdateVisuals()
    {
        var t = normalizedValue;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At t = 0.25 a reversed fill spans 0.75 to 1, growing from the far edge.
            if (vertical) { if (reverse) min.Y = 1 - t; else max.Y = t; }
            else { if (reverse) min.X = 1 - t; else max.X = t; }
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var a = vertical ? new Vector2(0.5f, reverse ? 1 - t : t) : new Vector2(reverse ? 1 - t : t, 0.5f);
            handleRect.anchorMin = handleRect.anchorMax = a;
        }
    }

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = rectTransform.WorldRect();
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? (r.height <= 0 ? 0 : (screen.Y - r.y) / r.height) : (r.width <= 0 ? 0 : (screen.X - r.x) / r.width);
        // Mirrors the fraction as UpdateVisuals does, so the handle lands under the pointer: 30
        // units into a width of 120 gives 0.25, or 0.75 reversed.
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        normalizedValue = Maths.Clamp01(t);
    }

    public void OnPointerDown(PointerEventData eventData) { if (eventData.button == PointerButton.Left) SetFromPointer(eventData.position); }
    public void OnDrag(PointerEventData eventData) { if (eventData.button == PointerButton.Left) SetFromPointer(eventData.position); }
    public void OnInitializePotentialDrag(PointerEventData eventData) { }
}
