using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// Base of the cheats popup's sections. The popup's controller finds every section below it when it is created,
/// lists each by <see cref="name"/> in its dropdown, and shows one at a time through <see cref="Enable"/> and
/// <see cref="Disable"/>. A section's object is inactive until it is first chosen, so its own set-up
/// (<see cref="OnCreated"/>) runs the first time it is shown. Results go to the popup's result line.
/// </summary>
public abstract class CheatsUISection : Component
{
    /// <summary>The section's label in the dropdown (the object keeps its own name).</summary>
    public new string name = "";
    public Action<string>? onResultChanged;

    protected override void OnCreated() { }
    protected override void OnFirstFrame() { }

    public virtual void Enable() => gameObject.SetActive(true);
    public virtual void Disable() => gameObject.SetActive(false);

    public void NotifyResult(string result)
    {
        if (result is not null) onResultChanged?.Invoke(result);
    }
}
