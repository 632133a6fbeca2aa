using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The game scene: run flow, pools, the crowd with its leader and hat, the run screens' gesture handler, and the
/// listeners that bind the run's events. The course itself is a level scene loaded beside it.
/// </summary>
public static class GameScene
{
    public static readonly Vector3 StartPosition = Vector3.Zero;

    public static void Build(Scene scene)
    {
        var assets = GameAssets.Current;

        var startPoint = new SceneObject("StartPoint");
        startPoint.transform.position = StartPosition;

        var sceneManager = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        sceneManager.levelSceneLoadedGameEvent = assets.LevelSceneLoaded;

        var spawnManager = new SceneObject("ChickenSpawnManager").AddComponent<ChickenSpawnManager>();
        spawnManager.gameplayRuntimeVars = assets.RuntimeVars;

        var gameManager = new SceneObject("GameManager").AddComponent<GameManager>();
        gameManager.gameplayRuntimeVars = assets.RuntimeVars;
        gameManager.prefsDatabase = assets.Prefs;
        gameManager.chickenDatabase = assets.ChickenDatabase;
        gameManager.currentWorldInfo = assets.World;
        gameManager.introTutorialSceneName = GameScenes.IntroTutorial;
        gameManager.hazardTutorialSceneName = GameScenes.HazardTutorial;
        gameManager.levelReadyGameEvent = assets.LevelReady;
        gameManager.sceneManager = sceneManager;
        gameManager.chickenSpawnManager = spawnManager;
        gameManager.startPoint = startPoint.transform;

        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools = new List<Pool>(assets.EffectPools);

        var crowd = BuildCrowd(assets);
        var ui = BuildScreens(assets);

        Bind.Listen(assets.LevelSceneLoaded, gameManager.OnLevelLoaded);
        Bind.Listen(assets.CoinCollected, gameManager.OnCoinCollected);
        Bind.Listen(assets.GameStarted, crowd.OnGameStarted);
        Bind.Listen(assets.LevelComplete, crowd.OnLevelComplete);

        SceneLooks.Build(scene, crowd.transform);
        RunScreensContent.Build(gameManager, crowd, ui);
    }

    static RunnersDisplacementController BuildCrowd(GameAssets assets)
    {
        var crowd = new SceneObject("Crowd").AddComponent<RunnersDisplacementController>();
        crowd.transform.position = StartPosition;
        crowd.gameplayRuntimeVars = assets.RuntimeVars;
        crowd.prefsDatabase = assets.Prefs;
        crowd.forwardSpeed = 8f;
        crowd.horizontalSpeed = 10f;
        crowd.inactiveTime = 2f;
        crowd.gameOverEvent = assets.GameOver;
        crowd.changeLeaderStartEvent = assets.ChangeLeaderStart;
        crowd.changeLeaderEndEvent = assets.ChangeLeaderEnd;
        crowd.inactiveGameEvent = assets.Inactive;
        crowd.startMovingGameEvent = assets.StartMoving;

        // The runners are not children of the crowd object: the launcher switches that object off.
        var leader = EngineObject.Instantiate(assets.Classic.template, StartPosition, Quaternion.Identity);
        leader.name = "Leader";
        crowd.leader = leader.GetComponent<Runner>();

        // The hat lies on the track ahead of the start until the run begins and it flies onto the leader.
        var hat = new SceneObject("Hat");
        hat.transform.position = StartPosition + new Vector3(0f, 0f, 4.5f);   // clear of the leader, so it never reads as worn
        HatLooks.Build(hat.transform);
        crowd.hat = hat;
        return crowd;
    }

    static RunnerUIManager BuildScreens(GameAssets assets)
    {
        var gestures = ScreenLooks.GestureSurface();
        var ui = new SceneObject("RunnerUIManager").AddComponent<RunnerUIManager>();
        ui.gameplayRuntimeVars = assets.RuntimeVars;
        ui.prefsDatabase = assets.Prefs;
        ui.gestureEventHandler = gestures;
        ui.gameStartedGameEvent = assets.GameStarted;
        return ui;
    }
}
