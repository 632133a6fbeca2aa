namespace Engine;

/// <summary>
/// A map read from any thread without a lock and written rarely (registries and per-type facts). Underneath is
/// the non-generic hash table, which is safe for any number of readers beside one writer at a time (writers take
/// the lock here), and whose code the runtime already carries: a concurrent dictionary would bring in its
/// library and a set of generic instantiations for three small tables.
/// </summary>
internal sealed class ReadMostlyMap<TKey, TValue> where TKey : notnull where TValue : notnull
{
    readonly System.Collections.Hashtable table = new();
    readonly object gate = new();

    public bool IsEmpty => table.Count == 0;

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (table[key] is TValue found) { value = found; return true; }
        value = default!;
        return false;
    }

    /// <summary>The value already there, or <paramref name="value"/> once it is added.</summary>
    public TValue GetOrAdd(TKey key, TValue value)
    {
        lock (gate)
        {
            if (table[key] is TValue known) return known;
            table[key] = value;
            return value;
        }
    }

    public void Set(TKey key, TValue value)
    {
        lock (gate) table[key] = value;
    }

    public void Clear()
    {
        lock (gate) table.Clear();
    }
}
