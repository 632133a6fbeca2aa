using Engine;

namespace Quorvik.ZephFramework;

/// <summary>
/// The layout of the older save "Collection" and of its mapping asset "SaveManager/Collections": collection
/// names with a parallel list of collections, each of variable names with a parallel list of entries. In the
/// old save an entry's <see cref="MValue2.defaultData"/> is the saved value; in the mapping asset it is the
/// default and <see cref="MValue2.idData"/> is the variable's GUID among the current definitions.
/// </summary>
public class OldSave : DataAsset
{
    public Database DataBase = new();

    [Serializable]
    public class Database
    {
        public List<string> m_keys = new();
        public List<MValue> m_values = new();
    }

    [Serializable]
    public class MValue
    {
        public Collection Collection = new();
    }

    [Serializable]
    public class Collection
    {
        public List<string> m_keys = new();
        public List<MValue2> m_values = new();
    }

    [Serializable]
    public class MValue2
    {
        public int Type;
        public string? defaultData;
        public string? idData;
    }
}
