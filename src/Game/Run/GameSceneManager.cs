using System.Collections;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Loads the level scene beside the game scene, and whole scenes for the splash.</summary>
public class GameSceneManager : Component
{
    /// <summary>Raised once a level scene has loaded; when none was given, the run's own (see <see cref="GameAssets"/>).</summary>
    public GameEvent? levelSceneLoadedGameEvent;
    public string previousSceneName = "";

    public void LoadLevelScene(string sceneName) => StartRoutine(LoadLevelSceneRoutine(sceneName));

    public void LoadSimpleScene(string sceneName) => StartRoutine(LoadSimpleSceneRoutine(sceneName));

    /// <summary>
    /// The extra frame after the load is what lets every level object run its first frame (eggs count themselves,
    /// the launcher sets the target) before the level-loaded event is raised.
    /// </summary>
    public IEnumerator LoadLevelSceneRoutine(string sceneName)
    {
        var load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        while (!load.isDone) yield return null;
        yield return null;
        previousSceneName = sceneName;
        (levelSceneLoadedGameEvent ??= GameAssets.Current.LevelSceneLoaded).Raise();
    }

    IEnumerator LoadSimpleSceneRoutine(string sceneName)
    {
        var load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        load.allowSceneActivation = false;
        while (true)
        {
            if (load.isDone) yield break;
            if (load.progress >= 0.9f) load.allowSceneActivation = true;
            yield return null;
        }
    }
}
