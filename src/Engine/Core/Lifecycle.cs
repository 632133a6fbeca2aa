using System.Reflection;

namespace Engine;

/// <summary>
/// Runs the component calls: activation batches (created + enabled), first-frame calls, the per-frame,
/// late and per-step lists, deactivation and destruction. Every call is guarded: an exception is logged and
/// the next call runs.
/// </summary>
internal sealed class Lifecycle
{
    readonly GameLoop loop;
    int creationCounter;

    // Sorted by (execution order, creation index). Additions made during a pass wait in `incoming`.
    readonly CallList frameList = new(), lateList = new(), stepList = new();
    List<Component> pendingStart = new(), startScratch = new();
    // What the waiting list was last walked against (see RunStarts).
    int startsSeenActivity = -1, startsSeenEnables = -1;

    /// <summary>Counts switches that can let a waiting component run: enablings, and components switched on.</summary>
    internal static int EnableStamp;

    public Lifecycle(GameLoop loop) { this.loop = loop; }

    public int NextCreationIndex() => unchecked(++creationCounter);

    // ---------------- type facts ----------------

    internal sealed class TypeFacts
    {
        public int Order;
        public bool HasFrame, HasLate, HasStep;
    }

    static readonly ReadMostlyMap<Type, TypeFacts> facts = new();
    static readonly Dictionary<Type, int> orderOverrides = new();

    public static void SetExecutionOrder(Type t, int order)
    {
        lock (facts) { orderOverrides[t] = order; facts.Clear(); }
    }

    internal static TypeFacts FactsOf(Type t)
    {
        if (facts.TryGetValue(t, out var known)) return known; // sorting asks for every comparison
        lock (facts)
        {
            if (facts.TryGetValue(t, out var f)) return f;
            f = new TypeFacts
            {
                Order = orderOverrides.TryGetValue(t, out var o) ? o : t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
                HasFrame = Overrides(t, nameof(Component.OnFrame)),
                HasLate = Overrides(t, nameof(Component.OnLateFrame)),
                HasStep = Overrides(t, nameof(Component.OnPhysicsStep)),
            };
            facts.Set(t, f);
            return f;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    static int Compare(Component a, Component b)
    {
        var oa = FactsOf(a.GetType()).Order; var ob = FactsOf(b.GetType()).Order;
        if (oa != ob) return oa.CompareTo(ob);
        return unchecked(a.creationIndex - b.creationIndex).CompareTo(0);
    }

    internal static readonly Comparison<Component> Order = Compare;

    // ---------------- guarded calls ----------------

    static void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c}"); }
    }

    static readonly Action<Component> CallCreated = c => c.OnCreated();
    static readonly Action<Component> CallEnabled = c => c.OnEnabled();
    static readonly Action<Component> CallDisabled = c => c.OnDisabled();
    static readonly Action<Component> CallDestroyed = c => c.OnDestroyed();
    static readonly Action<Component> CallFirst = c => c.OnFirstFrame();

    // ---------------- activation ----------------

    /// <summary>The object became active in its hierarchy: created + enabled for every component that changes state, in order.</summary>
    public void Activate(SceneObject root)
    {
        // One list kept for the next activation: a crowd is hundreds of them in a row. A created or enabled call
        // that activates something itself takes a list of its own.
        var list = spareActivation ?? new List<Component>();
        spareActivation = null;
        CollectActive(root, list);
        list.Sort(Order);
        foreach (var c in list) ActivateOne(c);
        list.Clear();
        if (list.Capacity <= KeptStartRoom) spareActivation = list;
    }

    List<Component>? spareActivation;

    /// <summary>Activates every object of a scene that has just been built, as one batch.</summary>
    public void ActivateScene(Scene scene)
    {
        var list = new List<Component>();
        foreach (var root in scene.roots.ToArray())
            if (root.owner.activeSelf) CollectActive(root.owner, list);
        list.Sort(Order);
        foreach (var c in list) ActivateOne(c);
    }

