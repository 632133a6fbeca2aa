/*
 * Queues scene loads and unloads while a frame runs and carries them out between frames, so
 * objects aren't torn down under the code that asked. SceneManager passes its public calls here;
 * RequestLoad, RequestAsync and RequestUnload only fill lists, which ApplyRequests drains at the
 * end of the frame and AdvanceAsync moves along at the start of the next ones. Both end in
 * LoadNow, which unloads old scenes when the mode is Single, runs the definition's build code, and
 * then activates the result. Building and active are shared state: together they decide, through
 * CreationTarget, which scene a new object lands in.
 */
namespace Engine;

/// <summary>The loop's scenes: the build list, the loaded scenes in load order, the persistent scene and the template store.</summary>
public sealed class SceneRegistry
{
    readonly GameLoop loop;
    internal readonly List<SceneDefinition> Build = new();
    internal readonly List<Scene> Loaded = new();
    // A small class rather than a tuple: a list of objects runs on code shared with every other such list.
    sealed class LoadRequest(SceneDefinition def, int index, LoadSceneMode mode)
    {
        public readonly SceneDefinition Def = def;
        public readonly int Index = index;
        public readonly LoadSceneMode Mode = mode;
    }

    readonly List<LoadRequest> requests = new();
    readonly List<SceneLoadOperation> asyncOps = new();
    readonly List<(Scene scene, AsyncOperation op)> unloads = new();
    Scene? active;
    /// <summary>
    /// Created on first use by MoveToPersistent and kept out of Loaded, which is why a Single load
    /// doesn't touch it.
    /// </summary>
    Scene? persistent;
    internal readonly Scene Templates;
    /// <summary>
    /// Fallback scene that gives new objects a home before a first load or after the last unload;
    /// EnsureUntitled puts this same instance back into Loaded.
    /// </summary>
    readonly Scene untitled;
    /// <summary>
    /// Set only while a definition's build code runs in LoadNow.
    /// </summary>
    internal Scene? Building;

    internal SceneRegistry(GameLoop loop)
    {
        this.loop = loop;
        Templates = new Scene("Templates", -1, Scene.SceneKind.Templates) { isLoaded = true };
        untitled = new Scene("Untitled", -1, Scene.SceneKind.Normal) { isLoaded = true };
        Loaded.Add(untitled);
        active = untitled;
    }

    public IReadOnlyList<SceneDefinition> BuildList => Build;

