using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The engine's frame loop. One frame, in order:
/// <list type="number">
/// <item>pending scene work (asynchronous loads reach 0.9 or activate), then the main-thread queue;</item>
/// <item>systems read input;</item>
/// <item>first-frame calls of components enabled since the last pass;</item>
/// <item>0..n fixed physics steps from accumulated scaled time, at most 64 a frame (none at time scale 0; none
/// after a step that set it to 0): first-frame calls, each-step calls, physics integration with trigger and
/// collision calls, routines waiting for a step;</item>
/// <item>first-frame calls again (objects created during the steps);</item>
/// <item>UI event dispatch;</item>
/// <item>each-frame calls, then routines due after the frame;</item>
/// <item>late each-frame calls;</item>
/// <item>render: visibility notices (also headless), then the <see cref="Host"/> draws the frame (it is shown
/// only after the frame ends; the window host shows it before waiting for the frame rate, or when the next
/// frame begins to draw, so software GL draws it while the next update runs);</item>
/// <item>routines waiting for the end of the frame, in the order they started waiting (they see the drawn frame:
/// reading the screen or a render texture here gives this frame's pixels), then the frame's read-back
/// requests are answered;</item>
/// <item>deferred destroys, then requested scene loads (so a scene loaded here gets its first-frame calls
/// before it is first drawn).</item>
/// </list>
/// There is one current loop per process (<see cref="Current"/>); a new loop replaces the old one.
/// </summary>
public sealed class GameLoop : IDisposable
{
    static GameLoop? current;
    static readonly object CurrentGate = new();

    /// <summary>The running loop; one is made on first use if none was.</summary>
    public static GameLoop Current => current ?? MakeCurrent();

    // Apart from the getter, which is read on hot paths (a lock would keep it from being inlined).
    static GameLoop MakeCurrent()
    {
        lock (CurrentGate) return current ??= new GameLoop(new GameLoopOptions());
    }

    public static bool HasCurrent => current is not null;

    public GameLoopOptions Options { get; }
    public SceneRegistry Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal Routines Routines { get; }
    readonly List<EngineSystem> systems = new();
    readonly List<(EngineObject target, double at)> destroyQueue = new();
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    internal readonly Dictionary<string, Func<SceneObject>> TemplateFactories = new();
    internal readonly Dictionary<string, SceneObject> TemplateCache = new();
    internal readonly Dictionary<string, object> Services = new();
    readonly List<object> ServiceOrder = new();
    double fixedAccumulator;
    readonly System.Diagnostics.Stopwatch realClock = System.Diagnostics.Stopwatch.StartNew();
    public int MainThreadId { get; private set; }

    /// <summary>The window that draws the frames in the render step; null headless.</summary>
    public IFrameHost? Host { get; set; }

    /// <summary>Set once this loop's first scene has loaded (and <see cref="AppStart.AfterFirstSceneLoad"/> was raised).</summary>
    internal bool FirstSceneLoaded { get; set; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public int QuitCode { get; private set; }
    bool disposed;

    public GameLoop(GameLoopOptions options)
    {
        Options = options;
        realTimeFollowsFrames = options.RealTimeFollowsFrames;
        lock (CurrentGate)
        {
            current?.Dispose();
            current = this;
        }
        MainThreadId = Environment.CurrentManagedThreadId;
        AppStart.InstallCulture();
        Time.Reset();
        SceneManager.ClearHandlers();
        DebugDraw.Clear();
        DebugDraw.Sink = null;
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Scenes = new SceneRegistry(this);
        if (options.Seed is int seed) Rng.InitState(seed);
    }

    /// <summary>Where new objects go right now (scene being built, template store, or active scene).</summary>
    internal Scene CreationTarget => Scenes.CreationTarget;

    // ---------------- systems ----------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Loop = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>Per-loop singletons of engine services (preference store, resources, device), ended newest first.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        // Services are asked for many times a frame; the last one handed out of each type answers without the lock.
        if (TryGetService<T>(out var known)) return known;
        var key = typeof(T).FullName!;
        lock (Services)
        {
            if (!Services.TryGetValue(key, out var s))
            {
                Services[key] = s = create();
                ServiceOrder.Add(s);
            }
            var found = (T)s;
            ServiceCache<T>.Last = new ServiceSlot<T>(this, found);
            return found;
        }
    }

