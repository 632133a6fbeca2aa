namespace Engine;

/// <summary>
/// A map of a few keys kept in one array, searched in order, held inline in its owner: for per-object tables of
/// a handful of entries (an animator's parameter values), which a dictionary would make three
/// objects of, once for each of a thousand chickens. The default value is an empty map. Copying one copies a view
/// of the same array: an owner that is copied gives the copy a map of its own.
/// </summary>
internal struct SmallMap<TKey, TValue> where TKey : notnull
{
    (TKey Key, TValue Value)[]? entries;
    int count;

    public readonly int Count => count;

    public readonly bool TryGetValue(TKey key, out TValue value)
    {
        var e = entries;
        var comparer = EqualityComparer<TKey>.Default;
        for (int i = 0; i < count; i++)
            if (comparer.Equals(e![i].Key, key)) { value = e[i].Value; return true; }
        value = default!;
        return false;
    }

    public void Set(TKey key, TValue value)
    {
        var comparer = EqualityComparer<TKey>.Default;
        for (int i = 0; i < count; i++)
            if (comparer.Equals(entries![i].Key, key)) { entries[i].Value = value; return; }
        if (entries is null) entries = new (TKey, TValue)[4];
        else if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++] = (key, value);
    }

    public void Clear()
    {
        if (entries is not null) Array.Clear(entries, 0, count);
        count = 0;
    }
}
