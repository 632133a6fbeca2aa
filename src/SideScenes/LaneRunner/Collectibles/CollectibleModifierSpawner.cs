using System.Numerics;
using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// Places gates on freshly laid tiles: never on the first <see cref="startingFreeTiles"/>, never on the finish
/// tile or after it, and a random number of tiles apart.
/// </summary>
public class CollectibleModifierSpawner : Component
{
    public IntRange tileRangeBetweenObjects = new(3, 6);
    public int startingFreeTiles = 3;
    public float defaultYPosition;
    public CollectibleModifierPool? objectPool;
    public int nextTileCountForSpawn;

    protected override void OnCreated() => GameEvents.FloorTileSpawn.AddListener(OnFloorTileSpawned);

    protected override void OnDestroyed() => GameEvents.FloorTileSpawn.RemoveListener(OnFloorTileSpawned);

    public void OnFloorTileSpawned(FloorTileSpawnEventArgs args)
    {
        if (args.WasFinishLineSpawned || startingFreeTiles >= args.TileCount || args.TileCount < nextTileCountForSpawn) return;
        SpawnObject(args.SpawnedTile.transform.position, args.TileCount);
    }

    public void SpawnObject(Vector3 tilePosition, int tileCount)
    {
        var gate = objectPool?.GetPooledObject();
        var modifier = gate?.GetComponent<CollectibleModifier>();
        if (gate is null || modifier is null)
        {
            // The next tile asks again.
            Log.Warning("CollectibleModifierSpawner: the gate pool has no free gate of the next kind; no gate on this tile");
            return;
        }
        gate.transform.position = new Vector3(modifier.GetRandomXPosition(), defaultYPosition, tilePosition.Z);
        modifier.OnInitialized();
        gate.SetActive(true);
        nextTileCountForSpawn = tileCount + tileRangeBetweenObjects.GetRandomValue();
    }
}
