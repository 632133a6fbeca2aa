using Engine;

namespace Quorvik.ZephFramework;

/// <summary>The definitions asset's collections, with their name index (built at start-up).</summary>
[Serializable]
public class CollectionController
{
    public List<Collection> Collections = new();
    [NonSerializedField] public Dictionary<string, int> CollectionsNames = new();

    public int GetCollectionListID(string? collectionName) =>
        collectionName is not null && CollectionsNames.TryGetValue(collectionName, out var i) ? i : -1;

    public Collection? GetCollection(string? collectionName)
    {
        var i = GetCollectionListID(collectionName);
        return i == -1 ? null : Collections[i];
    }

    public bool CollectionExist(string? collectionName) => GetCollectionListID(collectionName) != -1;

    /// <summary>Indexes a collection's name; a name already indexed is an error of the asset.</summary>
    public void ReindexColection(Collection collection, int index) => CollectionsNames.Add(collection.nameCollection, index);
}
