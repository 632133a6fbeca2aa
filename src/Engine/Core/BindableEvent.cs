namespace Engine;

/// <summary>
/// A callback list with one to four typed arguments, as scene data and code use it: handlers bound by a scene
/// builder (<see cref="AddPersistentListener"/>) belong to the scene and stay; listeners added at run time can be removed one by one or all together, which leaves
/// the bound ones. Invoking calls the bound handlers, then the listeners, each in the order added; one that throws
/// is logged and the rest still run. Changes made during an invoke take effect at the next one.
/// </summary>
[Serializable]
public abstract class BindableEventBase<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> bound = new();
    readonly List<TDelegate> listeners = new();

    /// <summary>Binds a handler as scene data does: kept by <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistentListener(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        bound.Add(handler);
    }

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the latest run-time listener equal to <paramref name="listener"/> (same target, same method).</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    /// <summary>Removes every run-time listener; bound handlers stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public int GetPersistentEventCount() => bound.Count;
    public int RuntimeListenerCount => listeners.Count;

    protected TDelegate[] Snapshot()
    {
        if (bound.Count + listeners.Count == 0) return [];
        var all = new TDelegate[bound.Count + listeners.Count];
        bound.CopyTo(all, 0);
        listeners.CopyTo(all, bound.Count);
        return all;
    }

    protected static void Report(Exception e) => Log.Exception(e, "Event handler");
}

[Serializable]
public class BindableEvent<T0> : BindableEventBase<Action<T0>>
{
    public void Invoke(T0 arg0)
    {
        foreach (var h in Snapshot())
        {
            try { h(arg0); } catch (Exception e) { Report(e); }
        }
    }
}

[Serializable]
public class BindableEvent<T0, T1> : BindableEventBase<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var h in Snapshot())
        {
            try { h(arg0, arg1); } catch (Exception e) { Report(e); }
        }
    }
}

[Serializable]
public class BindableEvent<T0, T1, T2> : BindableEventBase<Action<T0, T1, T2>>
{
    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        foreach (var h in Snapshot())
        {
            try { h(arg0, arg1, arg2); } catch (Exception e) { Report(e); }
        }
    }
}

[Serializable]
public class BindableEvent<T0, T1, T2, T3> : BindableEventBase<Action<T0, T1, T2, T3>>
{
    public void Invoke(T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var h in Snapshot())
        {
            try { h(arg0, arg1, arg2, arg3); } catch (Exception e) { Report(e); }
        }
    }
}
