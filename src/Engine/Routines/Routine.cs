using System.Collections;

namespace Engine;

/// <summary>A running routine: a handle to stop it or to wait for it.</summary>
public sealed class Routine : IWait
{
    internal Component? owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal Routines.WaitKind wait;
    internal double until;
    internal long readyFrame;
    internal object? waitObject;
    internal int stepsWhenYielded;

    public bool IsRunning { get; internal set; }
    bool IWait.KeepWaiting => IsRunning;
}

/// <summary>
/// Drives the routines. A routine's first step runs inside <c>StartRoutine</c>. Afterwards:
/// next-frame, scaled and real waits, conditions, operations and awaited routines resume after the frame
/// calls (never in the frame they were yielded in); physics-step waits resume right after the next fixed
/// step; end-of-frame waits at the end of the frame. A nested enumerator runs first, then its parent
/// continues in the same tick. A thrown exception ends that routine only.
/// </summary>
internal sealed class Routines
{
    internal enum WaitKind { Frame, Scaled, Real, EndOfFrame, PhysicsStep, Wait }

    readonly GameLoop loop;
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();
    // The running routines of each component that has any. Few components ever start one, so they are kept here
    // rather than in a slot every component carries; a component leaves the table when its last routine ends.
    readonly Dictionary<Component, List<Routine>> byOwner = new();
    int physicsSteps;

    public Routines(GameLoop loop) { this.loop = loop; }

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { owner = owner };
        if (owner.IsDestroyed || owner.owner.destroyRequested || !owner.owner.activeInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.name}' is inactive!");
            return r;
        }
        r.IsRunning = true;
        r.stack.Push(body);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner.Add(owner, list = new List<Routine>(1));
        list.Add(r);
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.stack.Clear();
        if (r.owner is { } owner && byOwner.TryGetValue(owner, out var list) && list.Remove(r) && list.Count == 0)
            byOwner.Remove(owner);
    }

    public void StopAll(Component owner)
    {
        if (byOwner.Count == 0 || !byOwner.Remove(owner, out var list)) return;
        foreach (var r in list) { r.IsRunning = false; r.stack.Clear(); }
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.owner}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue; // parent continues now
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Park(r, WaitKind.Frame, 0, null); return;
                case WaitSeconds s:
                    Park(r, WaitKind.Scaled, Time.ScaledTimeD + s.Seconds, null); return;
                case WaitRealSeconds s:
                    Park(r, WaitKind.Real, Time.RealTimeD + s.Seconds, null); return;
                case WaitEndOfFrame:
                    Park(r, WaitKind.EndOfFrame, 0, null); return;
                case WaitPhysicsStep:
                    Park(r, WaitKind.PhysicsStep, 0, null); return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                case IWait w:
                    Park(r, WaitKind.Wait, 0, w); return;
                default:
                    Park(r, WaitKind.Frame, 0, null); return; // unknown values wait a frame
            }
        }
    }

    void Park(Routine r, WaitKind kind, double until, object? obj)
    {
        r.wait = kind;
        r.until = until;
        r.waitObject = obj;
        r.readyFrame = Time.FrameCount + 1;
        r.stepsWhenYielded = physicsSteps;
    }

    /// <summary>After the frame calls: frame, time, condition and operation waits that are due.</summary>
    static readonly Func<Routine, int, bool> DueAfterFrame = static (r, _) => r.readyFrame <= Time.FrameCount && r.wait switch
    {
        WaitKind.Frame => true,
        WaitKind.Scaled => Time.ScaledTimeD >= r.until - 1e-9,
        WaitKind.Real => Time.RealTimeD >= r.until - 1e-9,
        WaitKind.Wait => !((IWait)r.waitObject!).KeepWaiting,
        _ => false,
    };
    static readonly Func<Routine, int, bool> DueAfterStep = static (r, steps) => r.wait == WaitKind.PhysicsStep && r.stepsWhenYielded < steps;
    static readonly Func<Routine, int, bool> DueAtEndOfFrame = static (r, _) => r.wait == WaitKind.EndOfFrame;
    static readonly Predicate<Routine> Finished = static r => !r.IsRunning;

    public void ResumeAfterFrame() => Resume(DueAfterFrame);

    public void ResumeAfterPhysicsStep()
    {
        physicsSteps++;
        Resume(DueAfterStep);
    }

    public void ResumeEndOfFrame() => Resume(DueAtEndOfFrame);

    void Resume(Func<Routine, int, bool> due)
    {
        if (running.Count == 0) return;
        scratch.Clear();
        foreach (var r in running)
        {
            if (!r.IsRunning) continue;
            bool d;
            try { d = due(r, physicsSteps); }
            catch (Exception e) { Log.Exception(e, $"Wait condition of {r.owner}"); Stop(r); continue; }
            if (d) scratch.Add(r);
        }
        foreach (var r in scratch)
            if (r.IsRunning) Advance(r);
        scratch.Clear();
        running.RemoveAll(Finished);
    }
}