    /// <summary>Sets the build list (index 0 first). Names must be unique.</summary>
    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        Build.Clear();
        foreach (var s in scenes)
        {
            // Checked while filling, so a throw leaves the entries before the duplicate in place:
            // A, B, A ends with A and B.
            if (Build.Any(b => b.Name == s.Name)) throw new ArgumentException($"Scene '{s.Name}' is in the build list twice.");
            Build.Add(s);
        }
    }

    /// <summary>
    /// Reading this can change state: with no normal scene left, EnsureUntitled adds the untitled
    /// scene to Loaded and makes it active.
    /// </summary>
    internal Scene ActiveSceneOrDefault => active ?? Loaded.FirstOrDefault(s => s.Kind == Scene.SceneKind.Normal) ?? EnsureUntitled();

    Scene EnsureUntitled()
    {
        if (!Loaded.Contains(untitled)) Loaded.Add(untitled);
        untitled.isLoaded = true;
        active = untitled;
        return untitled;
    }

    internal bool SetActive(Scene s)
    {
        // The persistent and template scenes are refused by kind, so active never points at them
        // through this method.
        if (!s.isLoaded || s.Kind != Scene.SceneKind.Normal || !Loaded.Contains(s)) return false;
        var old = active;
        active = s;
        if (old != s && old is not null) SceneManager.RaiseActiveChanged(old, s);
        return true;
    }

    /// <summary>The loaded scenes in load order, the persistent scene last: the order finds search.</summary>
    internal IEnumerable<Scene> LoadedScenesInOrder()
    {
        // Runs lazily over the live list, so loading or unloading a scene in the middle of the
        // enumeration makes the next step throw.
        foreach (var s in Loaded) yield return s;
        if (persistent is not null) yield return persistent;
    }

    internal (SceneDefinition, int) Resolve(string name)
    {
        for (int i = 0; i < Build.Count; i++) if (Build[i].Name == name) return (Build[i], i);
        throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
    }

    internal (SceneDefinition, int) Resolve(int index)
    {
        if (index < 0 || index >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene with build index {index} couldn't be loaded: the build list has {Build.Count} scenes.");
        return (Build[index], index);
    }

    internal void RequestLoad((SceneDefinition def, int index) s, LoadSceneMode mode)
    {
        requests.Add(new LoadRequest(s.def, s.index, mode));
        // Outside a frame there is no frame end to wait for, so the queue is applied at once.
        if (!loop.InFrame) loop.ApplySceneRequests();
    }

    internal SceneLoadOperation RequestAsync((SceneDefinition def, int index) s, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(s.def, s.index, mode);
        asyncOps.Add(op);
        return op;
    }

    internal AsyncOperation RequestUnload(Scene scene)
    {
        var op = new AsyncOperation();
        unloads.Add((scene, op));
        return op;
    }

    /// <summary>Frame start: move asynchronous loads along (0.9 after a frame; activation when allowed, a frame later).</summary>
    internal void AdvanceAsync()
    {
        if (asyncOps.Count == 0) return;
        // Iterates over a copy because finished operations leave the list and scene code run by
        // LoadNow may add new ones.
        foreach (var op in asyncOps.ToArray())
        {
            if (!op.Started) continue;
            // If Time.FrameCount is 11 here, ReadyFrame becomes 12, so the scene can't load before
            // frame 12 even when activation is already allowed.
            if (op.progress < 0.9f) { op.SetProgress(0.9f); op.ReadyFrame = Time.FrameCount + 1; continue; }
            if (op.allowSceneActivation && Time.FrameCount >= op.ReadyFrame)
            {
                // Removed before loading, so an exception that escapes LoadNow can't make the same
                // operation load again on the next pass.
                asyncOps.Remove(op);
                op.Scene = LoadNow(op.Definition, op.BuildIndex, op.Mode);
                op.Complete();
            }
        }
    }

    /// <summary>End of the frame: start new asynchronous loads, run unloads and synchronous loads in request order.</summary>
    internal void ApplyRequests()
    {
        foreach (var op in asyncOps) if (!op.Started) { op.Started = true; op.SetProgress(0f); }
        // Each entry is removed before it runs, and the count is read again each time, so unloads
        // requested by handlers meanwhile are handled in this same pass.
        while (unloads.Count > 0)
        {
            var (scene, op) = unloads[0];
            unloads.RemoveAt(0);
            // A scene that is already gone is skipped, yet its operation still finishes, so a
            // routine waiting on it resumes.
            if (Loaded.Contains(scene)) Unload(scene);
            op.progress = 1f;
            op.Finish();
        }
        while (requests.Count > 0)
        {
            var request = requests[0];
            requests.RemoveAt(0);
            LoadNow(request.Def, request.Index, request.Mode);
        }
    }

    /// <summary>Scenes loaded so far, in any mode (the window host collects the garbage of each load).</summary>
    internal int Loads { get; private set; }

    internal Scene LoadNow(SceneDefinition def, int index, LoadSceneMode mode)
    {
        Loads++;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in Loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(def.Name, index, Scene.SceneKind.Normal);
        // Saved and restored because build code can trigger a nested load; the outer scene then
        // becomes the creation target again.
        var previous = Building;
        Building = scene;
        // A failing build is logged and the load continues with the objects made so far.
        try { def.Build(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{def.Name}'"); }
        finally { Building = previous; }
        // SetActive rejects a scene that isn't loaded and listed, so these two steps must come
        // before it.
        scene.isLoaded = true;
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active is null || !Loaded.Contains(active)) SetActive(scene);
        loop.Lifecycle.ActivateScene(scene);
        SceneManager.RaiseLoaded(scene, mode);
        if (!loop.FirstSceneLoaded)
        {
            // Set before raising, so a load started by a handler doesn't raise the event a second
            // time.
            loop.FirstSceneLoaded = true;
            AppStart.RaiseAfterFirstSceneLoad();
        }
        return scene;
    }

    internal void Unload(Scene scene)
    {
        if (scene.Kind != Scene.SceneKind.Normal) return;
        // Disabled calls for the whole scene first, then destroyed calls.
        foreach (var root in scene.roots.ToArray())
            if (root.owner.activeInHierarchy) loop.Lifecycle.Deactivate(root.owner);
        foreach (var root in scene.roots.ToArray()) loop.Lifecycle.DestroyObject(root.owner);
        scene.isLoaded = false;
        Loaded.Remove(scene);
        // Falls to the earliest loaded normal scene, or null, without raising the active-scene
        // event.
        if (active == scene) active = Loaded.FirstOrDefault(s => s.Kind == Scene.SceneKind.Normal);
        SceneManager.RaiseUnloaded(scene);
    }

    internal void Merge(Scene source, Scene destination)
    {
        if (source == destination) return;
        foreach (var root in source.roots.ToArray())
        {
            // Roots change scene without being disabled or destroyed, unlike in Unload.
            source.roots.Remove(root);
            destination.AddRoot(root.owner);
        }
        source.isLoaded = false;
        Loaded.Remove(source);
        if (active == source) SetActive(destination);
        SceneManager.RaiseUnloaded(source);
    }

    internal void MoveObject(SceneObject obj, Scene scene)
    {
        if (obj.transform.parentTransform is not null) throw new ArgumentException("Only root objects can move to another scene.");
        obj.ownerScene?.RemoveRoot(obj);
        scene.AddRoot(obj);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        persistent ??= new Scene("Persistent", -1, Scene.SceneKind.Persistent) { isLoaded = true };
        if (root.ownerScene == persistent) return;
        // Child objects are silently ignored here, whereas MoveObject throws for them.
        if (root.transform.parentTransform is not null) return;
        root.ownerScene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>Where a new object goes: the scene being built, else the active scene.</summary>
    internal Scene CreationTarget => Building ?? ActiveSceneOrDefault;

    internal void UnloadAll()
    {
        foreach (var s in Loaded.ToArray()) Unload(s);
        // Unload returns early for the persistent scene, so its roots are taken down here, each
        // one disabled and destroyed before the next.
        if (persistent is not null)
        {
            foreach (var root in persistent.roots.ToArray())
            {
                if (root.owner.activeInHierarchy) loop.Lifecycle.Deactivate(root.owner);
                loop.Lifecycle.DestroyObject(root.owner);
            }
        }
    }
}
