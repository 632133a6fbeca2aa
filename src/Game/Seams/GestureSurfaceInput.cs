// TEMPORARY: hands the event system's pointer events to the run's gesture handler until that handler takes them
// itself (its pointer data is still a stand-in type); removed then.
using Engine;

namespace Trelvo.Runtime;

/// <summary>A full-screen touch surface under the run screens that feeds the gesture handler beside it.</summary>
public class GestureSurfaceInput : Component, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    public GestureEventHandler gestures = null!;

    static PointerEventData Data(Engine.PointerEventData e) => new() { position = e.position };

    public void OnPointerDown(Engine.PointerEventData eventData) => gestures.OnPointerDown(Data(eventData));
    public void OnPointerUp(Engine.PointerEventData eventData) => gestures.OnPointerUp(Data(eventData));
    public void OnInitializePotentialDrag(Engine.PointerEventData eventData) => gestures.OnInitializePotentialDrag(Data(eventData));
    public void OnDrag(Engine.PointerEventData eventData) => gestures.OnDrag(Data(eventData));
    public void OnEndDrag(Engine.PointerEventData eventData) => gestures.OnEndDrag(Data(eventData));

    /// <summary>Puts the surface first under <paramref name="canvas"/>, stretched and transparent, so every control drawn above it wins.</summary>
    public static void Attach(GestureEventHandler gestures, Transform canvas)
    {
        if (gestures.GetComponent<Graphic>() is not null) return;   // the handler already is a touch surface
        var surface = Ui.Element(canvas, "GestureSurface", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Ui.Stretch((RectTransform)surface.transform);
        surface.transform.SetAsFirstSibling();
        surface.AddComponent<Image>().color = Color.clear;
        surface.AddComponent<GestureSurfaceInput>().gestures = gestures;
    }
}
