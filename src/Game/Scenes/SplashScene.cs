using Engine;

namespace Trelvo.Runtime;

/// <summary>The first scene: it loads the game scene, holding activation until the load is ready.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var obj = new SceneObject("Splash");
        var sceneManager = obj.AddComponent<GameSceneManager>();
        sceneManager.levelSceneLoadedGameEvent = GameAssets.Current.LevelSceneLoaded;
        var splash = obj.AddComponent<Splashscreen>();
        splash.sceneToLoad = GameScenes.Game;
        splash.gameSceneManager = sceneManager;
        SplashLooks.Build(obj.transform);
    }
}

/// <summary>What the splash shows while the game scene loads.</summary>
public static class SplashLooks
{
    public static void Build(Transform splash)
    {
        var title = new SceneObject("Title");
        title.transform.SetParent(splash, false);
        title.AddComponent<Text>().text = "FLOCK";
    }
}
