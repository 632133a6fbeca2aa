namespace Engine;

/// <summary>
/// An object in a scene: a name, a <see cref="Transform"/>, an active flag and components.
/// A new object goes into the scene being built, the template store while a template is being built, or
/// else the active scene. In a loaded scene, adding a component to an active object runs its created and
/// enabled calls before <see cref="AddComponent{T}"/> returns.
/// </summary>
public sealed class SceneObject : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    // Objects that only hold others (a model's pivots) have no components and share the empty array.
    internal Component[] componentArray = [];

    /// <summary>The components in the order added, as they are now (see <see cref="ComponentList"/>).</summary>
    internal ComponentList components => new(this);
    internal Scene? ownerScene;
    bool activeSelfFlag = true;
    internal bool destroyRequested;

    public Transform transform { get; private set; }
    public SceneObject gameObject => this;
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    public SceneObject() : this("SceneObject") { }

    public SceneObject(string name, params Type[] componentTypes) : this(name, null, componentTypes) { }

    /// <summary>Creates an object whose transform is <paramref name="transform"/> (a rect transform for UI).</summary>
    public SceneObject(string name, Transform? transform, params Type[] componentTypes)
    {
        this.name = name;
        this.transform = transform ?? new Transform();
        this.transform.owner = this;
        GameLoop.Current.CreationTarget.AddRoot(this);
        foreach (var t in componentTypes) AddComponent(t);
    }

    // Used by the cloner: no scene, no components yet.
    internal SceneObject(string name, Transform transform, bool detached)
    {
        this.name = name;
        this.transform = transform;
        this.transform.owner = this;
    }

    public Scene scene => ownerScene!;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            // Asked for every component and renderer many times a frame, while objects are turned on and off
            // or moved to another parent far more rarely: the answer is kept until any of that happens.
            if (activeSeen == ActivityStamp) return activeKept;
            bool active = true;
            for (var t = transform; t is not null; t = t.parentTransform)
                if (!t.owner.activeSelfFlag) { active = false; break; }
            activeKept = active;
            activeSeen = ActivityStamp;
            return active;
        }
    }

    /// <summary>Changes whenever an object is turned on or off or a transform changes parent.</summary>
    internal static int ActivityStamp;
    int activeSeen = -1;
    bool activeKept;

    /// <summary>
    /// Activates or deactivates the object. Runs, before it returns, the created and enabled calls (on
    /// activation) or the disabled calls (on deactivation) of every component that changes state, and stops the
    /// routines of every object that becomes inactive.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        var was = activeInHierarchy;
        activeSelfFlag = value;
        ActivityStamp++;
        HierarchyActivityChanged(was);
    }

    internal void SetActiveSilently(bool value) { activeSelfFlag = value; ActivityStamp++; }

    internal void HierarchyActivityChanged(bool wasActiveInHierarchy)
    {
        var now = activeInHierarchy;
        if (now == wasActiveInHierarchy) return;
        if (ownerScene is null || !ownerScene.IsLive) return;
        if (now) GameLoop.Current.Lifecycle.Activate(this);
        else GameLoop.Current.Lifecycle.Deactivate(this);
    }

    internal void MoveToScene(Scene target)
    {
        ownerScene = target;
        foreach (var c in transform.children) c.owner.MoveToScene(target);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.owner = this;
        c.creationIndex = GameLoop.Current.Lifecycle.NextCreationIndex();
        components.Add(c);
        c.OnAttached();
        if (ownerScene is not null && ownerScene.IsLive && activeInHierarchy && !destroyRequested)
            GameLoop.Current.Lifecycle.ActivateOne(c);
    }

    internal void AttachCloned(Component c)
    {
        c.owner = this;
        c.creationIndex = GameLoop.Current.Lifecycle.NextCreationIndex();
        components.Add(c);
        c.OnAttached();
    }

    // A list of its own, so what the caller holds follows later changes.
    public IReadOnlyList<Component> Components => new LiveComponents(this);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first from this object: the first component of type T on an active object (or any, with <paramref name="includeInactive"/>).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return null;
        var own = o.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in o.transform.children)
        {
            var r = FindInChildren<T>(child.owner, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy) CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    internal static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in o.transform.children) CollectInChildren(child.owner, includeInactive, list);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parentTransform)
        {
            if (!includeInactive && !t.owner.activeInHierarchy) continue;
            var c = t.owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parentTransform)
        {
            if (!includeInactive && !t.owner.activeInHierarchy) continue;
            foreach (var c in t.owner.components) if (c is T x && !c.IsDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    public bool CompareTag(string t) => tag == t;

    // ---- finds across the loaded scenes (scene load order, then hierarchy depth-first) ----

    /// <summary>An active object with this name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in GameLoop.Current.Scenes.LoadedScenesInOrder())
            foreach (var root in scene.roots)
            {
                var hit = FindByName(root.owner, name);
                if (hit is not null) return hit;
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.activeSelf) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform.children)
        {
            var hit = FindByName(c.owner, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first component of type T (class or interface) in the loaded scenes; on active objects and enabled unless <paramref name="includeInactive"/>.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in GameLoop.Current.Scenes.LoadedScenesInOrder())
            foreach (var root in scene.roots)
            {
                var hit = FindFirstIn<T>(root.owner, includeInactive);
                if (hit is not null) return hit;
            }
        return null;
    }

    static T? FindFirstIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return null;
        foreach (var c in o.components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) return t;
        foreach (var child in o.transform.children)
        {
            var hit = FindFirstIn<T>(child.owner, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, in find order.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in GameLoop.Current.Scenes.LoadedScenesInOrder())
            foreach (var root in scene.roots)
                CollectAll(root.owner, includeInactive, list);
        return list.ToArray();
    }

    static void CollectAll<T>(SceneObject o, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) list.Add(t);
        foreach (var child in o.transform.children) CollectAll(child.owner, includeInactive, list);
    }

    /// <summary>Visits this object and its descendants depth-first (children in sibling order).</summary>
    internal void VisitDepthFirst(Action<SceneObject> visit)
    {
        visit(this);
        foreach (var c in transform.children.ToArray()) c.owner.VisitDepthFirst(visit);
    }
}
