/*
 * Checks tweens at two levels: through TweenManager, with a TestHost stepping the frames, and
 * directly on a Tween advanced by hand. Create and Delay register a tween under its
 * configuration's UniqueId and make a scene object named TweenManager if none is alive; each
 * host.Step then advances the running tweens by one frame. A tween reports through an update and a
 * finish callback, which the tests gather in lists or counters to check order and number. The host
 * must be opened before a tween is created through the manager.
 */
using Engine;
using Engine.Testing;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class TweenTests
{
    /// <summary>
    /// About 1/30 s, as 8 frames come to 0.2667 s. The fixed step counts in the tests are chosen
    /// for this length and would need to change with it.
    /// </summary>
    const float Frame = TestHost.FrameTime;

    /// <summary>
    /// Each scene holds one object with its own name, so a test can look up the object of the scene
    /// that is currently loaded.
    /// </summary>
    static TestHost TwoScenes() => new(new[]
    {
        new SceneDefinition("A", _ => new SceneObject("Thing")),
        new SceneDefinition("B", _ => new SceneObject("Other")),
    });

    [Fact]
    public void A_tween_reports_each_frame_and_finishes_with_progress_one_then_the_finish_callback()
    {
        using var host = new TestHost();
        var owner = new SceneObject("Owner");
        var calls = new List<string>();
        var tween = TweenManager.Create(new Tween.Config(owner, "Move", 2f, 12f, 0.25f), Easings.All.Linear,
            t => calls.Add($"u {t.Progress:0.###} {t.Value:0.###}"), t => calls.Add($"f {t.Value:0.###}"));

        // Value is still 0 here, not the start value 2, because nothing is computed before the
        // first advance.
        Assert.Equal((0f, 0f, Tween.State.Running), (tween.Value, tween.Progress, tween.CurrentState));
        host.Step();
        Assert.Equal(Frame, tween.Time, 5);
        // One frame is 0.1333 of the duration, so the value is 2 + 10 * 0.1333 = 3.3333.
        Assert.Equal(2f + 10f * Frame / 0.25f, tween.Value, 4);
        // The first delta is measured from the initial 0 and not from the start value, so it is
        // 3.3333 and not 1.3333.
        Assert.Equal(tween.Value - 0f, tween.DeltaValue, 5);

        host.Step(7); // 8 frames = 0.2667 s > 0.25 s
        Assert.Equal(Tween.State.Stopped, tween.CurrentState);
        Assert.Equal(new[] { "u 1 12", "f 12" }, calls.TakeLast(2));
        Assert.Equal(8, calls.Count(c => c.StartsWith('u')));
        Assert.Single(calls, c => c.StartsWith('f'));
        // Time is held at the duration exactly, although 8 frames add up to more.
        Assert.Equal(0.25f, tween.Time);

        host.Step(5);
        // Eight updates and one finish; a stopped tween adds no further calls.
        Assert.Equal(9, calls.Count);
    }

    [Fact]
    public void Same_id_on_one_object_replaces_silently_while_on_two_objects_both_run()
    {
        using var host = new TestHost();
        var one = new SceneObject("One");
        var two = new SceneObject("Two");
        var fired = new List<string>();

        var first = TweenManager.Delay(one, "UIAppearDelay", 0.1f, false, _ => fired.Add("first"));
        // Gives the first tween some time before it is replaced, so the frozen value checked later
        // is not just the initial zero.
        host.Step();
        // The same owner and id give the same key, so this takes the first tween's place. The
        // first one stops without its finish callback, while the same id on the other object has a
        // key of its own.
        var second = TweenManager.Delay(one, "UIAppearDelay", 0.1f, false, _ => fired.Add("second"));
        var other = TweenManager.Delay(two, "UIAppearDelay", 0.1f, false, _ => fired.Add("other"));
        Assert.Equal(Tween.State.Stopped, first.CurrentState);
        float frozen = first.Time;

        host.Step(10);
        Assert.Equal(new[] { "second", "other" }, fired);
        Assert.Equal(frozen, first.Time);
        Assert.Equal(Tween.State.Stopped, second.CurrentState);
        Assert.Equal(Tween.State.Stopped, other.CurrentState);
    }

    [Fact]
    public void Unscaled_tweens_keep_running_at_time_scale_zero()
    {
        using var host = new TestHost();
        var owner = new SceneObject("Owner");
        var fired = new List<string>();
        var scaled = TweenManager.Delay(owner, "Scaled", 0.2f, false, _ => fired.Add("scaled"));
        var unscaled = TweenManager.Delay(owner, "Unscaled", 0.2f, true, _ => fired.Add("unscaled"));

        Engine.Time.timeScale = 0f;
        // Ten frames are about 0.333 s, enough for the 0.2 s delay that ignores the time scale.
        host.Step(10);
        Assert.Equal(new[] { "unscaled" }, fired);
        Assert.Equal(0f, scaled.Time);
        // A time scale of zero adds no time but does not pause the tween, so it goes on by itself
        // once the scale is restored.
        Assert.Equal(Tween.State.Running, scaled.CurrentState);

        Engine.Time.timeScale = 1f;
        host.Step(10);
        Assert.Equal(new[] { "unscaled", "scaled" }, fired);
        Assert.Equal(Tween.State.Stopped, unscaled.CurrentState);
    }

    [Fact]
    public void Two_manager_components_still_advance_each_tween_once_a_frame()
    {
        using var host = new TestHost();
        var tween = TweenManager.Create(new Tween.Config("Alone", 0f, 1f, 10f), Easings.All.Linear, null, null);
        // Together with the manager's own object this makes three components. If each of them
        // advanced the tween, six steps would give 18 frames of time and not 6.
        new SceneObject("Placed", typeof(TweenManager));
        new SceneObject("PlacedToo", typeof(TweenManager));

        host.Step(6);
        Assert.Equal(6 * Frame, tween.Time, 4);
        // The placed objects have other names, so this counts only the object the manager made for
        // itself.
        Assert.Single(SceneObjectsNamed("TweenManager"));
    }

    [Fact]
    public void A_tween_of_no_duration_finishes_on_its_first_advance_with_progress_one()
    {
        using var host = new TestHost();
        var updates = new List<float>();
        int finished = 0;
        // Time divided by a zero duration would be no usable progress, so the tween must go
        // straight to 1, with one update before the finish.
        var tween = TweenManager.Create(new Tween.Config("Instant", 3f, 8f, 0f), Easings.All.EaseOutQuad, t => updates.Add(t.Progress), _ => finished++);

        host.Step();
        Assert.Equal(new[] { 1f }, updates);
        Assert.Equal(1, finished);
        Assert.Equal(8f, tween.Value);
        Assert.Equal(Tween.State.Stopped, tween.CurrentState);
    }

    [Fact]
    public void The_manager_object_survives_scene_loads_and_is_made_once()
    {
        using var host = TwoScenes();
        host.LoadScene("A");
        host.Step();
        var owner = SceneObject.Find("Thing")!;
        var tween = TweenManager.Create(new Tween.Config(owner, "Long", 0f, 1f, 5f), Easings.All.Linear, null, null);
        TweenManager.Delay(owner, "Other", 5f, false, null);
        var root = SceneObject.Find("TweenManager");
        Assert.NotNull(root);

        host.LoadScene("B");
        host.Step(3);
        Assert.True(root.IsAlive());
        // The same object, not a new one with the same name, has to come through the scene load,
        // or the running tweens could lose what advances them.
        Assert.Same(root, SceneObject.Find("TweenManager"));
        Assert.False(owner.IsAlive());
        Assert.Equal(3 * Frame, tween.Time, 4); // a destroyed owner's tween keeps running

        TweenManager.Delay(SceneObject.Find("Other")!, "More", 1f, false, null);
        Assert.Single(SceneObjectsNamed("TweenManager"));
    }

    [Fact]
    public void A_destroyed_manager_object_is_made_again()
    {
        using var host = new TestHost();
        TweenManager.Create(new Tween.Config("X", 0f, 1f, 1f), Easings.All.Linear, null, null);
        var root = SceneObject.Find("TweenManager")!;
        EngineObject.Destroy(root);
        // The destruction is complete only after a step, so the object is checked after it.
        host.Step();
        Assert.False(root.IsAlive());

        // Creating a tween finds the old object dead and makes another; without that, nothing
        // would advance this tween.
        var tween = TweenManager.Create(new Tween.Config("Y", 0f, 1f, 1f), Easings.All.Linear, null, null);
        host.Step(2);
        Assert.True(SceneObject.Find("TweenManager").IsAlive());
        Assert.Equal(2 * Frame, tween.Time, 5);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_still_runs()
    {
        using var host = new TestHost();
        int finished = 0;
        // At 0.05 s this tween needs two frames, so its update throws twice. It still finishes
        // once, and exactly two errors are logged.
        var faulty = TweenManager.Create(new Tween.Config("Faulty", 0f, 1f, 0.05f), Easings.All.Linear,
            _ => throw new InvalidOperationException("update broke"), _ => finished++);
        var healthy = TweenManager.Create(new Tween.Config("Healthy", 0f, 1f, 1f), Easings.All.Linear, null, null);

        host.Step(3);
        Assert.Equal(1, finished);
        Assert.Equal(Tween.State.Stopped, faulty.CurrentState);
        Assert.Equal(3 * Frame, healthy.Time, 4);
        Assert.True(host.Logged("update broke"));
        Assert.Equal(2, host.Errors.Count(e => e.Message.Contains("update broke")));
    }

    [Fact]
    public void Keys_added_during_a_pass_wait_while_a_replaced_key_not_yet_visited_runs_its_new_tween()
    {
        using var host = new TestHost();
        Tween? replacement = null, added = null;
        // The duration is shorter than a frame, so this finishes in the first step and its
        // callback changes the set of tweens in the middle of the pass.
        TweenManager.Create(new Tween.Config("A", 0f, 1f, 0.01f), Easings.All.Linear, null, _ =>
        {
            replacement = TweenManager.Create(new Tween.Config("B", 0f, 1f, 1f), Easings.All.Linear, null, null);
            added = TweenManager.Create(new Tween.Config("C", 0f, 1f, 1f), Easings.All.Linear, null, null);
        });
        // Must be created after A, so that its turn has not yet come when A's callback replaces
        // it.
        var original = TweenManager.Create(new Tween.Config("B", 0f, 1f, 1f), Easings.All.Linear, null, null);

        host.Step();
        Assert.Equal(0f, original.Time); // replaced before its turn came
        // B was already a key when the pass began, so its turn runs the new tween in this same
        // frame. C was not, and gets its first frame with the next step.
        Assert.Equal(Frame, replacement!.Time, 5);
        Assert.Equal(0f, added!.Time);
        host.Step();
        Assert.Equal(Frame, added.Time, 5);
    }

    [Fact]
    public void Stop_pause_and_resume_by_id_and_by_reference()
    {
        using var host = new TestHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var gone = new SceneObject("Gone");
        var fired = new List<string>();
        var blinkA = TweenManager.Create(new Tween.Config(a, "Blink", 0f, 1f, 5f), Easings.All.Linear, null, _ => fired.Add("blinkA"));
        var blinkB = TweenManager.Create(new Tween.Config(b, "Blink", 0f, 1f, 5f), Easings.All.Linear, null, _ => fired.Add("blinkB"));
        var moveA = TweenManager.Create(new Tween.Config(a, "Move", 0f, 1f, 5f), Easings.All.Linear, null, _ => fired.Add("moveA"));
        var loose = TweenManager.Create(new Tween.Config("Loose", 0f, 1f, 5f), Easings.All.Linear, null, _ => fired.Add("loose"));
        var orphan = TweenManager.Create(new Tween.Config(gone, "Orphan", 0f, 1f, 5f), Easings.All.Linear, null, _ => fired.Add("orphan"));
        // From here on this owner counts as missing, which matters when tweens are stopped by a
        // null owner below.
        EngineObject.Destroy(gone);
        host.Step();

        // Pausing by owner reaches both tweens of this object and leaves the one with the same id
        // on the other object running.
        TweenManager.PauseTween(a);
        host.Step(2);
        Assert.Equal((Tween.State.Paused, Tween.State.Paused, Tween.State.Running), (blinkA.CurrentState, moveA.CurrentState, blinkB.CurrentState));
        // Only the frame before the pause counts; the two steps after it add nothing.
        Assert.Equal(Frame, moveA.Time, 5);
        // Matches the plain id, not the UniqueId, which begins with the owner's instance id.
        TweenManager.ResumeTween("Move");
        Assert.Equal((Tween.State.Running, Tween.State.Paused), (moveA.CurrentState, blinkA.CurrentState));

        // Stops this id on both owners. One of the two is paused and still gets its finish
        // callback.
        TweenManager.StopTween("Blink", Tween.StopAction.CallFinish);
        // Sorted first, so the test does not depend on which owner's tween is stopped first.
        Assert.Equal(new[] { "blinkA", "blinkB" }, fired.Order());

        // A null owner matches tweens created without one as well as those whose owner has been
        // destroyed. The cast picks the overload that takes an object and not an id.
        TweenManager.StopTween((SceneObject?)null, Tween.StopAction.DoNothing);
        Assert.Equal((Tween.State.Stopped, Tween.State.Stopped, Tween.State.Running), (loose.CurrentState, orphan.CurrentState, moveA.CurrentState));
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void Bad_settings_fail_before_a_tween_is_registered()
    {
        using var host = new TestHost();
        // The ease is looked up before the manager object is made, so an unknown ease leaves no
        // object behind.
        Assert.Throws<KeyNotFoundException>(() => TweenManager.Create(new Tween.Config("K", 0f, 1f, 1f), (Easings.All)0, null, null));
        Assert.Null(SceneObject.Find("TweenManager"));
        Assert.Throws<ArgumentNullException>(() => new Tween.Config((SceneObject)null!, "Id", 0f, 1f, 1f));

        // With neither owner nor id there is no key to register under. This shows only at
        // registration, so by then the manager object exists.
        Assert.Throws<ArgumentException>(() => TweenManager.Create(new Tween.Config((string?)null, 0f, 1f, 1f), Easings.All.Linear, null, null));
        Assert.NotNull(SceneObject.Find("TweenManager"));
    }

    [Fact]
    public void Configuration_keys_and_a_curve_ease()
    {
        using var host = new TestHost();
        var owner = new SceneObject("Camera");
        var keyed = new Tween.Config(owner, "CameraFocus", 4f, 1f, 2f);
        Assert.Equal(owner.GetInstanceID() + "CameraFocus", keyed.UniqueId);
        // Length is the size of the change without its sign: from 4 to 1 gives 3.
        Assert.Equal(("CameraFocus", 3f, false), (keyed.Id, keyed.Length, keyed.UseUnscaledTime));
        // A null id is allowed when there is an owner; the key is then the instance id alone.
        Assert.Equal(owner.GetInstanceID().ToString(), new Tween.Config(owner, null, 0f, 1f, 1f).UniqueId);
        var unique = new Tween.Config("FadeIn", 0f, 1f, 0.5f, true);
        Assert.Equal(("FadeIn", "FadeIn", true), (unique.Id, unique.UniqueId, unique.UseUnscaledTime));
        Assert.Null(unique.Reference);

        // The curve climbs to 1 at the midpoint and returns to 0, so a finished tween ends at its
        // start value and not at 10.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
        var tween = TweenManager.Create(new Tween.Config("Blink", 0f, 10f, 0.5f), curve, null, null);
        host.Step(8);
        Assert.Equal(10f * curve.Evaluate(8 * Frame / 0.5f), tween.Value, 4);
        // Sixteen frames are about 0.533 s, just past the duration of 0.5 s.
        host.Step(8);
        Assert.Equal(0f, tween.Value, 5); // the curve ends where it started
    }

    /// <summary>
    /// Searches the root objects of the numbered scenes and also the scene of the object that Find
    /// returns, in case that one is not among them. Distinct keeps a scene found both ways from
    /// being counted twice, and OfType drops the null when nothing is found.
    /// </summary>
    static IEnumerable<SceneObject> SceneObjectsNamed(string name)
        => Enumerable.Range(0, SceneManager.sceneCount).Select(SceneManager.GetSceneAt)
            .Concat(new[] { SceneObject.Find(name)?.scene }.OfType<Scene>())
            .Distinct().SelectMany(s => s.GetRootGameObjects()).Where(o => o.name == name);
}

/// <summary>The tween itself, advanced by hand.</summary>
public class TweenStateTests
{
    /// <summary>
    /// By default the tween runs evenly from 0 to 10 in one second, so an update of 0.25 gives the
    /// value 2.5.
    /// </summary>
    static Tween Make(List<string> calls, Func<float, float>? ease = null, float duration = 1f)
        => new(new Tween.Config("T", 0f, 10f, duration), ease ?? Easings.ComputeLinear,
            t => calls.Add($"u {t.Progress:0.##}"), _ => calls.Add("f"));

    /// <summary>
    /// Only completing moves the value to its end and reports an update before the finish. An
    /// undefined action acts like DoNothing, yet the tween is stopped all the same.
    /// </summary>
    [Theory]
    [InlineData(Tween.StopAction.CompleteInterpolationAndCallFinish, "u 1,f", 10f)]
    [InlineData(Tween.StopAction.CallFinish, "f", 2.5f)]
    [InlineData(Tween.StopAction.DoNothing, "", 2.5f)]
    [InlineData((Tween.StopAction)7, "", 2.5f)]
    public void Stop_actions(Tween.StopAction action, string expected, float value)
    {
        var calls = new List<string>();
        var tween = Make(calls);
        tween.Update(0.25f);
        // Drops the update reported by the advance above, so only calls made by Stop are compared.
        calls.Clear();

        tween.Stop(action);
        Assert.Equal(expected, string.Join(",", calls));
        Assert.Equal(value, tween.Value);
        Assert.Equal(Tween.State.Stopped, tween.CurrentState);

        // Stopped is final: another stop, an update or a resume changes nothing and calls nobody.
        tween.Stop(Tween.StopAction.CompleteInterpolationAndCallFinish);
        tween.Update(1f);
        tween.Resume();
        Assert.Equal(expected, string.Join(",", calls));
        Assert.Equal(Tween.State.Stopped, tween.CurrentState);
    }

    [Fact]
    public void Pause_holds_time_and_stop_of_a_paused_tween_can_finish_without_an_update()
    {
        var calls = new List<string>();
        var tween = Make(calls);
        // Resuming a tween that is already running has no effect.
        tween.Resume();
        Assert.Equal(Tween.State.Running, tween.CurrentState);
        tween.Update(0.5f);
        tween.Pause();
        // Ignored while paused, so time stays at 0.5 and does not become 0.8.
        tween.Update(0.3f);
        Assert.Equal((0.5f, Tween.State.Paused), (tween.Time, tween.CurrentState));
        tween.Stop(Tween.StopAction.CallFinish);
        Assert.Equal(new[] { "u 0.5", "f" }, calls);
        // Pausing must not bring a stopped tween back to a state from which it could be resumed.
        tween.Pause();
        Assert.Equal(Tween.State.Stopped, tween.CurrentState);
    }

    [Fact]
    public void Values_overshoot_with_the_ease_and_time_stays_within_the_duration()
    {
        var calls = new List<string>();
        var tween = Make(calls, Easings.ComputeEaseInBack);
        tween.Update(0.25f);
        Assert.Equal(10f * Easings.ComputeEaseInBack(0.25f), tween.Value);
        // This ease dips below zero at the start. The value follows it, since only time is held
        // within limits.
        Assert.True(tween.Value < 0f);
        // A step backwards stops at time 0, and the delta is the change since the last update: 0 -
        // 0.25.
        tween.Update(-5f);
        Assert.Equal((0f, 0f, -0.25f), (tween.Time, tween.Progress, tween.DeltaProgress));
        // A step far past the end is cut to the duration, so progress is exactly 1 and the tween
        // stops.
        tween.Update(30f);
        Assert.Equal((1f, 1f, 10f), (tween.Time, tween.Progress, tween.Value));
        Assert.Equal(Tween.State.Stopped, tween.CurrentState);
    }
}
