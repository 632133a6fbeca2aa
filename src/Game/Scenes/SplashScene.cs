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
        var canvas = Ui.Canvas("SplashCanvas");
        canvas.transform.SetParent(splash, false);
        var back = Ui.Image(canvas.transform, "Back", new Color(0.98f, 0.86f, 0.45f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        var title = Ui.Label(canvas.transform, "Title", "FLOCK", 200f, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1000f, 300f));
        title.fontStyle = FontStyle.Bold;
    }
}
