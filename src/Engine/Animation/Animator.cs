using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>When an animator advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Each frame, on scaled time (holds at time scale 0).</summary>
    Normal,
    /// <summary>Each physics step, by the fixed step.</summary>
    AnimatePhysics,
    /// <summary>Each frame, on unscaled time (runs at time scale 0).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the current state's clip drives the tracks below
/// the object, clip events call methods by name on the object's components, and after each advance the first
/// transition whose conditions hold is taken (one per advance). Parameters are set by name or by
/// <see cref="StringToHash"/>; a trigger stays set until a transition uses it or it is reset.
/// The animator stops while its object is inactive or it is disabled, and keeps its state meanwhile; advances
/// run after the components' frame calls (or in the physics step, per <see cref="updateMode"/>).
/// </summary>
[ExecutionOrder(5000)]
public sealed class Animator : Component
{
    AnimatorController? controllerValue;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;

    SmallMap<int, float> values;
    AnimatorState? current;
    float stateTime, firedUpTo;
    bool initialized;
    // Made only for a controller whose states have behaviours (a chicken's have none).
    Dictionary<AnimatorState, List<StateBehaviour>>? behaviours;

    // Parameter values change rarely next to how often transitions are tried: once no transition of the state
    // can fire for the values as they are (and none waits on an exit time), trying again waits for a change.
    // A new controller rebinds, which counts as a change of the values.
    int valuesVersion;
    AnimatorState? quietState;
    int quietValues, quietEdits, quietAny, quietOwn;
    bool conditionsPassed;

    // The targets of the clip applied last, by track (looked up again on a change of clip: a walk down a few
    // children, no dearer than a table of paths); and for the turns that keep some axes (the clip numbers them),
    // the rotation last read and its Euler angles (a pure function of it, so a rotation left as this animator set
    // it is not read again).
    AnimationClip? resolvedClip;
    Transform?[] resolved = Array.Empty<Transform?>();
    KeptAngles[] keptAngles = Array.Empty<KeptAngles>();

    struct KeptAngles
    {
        public Quaternion From;
        public Vector3 Of;
    }

