using Quorvik.TimeManager;

/// <summary>
/// The periods of the day with their display entries, in the order the asset lists them (the period queries walk
/// that order). Stored as two parallel lists, keys and values, so any field serialiser can read and write it.
/// </summary>
/// <example><c>foreach (var (period, ui) in config.colorByPeriod) ...</c></example>
[Serializable]
public class TimeManagementUIDictionary
{
    public List<eDayPeriods> keys = new();
    public List<TimeManagementUI> values = new();

    public int Count => Math.Min(keys.Count, values.Count);

    public bool TryGetValue(eDayPeriods key, out TimeManagementUI value)
    {
        int i = keys.IndexOf(key);
        if (i >= 0 && i < values.Count) { value = values[i]; return true; }
        value = null!;
        return false;
    }

    public bool ContainsKey(eDayPeriods key) => TryGetValue(key, out _);

    public TimeManagementUI this[eDayPeriods key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"The period {key} is not in the dictionary.");
        set
        {
            int i = keys.IndexOf(key);
            if (i >= 0 && i < values.Count) values[i] = value;
            else Add(key, value);
        }
    }

    public void Add(eDayPeriods key, TimeManagementUI value)
    {
        if (ContainsKey(key)) throw new ArgumentException($"An item with the same key has already been added. Key: {key}");
        keys.Add(key);
        values.Add(value);
    }

    public void Clear() { keys.Clear(); values.Clear(); }

    /// <summary>The entries in stored order.</summary>
    public IEnumerator<KeyValuePair<eDayPeriods, TimeManagementUI>> GetEnumerator()
    {
        int n = Count;
        for (int i = 0; i < n; i++) yield return new(keys[i], values[i]);
    }
}
