/*
 * Checks the game's small building blocks one by one: events and delayed events, the state
 * machine, saved progress, the object pool and finder, and the launch and progress arithmetic.
 * Parts that live in a scene run on a TestHost, with time moved on by stepping it; the state
 * machine and the arithmetic are called directly. Assets are created in code instead of being
 * loaded. The saved-progress tests share the Prefs store, so each empties it before it reads or
 * writes.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace Game.Tests;

public class EventTests
{
    /// <summary>A listener on a switched-off object, as scene data makes it: its event is set before it is enabled.</summary>
    static GameEventListener Listener(string name, GameEvent e)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var l = obj.AddComponent<GameEventListener>();
        l.Event = e;
        return l;
    }

    /// <summary>
    /// Enabled in the order A, B, C, the listeners hear a raise as C, B, A. B switches itself off
    /// in the middle of the first walk, yet A, still to come, must not be skipped. On the second
    /// raise B is gone.
    /// </summary>
    [Fact]
    public void Listeners_hear_a_raise_last_enabled_first_and_one_that_switches_itself_off_does_not_disturb_the_walk()
    {
        using var host = new TestHost();
        var e = DataAsset.Create<GameEvent>("E");
        var heard = new List<string>();
        GameEventListener Make(string n)
        {
            var l = Listener(n, e);
            l.Response.Add(() => heard.Add(n));
            return l;
        }
        var a = Make("A"); var b = Make("B"); var c = Make("C");
        foreach (var l in new[] { a, b, c }) l.gameObject.SetActive(true);
        // Added after the response that records the name, so B is still heard once before it goes
        // off.
        b.Response.Add(() => b.gameObject.SetActive(false));
        e.Raise();
        Assert.Equal(new[] { "C", "B", "A" }, heard);
        heard.Clear();
        e.Raise();
        Assert.Equal(new[] { "C", "A" }, heard);
    }

    /// <summary>
    /// The second listener is enabled last and so hears first. Its first response throws, but its
    /// own next response and the other listener must still run, which makes two calls and one
    /// logged error.
    /// </summary>
    [Fact]
    public void A_failing_response_is_logged_and_the_other_listeners_still_hear()
    {
        using var host = new TestHost();
        var e = DataAsset.Create<GameEvent>("E");
        int calls = 0;
        var first = Listener("first", e);
        var second = Listener("second", e);
        first.Response.Add(() => calls++);
        second.Response.Add(() => throw new InvalidOperationException("boom"));
        second.Response.Add(() => calls++);
        first.gameObject.SetActive(true); second.gameObject.SetActive(true);
        e.Raise();
        Assert.Equal(2, calls);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void Delayed_event_restarts_its_wait_when_invoked_again_and_cancel_drops_it()
    {
        using var host = new TestHost();
        var obj = new SceneObject("delayed");
        obj.SetActive(false);
        var delayed = obj.AddComponent<DelayedEvent>();
        delayed.delay = 2f;
        var at = new List<float>();
        delayed.OnInvoke.Add(() => at.Add(Time.time));
        obj.SetActive(true);            // invoked at 0
        host.StepSeconds(1.5f);
        delayed.Invoke();               // again at 1.5: runs at 3.5
        host.StepSeconds(3f);
        Assert.Single(at);
        // Only the second wait counts: 1.5 + 2 = 3.5. A first wait that was not dropped would have
        // added an entry near 2. The range leaves room for the length of a frame.
        Assert.InRange(at[0], 3.45f, 3.6f);
        // Invoked at about 4.5, this would run at 6.5. The cancel comes at 5.5, and stepping on to
        // 8.5 shows that nothing more is recorded.
        delayed.Invoke();
        host.StepSeconds(1f);
        delayed.Cancel();
        host.StepSeconds(3f);
        Assert.Single(at);
    }
}

public class StateMachineTests
{
    /// <summary>
    /// Writes its calls to a log shared with the other probe, so the order across both states can
    /// be compared.
    /// </summary>
    sealed class Probe(string n, List<string> log) : State
    {
        public override void Enter() => log.Add(n + ".Enter");
        public override void Exit() => log.Add(n + ".Exit");
    }

    /// <summary>
    /// After Initialize the previous state is the first state itself, not null. Changing from B to
    /// B is not short-circuited: B exits and enters again and becomes its own previous state.
    /// </summary>
    [Fact]
    public void Changes_record_the_previous_state_and_a_change_to_the_same_state_exits_and_enters_again()
    {
        var log = new List<string>();
        State a = new Probe("A", log), b = new Probe("B", log);
        var m = new StateMachine();
        m.Initialize(a);
        Assert.Same(a, m.PreviousState);
        m.ChangeState(b);
        Assert.Same(a, m.PreviousState);
        m.ChangeState(b);
        Assert.Same(b, m.PreviousState);
        Assert.Equal(new[] { "A.Enter", "A.Exit", "B.Enter", "B.Exit", "B.Enter" }, log);
    }
}

public class ProgressKeyTests
{
    /// <summary>
    /// A null row leaves the key out of the store. Only an exact 1 reads as on, so 2 and -1 are
    /// off, unlike a test for non-zero. Writing stores 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_on_only_for_1(int? stored, bool expected)
    {
        using var host = new TestHost();
        Prefs.DeleteAll();
        if (stored is int v) Prefs.SetInt("TUTORIALS_DONE", v);
        var db = DataAsset.Create<PrefsDatabase>();
        Assert.Equal(expected, db.TutorialsDone);
        db.TutorialsDone = true;
        Assert.Equal(1, Prefs.GetInt("TUTORIALS_DONE"));
        db.TutorialsDone = false;
        Assert.Equal(0, Prefs.GetInt("TUTORIALS_DONE"));
    }

    [Fact]
    public void A_fresh_store_reads_0_and_false_everywhere()
    {
        using var host = new TestHost();
        Prefs.DeleteAll();
        var db = DataAsset.Create<PrefsDatabase>();
        Assert.Equal(0, db.Currency + db.EggHP + db.EggMaxHP + db.CurrentWorldLevelIndex + db.CurrentSkinIndex + db.CurrentHatIndex);
        Assert.False(db.FirstChickenUnlocked || db.FirstChickenUnlockedUsed || db.MusicOff || db.SfxOff || db.FirstHatBought || db.AllChickensUnlocked || db.TutorialsDone);
    }

    /// <summary>
    /// The asset's name is the key of the saved chicken, and the name with _NEW added is the key of
    /// its new mark.
    /// </summary>
    [Fact]
    public void Saving_a_chicken_marks_it_new_only_on_its_first_unlock()
    {
        using var host = new TestHost();
        Prefs.DeleteAll();
        var db = DataAsset.Create<PrefsDatabase>();
        var chicken = DataAsset.Create<Chicken>("Chicken_Test");
        db.SaveChicken(chicken);
        Assert.True(db.ChickenIsSaved(chicken) && db.IsNewChicken(chicken));
        db.MarkChickenAsRead(chicken);
        db.SaveChicken(chicken);
        // Reading the mark removes its key, and saving a chicken that is already saved must not
        // bring it back.
        Assert.False(Prefs.HasKey("Chicken_Test_NEW"));
        // A stored 2 does not count as saved, so the next save is a first unlock again and sets
        // the new mark.
        Prefs.SetInt("Chicken_Test", 2);
        Assert.False(db.ChickenIsSaved(chicken));
        db.SaveChicken(chicken);
        Assert.True(db.IsNewChicken(chicken) && db.ChickenIsSaved(chicken));
    }
}

public class PoolAndFinderTests
{
    [Fact]
    public void A_pool_hands_out_its_copies_in_a_ring_and_an_unknown_tag_warns()
    {
        using var host = new TestHost();
        var template = Templates.Create("Spark", _ => { });
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { tag = "Spark", template = template, size = 3 });
        // The pool is described after the component was added; the step lets the pooler build its
        // copies from it.
        host.Step();
        // ToList makes the four spawns happen once, here. A lazy query would spawn again on each
        // check below.
        var handed = Enumerable.Range(0, 4).Select(i => pooler.SpawnFromPool("Spark", new Vector3(i, 0, 0), Quaternion.Identity)!).ToList();
        Assert.Equal(3, handed.Distinct().Count());
        // With three copies the fourth request gets the first one back, moved to its new place.
        // That is why handed[0] now stands at x = 3 and not at 0, and why a caller must not count
        // on keeping a copy.
        Assert.Same(handed[0], handed[3]);
        Assert.Equal(new Vector3(3, 0, 0), handed[0].transform.position);
        // Tags match by exact case; an unknown one gives null and a warning, no exception.
        Assert.Null(pooler.SpawnFromPool("spark", Vector3.Zero, Quaternion.Identity));
        Assert.True(host.Logged("Pool with tag 'spark'  doesn't exist."));
    }

    [Fact]
    public void The_finder_reports_missing_and_duplicated_objects_and_is_rebuilt_after_a_load()
    {
        using var host = new TestHost(new[]
        {
            new SceneDefinition("Empty", _ => { }),
            new SceneDefinition("Pools", _ => new SceneObject("P").AddComponent<ObjectPooler>()),
            new SceneDefinition("Two", _ => { new SceneObject("A").AddComponent<ObjectPooler>(); new SceneObject("B").AddComponent<ObjectPooler>(); }),
        });
        host.LoadScene("Empty");
        Assert.Null(ObjectFinder.Find<ObjectPooler>());
        Assert.Null(ObjectFinder.Find<ObjectPooler>());
        // Both failed searches are logged, so a miss is reported each time and not only once.
        Assert.Equal(2, host.Logs.Count(l => l.Message == "There's no object of type Trelvo.Runtime.ObjectPooler"));
        Assert.NotNull(SceneObject.Find("ObjectFinder"));

        // An additive load keeps the Empty scene, but the earlier miss must not stick: the pooler
        // that came with the new scene has to be found.
        host.LoadScene("Pools", LoadSceneMode.Additive);
        Assert.NotNull(ObjectFinder.Find<ObjectPooler>());

        host.LoadScene("Two");
        var found = ObjectFinder.Find<ObjectPooler>();
        // Of two candidates the one built first is returned, and the duplicate is only reported.
        Assert.Equal("A", found!.name);
        Assert.True(host.Logged("There's a duplicated object of type Trelvo.Runtime.ObjectPooler"));
    }
}

public class KinematicTests
{
    [Fact]
    public void A_launch_lands_on_its_target_and_a_target_above_the_arc_gives_no_NaN()
    {
        var from = new Vector3(1, 0, 2);
        var to = new Vector3(4, -2, 7);
        var g = new Vector3(0, -9.81f, 0);
        var launch = KinematicEquations.CalculateProjectileLaunchData(3f, g.Y, from, to);
        // Feeds the launch back through the displacement formula, so the two calculations check
        // each other. The tolerance covers float rounding.
        var landed = from + KinematicEquations.CalculateDisplacement(launch.initialVelocity, launch.timeToTarget, g);
        Assert.True(Vector3.Distance(to, landed) < 1e-3f);

        // The target lies 5 above the start while the arc rises only 3, so the drop from the peak
        // to the target is negative, where a square root would give NaN. Adding up the parts
        // suffices for the check, because NaN carries through a sum.
        var high = KinematicEquations.CalculateProjectileLaunchData(3f, g.Y, from, from + new Vector3(0, 5, 3));
        Assert.False(float.IsNaN(high.initialVelocity.X + high.initialVelocity.Y + high.initialVelocity.Z + high.timeToTarget));
    }

    /// <summary>
    /// The course runs from z 10 to z 50, a distance of 40. At z 70 the 60 units covered would make
    /// 1.5, which is held at 1.
    /// </summary>
    [Fact]
    public void Progress_is_0_at_the_start_and_stays_1_past_the_target()
    {
        var vars = DataAsset.Create<GameplayRuntimeVars>();
        vars.TargetPosition = new Vector3(0, 0, 50);
        vars.StartPosition = new Vector3(0, 0, 10);
        Assert.Equal(40f, vars.Distance);
        Assert.Equal(0f, vars.DisplacementProgress);
        vars.currentPosition = new Vector3(0, 0, 70);
        Assert.Equal(1f, vars.DisplacementProgress);

        // A course whose target was never set (or sits at its start) is not a division by zero.
        var none = DataAsset.Create<GameplayRuntimeVars>();
        none.StartPosition = Vector3.Zero;
        Assert.Equal(0f, none.Distance);
        // With no distance to divide by, progress depends on the side: at the target or beyond it
        // is 1, and behind it, as at z -5, it is 0.
        Assert.Equal(1f, none.DisplacementProgress);
        none.currentPosition = new Vector3(0, 0, 30);
        Assert.Equal(1f, none.DisplacementProgress);
        none.currentPosition = new Vector3(0, 0, -5);
        Assert.Equal(0f, none.DisplacementProgress);
    }
}
