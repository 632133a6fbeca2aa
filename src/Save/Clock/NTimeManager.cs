using Engine;

namespace Quorvik.TimeManager;

/// <summary>
/// The framework's one source of "now": the device's local time, or, after a tester restored a save snapshot, the
/// snapshot's moment running on at the real rate since the restore, plus a debug offset. It also runs actions on the
/// main thread at the next frame for code on any thread (<see cref="ExecuteInUpdate"/>) and schedules actions at a
/// game time on system timers (<see cref="ScheduleNewTask"/>).
/// </summary>
/// <remarks>
/// The clock, the configuration, the offset and the hand-over queue are per process. One instance is expected in
/// the scene: its each-frame call drains the queue. Stored snapshot keys are written by the QA snapshot restore.
/// </remarks>
public class NTimeManager : Component, ITimeHandler
{
    public const string SnapShotDateTimeKey = "SnapShotDateTime";
    public const string SnapShotRealTimeKey = "SnapShotRealTime";

    static TimeConfiguration? config;
    // The list is also the lock of the hand-over; it is never replaced.
    static readonly List<Action> actionQueuesUpdateFunc = new();
    static volatile bool noActionQueueToExecuteUpdateFunc = true;
    static readonly string assetPath = "TimeConfig/TimeConfig";
    static TimeSpan overwrittenTime = TimeSpan.Zero;

    static readonly HashSet<string> reportedBadTexts = new();
    static bool reportedMissingConfig;

    readonly List<Action> actionCopiedQueueUpdateFunc = new();
    readonly Dictionary<Action, TimeScheduler> tasks = new();

    // ---------------- the clock ----------------

    /// <summary>The game's "now".</summary>
    public static DateTime CurrentTime
    {
        get
        {
            var now = DeviceClock.Now;
            var snapshot = SnapShotTime;
            var result = snapshot != DateTime.MinValue ? snapshot + (now - SnapShotRealTime) : now;
            if (overwrittenTime != TimeSpan.Zero) result += overwrittenTime;
            return result;
        }
    }

    /// <summary>The date of the game's "now"; a snapshot advances by calendar days passed, the offset by whole days.</summary>
    public static DateTime Today
    {
        get
        {
            var today = DeviceClock.Now.Date;
            var snapshot = SnapShotTime;
            var result = snapshot != DateTime.MinValue ? snapshot.Date + (today - SnapShotRealTime.Date) : today;
            if (overwrittenTime != TimeSpan.Zero) result += TimeSpan.FromDays(overwrittenTime.Days);
            return result;
        }
    }

    /// <summary>The restored snapshot's time stamp; the minimum date-time when no snapshot is active.</summary>
    public static DateTime SnapShotTime
    {
        get
        {
            if (!Prefs.HasKey(SnapShotDateTimeKey)) return DateTime.MinValue;
            var text = Prefs.GetString(SnapShotDateTimeKey);
            if (StoreCulture.TryParseDate(text, out var date)) return date;
            ReportBadText(SnapShotDateTimeKey, text, "no snapshot is taken as active");
            return DateTime.MinValue;
        }
    }

    /// <summary>The device's local time at the restore; the device's time now when absent.</summary>
    public static DateTime SnapShotRealTime
    {
        get
        {
            if (!Prefs.HasKey(SnapShotRealTimeKey)) return DeviceClock.Now;
            var text = Prefs.GetString(SnapShotRealTimeKey);
            if (StoreCulture.TryParseDate(text, out var date)) return date;
            ReportBadText(SnapShotRealTimeKey, text, "the device's time is used");
            return DeviceClock.Now;
        }
    }

    // A damaged key stays until the tester restores again; say so once per damaged text, not on every read.
    static void ReportBadText(string key, string text, string consequence)
    {
        lock (reportedBadTexts)
        {
            if (!reportedBadTexts.Add(key + "\n" + text)) return;
        }
        Log.Error($"The stored \"{key}\" is not a date-time text (\"{text}\"); {consequence}.");
    }

