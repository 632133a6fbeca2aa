namespace Engine;

/// <summary>
/// A map read from any thread without a lock and written rarely (registries and per-type facts): a write
/// publishes a new copy, so a reader always sees a whole dictionary that nobody changes any more. Cheaper to
/// carry than a concurrent dictionary, whose library a run would otherwise load for three small tables.
/// </summary>
internal sealed class ReadMostlyMap<TKey, TValue> where TKey : notnull
{
    volatile Dictionary<TKey, TValue> current = new();
    readonly object gate = new();

    public bool IsEmpty => current.Count == 0;

    public bool TryGetValue(TKey key, out TValue value) => current.TryGetValue(key, out value!);

    /// <summary>The value already there, or <paramref name="value"/> once it is added.</summary>
    public TValue GetOrAdd(TKey key, TValue value)
    {
        lock (gate)
        {
            if (current.TryGetValue(key, out var known)) return known;
            Publish(key, value);
            return value;
        }
    }

    public void Set(TKey key, TValue value)
    {
        lock (gate) Publish(key, value);
    }

    public void Clear()
    {
        lock (gate) current = new();
    }

    void Publish(TKey key, TValue value)
    {
        var next = new Dictionary<TKey, TValue>(current);
        next[key] = value;
        current = next;
    }
}
