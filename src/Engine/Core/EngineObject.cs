namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects, components, data assets). Each has a unique 32-bit
/// instance id for its life and a name. Destroyed objects are not null: test them with
/// <see cref="EngineObjectExtensions.IsAlive"/>. Equality is plain reference equality on purpose, so that
/// C#'s <c>?.</c> and <c>??</c> mean what they say.
/// </summary>
public abstract class EngineObject
{
    static int nextId;
    int instanceId = Interlocked.Increment(ref nextId);

    /// <summary>The object's name; a component's or transform's name is its scene object's.</summary>
    public virtual string name { get => NameSlot; set => NameSlot = value ?? ""; }

    // Where the name is kept. Components and transforms (most of the objects there are) answer with their scene
    // object's name, so the kinds with a name of their own keep it in a field and the rest (a component not yet on
    // an object) in a side table, rather than every object carrying a slot it never uses.
    private protected virtual string NameSlot
    {
        get => sideNames.TryGetValue(this, out var n) ? n : "";
        set => sideNames.AddOrUpdate(this, value);
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineObject, string> sideNames = new();

    /// <summary>Unique for the object's life; copies get a new one.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>True once the object has really been removed (after the end of the frame that destroyed it).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void AssignNewId() => instanceId = Interlocked.Increment(ref nextId);

    public override string ToString() => $"{name} ({GetType().FullName})";

    /// <summary>Destroys a scene object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Destroy(target, 0f);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of scaled time (at the end of that frame).</summary>
    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed) return;
        GameLoop.Current.RequestDestroy(target, delaySeconds);
    }

    /// <summary>Destroys now, inside the caller's stack. Prefer <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        GameLoop.Current.DestroyNow(target);
    }

    /// <summary>Marks an object (the root of its hierarchy) to survive single scene loads.</summary>
    public static void DontDestroyOnSceneLoad(EngineObject target)
    {
        var obj = target switch { SceneObject o => o, Component c => c.gameObject, _ => null };
        if (obj is null) return;
        GameLoop.Current.Scenes.MoveToPersistent(obj.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Cloner.Instantiate(original, parent, false, position, rotation);
        return copy;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: the one test code should use for "is it still there".</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.IsDestroyed;
}
