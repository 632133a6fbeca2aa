namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();

    internal Scene(string name, int buildIndex, SceneKind kind)
    {
        this.name = name; this.buildIndex = buildIndex; Kind = kind;
    }

    internal enum SceneKind { Normal, Persistent, Templates }
    internal SceneKind Kind { get; }

    public string name { get; }
    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;

    /// <summary>True when objects in it get calls: loaded and not a template store.</summary>
    internal bool IsLive => isLoaded && Kind != SceneKind.Templates;

    public SceneObject[] GetRootGameObjects()
    {
        var a = new SceneObject[roots.Count];
        for (int i = 0; i < a.Length; i++) a[i] = roots[i].owner;
        return a;
    }

    internal void AddRoot(SceneObject o)
    {
        o.MoveToScene(this);
        if (!roots.Contains(o.transform)) roots.Add(o.transform);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o.transform);

    public override string ToString() => name;
}

/// <summary>One entry of the build list: a scene's name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
