/*
 * Drives animators through real scene frames and checks what reaches the object: transforms,
 * alpha, event calls and state behaviours. Most tests build an AnimatorController, hand it to
 * Play, which loads a one-object scene and takes one step, and then advance the host before
 * reading the result. The host moves in frames of 1/30 s, so durations are compared with ranges or
 * after a clear margin. EventTarget and LeaveListener only record what the animator did to them.
 * The caller of Play owns the returned host and must dispose it.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.AnimationTests;

/// <summary>
/// Counts in one field for both event methods, so a test that mixes them must reset pings between
/// phases. Its alpha is what TweenAlpha drives, through IAlphaTarget.
/// </summary>
public sealed class EventTarget : Component, IAlphaTarget
{
    public int pings;
    public float lastArgument;
    public float alpha { get; set; } = 1f;
    public void Ping() => pings++;
    public void PingWith(float value) { pings++; lastArgument = value; }
}

/// <summary>
/// Keeps the calls in order, so that a test sees a doubled or missing leave as well as a wrong
/// order.
/// </summary>
public sealed class LeaveListener : StateBehaviour
{
    public readonly List<string> heard = new();
    public override void OnStateEntered(Animator animator, AnimatorStateInfo info) => heard.Add("enter");
    public override void OnStateExited(Animator animator, AnimatorStateInfo info) => heard.Add("leave");
}

public class AnimatorTests
{
    /// <summary>
    /// The tests rely on this exact shape. Idle is added first and is the state the animator starts
    /// in, Jump returns to it only when its 0.5 s clip has played out, and Run has no transition at
    /// all, so nothing started from there can use up a trigger.
    /// </summary>
    static AnimatorController HopController()
    {
        var c = new AnimatorController("Hop");
        c.AddParameter("Jump", AnimatorParameterType.Trigger);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        idle.AddTransition("Jump").When("Jump");
        idle.AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.5f);
        var jump = c.AddState("Jump", new AnimationClip("Jump", 0.5f).Tween(ClipProperty.LocalPosition, Vector3.Zero, Vector3.UnitY));
        jump.AddTransition("Idle").AfterExitTime(1f);
        c.AddState("Run", new AnimationClip("Run", 1f, loop: true));
        return c;
    }

    /// <summary>
    /// The one step after the load lets the animator enter its first state, so callers can read
    /// state info and behaviours at once. It also means that some clip time may already have passed
    /// when a test begins, which is why tests measure differences or leave a margin.
    /// </summary>
    static (TestHost host, Animator animator) Play(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal, string name = "Chick")
    {
        var host = new TestHost(new[] { new SceneDefinition("Anim", scene =>
        {
            var o = new SceneObject(name, typeof(EventTarget));
            var a = o.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            a.updateMode = mode;
        }) });
        host.LoadScene("Anim");
        host.Step();
        return (host, SceneObject.Find(name)!.GetComponent<Animator>()!);
    }

    [Fact]
    public void A_track_whose_target_is_missing_is_skipped_without_allocating_and_the_others_still_play()
    {
        // The track with no target comes first, so the position track behind it plays only if the
        // missing one is skipped rather than ending the pass.
        var c = new AnimatorController("Bob");
        c.AddState("Bob", new AnimationClip("Bob", 1f, loop: true)
            .Tween(ClipProperty.LocalScale, Vector3.One, new Vector3(2f), "Body/Wing")
            .Tween(ClipProperty.LocalPosition, Vector3.Zero, Vector3.UnitY));
        var (host, a) = Play(c);
        using var _ = host;
        // A second of warm-up takes one-time work, such as compiling methods and filling caches,
        // out of the measurement. The counter covers this thread alone, so the frames have to run
        // on the thread of the test.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(a.transform.localPosition.Y > 0f);

        // The target turns up later: the track finds it.
        var body = new SceneObject("Body");
        // The path "Body/Wing" is resolved from the animator's own object, so Body has to be its
        // child and Wing a child of Body before the track can find it.
        body.transform.SetParent(a.transform, false);
        var wing = new SceneObject("Wing");
        wing.transform.SetParent(body.transform, false);
        // Scale starts each cycle at 1, so the check needs a moment away from the wrap. Five more
        // frames add about 0.17 to the scale.
        host.Step(5);
        Assert.True(wing.transform.localScale.X > 1f);
    }

    /// <summary>
    /// A null curve leaves its axis to the object. Each part has its own tilt about X, so an
    /// animator that mixed up the kept axes of two tracks would show the tilt of the wrong part.
    /// </summary>
    [Fact]
    public void Turns_that_drive_one_axis_keep_each_parts_other_axes_across_a_change_of_clip()
    {
        // Two keys of equal value give a slope of zero, so the angle is the same at whatever time
        // it is read and the checks need no timing.
        static AnimationCurve Flat(float v) => AnimationCurve.Linear(0f, v, 1f, v);
        var c = new AnimatorController("Flap");
        c.AddParameter("Swap", AnimatorParameterType.Trigger);
        // two turns that leave X and Y be, on parts tilted differently, then a clip that drives them the other way round
        var flap = c.AddState("Flap", new AnimationClip("Flap", 1f, loop: true)
            .Curve(ClipProperty.LocalEulerAngles, "L", null, null, Flat(30f))
            .Curve(ClipProperty.LocalScale, "L", Flat(1f), Flat(1f), Flat(1f))
            .Curve(ClipProperty.LocalEulerAngles, "R", null, null, Flat(-30f)));
        flap.AddTransition("Back").When("Swap");
        c.AddState("Back", new AnimationClip("Back", 1f, loop: true)
            .Curve(ClipProperty.LocalEulerAngles, "R", null, null, Flat(45f))
            .Curve(ClipProperty.LocalEulerAngles, "L", null, null, Flat(-45f)));
        using var host = new TestHost(new[] { new SceneDefinition("Anim", scene =>
        {
            var o = new SceneObject("Bird");
            foreach (var (part, tilt) in new[] { ("L", 10f), ("R", -20f) })
            {
                var p = new SceneObject(part).transform;
                p.SetParent(o.transform, false);
                // The tilt is set before the animator exists, so it is already the pose of the
                // part when the first clip starts to write Z.
                p.localEulerAngles = new Vector3(tilt, 0f, 0f);
            }
            o.AddComponent<Animator>().runtimeAnimatorController = c;
        }) });
        host.LoadScene("Anim");
        host.Step(3);
        var bird = SceneObject.Find("Bird")!.transform;
        void Expect(string part, float x, float z)
        {
            // Euler angles may be read back in the range 0 to 360, so the upper half is folded to
            // negative: 340 becomes -20 and 330 becomes -30.
            var e = bird.Find(part)!.localEulerAngles;
            Assert.Equal(x, e.X > 180f ? e.X - 360f : e.X, 2);
            Assert.Equal(z, e.Z > 180f ? e.Z - 360f : e.Z, 2);
        }
        Expect("L", 10f, 30f);
        Expect("R", -20f, -30f);
        bird.GetComponent<Animator>()!.SetTrigger("Swap");
        host.Step(3);
        // Z has gone from 30 to -45 while X is still 10. The second clip lists R before L, so
        // values kept by track position instead of by part would be swapped here.
        Expect("L", 10f, -45f);
        Expect("R", -20f, 45f);
    }

    [Fact]
    public void A_trigger_moves_to_the_next_state_and_is_used_up()
    {
        var (host, a) = Play(HopController());
        using var _ = host;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Set by hash and read back by name below, which shows that both reach the same parameter.
        a.SetTrigger(Animator.StringToHash("Jump"));
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(a.GetTrigger("Jump"));
        // The jump clip plays, then its exit-time transition goes back.
        host.StepSeconds(0.3f);
        // After 0.3 s of a 0.5 s rise the height is near 0.6. The range leaves room for the frames
        // around the transition.
        Assert.InRange(a.transform.localPosition.Y, 0.4f, 0.9f);
        host.StepSeconds(0.4f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Speed has to be strictly above the threshold of 0.5, and the animator has to be back in
        // Idle, the only state with a way to Run.
        a.SetFloat("Speed", 1f);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void A_reset_trigger_does_not_move_and_an_unused_trigger_waits()
    {
        var (host, a) = Play(HopController());
        using var _ = host;
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        host.Step(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Moves to Run first, because from Idle the trigger would be used at once.
        a.SetFloat("Speed", 1f);
        host.Step();
        a.SetTrigger("Jump"); // no way from Run to Jump: it stays set
        host.Step(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(a.GetTrigger("Jump"));

        // An unknown parameter name is reported in the log and does not throw.
        a.SetTrigger("Missing");
        Assert.True(host.Logged("parameter 'Missing' does not exist"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, false)]
    public void Only_an_unscaled_animator_runs_at_time_scale_zero(AnimatorUpdateMode mode, bool moves)
    {
        // Alpha runs from 1 to 0 while X runs from 0 to 10, so half a second should leave them
        // near 0.5 and 5.
        var c = new AnimatorController();
        c.AddState("Slide", new AnimationClip("Slide", 1f).Tween(ClipProperty.LocalPosition, Vector3.Zero, new Vector3(10, 0, 0)).TweenAlpha(1f, 0f));
        var (host, a) = Play(c, mode);
        using var _ = host;
        Time.timeScale = 0f;
        // Taken as a base because the step inside Play ran at normal time scale and may have moved
        // the object.
        var x0 = a.transform.localPosition.X;
        host.StepSeconds(0.5f);
        var dx = a.transform.localPosition.X - x0;
        var alpha = a.GetComponent<EventTarget>()!.alpha;
        if (moves) { Assert.InRange(dx, 4.5f, 5.5f); Assert.InRange(alpha, 0.45f, 0.55f); }
        else Assert.Equal(0f, dx);

        Time.timeScale = 1f;
        // Two seconds are more than the clip's one, so each mode ends on the last key however far
        // it had come before.
        host.StepSeconds(2f);
        Assert.Equal(10f, a.transform.localPosition.X, 4); // a clip that does not loop holds its end
        Assert.Equal(0f, a.GetComponent<EventTarget>()!.alpha, 4);
    }

    [Fact]
    public void A_clip_event_calls_its_method_once_and_a_looping_clip_each_cycle()
    {
        var c = new AnimatorController();
        // Added out of time order, and one of them at time 0, where an event is easily missed if
        // only times after the previous frame are looked at.
        c.AddState("Once", new AnimationClip("Once", 1f).AddEvent(0.5f, "Ping").AddEvent(0f, "Ping"));
        c.AddState("Loop", new AnimationClip("Loop", 1f, loop: true).AddEvent(new AnimationEvent { time = 0.25f, functionName = "PingWith", floatParameter = 7f }));
        c.AddState("Broken", new AnimationClip("Broken", 1f).AddEvent(0.1f, "NoSuchMethod"));
        var (host, a) = Play(c);
        using var _ = host;
        var target = a.GetComponent<EventTarget>()!;
        host.StepSeconds(3f);
        Assert.Equal(2, target.pings); // the start event and the one at 0.5, each once

        target.pings = 0;
        a.Play("Loop");
        // Stops at 2.6 s, well clear of the events at 2.25 and 3.25, so a frame more or less does
        // not change the count.
        host.StepSeconds(2.6f);
        Assert.Equal(3, target.pings); // 0.25, 1.25, 2.25
        Assert.Equal(7f, target.lastArgument);

        a.Play("Broken");
        // Five frames are about 0.17 s, enough to pass the event at 0.1. The missing method is
        // logged by name but is not counted among the host's errors.
        host.Step(5);
        Assert.True(host.Logged("'NoSuchMethod'"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_state_behaviour_hears_the_leave_by_transition_and_by_play()
    {
        var c = new AnimatorController();
        c.AddParameter("Close", AnimatorParameterType.Trigger);
        var open = c.AddState("open", new AnimationClip("open", 0.2f));
        open.AddBehaviour<LeaveListener>();
        // The exit time is left at its default here. The clip lasts 0.2 s, so the half second
        // below is enough to leave the state.
        open.AddTransition("idle").AfterExitTime();
        c.AddState("idle");
        c.AddState("close", new AnimationClip("close", 0.2f));
        var (host, a) = Play(c);
        using var _ = host;
        // Behaviours are fetched from the animator, not the controller, because each animator
        // works with its own instances.
        var listener = a.GetBehaviours<LeaveListener>().Single();
        Assert.Equal(new[] { "enter" }, listener.heard);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter", "leave" }, listener.heard);

        a.Play("open");
        host.Step();
        // No step follows before the check, so the leave must be heard inside Play itself and not
        // on the next frame.
        a.Play(Animator.StringToHash("close")); // leaving "open" early also counts
        Assert.Equal(new[] { "enter", "leave", "enter", "leave" }, listener.heard);

        // Every animator on this controller has its own behaviours.
        var other = new SceneObject("Other").AddComponent<Animator>();
        other.runtimeAnimatorController = c;
        Assert.NotSame(listener, other.GetBehaviours<LeaveListener>().Single());
    }

    // Two animators in step share the wrapped time of their looping clip; a new length wraps by itself at once.
    [Fact]
    public void A_looping_clip_wraps_by_its_length_even_after_the_length_changes()
    {
        var clip = new AnimationClip("Rise", 1f, loop: true).Tween(ClipProperty.LocalPosition, Vector3.Zero, new Vector3(0f, 1f, 0f));
        var c = new AnimatorController("Rise");
        c.AddState("Rise", clip);
        var (host, a) = Play(c, AnimatorUpdateMode.AnimatePhysics);
        using var _ = host;
        var twin = new SceneObject("Twin").AddComponent<Animator>();
        twin.updateMode = AnimatorUpdateMode.AnimatePhysics;
        twin.runtimeAnimatorController = c;
        // Starts the twin at the time the first animator has reached. Without this the two would
        // stay apart by a constant amount and the equal positions below would fail.
        twin.Play("Rise", normalizedTime: a.GetCurrentAnimatorStateInfo().normalizedTime);
        host.Step(40);
        float t = a.GetCurrentAnimatorStateInfo().normalizedTime;   // past the first cycle: stateTime / length
        Assert.True(t > 1f);
        // With a length of 1 s and a rise of one unit a second, the wrapped time is the height:
        // 1.3 gives 0.3.
        Assert.Equal(t % 1f, a.transform.localPosition.Y, 3);
        Assert.Equal(a.transform.localPosition, twin.transform.localPosition);
        clip.length = 0.45f;                                          // the curve still rises by one a second
        a.Update(0f);                                                 // the same time again, wrapped by the new length
        // Normalized time is now measured against the new length, so multiplying by 0.45 gives
        // seconds again. A state time of 1.4 s, for example, wraps to 1.4 - 3 * 0.45 = 0.05.
        float time = a.GetCurrentAnimatorStateInfo().normalizedTime * 0.45f;
        Assert.Equal(time % 0.45f, a.transform.localPosition.Y, 3);
        // The twin was not updated by hand, so it takes up the new length in this step and has to
        // agree again.
        host.Step();
        Assert.Equal(a.transform.localPosition, twin.transform.localPosition);
    }
}
