namespace Quorvik.TimeManager;

/// <summary>
/// One scheduled action: a <see cref="TimeTask"/> whose expiry, on a pool thread, hands the action to an
/// <see cref="ITimeHandler"/> (the clock, which runs it on the main thread at the next frame).
/// A revoke always wins over a hand-over that has not run yet: the handed-over call checks it first.
/// </summary>
public sealed class TimeScheduler
{
    readonly object gate = new();
    Action? _action;
    ITimeHandler? _caller;
    TimeTask? task;
    volatile bool revoked;

    /// <summary>The clock of the timer; the game clock's <see cref="NTimeManager.TimeProvider"/> unless set.</summary>
    public TimeProvider TimeProvider { get; set; } = NTimeManager.TimeProvider;

    /// <summary>Told on the handler's thread just before the action runs (the clock forgets the task then).</summary>
    internal Action<TimeScheduler>? HandingOver;

    public bool IsRevoked => revoked;

    /// <summary>Starts the timer: <paramref name="timeoutMs"/> carries the delay in whole seconds.</summary>
    public void Execute(Action act, ITimeHandler caller, long timeoutMs)
    {
        _caller = caller;
        _action = act;
        lock (gate)
        {
            if (revoked) return;
            task = new TimeTask(timeoutMs * 1000L, RemoveTask, TimeProvider);
        }
    }

    /// <summary>Handler of the task's <see cref="TimeTask.taskComplete"/>, on the timer's pool thread.</summary>
    public void RemoveTask(object? sender, EventArgs e)
    {
        if (sender is TimeTask t) t.taskComplete -= RemoveTask;
        if (revoked || _caller is null) return;
        _caller.OnTimeUp(HandOver);
    }

    void HandOver()
    {
        if (revoked) return;
        HandingOver?.Invoke(this);
        _action?.Invoke();
    }

    /// <summary>Cancels the schedule: the action will not run, even if its time was just up. A second revoke does nothing.</summary>
    public void Revoke()
    {
        TimeTask? t;
        lock (gate)
        {
            revoked = true;
            t = task;
            task = null;
        }
        if (t is null) return;
        t.taskComplete -= RemoveTask;
        t.Revoke();
    }
}
