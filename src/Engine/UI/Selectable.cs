namespace Engine;

/// <summary>
/// Base of the UI controls. A control reacts only when it is interactable and every canvas group above it is;
/// <see cref="targetGraphic"/> is drawn tinted by <see cref="pressedTint"/> while a finger holds it down and by
/// <see cref="disabledTint"/> while it cannot react.
/// </summary>
public abstract class Selectable : Component
{
    bool interactableV = true;
    public Graphic? targetGraphic;
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);

    public bool interactable
    {
        get => interactableV;
        set => interactableV = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void OnCreated()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable, and not inside a group that is not.</summary>
    public bool IsInteractable() => interactableV && isActiveAndEnabled && CanvasGroup.Effective(transform).interactable;

    /// <summary>The tint its graphic is drawn with now: disabled, pressed, or none (white).</summary>
    public Color CurrentTint()
    {
        if (!IsInteractable()) return disabledTint;
        return EventSystem.current is { } es && es.IsHeldDown(gameObject) ? pressedTint : Color.white;
    }

    /// <summary>Makes this the selected element of the current event system.</summary>
    public void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}

/// <summary>A button: a click while interactable raises <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }
}
