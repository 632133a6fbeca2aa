/*
 * Checks the order and number of the calls that components get when scenes load and when objects
 * are copied, switched on and off, or destroyed. Recorder components add entries such as
 * "a.created" to the static Recorder.Journal, with their Tag in place of the object's name where
 * one is set; the tests read it through J, and the constructor clears it for each test. Created
 * and enabled come without a step on an active object, while first, frame and late need host.Step.
 * The small private components supply what the journal cannot show, such as counts, handles and
 * references.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly TestHost host;

    public LifecycleTests()
    {
        Recorder.Journal.Clear();
        host = new TestHost(new[]
        {
            new SceneDefinition("Two", _ =>
            {
                new SceneObject("a", typeof(Recorder));
                var b = new SceneObject("b", typeof(Recorder));
                new SceneObject("c", typeof(Recorder)).transform.SetParent(b.transform);
            }),
            new SceneDefinition("Ordered", _ =>
            {
                // Made in the reverse of the expected order, so the order in which objects were
                // made cannot pass the test by itself.
                new SceneObject("late", typeof(LateRecorder));
                new SceneObject("plain", typeof(Recorder));
                new SceneObject("early", typeof(EarlyRecorder));
            }),
        });
    }

    public void Dispose() => host.Dispose();

    static List<string> J => Recorder.Journal;

    [Fact]
    public void Objects_loaded_together_are_all_created_and_enabled_before_any_first_frame_call()
    {
        host.LoadScene("Two");
        host.Step();
        // FindIndex gives -1 when no first call came at all, and the comparison below then fails
        // as it should.
        var firstStart = J.FindIndex(s => s.EndsWith(".first"));
        var lastEnable = J.FindLastIndex(s => s.EndsWith(".enabled"));
        Assert.True(firstStart > lastEnable, string.Join(",", J));
        // Created and enabled come as a pair for each object, not as one round of created calls
        // followed by one of enabled calls.
        Assert.Equal(new[] { "a.created", "a.enabled", "b.created", "b.enabled", "c.created", "c.enabled" }, J.Take(6));
        Assert.Equal(new[] { "a.first", "b.first", "c.first" }, J.Where(s => s.EndsWith(".first")));
    }

    sealed class FirstFrameCount : Component
    {
        public static int Calls;
        protected override void OnFirstFrame() => Calls++;
    }

    [Fact]
    public void A_crowd_made_in_one_frame_all_gets_its_first_frame_and_the_part_switched_off_gets_it_when_back()
    {
        // The counter is static and keeps its value between tests, so it starts from zero here.
        FirstFrameCount.Calls = 0;
        host.Step();
        var made = new List<SceneObject>();
        for (int i = 0; i < 700; i++) made.Add(new SceneObject("n" + i, typeof(FirstFrameCount)));
        // Switches off each seventh object, n0 to n693, which leaves 700 - 100 = 600 to get the
        // call in the next step.
        for (int i = 0; i < 100; i++) made[i * 7].SetActive(false);   // before their first frame
        host.Step();
        Assert.Equal(600, FirstFrameCount.Calls);
        // Also called on the 600 that are already active, which must not earn them a second call:
        // 600 + 100 = 700.
        foreach (var o in made) o.SetActive(true);
        host.Step();
        Assert.Equal(700, FirstFrameCount.Calls);
        // New objects must still get their call after the waiting ones were served: 700 + 300 =
        // 1000.
        for (int i = 0; i < 300; i++) new SceneObject("m" + i, typeof(FirstFrameCount));
        host.Step();
        Assert.Equal(1000, FirstFrameCount.Calls);
    }

    [Fact]
    public void Execution_order_holds_in_every_call_list()
    {
        host.LoadScene("Ordered");
        host.Step();
        string[] order = { "early", "plain", "late" };
        // The dot in the suffix keeps the object named late apart from the late call:
        // "late.created" does not end in ".late".
        foreach (var call in new[] { "created", "first", "frame", "late" })
            Assert.Equal(order.Select(n => $"{n}.{call}"), J.Where(s => s.EndsWith("." + call)));
    }

    [Fact]
    public void Instantiate_of_an_active_template_runs_created_and_enabled_before_it_returns()
    {
        var template = Templates.Create("t", root => root.AddComponent<Recorder>());
        host.Step();
        Assert.Empty(J); // templates get no calls
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(new[] { "t(Clone).created", "t(Clone).enabled" }, J);
        Assert.Equal("t(Clone)", copy.name);
        host.Step();
        Assert.Contains("t(Clone).first", J);
    }

    sealed class SpawnsOnCreated : Component
    {
        /// <summary>
        /// Must be set before a copy with this component is activated, as OnCreated uses it without
        /// a null check.
        /// </summary>
        public static SceneObject? Template;
        /// <summary>
        /// Copies another template while the outer copy is still being activated, so Instantiate is
        /// entered again from within itself.
        /// </summary>
        protected override void OnCreated() { Recorder.Journal.Add("spawner.created"); EngineObject.Instantiate(Template!); }
    }

    [Fact]
    public void A_copy_made_from_a_created_call_is_activated_whole_and_the_outer_copy_carries_on_after_it()
    {
        SpawnsOnCreated.Template = Templates.Create("inner", root =>
        {
            root.AddComponent<Recorder>().Tag = "inner.a";
            root.AddComponent<Recorder>().Tag = "inner.b";
        });
        var outer = Templates.Create("outer", root =>
        {
            root.AddComponent<Recorder>().Tag = "outer.a";
            root.AddComponent<SpawnsOnCreated>();
            var child = new SceneObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Recorder>().Tag = "outer.child";
        });
        host.Step();
        EngineObject.Instantiate(outer);
        // The inner copy gets all its calls before the outer child gets any. The spawner writes
        // only its created entry, so one outer copy gives 3 + 4 + 2 = 9 entries.
        Assert.Equal(new[]
        {
            "outer.a.created", "outer.a.enabled", "spawner.created",
            "inner.a.created", "inner.a.enabled", "inner.b.created", "inner.b.enabled",
            "outer.child.created", "outer.child.enabled",
        }, J);
        EngineObject.Instantiate(outer);   // and again, with whatever lists the first pair left behind
        // Two outer copies with 9 entries each.
        Assert.Equal(18, J.Count);
        Assert.Equal("outer.child.enabled", J[^1]);
    }

    [Fact]
    public void Inactive_object_waits_for_its_first_activation_to_be_created()
    {
        var template = Templates.Create("t", root => root.AddComponent<Recorder>(), active: false);
        var copy = EngineObject.Instantiate(template);
        host.Step(2);
        Assert.Empty(J);
        copy.SetActive(true);
        Assert.Equal(new[] { "t(Clone).created", "t(Clone).enabled" }, J);
        copy.SetActive(false);
        copy.SetActive(true);
        // Created comes once in the life of an object but enabled comes with each activation, so
        // switching it on, off and on gives one against two.
        Assert.Single(J, s => s.EndsWith(".created"));
        Assert.Equal(2, J.Count(s => s.EndsWith(".enabled")));
    }

    sealed class Looper : Component
    {
        public int Ticks;
        public Routine? Handle;
        protected override void OnFirstFrame() => Handle = StartRoutine(Loop());
        /// <summary>
        /// Has no end of its own, so only the loop can stop it; while it runs, each resumption adds
        /// one tick.
        /// </summary>
        IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void Deactivation_runs_disabled_and_kills_routines_for_good()
    {
        var o = new SceneObject("o", typeof(Recorder));
        var looper = o.AddComponent<Looper>();
        host.Step(3);
        var ticks = looper.Ticks;
        // Makes sure the routine was resumed at least once before it is stopped, or the unchanged
        // count at the end would prove nothing.
        Assert.True(ticks >= 2);
        o.SetActive(false);
        Assert.Equal("o.disabled", J.Last());
        Assert.False(looper.Handle!.IsRunning);
        o.SetActive(true);
        host.Step(3);
        Assert.Equal(ticks, looper.Ticks); // not resumed on reactivation
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_then_disabled_and_destroyed_run()
    {
        var o = new SceneObject("o", typeof(Recorder));
        var child = new SceneObject("child", typeof(Recorder));
        child.transform.SetParent(o.transform);
        host.Step();
        J.Clear();
        EngineObject.Destroy(o);
        // outside a frame it happens at once; inside a frame, at its end
        Assert.False(o.IsAlive());
        // All disabled calls come first, parent before child, and only then the destroyed calls in
        // the same order.
        Assert.Equal(new[] { "o.disabled", "child.disabled", "o.destroyed", "child.destroyed" }, J);
        Assert.False(child.IsAlive());

        var p = new SceneObject("p", typeof(DestroysSelfInFrame));
        var d = p.GetComponent<DestroysSelfInFrame>()!;
        host.Step();
        Assert.True(d.AliveRightAfterDestroy);
        Assert.False(p.IsAlive());
        // IsAlive can be called on null because it is an extension method, and it answers false.
        Assert.False(((EngineObject?)null).IsAlive());
    }

    sealed class DestroysSelfInFrame : Component
    {
        public bool AliveRightAfterDestroy;
        protected override void OnFrame()
        {
            // Within a frame this only marks the object: the next line still finds it alive and
            // with its name, and it is gone when the step returns.
            Destroy(gameObject);
            AliveRightAfterDestroy = gameObject.IsAlive() && gameObject.name == "p";
        }
    }

    sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_call_is_logged_and_the_others_still_run()
    {
        new SceneObject("bad", typeof(Thrower));
        new SceneObject("good", typeof(Recorder));
        host.Step(2);
        Assert.Equal(2, J.Count(s => s == "good.frame"));
        // The throwing component is not switched off by its error, so two steps log two errors.
        Assert.Equal(2, host.Errors.Count(e => e.Message.Contains("boom")));
        Assert.Contains(host.Errors, e => e.StackTrace is not null);
    }

    /// <summary>
    /// Has one reference for each case that copying must tell apart: to a child, to itself, to
    /// something outside the template, inside a list, and as the target of a delegate.
    /// </summary>
    sealed class Holder : Component
    {
        public Transform? Child;
        public Holder? Self;
        public Recorder? Outside;
        public List<Transform> Parts = new();
        public Action? Bound;
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Instantiate_redirects_references_into_the_copy_and_shares_the_rest()
    {
        var outside = new SceneObject("outside").AddComponent<Recorder>();
        var template = Templates.Create("t", root =>
        {
            var h = root.AddComponent<Holder>();
            var child = new SceneObject("kid");
            child.transform.SetParent(root.transform, false);
            h.Child = child.transform; h.Self = h; h.Outside = outside; h.Parts.Add(child.transform);
            h.Bound = h.Hit;
        });
        var copy = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        var original = template.GetComponent<Holder>()!;
        Assert.Same(copy.transform.GetChild(0), copy.Child);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(original.Parts, copy.Parts);
        // The new list alone is not enough: its entry must also point to the kid of the copy, not
        // to that of the template.
        Assert.Same(copy.Child, copy.Parts[0]);
        // The delegate was bound to the template's Holder. If it were shared as it stands, this
        // call would raise original.Hits and leave copy.Hits at 0.
        copy.Bound!();
        Assert.Equal(1, copy.Hits);
        Assert.Equal(0, original.Hits);
        Assert.NotEqual(original.GetInstanceID(), copy.GetInstanceID());
    }

    sealed class Keeper : Component
    {
        public Dictionary<string, int> Counts = new() { ["eggs"] = 3 };
        public HashSet<int> Seen = new() { 7 };
        public Queue<string> Next = new(new[] { "a", "b" });
        public System.Numerics.Vector3 Spot;
        public object? Boxed;
    }

    [Fact]
    public void Instantiate_copies_collections_values_children_and_components_in_order()
    {
        var template = Templates.Create("t", root =>
        {
            var k = root.AddComponent<Keeper>();
            root.AddComponent<Recorder>();
            k.Spot = new(1, 2, 3);
            // A struct held in an object field, so the copy has to bring the value through its
            // box.
            k.Boxed = new System.Numerics.Vector3(4, 5, 6);
            foreach (var name in new[] { "a", "b", "c", "d", "e" }) new SceneObject(name).transform.SetParent(root.transform, false);
        });
        var copy = EngineObject.Instantiate(template);
        var (ko, kc) = (template.GetComponent<Keeper>()!, copy.GetComponent<Keeper>()!);
        Assert.NotSame(ko.Counts, kc.Counts); Assert.Equal(ko.Counts, kc.Counts);
        Assert.NotSame(ko.Seen, kc.Seen); Assert.Equal(ko.Seen, kc.Seen);
        Assert.NotSame(ko.Next, kc.Next); Assert.Equal(ko.Next, kc.Next);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), kc.Spot);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), kc.Boxed);
        kc.Counts["eggs"] = 9;
        Assert.Equal(3, ko.Counts["eggs"]);
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, Enumerable.Range(0, copy.transform.childCount).Select(i => copy.transform.GetChild(i).name));
        Assert.Equal(template.Components.Select(c => c.GetType()), copy.Components.Select(c => c.GetType()));
        // A copy must also be able to grow: this is its sixth child, and the Looper becomes its
        // third component, at the end of the list.
        var extra = new SceneObject("f");
        extra.transform.SetParent(copy.transform, false);
        copy.AddComponent<Looper>();
        Assert.Equal(6, copy.transform.childCount);
        Assert.IsType<Looper>(copy.Components[^1]);
    }

    [Fact]
    public void Components_added_while_active_are_created_at_once_and_finds_see_them()
    {
        var o = new SceneObject("finder");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "finder.created", "finder.enabled" }, J);
        Assert.Same(r, SceneObject.FindFirst<Recorder>());
        Assert.Same(o, SceneObject.Find("finder"));
        // Both finds pass over inactive objects; FindFirst returns them only when includeInactive
        // is set.
        o.SetActive(false);
        Assert.Null(SceneObject.FindFirst<Recorder>());
        Assert.Same(r, SceneObject.FindFirst<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.Find("finder"));
    }

    [Fact]
    public void Disabling_a_component_before_its_first_frame_delays_that_call_until_it_is_enabled()
    {
        var r = new SceneObject("x").AddComponent<Recorder>();
        // AddComponent has already run created and enabled, so this comes after the enabled call
        // but before the first step.
        r.enabled = false;
        host.Step(2);
        Assert.DoesNotContain("x.first", J);
        r.enabled = true;
        host.Step();
        Assert.Equal(1, J.Count(s => s == "x.first"));
        // The first call must come ahead of the frame call even when both fall in the same late
        // step.
        Assert.True(J.IndexOf("x.first") < J.IndexOf("x.frame"));
    }

    // A component that was enabled but could not get its first-frame call waits; frames pass without it, and each
    // way it can be let go runs that call in the next frame, once.
    [Theory]
    [InlineData("enable")]
    [InlineData("activate")]
    [InlineData("activate parent")]
    [InlineData("move under active parent")]
    [InlineData("enable after reactivation")]
    public void A_component_waiting_for_its_first_frame_gets_it_the_frame_it_is_let_go(string how)
    {
        // Stays active and is used only by the case that moves x away; holder is the parent of x
        // in the others.
        var shelf = new SceneObject("shelf");
        var holder = new SceneObject("holder");
        var o = new SceneObject("x");
        o.transform.SetParent(holder.transform);
        var r = o.AddComponent<Recorder>();
        // Blocks x after it was enabled and before any step has run, so its first call is due but
        // cannot be made.
        switch (how)
        {
            case "enable": r.enabled = false; break;
            case "activate": o.SetActive(false); break;
            case "activate parent": holder.SetActive(false); break;
            // Blocked in the same way as the case before; the two differ only in how x is let go.
            case "move under active parent": holder.SetActive(false); break;
            case "enable after reactivation": o.SetActive(false); r.enabled = false; break;
        }
        host.Step(3);
        Assert.DoesNotContain("x.first", J);
        switch (how)
        {
            case "enable": r.enabled = true; break;
            case "activate": o.SetActive(true); break;
            case "activate parent": holder.SetActive(true); break;
            // The old parent stays inactive, so x becomes active only through its new one.
            case "move under active parent": o.transform.SetParent(shelf.transform); break;
            case "enable after reactivation":
                o.SetActive(true);
                // The object is active again but its component is still off, so these steps must
                // pass without the call.
                host.Step(2);
                Assert.DoesNotContain("x.first", J);
                r.enabled = true;
                break;
        }
        host.Step();
        Assert.Equal(1, J.Count(s => s == "x.first"));
        // Further frames must not repeat the call, so the count stays at one.
        host.Step(2);
        Assert.Equal(1, J.Count(s => s == "x.first"));
    }
}