    static void CollectActive(SceneObject o, List<Component> list)
    {
        if (!o.activeSelf) return;
        list.AddRange(o.components.AsSpan());
        foreach (var child in o.transform.children) CollectActive(child.owner, list);
    }

    /// <summary>Created (once) then enabled, if the component's object is (still) active and not being destroyed.</summary>
    public void ActivateOne(Component c)
    {
        var o = c.owner;
        if (c.IsDestroyed || o.destroyRequested || !o.activeInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            Register(c);
            Guard(c, CallCreated, "Created call");
            if (c.IsDestroyed || o.destroyRequested || !o.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled) EnableOne(c);
    }

    public void EnableOne(Component c)
    {
        if (!c.created) { ActivateOne(c); return; }
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        EnableStamp++;
        Guard(c, CallEnabled, "Enabled call");
        if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
    }

    public void DisableOne(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c, CallDisabled, "Disabled call");
    }

    /// <summary>The object became inactive: routines of every object in the subtree stop, then disabled calls run.</summary>
    public void Deactivate(SceneObject root)
    {
        var list = new List<Component>();
        CollectAll(root, list);
        foreach (var c in list) loop.Routines.StopAll(c);
        foreach (var c in list) DisableOne(c);
    }

    static void CollectAll(SceneObject o, List<Component> list)
    {
        list.AddRange(o.components.AsSpan());
        foreach (var child in o.transform.children) CollectAll(child.owner, list);
    }

    void Register(Component c)
    {
        var f = FactsOf(c.GetType());
        if (f.HasFrame) frameList.Add(c);
        if (f.HasLate) lateList.Add(c);
        if (f.HasStep) stepList.Add(c);
        c.inFrameLists = f.HasFrame || f.HasLate || f.HasStep;
    }

    // ---------------- first frame ----------------

    bool Runnable(Component c) => !c.IsDestroyed && c.enabledCalled && c.enabled && !c.owner.destroyRequested && c.owner.activeInHierarchy;

    /// <summary>First-frame calls of components enabled since the last pass, in order (repeats for components those calls enable).</summary>
    public void RunStarts()
    {
        // Components whose object went inactive before their first frame wait here, often for good: the list
        // is only sorted and walked when one of them can run. A waiting component can only become runnable by
        // being enabled or by a change of objects' activity (switched on, or moved under another parent), so
        // while neither happened since the last walk (four times a frame, most frames) it is not walked at all.
        for (int guard = 0; guard < 64 && pendingStart.Count > 0 && StartsMayHaveChanged() && AnyRunnableStart(); guard++)
        {
            (startScratch, pendingStart) = (pendingStart, startScratch);
            startScratch.Sort(Order);
            foreach (var c in startScratch)
            {
                if (c.IsDestroyed || c.started) { c.startQueued = false; continue; }
                if (!Runnable(c)) { pendingStart.Add(c); continue; } // waits for its next enabling
                c.startQueued = false;
                c.started = true;
                Guard(c, CallFirst, "First-frame call");
            }
            startScratch.Clear();
        }
        // A crowd made in one frame leaves these lists with room for all of it, for the rest of the scene's life:
        // once its first frames have run, that room goes.
        if (startScratch.Capacity > KeptStartRoom) startScratch = new List<Component>();
        if (pendingStart.Capacity > KeptStartRoom && pendingStart.Count <= KeptStartRoom / 2)
            pendingStart = new List<Component>(pendingStart);
    }

    const int KeptStartRoom = 256;

    bool StartsMayHaveChanged()
    {
        if (startsSeenActivity == SceneObject.ActivityStamp && startsSeenEnables == EnableStamp) return false;
        startsSeenActivity = SceneObject.ActivityStamp;
        startsSeenEnables = EnableStamp;
        return true;
    }

