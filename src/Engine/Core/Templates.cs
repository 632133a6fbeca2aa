namespace Engine;

/// <summary>
/// Templates (prefabs): object hierarchies built by code and kept outside every scene. They get no calls;
/// <c>Instantiate</c> copies them into a scene. Templates registered under a path ("Popups/Shop") are what
/// loading that path as a scene object gives; a path's template is built on first use and kept.
/// </summary>
public static class Templates
{
    /// <summary>Builds a template: <paramref name="build"/> receives the root object; objects it creates stay in the template store.</summary>
    public static SceneObject Create(string name, Action<SceneObject> build, bool active = true)
    {
        var loop = GameLoop.Current;
        var scenes = loop.Scenes;
        var previous = scenes.Building;
        scenes.Building = scenes.Templates;
        try
        {
            var root = new SceneObject(name);
            build(root);
            root.SetActiveSilently(active);
            return root;
        }
        finally { scenes.Building = previous; }
    }

    /// <summary>Registers the factory of the template found under <paramref name="path"/>.</summary>
    public static void Register(string path, Func<SceneObject> factory)
        => GameLoop.Current.TemplateFactories[Normalize(path)] = factory;

    /// <summary>The template registered under <paramref name="path"/>, built on first use; null when none is.</summary>
    public static SceneObject? Get(string path)
    {
        var loop = GameLoop.Current;
        var key = Normalize(path);
        if (loop.TemplateCache.TryGetValue(key, out var t) && t.IsAlive()) return t;
        if (!loop.TemplateFactories.TryGetValue(key, out var f)) return null;
        var scenes = loop.Scenes;
        var previous = scenes.Building;
        scenes.Building = scenes.Templates;
        try { t = f(); }
        finally { scenes.Building = previous; }
        if (t.scene != scenes.Templates && t.transform.parent is null)
        {
            t.scene?.RemoveRoot(t);
            scenes.Templates.AddRoot(t);
        }
        loop.TemplateCache[key] = t;
        return t;
    }

    public static bool IsTemplate(SceneObject o) => o.scene == GameLoop.Current.Scenes.Templates;

    static string Normalize(string p) => p.Replace('\\', '/').Trim('/');
}
