namespace Trelvo.Runtime;

/// <summary>An in-memory counter that tells its listeners every value it is given, changed or not.</summary>
public class Currency
{
    int currentValue;

    public event Action<int>? ValueChanged;

    public int GetValue() => currentValue;

    public void UpdateValue(int newValue)
    {
        currentValue = newValue;
        ValueChanged?.Invoke(newValue);
    }
}
