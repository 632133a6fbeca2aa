global using Xunit;
// Until the gesture handler moves onto the engine's UI events, the game's own pointer data is the one tests use.
global using PointerEventData = Trelvo.Runtime.PointerEventData;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;
using PointerEventData = Trelvo.Runtime.PointerEventData;

namespace Game.Tests;

/// <summary>A test host with the game's build list (plus any test levels) and a clean preference store.</summary>
public sealed class GameHost : IDisposable
{
    public TestHost Host { get; }
    public GameAssets Assets => GameAssets.Current;

    public GameHost(params SceneDefinition[] extraLevels)
    {
        Host = new TestHost(GameScenes.All.Concat(extraLevels));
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

public static class GameInput
{
    /// <summary>A finger going down at screen x (pixels), mid-height.</summary>
    public static void Press(this GameHost game, float x) => Gestures().OnPointerDown(At(x));
    public static void Drag(this GameHost game, float x) => Gestures().OnDrag(At(x));
    public static void Release(this GameHost game) => Gestures().OnPointerUp(At(0));

    static GestureEventHandler Gestures() => ObjectFinder.Find<RunnerUIManager>()!.GestureEventHandler;
    static PointerEventData At(float x) => new() { position = new System.Numerics.Vector2(x, 960) };
}
