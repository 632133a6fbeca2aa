using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace GameBench;

/// <summary>
/// The game scene on an endless straight course, with a crowd of a chosen size already gathered and running:
/// the steady state of a run with the largest crowd a level can produce.
/// </summary>
public static class CrowdCourse
{
    public const string Name = "Bench_Course";

    public static IEnumerable<SceneDefinition> BuildList =>
        GameScenes.All.Append(new SceneDefinition(Name, _ => CoursePieces.Track(-6f, 100000f)));

    /// <summary>Stores a player past the tutorials and makes the bench course the world's only level.</summary>
    public static void PrepareStore()
    {
        Prefs.SetInt("TUTORIALS_DONE", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        Prefs.SetInt("FIRST_HAT_BOUGHT", 1);
        GameAssets.Current.World.sceneNames = new[] { Name };
    }

    /// <summary>Once the level is ready: <paramref name="chickens"/> in the crowd, the run started, the finger down.</summary>
    public static void Gather(int chickens)
    {
        var crowd = SceneObject.FindFirst<RunnersDisplacementController>()!;
        var template = GameAssets.Current.Classic.template;
        for (int i = 1; i < chickens; i++)
        {
            var at = crowd.leader!.RigidbodyPosition - new System.Numerics.Vector3(0f, 0f, 1f + i * 0.1f);
            EngineObject.Instantiate(template, at, System.Numerics.Quaternion.Identity).GetComponent<Runner>()!.Join(crowd.leader!);
        }
        var ui = ObjectFinder.Find<RunnerUIManager>()!;
        ui.StartGame();
    }

    public static void Press()
    {
        var gestures = ObjectFinder.Find<RunnerUIManager>()!.GestureEventHandler;
        gestures.OnPointerDown(new PointerEventData());   // where does not matter: the crowd steers by drags from the press
    }

    /// <summary>A headless host running the course with <paramref name="chickens"/> gathered, past the joins.</summary>
    public static TestHost Headless(int chickens)
    {
        var host = new TestHost(BuildList);
        PrepareStore();
        host.LoadScene(GameScenes.Game);
        if (!host.StepUntil(() => LevelReady, 120)) throw new InvalidOperationException("the bench course never loaded");
        host.StepSeconds(1.5f);
        Gather(chickens);
        Press();
        host.StepSeconds(3f);   // hat on, joins landed, running
        return host;
    }

    public static bool LevelReady => SceneManager.GetSceneByName(Name) is not null && SceneObject.FindFirst<RunnersDisplacementController>() is not null;
}
