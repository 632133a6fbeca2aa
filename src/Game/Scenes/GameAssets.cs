using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The crowd run's shared data assets and templates: one set per engine loop, made on first use and then shared
/// by every scene for the rest of the run (the assets outlive scene reloads, as the run flow relies on).
/// </summary>
public sealed class GameAssets
{
    public static GameAssets Current => GameLoop.Current.GetService(() => new GameAssets());

    public readonly GameplayRuntimeVars RuntimeVars = DataAsset.Create<GameplayRuntimeVars>("GameplayRuntimeVars");
    public readonly PrefsDatabase Prefs = DataAsset.Create<PrefsDatabase>("PrefsDatabase");
    public readonly ChickenDatabase ChickenDatabase = DataAsset.Create<ChickenDatabase>("ChickenDatabase");
    public readonly WorldInfo World = DataAsset.Create<WorldInfo>("World1");

    // Event assets of the run (one per kind of event).
    public readonly GameEvent LevelSceneLoaded = Event("LevelSceneLoaded");
    public readonly GameEvent LevelReady = Event("LevelReady");
    public readonly GameEvent GameStarted = Event("GameStarted");
    public readonly GameEvent StartMoving = Event("StartMoving");
    public readonly GameEvent Inactive = Event("Inactive");
    public readonly GameEvent ChangeLeaderStart = Event("ChangeLeaderStart");
    public readonly GameEvent ChangeLeaderEnd = Event("ChangeLeaderEnd");
    public readonly GameEvent GameOver = Event("GameOver");
    public readonly GameEvent RunnerDeath = Event("RunnerDeath");
    public readonly GameEvent LaunchImpact = Event("LaunchImpact");
    public readonly GameEvent EggCollected = Event("EggCollected");
    public readonly GameEvent CoinCollected = Event("CoinCollected"); // shared by the coins and the launcher
    public readonly GameEvent LevelComplete = Event("LevelComplete");

    /// <summary>The one chicken kind so far: the classic white chicken, available from the start.</summary>
    public readonly Chicken Classic;

    /// <summary>The pooled effects: tags, templates and sizes.</summary>
    public readonly List<Pool> EffectPools = Effects.Pools();

    public GameAssets()
    {
        Classic = DataAsset.Create<Chicken>("Chicken_Classic");
        Classic.title = "Classic";
        Classic.isDefault = true;
        Classic.unlocked = true;
        Classic.hp = 5;
        Classic.testVarLocalHatPosition = new Vector3(0f, 1.28f, 0.24f);   // centred over the head, the crown round its top
        Classic.template = ChickenTemplates.Runner(this, Classic);
        Classic.smashedTemplate = ChickenTemplates.Smashed(Classic);
        Classic.cutTemplate = ChickenTemplates.Cut(Classic);

        ChickenDatabase.chickens = new[] { Classic };
        World.chickens = new[] { Classic };
        World.sceneNames = new[] { GameScenes.Level1, GameScenes.Level2 };
        Run = new RunAssets(this);
    }

    /// <summary>The launcher's, the egg's and the screens' assets, the chickens to win and the hats.</summary>
    public readonly RunAssets Run;

    static GameEvent Event(string name) => DataAsset.Create<GameEvent>(name);
}