    /// <summary>Drops destroyed and started components from the waiting list; true when one of the rest can run.</summary>
    bool AnyRunnableStart()
    {
        bool any = false;
        int kept = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.started) { c.startQueued = false; continue; }
            pendingStart[kept++] = c;
            any |= Runnable(c);
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
        return any;
    }

    // ---------------- per-frame lists ----------------

    /// <summary>Which of a component's repeating calls a pass makes.</summary>
    enum RepeatingCall { Frame, LateFrame, PhysicsStep }

    public void RunFrame() => Run(frameList, RepeatingCall.Frame);
    public void RunLate() => Run(lateList, RepeatingCall.LateFrame);
    public void RunStep() => Run(stepList, RepeatingCall.PhysicsStep);

    void Run(CallList list, RepeatingCall call)
    {
        list.BeginPass();
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null || !c.started || !Runnable(c)) continue;
            try
            {
                switch (call)
                {
                    case RepeatingCall.Frame: c.OnFrame(); break;
                    case RepeatingCall.LateFrame: c.OnLateFrame(); break;
                    default: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{CallName(call)} call of {c}");
            }
        }
        list.EndPass();
    }

    static string CallName(RepeatingCall call) => call switch
    {
        RepeatingCall.Frame => "Frame",
        RepeatingCall.LateFrame => "Late-frame",
        _ => "Physics-step",
    };

    /// <summary>Calls <paramref name="call"/> on every created, enabled component on an active object (app events).</summary>
    public void Broadcast(Action<Component> call, string what)
    {
        var all = new List<Component>();
        foreach (var scene in loop.Scenes.LoadedScenesInOrder())
            foreach (var root in scene.roots.ToArray()) CollectActive(root.owner, all);
        foreach (var c in all) if (Runnable(c)) Guard(c, call, what);
    }

    // ---------------- destruction ----------------

    /// <summary>Removes an object now: disabled (if active), destroyed calls for every component that was created, children first detached with it.</summary>
    public void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var comps = new List<Component>();
        CollectAll(o, comps);
        foreach (var c in comps) loop.Routines.StopAll(c);
        foreach (var c in comps) DisableOne(c);
        foreach (var c in comps) FinishComponent(c);
        // Detach from the hierarchy and the scene.
        if (o.transform.parentTransform is { } p) p.children.Remove(o.transform);
        else o.ownerScene?.RemoveRoot(o);
        MarkDead(o);
    }

    void MarkDead(SceneObject o)
    {
        o.IsDestroyed = true;
        o.transform.IsDestroyed = true;
        foreach (var child in o.transform.children) MarkDead(child.owner);
        loop.NotifyDestroyed(o);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        loop.Routines.StopAll(c);
        DisableOne(c);
        FinishComponent(c);
        c.owner.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.startQueued) EnableStamp++; // the waiting list lets go of it at its next walk
        if (c.created && !c.destroyCalled)
        {
            c.destroyCalled = true;
            Guard(c, CallDestroyed, "Destroyed call");
        }
        c.IsDestroyed = true;
        if (c.inFrameLists) { frameList.Remove(c); lateList.Remove(c); stepList.Remove(c); }
    }

    /// <summary>A sorted call list that tolerates additions and removals while it is being walked.</summary>
    sealed class CallList
    {
        public readonly List<Component?> Items = new();
        readonly List<Component> incoming = new();
        bool walking, holes;

        public void Add(Component c)
        {
            if (walking) { incoming.Add(c); return; }
            Insert(c);
        }

        void Insert(Component c)
        {
            // Binary search on (order, creation index); nulls never appear outside a pass.
            int lo = 0, hi = Items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Compare(Items[mid]!, c) <= 0) lo = mid + 1; else hi = mid;
            }
            Items.Insert(lo, c);
        }

        public void Remove(Component c)
        {
            int i = Items.IndexOf(c);
            if (i >= 0)
            {
                if (walking) { Items[i] = null; holes = true; }
                else Items.RemoveAt(i);
            }
            else incoming.Remove(c);
        }

        public void BeginPass() => walking = true;

        public void EndPass()
        {
            walking = false;
            if (holes) { Items.RemoveAll(x => x is null); holes = false; }
            if (incoming.Count > 0)
            {
                foreach (var c in incoming) if (!c.IsDestroyed) Insert(c);
                incoming.Clear();
            }
        }
    }
}
