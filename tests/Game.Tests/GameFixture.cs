global using Xunit;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace Game.Tests;

/// <summary>A test host with the game's build list (plus any test levels) and a clean preference store.</summary>
public sealed class GameHost : IDisposable
{
    public TestHost Host { get; }
    public GameAssets Assets => GameAssets.Current;

    public GameHost(params SceneDefinition[] extraLevels)
    {
        Host = new TestHost(GameScenes.All.Concat(extraLevels));
        Host.ScreenSize = (1080, 1920);   // the run screens' reference resolution
        Prefs.DeleteAll();
    }

    /// <summary>Skips the tutorials and makes the world hold just <paramref name="levels"/>.</summary>
    public void PlayWorldLevels(params string[] levels)
    {
        Prefs.SetInt("TUTORIALS_DONE", 1);
        Assets.World.sceneNames = levels;
    }

    public void LoadGame() => Host.LoadScene(GameScenes.Game);

    /// <summary>Loads the game scene and steps until the level is ready.</summary>
    public void StartLevel()
    {
        bool ready = false;
        var listener = ListenTo(Assets.LevelReady, () => ready = true);
        LoadGame();
        Assert.True(Host.StepUntil(() => ready, 60), "level-ready never came");
        // The fade layer covers the screen, and takes every touch, until it has faded out after level-ready.
        Assert.True(Host.StepUntil(() => FadeScreenUI.ObjectInstance is not { canvasGroup.blocksRaycasts: true }, 90), "the screen stayed covered");
    }

    /// <summary>Counts raises of an event from outside any scene (the asset outlives scenes).</summary>
    public GameEventListener ListenTo(GameEvent e, Action response)
    {
        var listener = new ProbeListener();
        listener.Event = e;
        listener.Response.Add(response);
        e.RegisterListener(listener);
        return listener;
    }

    sealed class ProbeListener : GameEventListener { }

    public Scene? LevelScene => Enumerable.Range(0, SceneManager.sceneCount).Select(SceneManager.GetSceneAt)
        .FirstOrDefault(s => s.name != GameScenes.Game && s.name != "Untitled");

    public RunnersDisplacementController Crowd => SceneObject.FindFirst<RunnersDisplacementController>(true)!;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A finger on the screen, through the host's pointer injection: each call is one input event followed by one frame,
/// so the engine's event system delivers it to the gesture surface as it would a player's touch.
/// </summary>
public static class GameInput
{
    public const float FingerY = 960f;
    static float lastX;

    /// <summary>A finger going down at screen x (pixels), mid-height.</summary>
    public static void Press(this GameHost game, float x)
    {
        lastX = x;
        game.Host.PointerDown(x, FingerY);
        game.Host.Step();
    }

    /// <summary>The finger moving to screen x; the event system makes it a drag once it is 10 pixels from the press.</summary>
    public static void Drag(this GameHost game, float x)
    {
        lastX = x;
        game.Host.PointerMove(x, FingerY);
        game.Host.Step();
    }

    /// <summary>The finger lifting where it last was.</summary>
    public static void Release(this GameHost game)
    {
        game.Host.PointerUp(lastX, FingerY);
        game.Host.Step();
    }
}
