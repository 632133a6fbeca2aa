using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The coins, made when the pool is created and kept in random order. A coin is free unless it is both active
/// in the scene and enabled; the pool never grows, so a request may get fewer coins than it asked for.
/// </summary>
public class CollectiblePool : Component, ISearchableObject
{
    public Collectible? collectibleToPool;
    public int poolSize = 300;
    public List<Collectible> poleedObjects = new();

    protected override void OnCreated() => InitializePool();

    public void InitializePool()
    {
        poleedObjects = new List<Collectible>();
        if (collectibleToPool is null) return;
        for (int i = 0; i < poolSize; i++)
        {
            var coin = Instantiate(collectibleToPool.gameObject, transform);
            coin.SetActive(false);
            poleedObjects.Add(coin.GetComponent<Collectible>()!);
        }
        poleedObjects = LanePools.RandomOrder(poleedObjects);
    }

    public Collectible? GetPooledObject()
    {
        foreach (var coin in poleedObjects)
            if (!coin.isActiveAndEnabled) return coin;
        return null;
    }

    public Collectible[] GetPooledObjects(int amount)
    {
        var taken = new List<Collectible>(Math.Max(0, amount));
        foreach (var coin in poleedObjects)
        {
            if (taken.Count >= amount) break;
            if (!coin.isActiveAndEnabled) taken.Add(coin);
        }
        return taken.ToArray();
    }
}
