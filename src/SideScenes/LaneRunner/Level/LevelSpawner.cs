using System.Numerics;
using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// Lays the road while the hero runs: 50 tiles ahead at the start, then one more per tile pitch of travel until
/// the finish tile (number <see cref="levelLenght"/>) is down. Turns the hero's progress into 0..1 and declares
/// the level finished once, when it reaches 1.
/// </summary>
public class LevelSpawner : Component
{
    public int levelLenght = 60;
    public SceneObject? finishLineTemplate;
    public Transform? lastBaseTile;
    public int unitsBetweenTiles = 15;
    public int tilesAheadCharacter = 50;
    public ObjectPool? floorTilePool;
    public int spawnedTilesCount;
    public Vector3 finishLinePosition;
    public Vector3 characterStartingPosition;
    public float levelProgress;
    public bool canKeepSpawning = true;
    public bool isLevelFinished;
    public float startingTileYPosition;
    public Vector3 lastSpawnedTilePosition;
    public Vector3 lastCharacterPositionWhereTileWasSpawned;

    static readonly Vector3 Forward = Vector3.UnitZ;

    public int SpawnedTilesCount => spawnedTilesCount;
    public bool CanKeepSpawning => canKeepSpawning;
    public float LevelProgress => levelProgress;

    protected override void OnCreated()
    {
        GameEvents.CharacterSpawned.AddListener(OnCharacterSpawned);
        GameEvents.CharacterMove.AddListener(OnCharacterMoved);
    }

    protected override void OnDestroyed()
    {
        GameEvents.CharacterSpawned.RemoveListener(OnCharacterSpawned);
        GameEvents.CharacterMove.RemoveListener(OnCharacterMoved);
    }

    protected override void OnFirstFrame()
    {
        var basePosition = lastBaseTile?.position ?? Vector3.Zero;
        finishLinePosition = basePosition + Forward * (levelLenght * unitsBetweenTiles - 0.5f * unitsBetweenTiles);
        startingTileYPosition = basePosition.Y;
        lastSpawnedTilePosition = basePosition;
        SpawnTilesAheadCharacter();
    }

    protected override void OnFrame()
    {
        AdvancedDebug.Point(finishLinePosition, Color.red, 1f, 0f, true);
        AdvancedDebug.Point(characterStartingPosition, Color.green, 1f, 0f, true);
    }

    public void OnCharacterSpawned(CharacterSpawnedEventArgs args)
    {
        characterStartingPosition = args.StartingPosition;
        lastCharacterPositionWhereTileWasSpawned = args.StartingPosition + Forward * unitsBetweenTiles;
    }

    public void OnCharacterMoved(CharacterMoveEventArgs args)
    {
        UpdateLevelProgress(args.NewPosition);
        if (canKeepSpawning && args.NewPosition.Z > lastCharacterPositionWhereTileWasSpawned.Z + unitsBetweenTiles)
        {
            // The mark moves on by exactly one pitch: moving it to the reported position would lose the report's
            // overshoot (up to a unit) on every tile, and on a long level the hero would outrun its road.
            lastCharacterPositionWhereTileWasSpawned = new Vector3(args.NewPosition.X, args.NewPosition.Y,
                lastCharacterPositionWhereTileWasSpawned.Z + unitsBetweenTiles);
            SpawnTile();
        }
    }

    public void SpawnTile()
    {
        SceneObject? tile;
        bool finish = spawnedTilesCount + 1 == levelLenght;
        if (finish)
            tile = finishLineTemplate is null ? null : Instantiate(finishLineTemplate);
        else
            tile = floorTilePool?.GetPooledObject();
        if (tile is null)
        {
            // Every tile is on the road: this one is skipped, and the next comes at the usual distance.
            Log.Warning(finish ? "LevelSpawner: no finish-line template to lay" : "LevelSpawner: the floor tile pool has no free tile; a tile is skipped");
            return;
        }
        spawnedTilesCount++;
        if (finish) canKeepSpawning = false;
        lastSpawnedTilePosition = new Vector3(0f, startingTileYPosition, lastSpawnedTilePosition.Z + unitsBetweenTiles);
        tile.transform.position = lastSpawnedTilePosition;
        tile.SetActive(true);
        GameEvents.FloorTileSpawn.Invoke(new FloorTileSpawnEventArgs(this, tile, spawnedTilesCount, spawnedTilesCount >= levelLenght));
    }

    public void SpawnTilesAheadCharacter()
    {
        for (int i = 0; i < tilesAheadCharacter; i++) SpawnTile();
    }

    public void UpdateLevelProgress(Vector3 characterPosition)
    {
        float span = finishLinePosition.Z - characterStartingPosition.Z;
        levelProgress = Maths.Clamp01((characterPosition.Z - characterStartingPosition.Z) / span);
        GameEvents.LevelProgressChange.Invoke(new LevelProgressChangeEventArgs(this, levelProgress));
        if (levelProgress == 1f) FinishLevel();
    }

    public void FinishLevel()
    {
        if (isLevelFinished) return;
        isLevelFinished = true;
        GameEvents.LevelFinish.Invoke(new LevelFinishEventArgs(this));
    }
}
