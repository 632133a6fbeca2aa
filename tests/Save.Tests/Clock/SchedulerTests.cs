/*
 * Checks actions scheduled for a date on the game clock. The wait is cut to whole seconds: zero or
 * less runs the action inside the call, otherwise a timer hands it to the frame queue and the next
 * frame runs it. Most tests use fake time, where Time.Advance fires timers without a frame and
 * scene.Advance adds the frame. Revoking has to work at both stages, before the timer fires and
 * while the action waits in the queue. The last test drives TimeScheduler directly on real timers.
 */
using System.Diagnostics;
using Engine;
using Quorvik.TimeManager;
using Xunit;

namespace Save.Tests.Clock;

public class SchedulerTests
{
    /// <summary>
    /// Counts runs and remembers the thread: OnMain stays false after a single run off the main
    /// thread. Passing Run as a method group gives equal delegates for the same counter, which is
    /// what lets a task be found again for revoking.
    /// </summary>
    sealed class Counter
    {
        public int Runs;
        public bool OnMain = true;
        public void Run()
        {
            Runs++;
            OnMain &= GameLoop.Current.IsMainThread;
        }
    }

    static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    [Fact]
    public void A_date_in_the_past_or_under_a_second_ahead_runs_at_once_on_the_callers_stack()
    {
        using var scene = new ClockScene(fakeTime: true);
        var c = new Counter();
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime - TimeSpan.FromMinutes(1));
        Assert.Equal(1, c.Runs);
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + Ms(900));
        Assert.Equal(2, c.Runs);
        // Moves past the 900 ms date to show that running at once did not leave a timer behind for
        // a second run.
        scene.Advance(Ms(1300));
        Assert.Equal(2, c.Runs);
    }

    [Fact]
    public void A_task_fires_on_the_main_thread_after_its_whole_seconds_on_the_game_clock()
    {
        using var scene = new ClockScene(fakeTime: true);
        // The device clock is set days ahead and the game clock further: the delay is measured on the game clock.
        DeviceClock.Offset = TimeSpan.FromDays(3);
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(5));
        var c = new Counter();
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.6)); // 1 whole second

        // 1.6 seconds is cut to 1, so the timer is due at 1000 ms; 999 ms is the last moment
        // before it.
        scene.Advance(Ms(999));
        Assert.Equal(0, c.Runs);
        scene.Time.Advance(Ms(1));
        Assert.Equal(0, c.Runs);                     // handed over, waiting for the next frame
        scene.Host.Step();
        Assert.Equal(1, c.Runs);
        Assert.True(c.OnMain);
        scene.Advance(Ms(300));
        Assert.Equal(1, c.Runs);
    }

    [Fact]
    public void A_revoked_task_never_runs_even_when_its_timer_had_already_fired()
    {
        using var scene = new ClockScene(fakeTime: true);
        var early = new Counter();
        var late = new Counter();
        scene.Clock.ScheduleNewTask(early.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.5));
        scene.Clock.ScheduleNewTask(late.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.5));

        // Revoked with an equal action (same method, same target), well before its time.
        scene.Clock.RemoveActiveTask(new Action(early.Run));
        // Let the other timer fire without a frame, so its action waits in the queue, then revoke it.
        scene.Time.Advance(Ms(1400));
        scene.Clock.RemoveActiveTask(late.Run);
        scene.Advance(Ms(400));

        Assert.Equal(0, early.Runs);
        Assert.Equal(0, late.Runs);
    }

    [Fact]
    public void An_action_scheduled_again_after_it_ran_can_be_revoked()
    {
        using var scene = new ClockScene(fakeTime: true);
        var c = new Counter();
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.2));
        scene.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, c.Runs);

        // The finished first run must leave nothing behind that the revoke would hit in place of
        // this new task.
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.2));
        scene.Clock.RemoveActiveTask(c.Run);
        scene.Advance(Ms(1500));
        Assert.Equal(1, c.Runs);
    }

    [Fact]
    public void Waits_longer_than_one_timer_are_chained_and_never_fire_early()
    {
        using var scene = new ClockScene(fakeTime: true);
        var chained = new Counter();
        scene.Clock.ScheduleNewTask(chained.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.5));

        // Far beyond one timer's reach of about 24.8 days (a 32-bit product of seconds × 1000 would wrap to 704 ms).
        var farFuture = new Counter();
        // The half second is dropped, so this is due after 4,294,968 seconds.
        scene.Clock.ScheduleNewTask(farFuture.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(4_294_968.5));
        var yearAway = new Counter();
        scene.Clock.ScheduleNewTask(yearAway.Run, NTimeManager.CurrentTime + TimeSpan.FromDays(400));

        scene.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, chained.Runs);
        Assert.Equal(0, farFuture.Runs);

        for (int day = 1; day <= 49; day++) scene.Advance(TimeSpan.FromDays(1));
        // One second and 49 days have passed. The 49 days are 4,233,600 seconds, so this step of
        // 61,366 brings the total to 4,294,967.
        scene.Advance(TimeSpan.FromSeconds(4_294_968 - 49 * 86_400 - 2));
        Assert.Equal(0, farFuture.Runs);              // one second before its time
        scene.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, farFuture.Runs);

        // These 350 days bring the total to 399 days and 61,368 seconds, still 25,032 seconds
        // short of the 400 days. The one further day below passes the mark.
        for (int day = 50; day < 400; day++) scene.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, yearAway.Runs);
        scene.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, yearAway.Runs);
        Assert.Equal((1, 1), (chained.Runs, farFuture.Runs));
    }

    /// <summary>
    /// Records who called and when. The calls come from pool threads while the test reads the list,
    /// so both sides take the same lock.
    /// </summary>
    sealed class RecordingHandler : ITimeHandler
    {
        public readonly List<(Action action, int thread, TimeSpan at)> Calls = new();
        public readonly Stopwatch Since = Stopwatch.StartNew();
        public void OnTimeUp(Action action) { lock (Calls) Calls.Add((action, Environment.CurrentManagedThreadId, Since.Elapsed)); }
    }

    /// <summary>On the system's timers: the hand-over comes from a pool thread, after the real second.</summary>
    [Fact]
    public void A_scheduler_hands_its_action_over_once_on_a_pool_thread_unless_revoked()
    {
        var handler = new RecordingHandler();
        var started = new TimeScheduler();
        started.Execute(() => { }, handler, 1);
        var revoked = new TimeScheduler();
        revoked.Execute(() => { }, handler, 1);
        revoked.Revoke();
        // Revoking twice must be harmless, so the second call is made on purpose.
        revoked.Revoke();

        // Well past the one second of both schedulers, so a hand-over from the revoked one would
        // have been recorded by now.
        Thread.Sleep(1600);
        lock (handler.Calls)
        {
            var call = Assert.Single(handler.Calls);
            Assert.NotEqual(Environment.CurrentManagedThreadId, call.thread);
            // The stopwatch starts with the handler, just before Execute. The range allows for
            // timer inaccuracy and a busy pool but still rules out an immediate call.
            Assert.InRange(call.at.TotalMilliseconds, 950, 1500);
        }
    }
}