    /// <summary>What the scheduled tasks' timers run on: the system's clock; tests drive them with a fake.</summary>
    public static TimeProvider TimeProvider
    {
        get => timeProvider;
        set => timeProvider = value ?? TimeProvider.System;
    }
    static TimeProvider timeProvider = TimeProvider.System;

    public static TimeSpan OverwrittenTime => overwrittenTime;

    /// <summary>Sets the debug offset added to the clock (not stored).</summary>
    public static void OverwriteCurrentTime(TimeSpan overwrittenTime) => NTimeManager.overwrittenTime = overwrittenTime;

    /// <summary>The day configuration "TimeConfig/TimeConfig", loaded once; none while the asset is missing.</summary>
    public static TimeConfiguration? Config
    {
        get
        {
            if (!config.IsAlive()) config = Resources.Load<TimeConfiguration>(assetPath);
            return config;
        }
    }

    /// <summary>Blocks in a day (24 with the defaults); 0 while the configuration asset is missing.</summary>
    public int DayLenght
    {
        get
        {
            var c = Config;
            if (c is null)
            {
                if (!reportedMissingConfig) Log.Error($"The time configuration \"{assetPath}\" is missing.");
                reportedMissingConfig = true;
                return 0;
            }
            return c.dayDuration;
        }
    }

    // ---------------- hand-over to the main thread ----------------

    /// <summary>Queues the action to run on the main thread at the next frame; any thread.</summary>
    public void ExecuteInUpdate(Action action)
    {
        if (action is null) return;
        lock (actionQueuesUpdateFunc)
        {
            actionQueuesUpdateFunc.Add(action);
            Interlocked.MemoryBarrier();
            noActionQueueToExecuteUpdateFunc = false;
        }
    }

    /// <summary>The schedulers' hand-over, from pool threads.</summary>
    public void OnTimeUp(Action callback) => ExecuteInUpdate(callback);

    protected override void OnFrame()
    {
        if (noActionQueueToExecuteUpdateFunc) return;
        Interlocked.MemoryBarrier();
        actionCopiedQueueUpdateFunc.Clear();
        lock (actionQueuesUpdateFunc)
        {
            actionCopiedQueueUpdateFunc.AddRange(actionQueuesUpdateFunc);
            actionQueuesUpdateFunc.Clear();
            Interlocked.MemoryBarrier();
            noActionQueueToExecuteUpdateFunc = true;
        }
        // Actions queued from now on, by these actions or by other threads, wait for the next frame.
        for (int i = 0; i < actionCopiedQueueUpdateFunc.Count; i++)
        {
            // One faulty action must not take the rest of the frame's work with it.
            try { actionCopiedQueueUpdateFunc[i](); }
            catch (Exception e) { Log.Exception(e, "Queued action"); }
        }
        actionCopiedQueueUpdateFunc.Clear();
    }

    // ---------------- scheduled tasks ----------------

    /// <summary>
    /// Runs the action at the given game time: at once (on the caller's stack) when that is less than a whole
    /// second ahead, otherwise on the main thread at the first frame after a timer of the whole seconds ahead.
    /// </summary>
    public void ScheduleNewTask(Action action, DateTime dateOfExecution)
    {
        ArgumentNullException.ThrowIfNull(action);
        var span = dateOfExecution - CurrentTime;
        long delaySeconds = span.Ticks / TimeSpan.TicksPerSecond;
        if (delaySeconds <= 0)
        {
            action();
            return;
        }
        var scheduler = new TimeScheduler();
        if (!tasks.ContainsKey(action))
        {
            tasks[action] = scheduler;
            // Forget the task once it has run, so a later schedule of the same action can be revoked again.
            scheduler.HandingOver = s =>
            {
                if (tasks.TryGetValue(action, out var current) && current == s) tasks.Remove(action);
            };
        }
        scheduler.Execute(action, this, delaySeconds);
    }

    /// <summary>Revokes the task remembered for an equal action (same method, same target): it will not run.</summary>
    public void RemoveActiveTask(Action action)
    {
        if (action is null) return;
        if (tasks.Remove(action, out var scheduler)) scheduler.Revoke();
    }
}
