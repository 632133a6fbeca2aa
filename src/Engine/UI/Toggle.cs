namespace Engine;

/// <summary>
/// An on/off switch. A click flips it; setting <see cref="isOn"/> from code raises <see cref="onValueChanged"/>
/// only when the value changes; <see cref="SetIsOnWithoutNotify"/> raises nothing. In a group, switching one
/// on switches the others off (and, unless the group allows it, the last one on cannot be switched off by a click).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOnV;
    ToggleGroup? groupV;
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnV;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => groupV;
        set
        {
            groupV?.Unregister(this);
            groupV = value;
            groupV?.Register(this);
            if (groupV is not null && isOnV) groupV.NotifyOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        groupV?.Register(this);
        ShowGraphic();
    }

    internal void Set(bool value, bool notify)
    {
        if (isOnV == value) return;
        isOnV = value;
        ShowGraphic();
        if (value && groupV is not null) groupV.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic is not null && graphic.gameObject != gameObject) graphic.enabled = isOnV;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (isOnV && groupV is { allowSwitchOff: false } && groupV.AnyOtherOn(this) == false) return;
        isOn = !isOnV;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn) t.Set(false, notify);
    }

    internal bool AnyOtherOn(Toggle t) => toggles.Any(x => !ReferenceEquals(x, t) && x.isOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray()) t.Set(false, sendCallback);
    }
}
