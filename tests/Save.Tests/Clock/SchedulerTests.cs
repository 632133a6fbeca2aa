using System.Diagnostics;
using Engine;
using Quorvik.TimeManager;
using Xunit;

namespace Save.Tests.Clock;

public class SchedulerTests
{
    sealed class Counter
    {
        public int Runs;
        public readonly Stopwatch Since = Stopwatch.StartNew();
        public TimeSpan RanAt;
        public bool OnMain = true;
        public void Run()
        {
            Runs++;
            RanAt = Since.Elapsed;
            OnMain &= GameLoop.Current.IsMainThread;
        }
    }

    [Fact]
    public void A_date_in_the_past_or_under_a_second_ahead_runs_at_once_on_the_callers_stack()
    {
        using var scene = new ClockScene();
        var c = new Counter();
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime - TimeSpan.FromMinutes(1));
        Assert.Equal(1, c.Runs);
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromMilliseconds(900));
        Assert.Equal(2, c.Runs);
        scene.StepRealTime(TimeSpan.FromMilliseconds(1300));
        Assert.Equal(2, c.Runs);
    }

    [Fact]
    public void A_task_fires_on_the_main_thread_after_its_whole_seconds_on_the_game_clock()
    {
        using var scene = new ClockScene();
        // The device clock is set days ahead and the game clock further: the delay is measured on the game clock.
        DeviceClock.Offset = TimeSpan.FromDays(3);
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(5));
        var c = new Counter();
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.6)); // 1 whole second

        Assert.True(scene.StepRealTimeUntil(() => c.Runs > 0, TimeSpan.FromSeconds(5)));
        Assert.InRange(c.RanAt.TotalMilliseconds, 950, 1800);
        Assert.True(c.OnMain);
        scene.StepRealTime(TimeSpan.FromMilliseconds(300));
        Assert.Equal(1, c.Runs);
    }

    [Fact]
    public void A_revoked_task_never_runs_even_when_its_timer_had_already_fired()
    {
        using var scene = new ClockScene();
        var early = new Counter();
        var late = new Counter();
        scene.Clock.ScheduleNewTask(early.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.5));
        scene.Clock.ScheduleNewTask(late.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.5));

        // Revoked with an equal action (same method, same target), well before its time.
        scene.Clock.RemoveActiveTask(new Action(early.Run));
        // Let the other timer fire without a frame, so its action waits in the queue, then revoke it.
        Thread.Sleep(1400);
        scene.Clock.RemoveActiveTask(late.Run);
        scene.StepRealTime(TimeSpan.FromMilliseconds(400));

        Assert.Equal(0, early.Runs);
        Assert.Equal(0, late.Runs);
    }

    [Fact]
    public void An_action_scheduled_again_after_it_ran_can_be_revoked()
    {
        using var scene = new ClockScene();
        var c = new Counter();
        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.2));
        Assert.True(scene.StepRealTimeUntil(() => c.Runs == 1, TimeSpan.FromSeconds(4)));

        scene.Clock.ScheduleNewTask(c.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.2));
        scene.Clock.RemoveActiveTask(c.Run);
        scene.StepRealTime(TimeSpan.FromMilliseconds(1500));
        Assert.Equal(1, c.Runs);
    }

    [Fact]
    public void Waits_longer_than_one_timer_are_chained_and_never_fire_early()
    {
        using var scene = new ClockScene();
        var saved = TimeTask.MaxArmMilliseconds;
        try
        {
            TimeTask.MaxArmMilliseconds = 250; // stands in for the 24.8-day limit of a system timer
            var chained = new Counter();
            scene.Clock.ScheduleNewTask(chained.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(1.5));

            // Far beyond one timer's reach (a 32-bit product of seconds × 1000 would wrap to a few hundred ms).
            var farFuture = new Counter();
            scene.Clock.ScheduleNewTask(farFuture.Run, NTimeManager.CurrentTime + TimeSpan.FromSeconds(4_294_968.5));
            scene.Clock.ScheduleNewTask(farFuture.Run, NTimeManager.CurrentTime + TimeSpan.FromDays(400));

            Assert.True(scene.StepRealTimeUntil(() => chained.Runs > 0, TimeSpan.FromSeconds(4)));
            Assert.InRange(chained.RanAt.TotalMilliseconds, 950, 1800);
            scene.StepRealTime(TimeSpan.FromMilliseconds(800));
            Assert.Equal(1, chained.Runs);
            Assert.Equal(0, farFuture.Runs);
            scene.Clock.RemoveActiveTask(farFuture.Run);
        }
        finally { TimeTask.MaxArmMilliseconds = saved; }
    }

    sealed class RecordingHandler : ITimeHandler
    {
        public readonly List<(Action action, int thread, TimeSpan at)> Calls = new();
        public readonly Stopwatch Since = Stopwatch.StartNew();
        public void OnTimeUp(Action action) { lock (Calls) Calls.Add((action, Environment.CurrentManagedThreadId, Since.Elapsed)); }
    }

    [Fact]
    public void A_scheduler_hands_its_action_over_once_on_a_pool_thread_unless_revoked()
    {
        var handler = new RecordingHandler();
        var started = new TimeScheduler();
        started.Execute(() => { }, handler, 1);
        var revoked = new TimeScheduler();
        revoked.Execute(() => { }, handler, 1);
        revoked.Revoke();
        revoked.Revoke();

        Thread.Sleep(1600);
        lock (handler.Calls)
        {
            var call = Assert.Single(handler.Calls);
            Assert.NotEqual(Environment.CurrentManagedThreadId, call.thread);
            Assert.InRange(call.at.TotalMilliseconds, 950, 1500);
        }
    }
}
