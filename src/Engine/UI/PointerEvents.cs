using System.Numerics;

namespace Engine;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a pointer handler is told: positions in screen pixels (origin bottom left, y up).</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public PointerButton button { get; internal set; }
    /// <summary>The object whose handler took the press (the one that gets pointer up and click).</summary>
    public SceneObject? pointerPress { get; internal set; }
    /// <summary>The object hit when the pointer went down.</summary>
    public SceneObject? rawPointerPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public SceneObject? pointerDrag { get; internal set; }
    /// <summary>The object under the pointer at this event.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    /// <summary>A handler can mark the event used; later handlers may check it.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal bool pressed;
    internal void Reset() => used = false;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
