using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The touch input of a game scene: sits on a screen-covering element and re-publishes its pointer events as five
/// plain events. Handlers run in the order they were added; an event with no handler swallows the pointer event.
/// </summary>
public class GestureEventHandler : Component, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? BeingPressed;
    public event Action<PointerEventData>? BeingReleased;
    public event Action<PointerEventData>? PotentialDragInitialized;
    public event Action<PointerEventData>? BeingDragged;
    public event Action<PointerEventData>? DragEnded;

    public Image? imageHandler;

    public void OnPointerDown(PointerEventData eventData) => BeingPressed?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => BeingReleased?.Invoke(eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => PotentialDragInitialized?.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => BeingDragged?.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => DragEnded?.Invoke(eventData);
}
