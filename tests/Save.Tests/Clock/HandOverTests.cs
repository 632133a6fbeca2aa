/*
 * Checks the queue that carries actions from other threads into the frame loop. ExecuteInUpdate
 * only stores an action; Host.Step runs what was queued before that frame, on the main thread. An
 * action queued by a running one waits for the following frame, and one that throws is logged
 * without stopping those behind it.
 */
using Engine;
using Xunit;

namespace Save.Tests.Clock;

public class HandOverTests
{
    [Fact]
    public void Actions_queued_from_pool_threads_all_run_in_order_on_the_main_thread_at_the_next_frame()
    {
        using var scene = new ClockScene();
        const int Threads = 8, PerThread = 2000;
        var ran = new List<(int thread, int seq)>();
        bool offMain = false;
        int frameBefore = Time.frameCount;

        // Releases all the workers together, so their calls overlap instead of running one worker
        // after another.
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                // The loop variable is shared by the closures of one worker, so each needs its own
                // copy; otherwise late-running actions would record a later number.
                int seq = i;
                scene.Clock.ExecuteInUpdate(() =>
                {
                    if (!GameLoop.Current.IsMainThread) offMain = true;
                    ran.Add((t, seq));
                });
            }
        })).ToArray();

        // Frames go on while the workers queue: each frame takes what has arrived, nothing is lost or run twice.
        while (!workers.All(w => w.IsCompleted)) scene.Host.Step();
        foreach (var w in workers) Assert.True(w.IsCompletedSuccessfully);
        // Picks up actions that arrived after the last frame of the loop had taken its share.
        scene.Host.Step();

        Assert.False(offMain);
        Assert.Equal(Threads * PerThread, ran.Count);
        // Order holds only within one worker. The workers' actions may interleave freely, so each
        // group is compared by itself.
        foreach (var perThread in ran.GroupBy(r => r.thread))
            Assert.Equal(Enumerable.Range(0, PerThread), perThread.Select(r => r.seq));
        Assert.True(Time.frameCount > frameBefore);
    }

    [Fact]
    public void An_action_queued_before_a_frame_runs_in_that_frame_and_one_queued_by_an_action_in_the_next()
    {
        using var scene = new ClockScene();
        var frames = new List<(string what, int frame)>();
        scene.Clock.ExecuteInUpdate(() =>
        {
            frames.Add(("first", Time.frameCount));
            scene.Clock.ExecuteInUpdate(() => frames.Add(("second", Time.frameCount)));
        });
        // A null action adds no entry and must not keep the later frames from running.
        scene.Clock.ExecuteInUpdate(null!);

        // The count goes up before the queue is run, so an action sees the number of the frame it
        // runs in.
        int next = Time.frameCount + 1;
        scene.Host.Step();
        Assert.Equal(new[] { ("first", next) }, frames);
        scene.Host.Step();
        Assert.Equal(new[] { ("first", next), ("second", next + 1) }, frames);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        using var scene = new ClockScene();
        var ran = new List<int>();
        scene.Clock.ExecuteInUpdate(() => ran.Add(1));
        scene.Clock.ExecuteInUpdate(() => throw new InvalidOperationException("restock failed"));
        scene.Clock.ExecuteInUpdate(() => ran.Add(3));

        scene.Host.Step();

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains(scene.Host.Errors, e => e.Message.Contains("restock failed", StringComparison.Ordinal));
    }
}
