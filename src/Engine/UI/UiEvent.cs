namespace Engine;

/// <summary>
/// A UI callback list (a button's click, a toggle's change...). Listeners bound in scene data (added by scene
/// builders with <c>AddPersistentListener</c>, optionally with a constant argument) are kept apart from those
/// added at run time: <see cref="RemoveAllListeners"/> and <see cref="RemoveListener"/> touch only the run-time
/// ones. Invoking runs the scene-data listeners, then the run-time ones, each in the order added; an exception
/// in one listener is logged and the others still run.
/// </summary>
[Serializable]
public class UiEvent
{
    readonly List<PersistentCall> persistent = new();
    readonly List<Action> runtime = new();

    public void AddListener(Action call) => runtime.Add(call);
    public void RemoveListener(Action call)
    {
        var i = runtime.LastIndexOf(call);
        if (i >= 0) runtime.RemoveAt(i);
    }
    public void RemoveAllListeners() => runtime.Clear();

    public void AddPersistentListener(Action call) => persistent.Add(new PersistentCall<NoArgument>(_ => call(), default, call));
    public void AddPersistentListener<TArg>(Action<TArg> call, TArg argument) => persistent.Add(new PersistentCall<TArg>(call, argument, call));

    public int GetPersistentEventCount() => persistent.Count;
    public int RuntimeListenerCount => runtime.Count;

    public void Invoke()
    {
        if (persistent.Count == 0 && runtime.Count == 0) return;
        var calls = persistent.Count == 0 ? null : persistent.ToArray();
        var runs = runtime.Count == 0 ? null : runtime.ToArray();
        if (calls is not null) foreach (var c in calls) c.Invoke();
        if (runs is not null)
            foreach (var r in runs)
            {
                try { r(); } catch (Exception e) { Log.Exception(e, "UI listener"); }
            }
    }
}

/// <summary>A UI callback list with a value (a toggle's state, a slider's value, an input field's text).</summary>
[Serializable]
public class UiEvent<T>
{
    readonly List<PersistentCall> persistent = new();
    readonly List<Action<T>> runtime = new();

    public void AddListener(Action<T> call) => runtime.Add(call);
    public void RemoveListener(Action<T> call)
    {
        var i = runtime.LastIndexOf(call);
        if (i >= 0) runtime.RemoveAt(i);
    }
    public void RemoveAllListeners() => runtime.Clear();

    /// <summary>A scene-data listener that receives the event's value.</summary>
    public void AddPersistentListener(Action<T> call) => persistent.Add(new DynamicCall<T>(call));
    /// <summary>A scene-data listener called with a constant argument instead of the event's value.</summary>
    public void AddPersistentListener<TArg>(Action<TArg> call, TArg argument) => persistent.Add(new PersistentCall<TArg>(call, argument, call));
    public void AddPersistentListener(Action call) => persistent.Add(new PersistentCall<NoArgument>(_ => call(), default, call));

    public int GetPersistentEventCount() => persistent.Count;
    public int RuntimeListenerCount => runtime.Count;

    public void Invoke(T value)
    {
        if (persistent.Count == 0 && runtime.Count == 0) return;
        var calls = persistent.Count == 0 ? null : persistent.ToArray();
        var runs = runtime.Count == 0 ? null : runtime.ToArray();
        if (calls is not null)
            foreach (var c in calls)
            {
                if (c is DynamicCall<T> d) d.Invoke(value);
                else c.Invoke();
            }
        if (runs is not null)
            foreach (var r in runs)
            {
                try { r(value); } catch (Exception e) { Log.Exception(e, "UI listener"); }
            }
    }
}

internal struct NoArgument { }

[Serializable]
internal abstract class PersistentCall
{
    public abstract void Invoke();
}

[Serializable]
internal sealed class PersistentCall<TArg>(Action<TArg> call, TArg argument, Delegate original) : PersistentCall
{
    // The delegate as bound, so copies of a template point at the copied components.
    readonly Action<TArg> call = call;
    readonly TArg argument = argument;
    readonly Delegate original = original;

    public override void Invoke()
    {
        try
        {
            if (original is Action a) a();
            else call(argument);
        }
        catch (Exception e) { Log.Exception(e, "UI listener"); }
    }
}

[Serializable]
internal sealed class DynamicCall<T>(Action<T> call) : PersistentCall
{
    readonly Action<T> call = call;
    public override void Invoke() { }
    public void Invoke(T value)
    {
        try { call(value); } catch (Exception e) { Log.Exception(e, "UI listener"); }
    }
}
