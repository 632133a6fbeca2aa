namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's static bus. It outlives scene loads, so every component that joins a channel leaves it again
/// when it is destroyed; a reloaded scene then starts with only its own listeners.
/// </summary>
public static class GameEvents
{
    public static NonSerializableGameEvent<CharacterMoveEventArgs> CharacterMove;
    public static NonSerializableGameEvent<CharacterSpawnedEventArgs> CharacterSpawned;
    public static NonSerializableGameEvent<CharacterCollectiblesChangedEventArgs> CharacterCollectiblesChanged;
    public static NonSerializableGameEvent<LevelFinishEventArgs> LevelFinish;
    public static NonSerializableGameEvent<LevelFinishedZuvFinishEventArgs> LevelFinishedZuvFinish;
    public static NonSerializableGameEvent<LevelProgressChangeEventArgs> LevelProgressChange;
    public static NonSerializableGameEvent<FloorTileSpawnEventArgs> FloorTileSpawn;
}
