using Engine;
using Engine.Testing;
using Microsoft.Extensions.Time.Testing;
using Quorvik;
using Quorvik.TimeManager;

namespace Save.Tests.Clock;

/// <summary>
/// A test host playing a scene with the one time manager, and a clean clock: no snapshot, no offset. With
/// <c>fakeTime</c> the device clock and the scheduler's timers both run on <see cref="Time"/>, moved by
/// <see cref="Advance"/>.
/// </summary>
sealed class ClockScene : IDisposable
{
    public TestHost Host { get; }
    public NTimeManager Clock { get; }
    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));

    public ClockScene(string? dataPath = null, bool fakeTime = false)
    {
        Host = new TestHost(new[] { new SceneDefinition("Clock", _ => new SceneObject("TimeManager", typeof(NTimeManager))) }, dataPath: dataPath);
        if (fakeTime)
        {
            NTimeManager.TimeProvider = Time;
            DeviceClock.Source = () => Time.GetUtcNow().UtcDateTime;
        }
        ResetClock();
        Host.LoadScene("Clock");
        Host.Step();
        Clock = SceneObject.FindFirst<NTimeManager>()!;
    }

    public static void ResetClock()
    {
        NTimeManager.OverwriteCurrentTime(TimeSpan.Zero);
        Prefs.DeleteKey(NTimeManager.SnapShotDateTimeKey);
        Prefs.DeleteKey(NTimeManager.SnapShotRealTimeKey);
    }

    /// <summary>Writes the two keys the way the QA snapshot restore does.</summary>
    public static void RestoreSnapshot(DateTime snapshotTime, DateTime restoredAt)
    {
        Prefs.SetString(NTimeManager.SnapShotDateTimeKey, StoreCulture.DateToText(snapshotTime));
        Prefs.SetString(NTimeManager.SnapShotRealTimeKey, StoreCulture.DateToText(restoredAt));
    }

    /// <summary>Steps frames in real time (the timers run on the wall clock) until the condition holds or the time is up.</summary>
    public bool StepRealTimeUntil(Func<bool> condition, TimeSpan limit)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    public void StepRealTime(TimeSpan duration) => StepRealTimeUntil(() => false, duration);

    /// <summary>Moves the fake clock on (timers that come due hand over on this thread), then runs a frame.</summary>
    public void Advance(TimeSpan by)
    {
        Time.Advance(by);
        Host.Step();
    }

    public void Dispose()
    {
        NTimeManager.TimeProvider = TimeProvider.System;
        ResetClock();
        Host.Step(); // drain anything a test left queued, so it cannot run in the next test
        Host.Dispose();
    }
}
