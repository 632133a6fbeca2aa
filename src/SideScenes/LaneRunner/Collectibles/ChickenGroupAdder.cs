using Engine;

namespace Trelvo.Runtime;

/// <summary>The group gate: lays one coin on each of its first pivots; it has no label.</summary>
public class ChickenGroupAdder : CollectibleModifier
{
    public int spawnCount = 1;
    public List<Transform> pivots = new();

    /// <summary>Kept between 1 and the number of pivots.</summary>
    public int SpawnCount
    {
        get => spawnCount;
        set => spawnCount = Maths.Clamp(value, 1, pivots.Count);
    }

    public override void OnInitialized() => SpawnCollectiblesLine();

    void SpawnCollectiblesLine()
    {
        var coins = ObjectFinder.Find<CollectiblePool>()?.GetPooledObjects(spawnCount) ?? [];
        for (int i = 0; i < coins.Length && i < pivots.Count; i++)
        {
            coins[i].transform.position = pivots[i].position;
            coins[i].gameObject.SetActive(true);
        }
    }

    public override void Collect(Character collector) { }
}
