using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The hero's mover advanced a coordinate by more than a unit past its last report.</summary>
public class CharacterMoveEventArgs(object source, Vector3 newPosition) : NonSerializableGameEventArgs(source)
{
    public Vector3 NewPosition { get; } = newPosition;
}

/// <summary>The hero's first frame: where the run starts.</summary>
public class CharacterSpawnedEventArgs(object source, Vector3 startingPosition) : NonSerializableGameEventArgs(source)
{
    public Vector3 StartingPosition { get; } = startingPosition;
}

/// <summary>The number of coins trailing the hero changed.</summary>
public class CharacterCollectiblesChangedEventArgs(object source, int newCount) : NonSerializableGameEventArgs(source)
{
    public int NewCount { get; } = newCount;
}

/// <summary>The level's progress reached its end.</summary>
public class LevelFinishEventArgs(object source) : NonSerializableGameEventArgs(source);

/// <summary>The finish show (the camera's flight to the finish view) has begun.</summary>
public class LevelFinishedZuvFinishEventArgs(object source) : NonSerializableGameEventArgs(source);

/// <summary>The level's progress, 0 to 1.</summary>
public class LevelProgressChangeEventArgs(object source, float progress) : NonSerializableGameEventArgs(source)
{
    public float Progress { get; } = progress;
}

/// <summary>A floor tile was laid; from the finish tile on, <see cref="WasFinishLineSpawned"/> is true.</summary>
public class FloorTileSpawnEventArgs(object source, SceneObject spawnedTile, int tileCount, bool wasFinishLineSpawned) : NonSerializableGameEventArgs(source)
{
    public SceneObject SpawnedTile { get; } = spawnedTile;
    public int TileCount { get; } = tileCount;
    public bool WasFinishLineSpawned { get; } = wasFinishLineSpawned;
}