    /// <summary>The controller played; setting it starts over in its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controllerValue;
        set { controllerValue = value; initialized = false; Rebind(); }
    }

    public bool isInitialized => initialized && controllerValue is not null;

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (var ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    protected internal override void OnAttached()
    {
        // A copy starts from the definition, not from the original's run-time state.
        values = default; behaviours = null;
        current = null; initialized = false;
        quietState = null; resolvedClip = null; resolved = Array.Empty<Transform?>(); keptAngles = Array.Empty<KeptAngles>();
    }

    protected internal override void OnCreated() => EnsureInitialized();

    protected internal override void OnFrame()
    {
        if (updateMode == AnimatorUpdateMode.Normal) Update(Time.deltaTime);
        else if (updateMode == AnimatorUpdateMode.UnscaledTime) Update(Time.unscaledDeltaTime);
    }

    protected internal override void OnPhysicsStep()
    {
        if (updateMode == AnimatorUpdateMode.AnimatePhysics) Update(Time.fixedDeltaTime);
    }

    // ---------------- parameters ----------------

    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;
    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int id) => Get(id);
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id);
    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(StringToHash(name)) != 0f;

    void Set(int id, string? name, AnimatorParameterType type, float value)
    {
        if (controllerValue is null) return;
        EnsureInitialized();
        var p = controllerValue.FindParameter(id);
        if (p is null) { Log.Warning($"Animator on '{this.name}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist."); return; }
        if (p.type != type && !(type == AnimatorParameterType.Trigger && p.type == AnimatorParameterType.Bool))
        {
            Log.Warning($"Animator on '{this.name}': parameter '{p.name}' is a {p.type}, not a {type}.");
            return;
        }
        values.Set(id, value);
        valuesVersion++;
    }

    float Get(int id) => values.TryGetValue(id, out var v) ? v : controllerValue?.FindParameter(id)?.defaultValue ?? 0f;

    // ---------------- states ----------------

    public bool HasState(int layer, int stateHash) => controllerValue?.FindState(stateHash) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureInitialized();
        return Info(current);
    }

    AnimatorStateInfo Info(AnimatorState? s)
    {
        if (s is null) return default;
        var len = s.motion?.length ?? 0f;
        return new AnimatorStateInfo(s.nameHash, len > 0f ? stateTime / len : 1f, len, s.motion?.isLooping ?? false, s.speed);
    }

    /// <summary>Goes to a state now, from its start (or from <paramref name="normalizedTime"/>); leaving the current state tells its behaviours.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!PlayHash(StringToHash(stateName), normalizedTime))
            Log.Warning($"Animator on '{name}': state '{stateName}' could not be found.");
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!PlayHash(stateNameHash, normalizedTime))
            Log.Warning($"Animator on '{name}': state with hash {stateNameHash} could not be found.");
    }

    bool PlayHash(int hash, float normalizedTime)
    {
        if (controllerValue is null) return false;
        EnsureInitialized();
        var s = controllerValue.FindState(hash);
        if (s is null) return false;
        Enter(s, MathF.Max(0f, normalizedTime) * (s.motion?.length ?? 0f));
        return true;
    }

    /// <summary>This animator's behaviours of type T, over all states.</summary>
    public T[] GetBehaviours<T>() where T : StateBehaviour
    {
        EnsureInitialized();
        var list = new List<T>();
        if (controllerValue is null) return list.ToArray();
        foreach (var s in controllerValue.states)
            if (behaviours is not null && behaviours.TryGetValue(s, out var bs))
                foreach (var b in bs) if (b is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Back to the default state at time 0 with default parameters, and that pose applied now.</summary>
    public void Rebind()
    {
        values.Clear();
        valuesVersion++;
        resolvedClip = null;
        current = null;
        initialized = false;
        EnsureInitialized();
        if (current is not null) Apply(current, 0f);
    }

    void EnsureInitialized()
    {
        if (initialized || controllerValue is null) return;
        initialized = true;
        if (behaviours is null || behaviours.Count == 0)
            foreach (var s in controllerValue.StateList)
            {
                if (s.behaviourFactories.Count == 0) continue;
                var list = new List<StateBehaviour>();
                foreach (var f in s.behaviourFactories) list.Add(f());
                (behaviours ??= new())[s] = list;
            }
        var first = controllerValue.defaultState is { } d ? controllerValue.FindState(StringToHash(d)) : null;
        if (first is not null) Enter(first, 0f);
    }

    void Enter(AnimatorState s, float time)
    {
        var old = current;
        if (old is not null) Notify(old, entered: false);
        current = s;
        stateTime = time;
        firedUpTo = time > 0f ? time : -1f; // events at the very start fire on the first advance
        Notify(s, entered: true);
    }

    void Notify(AnimatorState s, bool entered)
    {
        if (behaviours is null || !behaviours.TryGetValue(s, out var list)) return;
        var info = Info(s);
        int n = list.Count;
        var snapshot = System.Buffers.ArrayPool<StateBehaviour>.Shared.Rent(n);
        try
        {
            list.CopyTo(snapshot);
            for (int i = 0; i < n; i++)
            {
                var b = snapshot[i];
                try
                {
                    if (entered) b.OnStateEntered(this, info); else b.OnStateExited(this, info);
                }
                catch (Exception e) { Log.Exception(e, $"State behaviour {b.GetType().Name} of '{name}'"); }
            }
        }
        finally { System.Buffers.ArrayPool<StateBehaviour>.Shared.Return(snapshot, clearArray: true); }
    }

    // ---------------- advancing ----------------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (any update mode), then takes a transition if one holds.</summary>
    public void Update(float deltaTime)
    {
        if (controllerValue is null) return;
        EnsureInitialized();
        var s = current;
        if (s is null) return;
        var clip = s.motion;
        var from = stateTime;
        stateTime += deltaTime * speed * s.speed;
        if (clip is not null)
        {
            Apply(s, stateTime);
            FireEvents(clip, from, stateTime);
        }
        if (current == s) TakeTransition(s);
    }

    void TakeTransition(AnimatorState s)
    {
        var any = controllerValue!.anyStateTransitions;
        if (ReferenceEquals(quietState, s) && quietValues == valuesVersion
            && quietEdits == AnimatorController.EditCount && quietAny == any.Count && quietOwn == s.transitions.Count) return;
        quietState = null;
        var info = Info(s);
        conditionsPassed = false;
        if (TryTransitions(any, info, s)) return;
        if (TryTransitions(s.transitions, info, s)) return;
        // A transition whose conditions held but was passed over (a missing state warns) is tried again each time.
        if (conditionsPassed || WaitsOnExitTime(any) || WaitsOnExitTime(s.transitions)) return;
        quietState = s; quietValues = valuesVersion;
        quietEdits = AnimatorController.EditCount; quietAny = any.Count; quietOwn = s.transitions.Count;
    }

    static bool WaitsOnExitTime(List<AnimatorTransition> list)
    {
        foreach (var t in list) if (t.hasExitTime) return true;
        return false;
    }

    bool TryTransitions(List<AnimatorTransition> list, AnimatorStateInfo info, AnimatorState from)
    {
        foreach (var t in list)
        {
            if (t.hasExitTime && info.normalizedTime < t.exitTime) continue;
            if (!t.hasExitTime && t.conditions.Count == 0) continue; // would fire forever
            bool ok = true;
            var conditions = t.conditions;
            for (int i = 0; i < conditions.Count && ok; i++) ok = Holds(conditions[i], t.ParameterHash(i));
            if (!ok) continue;
            conditionsPassed = true;
            var to = controllerValue!.FindState(t.destinationHash);
            if (to is null) { Log.Warning($"Animator on '{name}': transition to missing state '{t.destination}'."); continue; }
            if (to == from && list == controllerValue.anyStateTransitions) continue;
            for (int i = 0; i < conditions.Count; i++)
            {
                var p = controllerValue.FindParameter(t.ParameterHash(i));
                if (p?.type == AnimatorParameterType.Trigger) { values.Set(p.nameHash, 0f); valuesVersion++; }
            }
            Enter(to, 0f);
            if (to.motion is not null) Apply(to, 0f);
            return true;
        }
        return false;
    }

    bool Holds(in AnimatorCondition c, int parameterHash)
    {
        var p = controllerValue!.FindParameter(parameterHash);
        if (p is null) return false;
        var v = Get(p.nameHash);
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            _ => v != c.threshold,
        };
    }

    // Events in (from, to], looping clips repeat theirs each cycle.
    void FireEvents(AnimationClip clip, float from, float to)
    {
        // A snapshot: an event's method may add events to the clip.
        var events = clip.EventSnapshot;
        if (events.Length == 0 || to <= firedUpTo) return;
        var len = clip.length;
        var start = firedUpTo;
        firedUpTo = to;
        if (!clip.isLooping || len <= 0f)
        {
            foreach (var e in events)
                if (e.time > start && e.time <= to) Invoke(e);
            return;
        }
        int firstCycle = start < 0f ? 0 : (int)MathF.Floor(start / len);
        int lastCycle = (int)MathF.Floor(to / len);
        for (int cycle = firstCycle; cycle <= lastCycle && cycle - firstCycle < 100; cycle++)
            foreach (var e in events)
            {
                var at = cycle * len + e.time;
                if (at > start && at <= to) Invoke(e);
            }
    }

    /// <summary>An event's method on one component type, and the type of its argument (null: it takes none).</summary>
    sealed record EventMethod(MethodInfo Method, Type? Argument);

    static readonly Dictionary<(Type, string), EventMethod?> methodCache = new();

    void Invoke(AnimationEvent e)
    {
        bool found = false;
        // The components as they are now: an event's method may add or remove some, which replaces the object's
        // array and leaves this one as it was.
        var snapshot = gameObject.components.AsSpan();
        for (int i = 0; i < snapshot.Length; i++)
        {
            var c = snapshot[i];
            if (c.IsDestroyed) continue;
            var m = FindMethod(c.GetType(), e.functionName);
            if (m is null) continue;
            found = true;
            try
            {
                object?[]? args = m.Argument is null ? null : [Argument(m.Argument, e)];
                m.Method.Invoke(c, args);
            }
            catch (TargetInvocationException tie) { Log.Exception(tie.InnerException ?? tie, $"Animation event {e.functionName} on '{name}'"); }
            catch (Exception ex) { Log.Exception(ex, $"Animation event {e.functionName} on '{name}'"); }
        }
        if (!found) Log.Warning($"Animation event '{e.functionName}' on '{name}' has no method of that name on the object's components.");
    }

    static EventMethod? FindMethod(Type t, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((t, name), out var found)) return found;
            MethodInfo? m = null;
            Type? arg = null;
            foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (cand.Name != name) continue;
                var ps = cand.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && IsEventArgument(ps[0].ParameterType)))
                {
                    m = cand; arg = ps.Length == 0 ? null : ps[0].ParameterType;
                    if (ps.Length == 0) break;
                }
            }
            found = m is null ? null : new EventMethod(m, arg);
            methodCache[(t, name)] = found;
            return found;
        }
    }

    static bool IsEventArgument(Type p) => p == typeof(float) || p == typeof(int) || p == typeof(string) || p == typeof(AnimationEvent) || p == typeof(object) || typeof(EngineObject).IsAssignableFrom(p);

    static object? Argument(Type p, AnimationEvent e)
        => p == typeof(float) ? e.floatParameter
         : p == typeof(int) ? e.intParameter
         : p == typeof(string) ? e.stringParameter
         : p == typeof(AnimationEvent) ? e
         : e.objectReferenceParameter;

    // ---------------- pose ----------------

    void Apply(AnimatorState s, float time)
    {
        var clip = s.motion;
        if (clip is null) return;
        var len = clip.length;
        float t = time;
        if (len > 0f) t = clip.isLooping ? clip.Wrap(time, len) : MathF.Min(time, len);
        var tracks = clip.TrackList;
        if (!ReferenceEquals(resolvedClip, clip) || resolved.Length != tracks.Count)
        {
            resolvedClip = clip;
            if (resolved.Length != tracks.Count) resolved = new Transform?[tracks.Count];
            else Array.Clear(resolved);
            // An all-zero quaternion is no rotation a transform holds, so it marks "not read yet".
            int kept = clip.KeptTurnCount;
            if (keptAngles.Length != kept) keptAngles = kept == 0 ? Array.Empty<KeptAngles>() : new KeptAngles[kept];
            else Array.Clear(keptAngles);
        }
        var targets = resolved;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = targets[i];
            if (target is null || !target.IsAlive()) target = targets[i] = Resolve(track.Path);
            if (target is null) continue;
            var cs = track.Curves;
            switch (track.Property)
            {
                case ClipProperty.LocalPosition:
                    target.localPosition = Sample(cs, t, target.localPosition);
                    break;
                case ClipProperty.LocalEulerAngles:
                    {
                        // Three floats, the vector made once: a vector patched a channel at a time is written to
                        // memory in parts and read back whole, which stalls on every track.
                        AnimationCurve? cx = cs[0], cy = cs[1], cz = cs[2];
                        float x = cx?.Evaluate(t) ?? 0f, y = cy?.Evaluate(t) ?? 0f, z = cz?.Evaluate(t) ?? 0f;
                        if (cx is null || cy is null || cz is null)
                        {
                            var q = target.localRotation;
                            Vector3 cur;
                            int k = track.KeptSlot;
                            if ((uint)k < (uint)keptAngles.Length)
                            {
                                ref var keep = ref keptAngles[k];
                                if (!SameBits(q, keep.From)) { keep.From = q; keep.Of = track.AnglesOf(q); }
                                cur = keep.Of;
                            }
                            else cur = track.AnglesOf(q);   // a channel emptied after the clip was built
                            if (cx is null) x = cur.X;
                            if (cy is null) y = cur.Y;
                            if (cz is null) z = cur.Z;
                        }
                        target.localRotation = track.Turn(new Vector3(x, y, z));
                        break;
                    }
                case ClipProperty.LocalScale:
                    target.localScale = Sample(cs, t, target.localScale);
                    break;
                case ClipProperty.Color:
                    if (target.gameObject.GetComponent<IColorTarget>() is { } ct)
                    {
                        var c = ct.color;
                        ct.color = new Color(cs[0]?.Evaluate(t) ?? c.r, cs[1]?.Evaluate(t) ?? c.g, cs[2]?.Evaluate(t) ?? c.b, cs[3]?.Evaluate(t) ?? c.a);
                    }
                    break;
                case ClipProperty.Alpha:
                    if (target.gameObject.GetComponent<IAlphaTarget>() is { } at && cs[0] is { } ac) at.alpha = ac.Evaluate(t);
                    break;
            }
        }
    }

    static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    static Vector3 Sample(AnimationCurve?[] cs, float t, Vector3 keep)
        => new(cs[0]?.Evaluate(t) ?? keep.X, cs[1]?.Evaluate(t) ?? keep.Y, cs[2]?.Evaluate(t) ?? keep.Z);

    Transform? Resolve(string path)
    {
        return path.Length == 0 ? transform : transform.Find(path);
    }
}
