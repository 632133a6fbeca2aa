using Engine;

namespace Trelvo.Runtime;

/// <summary>A counter that lives only in the preference store, as an integer under its key (missing reads 0).</summary>
public class PersistentCurrency
{
    readonly string saveKey;

    public PersistentCurrency(string saveKey) => this.saveKey = saveKey;

    public event Action<int>? ValueChanged;

    /// <summary>Setting stores the value without telling anyone.</summary>
    public int CurrentValue
    {
        get => GetValue();
        set => Prefs.SetInt(saveKey, value);
    }

    public int GetValue() => Prefs.GetInt(saveKey, 0);

    public void UpdateValue(int newValue)
    {
        Prefs.SetInt(saveKey, newValue);
        ValueChanged?.Invoke(newValue);
    }
}
