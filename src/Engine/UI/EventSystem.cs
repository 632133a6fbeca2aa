using System.Numerics;

namespace Engine;

/// <summary>
/// Turns pointer events into UI events. For each pointer: a press raycasts to the topmost raycast target
/// (later in sibling order wins within a canvas, a higher canvas sort order wins between canvases; groups
/// that do not block raycasts let the pointer through) and sends, up the hierarchy to the first object that
/// handles them: pointer down, then initialise-potential-drag to the drag handler. Moving past
/// <see cref="pixelDragThreshold"/> from the press begins a drag (and, when the drag handler is another object,
/// cancels the press with a pointer up); later moves send drag. Release sends pointer up to the object that
/// took the press, wherever the pointer is, then click if it is released over that same object, then end drag.
/// Only the <see cref="current"/> event system dispatches; with none active the UI takes no pointer.
/// </summary>
public sealed class EventSystem : Component
{
    public int pixelDragThreshold = 10;
    public SceneObject? currentSelectedGameObject { get; private set; }
    readonly Dictionary<int, PointerEventData> pointers = new();
    internal long registration;

    internal protected override void OnAttached() => UiSystem.Of(GameLoop.Current).Register(this);

    /// <summary>The first active, enabled event system (several can exist after additive loads).</summary>
    public static EventSystem? current => GameLoop.Current.GetSystem<UiSystem>()?.CurrentEventSystem;

    /// <summary>True while the pointer (mouse or finger <paramref name="pointerId"/>) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        var ui = UiSystem.Of(GameLoop.Current);
        var pos = pointers.TryGetValue(pointerId, out var d) ? d.position : Input.mousePosition;
        return ui.Raycast(pos) is not null;
    }

    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (old.IsAlive()) foreach (var h in old!.GetComponents<IDeselectHandler>()) Guard(() => h.OnDeselect());
        if (selected.IsAlive()) foreach (var h in selected!.GetComponents<ISelectHandler>()) Guard(() => h.OnSelect());
    }

    static void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(e, "UI handler"); }
    }

    internal void Process(UiSystem ui)
    {
        var events = Input.FrameEvents;
        for (int i = 0; i < events.FrameEventCount; i++)
        {
            var e = events.FrameEvent(i);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: Press(ui, e); break;
                case InputEventKind.PointerMove: Move(e); break;
                case InputEventKind.PointerUp: Release(ui, e); break;
                case InputEventKind.KeyDown:
                case InputEventKind.Char:
                    if (currentSelectedGameObject.IsAlive() && currentSelectedGameObject!.activeInHierarchy)
                        foreach (var c in currentSelectedGameObject.components)
                            if (c is IKeyboardTarget k && c.isActiveAndEnabled) k.OnKeyboard(e);
                    break;
            }
        }
    }

    PointerEventData Data(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) pointers[id] = d = new PointerEventData { pointerId = id };
        d.Reset();
        return d;
    }

    /// <summary>True while a pointer that went down on <paramref name="obj"/> (and was not taken by a drag) is still down.</summary>
    public bool IsHeldDown(SceneObject obj)
    {
        foreach (var d in pointers.Values)
            if (d.pressed && ReferenceEquals(d.pointerPress, obj)) return true;
        return false;
    }

    void Press(UiSystem ui, InputEvent e)
    {
        var d = Data(e.PointerId);
        d.delta = e.Position - d.position;
        d.position = e.Position;
        d.pressPosition = e.Position;
        d.button = (PointerButton)Math.Clamp(e.Button, 0, 2);
        d.dragging = false;
        d.pressed = true;
        d.eligibleForClick = true;
        var hit = ui.Raycast(e.Position)?.gameObject;
        d.pointerCurrentRaycast = hit;
        d.rawPointerPress = hit;

        var press = Execute<IPointerDownHandler>(hit, d, static (h, x) => h.OnPointerDown(x));
        press ??= HandlerOf<IPointerClickHandler>(hit);
        d.pointerPress = press;
        d.clickTime = (float)Time.unscaledTime;

        d.pointerDrag = HandlerOf<IDragHandler>(hit);
        if (d.pointerDrag is not null)
            Send<IInitializePotentialDragHandler>(d.pointerDrag, d, static (h, x) => h.OnInitializePotentialDrag(x));

        // Pressing somewhere else ends editing of the selected field.
        var selectable = hit?.transform is { } t ? FindSelectable(t) : null;
        SetSelectedGameObject(selectable);
    }

    static SceneObject? FindSelectable(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<Selectable>() is { } s && s.isActiveAndEnabled) return x.gameObject;
        return null;
    }

    void Move(InputEvent e)
    {
        var d = Data(e.PointerId);
        d.delta = e.Position - d.position;
        d.position = e.Position;
        if (!d.pressed || d.pointerDrag is null) return;
        if (!d.pointerDrag.IsAlive() || !d.pointerDrag.activeInHierarchy) { d.pointerDrag = null; return; }
        if (!d.dragging && Vector2.Distance(d.pressPosition, d.position) >= pixelDragThreshold)
        {
            Send<IBeginDragHandler>(d.pointerDrag, d, static (h, x) => h.OnBeginDrag(x));
            d.dragging = true;
            if (!ReferenceEquals(d.pointerDrag, d.pointerPress) && d.pointerPress is not null)
            {
                Send<IPointerUpHandler>(d.pointerPress, d, static (h, x) => h.OnPointerUp(x));
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.dragging && d.pointerDrag is not null)
            Send<IDragHandler>(d.pointerDrag, d, static (h, x) => h.OnDrag(x));
    }

    void Release(UiSystem ui, InputEvent e)
    {
        var d = Data(e.PointerId);
        d.delta = e.Position - d.position;
        d.position = e.Position;
        if (!d.pressed) return;
        d.pressed = false;
        var hit = ui.Raycast(e.Position)?.gameObject;
        d.pointerCurrentRaycast = hit;
        var press = d.pointerPress;
        if (press is not null) Send<IPointerUpHandler>(press, d, static (h, x) => h.OnPointerUp(x));
        var clickTarget = HandlerOf<IPointerClickHandler>(hit);
        if (press is not null && d.eligibleForClick && ReferenceEquals(clickTarget, press))
        {
            d.clickCount++;
            Send<IPointerClickHandler>(press, d, static (h, x) => h.OnPointerClick(x));
        }
        if (d.dragging && d.pointerDrag is not null)
            Send<IEndDragHandler>(d.pointerDrag, d, static (h, x) => h.OnEndDrag(x));
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        d.rawPointerPress = null;
    }

    /// <summary>The first object from <paramref name="target"/> up with an active handler of type T.</summary>
    internal static SceneObject? HandlerOf<T>(SceneObject? target) where T : class
    {
        for (var t = target?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    static SceneObject? Execute<T>(SceneObject? target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var handler = HandlerOf<T>(target);
        if (handler is not null) Send(handler, d, call);
        return handler;
    }

    /// <summary>Calls every active handler of type T on the object (none if it is gone or inactive).</summary>
    static void Send<T>(SceneObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive() || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try { call(h, d); } catch (Exception ex) { Log.Exception(ex, "UI handler"); }
            }
        }
    }
}

/// <summary>A selected UI element that takes typed keys (input fields).</summary>
internal interface IKeyboardTarget
{
    void OnKeyboard(InputEvent e);
}
