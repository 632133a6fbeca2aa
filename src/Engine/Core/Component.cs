using System.Collections;

namespace Engine;

/// <summary>
/// Base of every behaviour. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active (inside <c>Instantiate</c> of an active
/// template, inside the first <c>SetActive(true)</c>, inside <c>AddComponent</c> on an active object of a live
/// scene, so it has run before the caller's next line, or when its scene is activated);</item>
/// <item><see cref="OnEnabled"/>: right after created, and on every later activation of the component or its objects;</item>
/// <item><see cref="OnFirstFrame"/>: once, before the first <see cref="OnPhysicsStep"/> and <see cref="OnFrame"/>; for
/// objects loaded together, after every created and enabled call of that load;</item>
/// <item><see cref="OnPhysicsStep"/> per fixed step, <see cref="OnFrame"/> then <see cref="OnLateFrame"/> per frame;</item>
/// <item><see cref="OnDisabled"/>: on every deactivation, and before an active component is destroyed;</item>
/// <item><see cref="OnDestroyed"/>: once, when it is removed (only if it was ever created).</item>
/// </list>
/// Each list runs in execution order (<see cref="ExecutionOrderAttribute"/>, default 0), then creation order.
/// An exception thrown by a call is logged and stops only that call.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;
    // Order among components of one execution order. It wraps after 2^31 creations; the call lists compare it by
    // difference (see Lifecycle), which holds while no live component is that many creations older than another.
    internal int creationIndex;
    internal bool created, enabledCalled, started, destroyCalled, inFrameLists;
    internal bool startQueued;
    bool enabledFlag = true;

    public SceneObject gameObject => owner;
    public Transform transform => owner.transform;
    public override string name { get => owner is null ? base.name : owner.name; set { if (owner is null) base.name = value; else owner.name = value; } }
    public string tag => owner.tag;

    /// <summary>Enabled components get calls; switching this on an active object runs enabled / disabled at once.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (value) Lifecycle.EnableStamp++;
            if (owner?.ownerScene is { IsLive: true } && owner.activeInHierarchy && !owner.destroyRequested)
            {
                if (value) GameLoop.Current.Lifecycle.EnableOne(this);
                else GameLoop.Current.Lifecycle.DisableOne(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledFlag && enabledCalled && owner.activeInHierarchy;

    /// <summary>Called when the component is attached to its object (engine components register here; not a lifecycle call).</summary>
    internal protected virtual void OnAttached() { }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnAppFocus(bool focused) { }
    /// <summary>The app is closing.</summary>
    protected internal virtual void OnAppQuit() { }

    // ---- physics and visibility notices (delivered to enabled components on active objects) ----

    /// <summary>A trigger pair began to overlap in this physics step; <paramref name="other"/> is the other side's collider.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }
    /// <summary>Every physics step while a trigger pair keeps overlapping.</summary>
    protected internal virtual void OnTriggerStayed(Collider other) { }
    /// <summary>A trigger pair stopped overlapping (not raised when a side is disabled or deactivated).</summary>
    protected internal virtual void OnTriggerExited(Collider other) { }
    /// <summary>A dynamic body touched something solid in this physics step.</summary>
    protected internal virtual void OnCollisionEntered(Collision collision) { }
    protected internal virtual void OnCollisionStayed(Collision collision) { }
    protected internal virtual void OnCollisionExited(Collision collision) { }
    /// <summary>A renderer of this object came into some enabled camera's view (computed each rendered frame).</summary>
    protected internal virtual void OnBecameVisible() { }
    /// <summary>A renderer of this object left the view of every enabled camera.</summary>
    protected internal virtual void OnBecameInvisible() { }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component? GetComponent(Type t) => owner.GetComponent(t);
    public bool TryGetComponent<T>(out T c) where T : class => owner.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => owner.tag == t;

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs now, up to its first yield. It dies when the
    /// object is deactivated or destroyed (not when only this component is disabled) and is not resumed later.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => GameLoop.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        GameLoop.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => GameLoop.Current.Routines.StopAll(this);

    /// <summary>Calls a parameterless method by name after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null) { Log.Error($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called."); return; }
        StartRoutine(InvokeLater(m, seconds));
    }

    IEnumerator InvokeLater(System.Reflection.MethodInfo m, float seconds)
    {
        yield return new WaitSeconds(seconds);
        m.Invoke(this, null);
    }

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.created = c.enabledCalled = c.started = c.destroyCalled = c.inFrameLists = c.startQueued = false;
        c.IsDestroyed = false;
        c.AssignNewId();
        return c;
    }
}

/// <summary>Sets the execution order of a behaviour type: lower runs first in every call list (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