    /// <summary>The service of type T if this loop has made it already (lock-free once it was handed out).</summary>
    internal bool TryGetService<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service) where T : class
    {
        var last = ServiceCache<T>.Last;
        if (last is not null && ReferenceEquals(last.Loop, this)) { service = last.Value; return true; }
        service = null;
        return false;
    }

    sealed class ServiceSlot<T>(GameLoop loop, T value)
    {
        public readonly GameLoop Loop = loop;
        public readonly T Value = value;
    }

    static class ServiceCache<T> where T : class
    {
        internal static volatile ServiceSlot<T>? Last;
    }

    // ---------------- main thread ----------------

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>
    /// Makes the calling thread the loop's main thread. A window host builds the first scene on a helper thread
    /// while the window opens, then runs every frame on its own thread; the hand-over happens once, before the
    /// first frame, after the helper has finished (so no two threads ever use the loop at once).
    /// </summary>
    internal void MoveToCallingThread()
    {
        if (InFrame || Time.FrameCount > 0) throw new InvalidOperationException("A loop can only move to another thread before its first frame.");
        MainThreadId = Environment.CurrentManagedThreadId;
        AppStart.InstallCulture();
    }

    bool realTimeFollowsFrames;

    /// <summary>
    /// From the first frame on, real time advances with the frames, as in <see cref="GameLoopOptions.RealTimeFollowsFrames"/>:
    /// a window that replays recorded input runs so, and repeats a headless run frame for frame.
    /// </summary>
    internal void FollowFramesInRealTime()
    {
        if (InFrame || Time.FrameCount > 0) throw new InvalidOperationException("Real time can only follow the frames from the first frame on.");
        realTimeFollowsFrames = true;
    }

    /// <summary>Hands work to the main thread; it runs at the start of the next frame.</summary>
    public void Post(Action work) => mainThreadQueue.Enqueue(work);

    // ---------------- the frame ----------------

    /// <summary>Runs one frame whose real duration was <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(GameLoop));
        InFrame = true;
        try
        {
            Time.FrameCount++;
            if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
            Time.unscaledDeltaTime = unscaledDelta;
            Time.UnscaledTimeD += unscaledDelta;
            Time.RealTimeD = realTimeFollowsFrames ? Time.UnscaledTimeD : realClock.Elapsed.TotalSeconds;
            var scaled = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;
            Time.deltaTime = scaled;
            Time.ScaledTimeD += scaled;

            // 1. pending scene work and handed-over work
            Scenes.AdvanceAsync();
            while (mainThreadQueue.TryDequeue(out var work))
            {
                try { work(); } catch (Exception e) { Log.Exception(e, "Main-thread work"); }
            }

            // 2. input
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], ReadInputCall);

            // 3. first frame
            Lifecycle.RunStarts();

            // 4. physics steps
            fixedAccumulator += scaled;
            int steps = 0;
            while (Time.timeScale > 0f && fixedAccumulator >= Time.fixedDeltaTime - 1e-7 && steps < 64)
            {
                fixedAccumulator -= Time.fixedDeltaTime;
                steps++;
                Time.InPhysicsStep = true;
                Time.deltaTime = Time.fixedDeltaTime;
                Time.FixedTimeD += Time.fixedDeltaTime;
                try
                {
                    Lifecycle.RunStarts();
                    Lifecycle.RunStep();
                    var dt = Time.fixedDeltaTime;
                    for (int i = 0; i < systems.Count; i++)
                    {
                        try { systems[i].PhysicsStep(dt); }
                        catch (Exception e) { Log.Exception(e, systems[i].GetType().Name); }
                    }
                    Routines.ResumeAfterPhysicsStep();
                }
                finally
                {
                    Time.InPhysicsStep = false;
                    Time.deltaTime = scaled;
                }
                if (Time.timeScale == 0f) { fixedAccumulator = 0; break; }
            }
            if (fixedAccumulator < 0) fixedAccumulator = 0;

            // 5. first frame for objects made during the steps
            Lifecycle.RunStarts();

            // 6. UI events
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], DispatchUiCall);

            // 7. frame calls, then routines
            Lifecycle.RunFrame();
            Routines.ResumeAfterFrame();

            // 8. late frame calls
            Lifecycle.RunLate();

            // 9. render: visibility, then the host draws the frame (shown only after the frame ends)
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], RenderCall);
            if (Host is { } host)
            {
                try { host.DrawFrame(this); } catch (Exception e) { Log.Exception(e, "Drawing the frame"); }
            }
            DebugDraw.Expire();

            // 10. end of frame routines, then the frame's read-backs
            Routines.ResumeEndOfFrame();
            GetSystem<RenderSystem>()?.AnswerReadbacks();

            // 11. destroys, then scene changes
            RunDestroys();
            ApplySceneRequests();

            for (int i = 0; i < systems.Count; i++) Guard(systems[i], EndFrameCall);
        }
        finally { InFrame = false; }
    }

    static readonly Action<EngineSystem> ReadInputCall = static x => x.ReadInput();
    static readonly Action<EngineSystem> DispatchUiCall = static x => x.DispatchUi();
    static readonly Action<EngineSystem> RenderCall = static x => x.Render();
    static readonly Action<EngineSystem> EndFrameCall = static x => x.EndFrame();

    static void Guard(EngineSystem s, Action<EngineSystem> call)
    {
        try { call(s); } catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    internal void ApplySceneRequests() => Scenes.ApplyRequests();

    // ---------------- destroy ----------------

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (target is SceneObject o && delay <= 0f) o.destroyRequested = true;
        if (target is Transform) throw new InvalidOperationException("Destroying a transform is not allowed: destroy its object.");
        destroyQueue.Add((target, Time.ScaledTimeD + Math.Max(0f, delay)));
        if (!InFrame && delay <= 0f) RunDestroys();
    }

    void RunDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var now = Time.ScaledTimeD;
        var due = new List<EngineObject>();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i].at <= now + 1e-9) { due.Add(destroyQueue[i].target); destroyQueue.RemoveAt(i); i--; }
        }
        foreach (var t in due) DestroyNow(t);
    }

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject o:
                o.destroyRequested = true;
                Lifecycle.DestroyObject(o);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
            case DataAsset a:
                a.IsDestroyed = true;
                break;
        }
    }

    internal void NotifyDestroyed(SceneObject o)
    {
        foreach (var s in systems) Guard(s, x => x.ObjectDestroyed(o));
    }

    // ---------------- app events ----------------

    /// <summary>The app went to the background (true) or came back; the preference store is saved after.</summary>
    public void RaisePause(bool paused)
    {
        Lifecycle.Broadcast(c => c.OnAppPause(paused), "Pause call");
        AfterAppEvent?.Invoke();
    }

    public void RaiseFocus(bool focused)
    {
        Lifecycle.Broadcast(c => c.OnAppFocus(focused), "Focus call");
        AfterAppEvent?.Invoke();
    }

    /// <summary>Delivers quit to every component, saves the store, and tells the host to stop.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitCode = exitCode;
        Lifecycle.Broadcast(c => c.OnAppQuit(), "Quit call");
        AfterAppEvent?.Invoke();
    }

    /// <summary>Run after pause, focus and quit calls; the preference store hooks its save here.</summary>
    public event Action? AfterAppEvent;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in systems) Guard(s, static x => x.Shutdown());
        // Newest first: a service made later may still use an earlier one while it ends (the save store
        // writes its last values into the preference store). One made while another ends (a last value
        // written then starts the save store) is the newest, so it ends next, before those it may use.
        while (true)
        {
            object service;
            lock (Services)
            {
                if (ServiceOrder.Count == 0) break;
                service = ServiceOrder[^1];
                ServiceOrder.RemoveAt(ServiceOrder.Count - 1);
            }
            (service as IDisposable)?.Dispose();
        }
        lock (CurrentGate) if (current == this) current = null;
    }
}

public sealed class GameLoopOptions
{
    /// <summary>Seed of the engine's random generator (null: not reseeded).</summary>
    public int? Seed { get; init; }
    /// <summary>The persistent data path; null: the environment's (see <c>DataPaths</c>).</summary>
    public string? DataPath { get; init; }
    /// <summary>Headless runs and tests: real time advances with the frames, so runs repeat exactly.</summary>
    public bool RealTimeFollowsFrames { get; init; }
}
