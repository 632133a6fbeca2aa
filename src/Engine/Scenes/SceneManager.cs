namespace Engine;

/// <summary>
/// Loads and unloads scenes from the build list.
/// <para>A load asked for during a frame takes effect at the end of that frame, after its destroys, never inside
/// the caller's stack: the caller's following statements run first. A load asked for outside a frame (before
/// the first one, between frames) happens at once. Single loads unload every scene but the persistent one
/// (each component gets disabled then destroyed calls). A new scene's objects get created and enabled calls,
/// then <see cref="sceneLoaded"/> is raised, then (next frame pass) their first-frame calls run, before the
/// scene is first drawn.</para>
/// <para>An asynchronous load starts at the end of the frame it is asked in (progress 0), reaches 0.9 at the
/// start of the next frame and holds there while <see cref="AsyncOperation.allowSceneActivation"/> is false;
/// once it is allowed, the scene loads at the start of a later frame (at least one frame after reaching 0.9)
/// and the operation completes (progress 1, done).</para>
/// </summary>
public static class SceneManager
{
    static SceneRegistry R => GameLoop.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static void RaiseLoaded(Scene s, LoadSceneMode m)
    {
        var h = sceneLoaded;
        if (h is null) return;
        foreach (Action<Scene, LoadSceneMode> d in h.GetInvocationList())
        {
            try { d(s, m); } catch (Exception e) { Log.Exception(e, "Scene-loaded handler"); }
        }
    }

    internal static void RaiseUnloaded(Scene s)
    {
        var h = sceneUnloaded;
        if (h is null) return;
        foreach (Action<Scene> d in h.GetInvocationList())
        {
            try { d(s); } catch (Exception e) { Log.Exception(e, "Scene-unloaded handler"); }
        }
    }

    internal static void RaiseActiveChanged(Scene a, Scene b)
    {
        try { activeSceneChanged?.Invoke(a, b); } catch (Exception e) { Log.Exception(e, "Active-scene handler"); }
    }

    internal static void ClearHandlers() { sceneLoaded = null; sceneUnloaded = null; activeSceneChanged = null; }

    public static int sceneCount => R.Loaded.Count;
    public static int sceneCountInBuildSettings => R.Build.Count;
    public static Scene GetSceneAt(int index) => R.Loaded[index];
    public static Scene GetActiveScene() => R.ActiveSceneOrDefault;
    public static bool SetActiveScene(Scene s) => R.SetActive(s);
    public static Scene? GetSceneByName(string name) => R.Loaded.FirstOrDefault(s => s.name == name);
    public static Scene? GetSceneByBuildIndex(int index) => R.Loaded.FirstOrDefault(s => s.buildIndex == index);
    public static string? GetSceneNameByBuildIndex(int index) => index >= 0 && index < R.Build.Count ? R.Build[index].Name : null;

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestLoad(R.Resolve(name), mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestLoad(R.Resolve(buildIndex), mode);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestAsync(R.Resolve(name), mode);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestAsync(R.Resolve(buildIndex), mode);

    /// <summary>Unloads a loaded scene at the end of the frame.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => R.RequestUnload(scene);

    /// <summary>Moves every root object of <paramref name="source"/> into <paramref name="destination"/>, then unloads the empty source.</summary>
    public static void MergeScenes(Scene source, Scene destination) => R.Merge(source, destination);

    public static void MoveGameObjectToScene(SceneObject obj, Scene scene) => R.MoveObject(obj, scene);

    /// <summary>Reloads the active scene (single mode) at the end of the frame.</summary>
    public static void ReloadActiveScene() => LoadScene(GetActiveScene().name);
}
