/*
 * Drives TutorialManager through its block states, from untriggered to triggered to finished, and
 * checks what permits each move and what survives a restart. Start loads a small scene through
 * Build, which leaves the objects it made in the static hints field, so a test may read hints only
 * after Start. Only the Intro block gets a scene object with an arrow and a button; Settings is
 * driven by the manager alone.
 */
using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Services;

public class TutorialTests
{
    /// <summary>
    /// Settings has Intro as its prerequisite, so it cannot trigger until Intro is finished.
    /// </summary>
    static readonly TutorialKeys Intro = (TutorialKeys)1, Settings = (TutorialKeys)2;

    sealed class Hints
    {
        public BasicTutorialBlock Block = null!;
        public SceneObject Arrow = null!;
        public Button Ok = null!;
    }

    /// <summary>
    /// Replaced on each Build, so after a second Start it refers to the new scene's objects and no
    /// longer to the first one's.
    /// </summary>
    static Hints hints = new();

    static void Build(Scene scene)
    {
        Ui.EventSystem();
        var canvas = Ui.Canvas().transform;
        var holder = new SceneObject("IntroBlock");
        holder.transform.SetParent(canvas, false);
        hints = new Hints { Arrow = Ui.Image(canvas, "Arrow", Color.white, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50, 50)).gameObject };
        // Hidden from the start, so an active arrow can only mean that the block was triggered.
        hints.Arrow.SetActive(false);
        hints.Ok = Ui.Button(canvas, "Ok", "OK", new System.Numerics.Vector2(0, -300), new System.Numerics.Vector2(300, 120));
        hints.Block = holder.AddComponent<BasicTutorialBlock>();
        hints.Block.key = Intro;
        hints.Block.okButton = hints.Ok;
        hints.Block.objectsToShow.Add(hints.Arrow);
    }

    /// <summary>
    /// Passing the same data folder to two hosts, one after the other, is how a test imitates a
    /// restart.
    /// </summary>
    static TestHost Start(string? dataPath = null)
    {
        var host = new TestHost([new SceneDefinition("Tutorial", Build)], dataPath: dataPath);
        host.LoadScene("Tutorial");
        host.Step(2);
        return host;
    }

    [Fact]
    public void A_block_triggers_once_shows_its_hints_and_finishes_with_its_button()
    {
        using var host = Start();
        var calls = new List<string>();
        Assert.True(TutorialManager.Trigger(Intro, () => calls.Add("trigger"), null));
        Assert.True(hints.Arrow.activeSelf);
        Assert.True(TutorialManager.Triggered(Intro));
        // A block that is already running refuses another trigger; the state is unchanged and the
        // first callback is not repeated.
        Assert.False(TutorialManager.Trigger(Intro, null, null));
        Assert.True(TutorialManager.CanFinish(Intro));

        var r = ((RectTransform)hints.Ok.transform).WorldRect();
        host.Tap(r.center.X, r.center.Y);
        Assert.False(hints.Arrow.activeSelf);
        Assert.True(TutorialManager.Finished(Intro));
        // Finishing also clears the triggered state, so Triggered means running now and not that
        // the block ran at some time.
        Assert.False(TutorialManager.Triggered(Intro));
        Assert.Equal("Intro", TutorialManager.LastFinishedBlock!.name);
        Assert.Equal(new[] { "trigger" }, calls);
        Assert.True(TutorialManager.GetState(Intro, TutorialBlockStateType.Finished));
        // A state value outside those in use answers false and does not throw.
        Assert.False(TutorialManager.GetState(Intro, (TutorialBlockStateType)7));
        Assert.False(TutorialManager.AnyFinished());
    }

    [Fact]
    public void A_prerequisite_holds_a_block_back_and_a_trigger_waits_behind_a_running_block()
    {
        using var host = Start();
        Assert.False(TutorialManager.CanTrigger(Settings));
        // The false result does not tell refusal from waiting: here the prerequisite is missing,
        // while the later call also returns false and yet is carried out once Intro finishes.
        Assert.False(TutorialManager.Trigger(Settings, null, null));

        Assert.True(TutorialManager.Trigger(Intro, null, null));
        var settingsTriggered = 0;
        // Settings is asked for while Intro runs: it waits, then triggers with its own callbacks once Intro finishes.
        Assert.False(TutorialManager.Trigger(Settings, () => settingsTriggered++, null));
        Assert.Equal(0, settingsTriggered);
        Assert.True(TutorialManager.Finish(Intro));
        // No frame is stepped in between, so the waiting block is triggered inside the Finish call
        // itself.
        Assert.Equal(1, settingsTriggered);
        Assert.True(TutorialManager.Triggered(Settings));
        Assert.True(TutorialManager.Finish(Settings));
        Assert.Equal("Settings", TutorialManager.LastFinishedBlock!.name);
        Assert.Equal(2, TutorialManager.LastFinishedBlock.order);
    }

    [Fact]
    public void A_forced_finish_finishes_a_block_that_never_ran_and_reset_starts_it_again()
    {
        using var host = Start();
        // Finish works only on a running block; ForceFinish skips that condition, and the arrow
        // stays hidden throughout.
        Assert.False(TutorialManager.Finish(Intro));
        Assert.True(TutorialManager.ForceFinish(Intro));
        Assert.True(TutorialManager.Finished(Intro));
        Assert.False(hints.Arrow.activeSelf);
        TutorialManager.Reset(Intro);
        Assert.False(TutorialManager.Finished(Intro));
        Assert.True(TutorialManager.CanTrigger(Intro));
        // An unknown key is answered with false by both calls, without an exception.
        Assert.False(TutorialManager.Trigger((TutorialKeys)99, null, null));
        Assert.False(TutorialManager.Finished((TutorialKeys)99));
    }

    [Fact]
    public void State_survives_a_restart_an_interrupted_block_can_run_again_and_a_finished_block_s_hints_are_gone()
    {
        // A folder with a fresh name keeps the saved state of other runs out of this test.
        var data = Path.Combine(Path.GetTempPath(), "flock-tuto-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var first = Start(data))
            {
                TutorialManager.Trigger(Intro, null, null);
                TutorialManager.Finish(Intro);
                // Left running on purpose, so that the save holds one finished and one interrupted
                // block.
                TutorialManager.Trigger(Settings, null, null);
                SaveManager.Serialize();
            }
            using (var second = Start(data))
            {
                Assert.True(TutorialManager.Finished(Intro));
                // The interrupted run is not resumed: Settings loads as not triggered and can
                // therefore start from the beginning.
                Assert.False(TutorialManager.Triggered(Settings));
                Assert.True(TutorialManager.CanTrigger(Settings));
                // The last finished block is kept for the session only and is not restored from
                // the save.
                Assert.Null(TutorialManager.LastFinishedBlock);
                second.Step();
                // This is the block built by the second scene; it is removed because Intro was
                // already finished in the loaded state.
                Assert.False(hints.Block.IsAlive());
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_blocks_describe_their_save_variables()
    {
        using var host = Start();
        var block = TutorialManager.Instance!.blocks[1];
        // Index 1 gives order 2, and that order forms the names Triggered_2 and Finished_2.
        var vars = block.Initialize(1, new());
        Assert.Equal(2, block.order);
        Assert.Equal(new[] { "Triggered_2", "Finished_2" }, vars.Select(v => v.variableName));
        Assert.All(vars, v => Assert.Equal(("Tutorial", "False", PersistentTypeData.TypeData.Bool), (v.collectionName, v.defValueString, v.typeData)));
        Assert.Equal("Finished 2", vars[1].description);
        // The ids are already registered, so describing a block again yields the same variables
        // and not new ones.
        Assert.All(vars, v => Assert.True(SaveManager.ExistPersistentVariable(v.idVariable)));
    }
}
