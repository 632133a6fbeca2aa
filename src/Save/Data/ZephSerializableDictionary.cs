using Engine;

namespace ZephFramework;

/// <summary>
/// A dictionary that data assets can store: the record JSON tells it before it is written and after it was read,
/// and its entries are mirrored into a key list and a value list then (in between, the lists may differ from the map).
/// </summary>
[Serializable]
public class ZephSerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IRecordCallbacks where TKey : notnull
{
    [SerializeField] List<TKey> keys = new();
    [SerializeField] List<TValue> values = new();

    /// <summary>Before the object is stored: the lists take the map's entries, in its order.</summary>
    public void OnBeforeWrite()
    {
        keys.Clear();
        values.Clear();
        foreach (var (k, v) in this)
        {
            keys.Add(k);
            values.Add(v);
        }
    }

    /// <summary>After the object was loaded: the map is rebuilt from the lists, which must be of one length.</summary>
    public void OnAfterRead()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new InvalidOperationException($"there are {keys.Count} keys and {values.Count} values after deserialization. Make sure that both key and value types are serializable.");
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }
}
