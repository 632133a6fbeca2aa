using Engine;

namespace Ostra_Framework;

/// <summary>
/// The table of running tweens, keyed by <see cref="Tween.Config.UniqueId"/>, and the component that advances it.
/// The first <see cref="Create(Tween.Config, Func{float, float}, Action{Tween}, Action{Tween})"/> makes a
/// "TweenManager" object that survives scene loads. Each frame the first manager component to run does one pass
/// (any other manager placed in a scene finds the frame already done): it purges the tweens stopped since the last
/// pass, then advances every tween by the scaled frame time, or the unscaled one for
/// <see cref="Tween.Config.UseUnscaledTime"/> tweens, which keep going at time scale 0. Keys added during a pass
/// wait for the next one. A tween created under a key in use replaces the old tween at once and silently.
/// </summary>
public class TweenManager : Component
{
    static SceneObject? root;
    static Dictionary<string, Tween>? tweens;
    static int lastFrame = -1;

    // The table belongs to one run of the engine; a new loop (each test host) starts with an empty one.
    static GameLoop? owningLoop;
    static readonly List<string> keyScratch = new();

    static void FollowLoop()
    {
        var loop = GameLoop.Current;
        if (ReferenceEquals(owningLoop, loop)) return;
        owningLoop = loop;
        root = null;
        tweens = null;
        lastFrame = -1;
    }

    protected override void OnFrame()
    {
        FollowLoop();
        int frame = Engine.Time.frameCount;
        if (lastFrame == frame) return;
        lastFrame = frame;
        if (tweens is null) return;

        var keys = Snapshot(tweens);
        foreach (var key in keys)
            if (tweens.TryGetValue(key, out var t) && t.CurrentState == Tween.State.Stopped) tweens.Remove(key);

        keys = Snapshot(tweens);
        foreach (var key in keys)
        {
            if (!tweens.TryGetValue(key, out var t)) continue;
            try { t.Update(t.CurrentConfig.UseUnscaledTime ? Engine.Time.unscaledDeltaTime : Engine.Time.deltaTime); }
            catch (Exception e) { Log.Exception(e, $"Tween '{key}'"); }
        }
    }

    static List<string> Snapshot(Dictionary<string, Tween> table)
    {
        keyScratch.Clear();
        keyScratch.AddRange(table.Keys);
        return keyScratch;
    }

    /// <summary>Registers a tween eased by <paramref name="easeFunction"/> and returns it.</summary>
    public static Tween Create(Tween.Config config, Func<float, float> easeFunction, Action<Tween>? updateCallback, Action<Tween>? finishCallback)
    {
        FollowLoop();
        if (!root.IsAlive())
        {
            root = new SceneObject("TweenManager", typeof(TweenManager));
            DontDestroyOnSceneLoad(root);
        }
        tweens ??= new Dictionary<string, Tween>();

        var tween = new Tween(config, easeFunction, updateCallback, finishCallback);
        var key = config.UniqueId;
        if (key is null) throw new ArgumentException("A tween needs a unique id to be registered.", nameof(config));

        if (tweens.TryGetValue(key, out var old))
        {
            if (old.CurrentState != Tween.State.Stopped) old.StopSilently();
            tweens.Remove(key);
        }
        tweens.Add(key, tween);
        return tween;
    }

    /// <summary>A tween eased by a keyframed curve evaluated at the progress.</summary>
    public static Tween Create(Tween.Config config, AnimationCurve curve, Action<Tween>? updateCallback, Action<Tween>? finishCallback)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return Create(config, curve.Evaluate, updateCallback, finishCallback);
    }

    /// <summary>A tween eased by the <see cref="Easings"/> table; a value without an entry throws before anything is made.</summary>
    public static Tween Create(Tween.Config config, Easings.All ease, Action<Tween>? updateCallback, Action<Tween>? finishCallback)
    {
        var easeFunction = Easings.Functions[ease];
        return Create(config, easeFunction, updateCallback, finishCallback);
    }

    /// <summary>A timer: <paramref name="finishCallback"/> runs on the first pass at which <paramref name="time"/> seconds have passed.</summary>
    public static Tween Delay(SceneObject reference, string? id, float time, bool useUnscaledTime, Action<Tween>? finishCallback)
        => Create(new Tween.Config(reference, id, 0f, 1f, time, useUnscaledTime), Easings.All.Linear, null, finishCallback);

    /// <summary>Stops every tween with this id, on every reference object.</summary>
    public static void StopTween(string? id, Tween.StopAction stopAction)
    {
        foreach (var t in Matching(id)) t.Stop(stopAction);
    }

    /// <summary>Stops every tween of <paramref name="reference"/>; null (or a destroyed object) matches the unique-id tweens and those of destroyed objects.</summary>
    public static void StopTween(SceneObject? reference, Tween.StopAction stopAction)
    {
        foreach (var t in Matching(reference)) t.Stop(stopAction);
    }

    public static void PauseTween(string? id)
    {
        foreach (var t in Matching(id)) t.Pause();
    }

    public static void PauseTween(SceneObject? reference)
    {
        foreach (var t in Matching(reference)) t.Pause();
    }

    public static void ResumeTween(string? id)
    {
        foreach (var t in Matching(id)) t.Resume();
    }

    public static void ResumeTween(SceneObject? reference)
    {
        foreach (var t in Matching(reference)) t.Resume();
    }

    // These walk a copy: a finish callback that creates a tween would otherwise change the table under the walk.
    static List<Tween> Matching(string? id)
    {
        FollowLoop();
        var found = new List<Tween>();
        if (tweens is null) return found;
        foreach (var t in tweens.Values)
            if (string.Equals(t.CurrentConfig.Id, id, StringComparison.Ordinal)) found.Add(t);
        return found;
    }

    static List<Tween> Matching(SceneObject? reference)
    {
        FollowLoop();
        var found = new List<Tween>();
        if (tweens is null) return found;
        foreach (var t in tweens.Values)
            if (SameObject(t.CurrentConfig.Reference, reference)) found.Add(t);
        return found;
    }

    // The engine's object equality: a destroyed object counts as none.
    static bool SameObject(SceneObject? a, SceneObject? b)
    {
        bool aliveA = a.IsAlive(), aliveB = b.IsAlive();
        if (!aliveA || !aliveB) return !aliveA && !aliveB;
        return ReferenceEquals(a, b);
    }
}
