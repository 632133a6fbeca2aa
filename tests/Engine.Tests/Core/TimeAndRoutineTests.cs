/*
 * Checks the clock and the routines that run on it, by stepping a host whose frame lasts 1/30 s
 * and counting what ran. Counter tallies physics steps, frames and the time each frame reports,
 * while Waiter runs iterator bodies that log or count as they resume. A routine runs to its first
 * yield inside StartRoutine, so the expected counts are one more than the number of frames stepped
 * afterwards. Each test gets its own host, disposed when the test ends.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class TimeAndRoutineTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Counter : Component
    {
        public int Steps, Frames;
        public float ScaledSeen, UnscaledSeen;
        public bool StopTimeOnStep;
        protected override void OnPhysicsStep()
        {
            Steps++;
            // Set from inside a physics step on purpose: the loop has to notice the change between
            // two steps of the same frame.
            if (StopTimeOnStep) Time.timeScale = 0f;
        }
        protected override void OnFrame() { Frames++; ScaledSeen += Time.deltaTime; UnscaledSeen += Time.unscaledDeltaTime; }
    }

    [Fact]
    public void Time_scale_zero_stops_steps_and_scaled_time_but_not_frames_or_unscaled_time()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        host.Step(30); // one second: 50 steps of 0.02
        // Rounding in the summed frame times can leave the fiftieth step just short of due, so 49
        // is accepted too.
        Assert.InRange(c.Steps, 49, 50);
        Time.timeScale = 0f;
        var steps = c.Steps; var scaled = c.ScaledSeen;
        host.Step(30);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(scaled, c.ScaledSeen);
        Assert.Equal(60, c.Frames);
        // The unscaled clock ran through both halves: 60 frames of 1/30 s make 2 s.
        Assert.Equal(2f, c.UnscaledSeen, 3);
    }

    [Fact]
    public void A_step_that_sets_the_time_scale_to_zero_is_the_last_step_of_its_frame()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        host.Step(1);
        var before = c.Steps;
        c.StopTimeOnStep = true;
        Time.fixedDeltaTime = 0.005f; // several steps due in the next frame
        host.Step(1);
        // A frame of 1/30 s holds at least six steps of 0.005 s, yet only the one that stopped
        // time may run.
        Assert.Equal(before + 1, c.Steps);
    }

    sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public Func<IEnumerator>? Body;
        public Routine? Handle;
        /// <summary>
        /// Body has to be set before the component's first frame. Tests that leave it null start
        /// their routines by hand.
        /// </summary>
        protected override void OnFirstFrame() { if (Body is not null) Handle = StartRoutine(Body()); }
    }

    static int F => Time.frameCount;

    [Fact]
    public void Each_wait_kind_resumes_when_it_should()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        bool flag = false;
        // Holds the frame number at which each wait resumed, so the waits are compared by frame
        // and not by elapsed time.
        var frames = new Dictionary<string, int>();
        IEnumerator Nested() { frames["nested-start"] = F; yield return null; frames["nested-end"] = F; }
        IEnumerator Body()
        {
            frames["start"] = F;
            yield return null; frames["next"] = F;
            yield return new WaitSeconds(0.5f); frames["scaled"] = F;
            yield return new WaitRealSeconds(0.2f); frames["real"] = F;
            yield return WaitPhysicsStep.Instance; frames["step"] = F;
            yield return new WaitUntil(() => flag); frames["until"] = F;
            yield return Nested(); frames["after-nested"] = F;
            yield return WaitEndOfFrame.Instance; frames["eof"] = F;
        }
        w.Body = Body;
        host.Step(1);
        var s = frames["start"];
        host.Step(1);
        Assert.Equal(s + 1, frames["next"]);
        host.Step(16);
        Assert.InRange(frames["scaled"] - frames["next"], 15, 16); // 0.5 s at 1/30 s a frame
        // A wait of 0.2 s takes about six frames. Eight leave room for one more from rounding and
        // for the physics step wait that follows.
        host.Step(8);
        Assert.InRange(frames["real"] - frames["scaled"], 6, 7);
        // At 0.02 s a step, a 1/30 s frame has at least one physics step, so the wait ends in the
        // very next frame.
        Assert.Equal(frames["real"] + 1, frames["step"]);
        host.Step(5);
        Assert.False(frames.ContainsKey("until"));
        flag = true;
        host.Step(3);
        // The nested iterator starts in the same frame the condition is met, and the outer body
        // goes on in the frame the nested one ends; neither hand-over costs a frame.
        Assert.Equal(frames["until"], frames["nested-start"]);
        Assert.Equal(frames["nested-start"] + 1, frames["nested-end"]);
        Assert.Equal(frames["nested-end"], frames["after-nested"]);
        Assert.Equal(frames["after-nested"], frames["eof"]); // end of the same frame
        Assert.False(w.Handle!.IsRunning);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_do_not()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitSeconds(0.1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitRealSeconds(0.1f); realDone = true; }
        host.Step();
        Time.timeScale = 0f;
        w.StartRoutine(Scaled());
        w.StartRoutine(Real());
        // Ten frames are about 0.33 s of real time, well past the 0.1 s both routines wait for.
        host.Step(10);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.timeScale = 1f;
        host.Step(5);
        Assert.True(scaledDone);
    }

    [Fact]
    public void An_exception_in_one_routine_ends_only_that_routine()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        int good = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        host.Step();
        var bad = w.StartRoutine(Bad());
        w.StartRoutine(Good());
        host.Step(4);
        Assert.False(bad.IsRunning);
        // One count inside StartRoutine and one in each of the four frames, including the frame in
        // which the other routine threw.
        Assert.Equal(5, good);
        Assert.Contains(host.Errors, e => e.Message.Contains("routine failed"));
    }

    [Fact]
    public void Routines_survive_disabling_the_component_but_not_deactivating_the_object_and_stop_by_handle()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        host.Step();
        var r = w.StartRoutine(Count());
        w.enabled = false;
        host.Step(2);
        // One count at the start and two from the frames stepped while the component was disabled.
        Assert.Equal(3, n);
        w.StopRoutine(r);
        host.Step(2);
        Assert.Equal(3, n);
        w.enabled = true;
        w.StartRoutine(Count());
        w.gameObject.SetActive(false);
        w.gameObject.SetActive(true);
        host.Step(2);
        // The new routine counted once at its start, taking 3 to 4. Deactivating the object ended
        // it, and activating the object again does not bring it back.
        Assert.Equal(4, n);
        // starting on an inactive object is refused with an error, not a crash
        w.gameObject.SetActive(false);
        var refused = w.StartRoutine(Count());
        Assert.False(refused.IsRunning);
        Assert.Contains(host.Errors, e => e.Message.Contains("inactive"));
    }

    [Fact]
    public void Stopping_one_components_routines_leaves_the_others_and_a_component_can_start_again_after_its_last_ended()
    {
        var a = new SceneObject("a").AddComponent<Waiter>();
        // Both components sit on the same object, so stopping must go by component and not by
        // object.
        var b = a.gameObject.AddComponent<Counter>();
        host.Step();
        int na = 0, nb = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        IEnumerator Once() { yield return null; }
        a.StartRoutine(Count(() => na++));
        a.StartRoutine(Count(() => na++));
        var rb = b.StartRoutine(Count(() => nb++));
        a.StopAllRoutines();
        host.Step(2);
        // Each of the two routines counted once at its start and was stopped before any frame.
        Assert.Equal(2, na);
        Assert.Equal(3, nb);
        Assert.True(rb.IsRunning);

        // a component whose routines have all ended is tracked again by its next one
        var once = a.StartRoutine(Once());
        host.Step(2);
        Assert.False(once.IsRunning);
        var again = a.StartRoutine(Count(() => na++));
        a.StopAllRoutines();
        host.Step();
        Assert.False(again.IsRunning);
        // The restarted routine added its one count at the start. Had StopAllRoutines missed it,
        // the step would have made this 4.
        Assert.Equal(3, na);
        b.StopRoutine(rb);
        Assert.False(rb.IsRunning);
    }

    [Fact]
    public void Delayed_destroy_and_main_thread_queue()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        // A delay of 0.5 s is 15 frames: the object must be there after 10 and gone after 18.
        host.Step(10);
        Assert.True(o.IsAlive());
        host.Step(8);
        Assert.False(o.IsAlive());

        int ran = 0; int onThread = -1;
        var t = new Thread(() => host.Loop.Post(() => { ran++; onThread = Environment.CurrentManagedThreadId; }));
        // Join makes sure the action is already queued, so the zero below means it is waiting for
        // a step and not for the thread.
        t.Start(); t.Join();
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
        Assert.Equal(host.Loop.MainThreadId, onThread);
    }
}
