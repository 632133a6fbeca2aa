using Engine;

namespace Quorvik.TimeManager;

/// <summary>
/// A one-shot timer that raises <see cref="taskComplete"/> on a pool thread once its time has passed, timed
/// by a <see cref="System.TimeProvider"/> (the system's unless one is given; tests give a fake).
/// A system timer cannot be armed for more than about 24.8 days, so a longer wait is served by re-arming for
/// what is left until the deadline; the task fires once, never early.
/// </summary>
public sealed class TimeTask
{
    /// <summary>The longest single wait a timer is armed for (a signed 32-bit count of milliseconds).</summary>
    internal static long MaxArmMilliseconds = int.MaxValue;

    // Timers nobody references are collected and never fire; every pending task is kept here until it fires or is revoked.
    static readonly HashSet<TimeTask> Pending = new();

    public event EventHandler? taskComplete;

    readonly object gate = new();
    readonly TimeProvider time;
    readonly long startedAt;
    readonly long timeoutMs;
    ITimer? timer;

    public TimeTask(long timeoutMs) : this(timeoutMs, null, null) { }

    public TimeTask(long timeoutMs, TimeProvider timeProvider) : this(timeoutMs, null, timeProvider) { }

    /// <summary>Subscribes <paramref name="onComplete"/> before the timer starts, so even a zero wait is never missed.</summary>
    internal TimeTask(long timeoutMs, EventHandler? onComplete, TimeProvider? timeProvider)
    {
        this.timeoutMs = Math.Max(0, timeoutMs);
        time = timeProvider ?? TimeProvider.System;
        if (onComplete is not null) taskComplete += onComplete;
        startedAt = time.GetTimestamp();
        lock (Pending) Pending.Add(this);
        lock (gate)
        {
            timer = time.CreateTimer(TimerElapsed, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            Arm(this.timeoutMs);
        }
    }

    // Under the gate.
    void Arm(long milliseconds) => timer!.Change(TimeSpan.FromMilliseconds(Math.Min(milliseconds, MaxArmMilliseconds)), Timeout.InfiniteTimeSpan);

    /// <summary>Whether the timer is still waiting (neither fired nor revoked).</summary>
    public bool IsRunning { get { lock (gate) return timer is not null; } }

    long RemainingMilliseconds()
    {
        var left = TimeSpan.FromMilliseconds(timeoutMs) - time.GetElapsedTime(startedAt);
        return left <= TimeSpan.Zero ? 0 : (long)Math.Ceiling(left.TotalMilliseconds);
    }

    void TimerElapsed(object? state)
    {
        // An exception escaping a pool-thread timer callback ends the process.
        try
        {
            lock (gate)
            {
                if (timer is null) return; // revoked while this expiry was being dispatched
                long left = RemainingMilliseconds();
                if (left > 0)
                {
                    Arm(left);
                    return;
                }
                timer.Dispose();
                timer = null;
            }
            lock (Pending) Pending.Remove(this);
            taskComplete?.Invoke(this, EventArgs.Empty);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Scheduled task");
        }
    }

    /// <summary>Stops the timer if it has not fired yet.</summary>
    public void Revoke()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
        }
        lock (Pending) Pending.Remove(this);
    }
}
