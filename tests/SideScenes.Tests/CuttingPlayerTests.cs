/*
 * Feeds pointer strokes to the cutting scene and reads back the player's state machine, animator
 * values and event counts. The swipe tests call Load first, because it waits until the fade layer
 * lets touches through, and attach their probes before the stroke, so that the counts cover it.
 * The score tests skip the pointer and call the HUD's methods directly. The record reset test
 * builds its own fixture and loads the scene without Load, because it must set a flag before the
 * host steps.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The cutting player's swipes and states and the HUD's counting, on the real scene before any box flies.</summary>
public sealed class CuttingPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// host and scene, and Dispose ends it.
    /// </summary>
    readonly CuttingFixture game = new();

    public void Dispose() => game.Dispose();

    PlayerCutController Player => game.Player;
    Animator Animator => Player.animator;

    [Fact]
    public void A_straight_left_swipe_reads_West_swings_left_and_turns_the_slash_a_quarter()
    {
        game.Load();
        var uncut = Probe.On(CuttingAssets.Current.Uncut);
        game.Swipe(180f);

        // The raw angle comes out 27.5 degrees above the stroke's 180. Sectors are 45 wide and
        // start at their own direction, so 207.5 lies in West's range from 180 up to 225.
        Assert.Equal(207.5f, Player.rawCutAngle, 0.05f);
        Assert.Equal(CutDirection.West, Player.currentCutDirection);
        Assert.Same(Player.cuttingState, Player.stateMachine.CurrentState);
        Assert.Equal(-1f, Animator.GetFloat("CutX"));
        Assert.Equal(0f, Animator.GetFloat("CutY"));
        Assert.Equal(90f, Maths.ToEuler(Player.cutParticleSystem.transform.rotation).Z, 0.01f);
        Assert.True(Player.cutParticleSystem.isPlaying);
        Assert.True(Player.angleCount > 0);

        // Back to Idle after more than 0.35 s; the empty window has said so once.
        game.Host.StepSeconds(0.4f);
        Assert.Same(Player.idleState, Player.stateMachine.CurrentState);
        Assert.Equal(1, uncut.Count);
    }

    [Fact]
    public void A_tap_or_a_slow_drag_cuts_nothing_and_says_nothing()
    {
        game.Load();
        var uncut = Probe.On(CuttingAssets.Current.Uncut);
        game.Host.Tap(270f, 480f);
        game.Host.PointerDown(270f, 480f); game.Host.Step();
        // After a first move of 22 pixels the finger jitters between x 292 and 282, 10 pixels a
        // frame. It keeps moving for 20 frames without reaching the speed of a cut.
        for (int i = 1; i <= 20; i++) { game.Host.PointerMove(270f + (i % 2 == 0 ? 12f : 22f), 480f); game.Host.Step(); }
        game.Host.PointerUp(282f, 480f); game.Host.Step();
        game.Host.StepSeconds(0.4f);

        // With no gesture there is no cutting window either, so the uncut event, which reports a
        // window that hit nothing, must stay silent too.
        Assert.False(Player.gestureExecuted);
        Assert.Equal(0, uncut.Count);
        Assert.Same(Player.idleState, Player.stateMachine.CurrentState);
        Assert.False(Player.cutterTrigger.gameObject.activeSelf);
    }

    [Fact]
    public void One_press_cuts_once_holding_on_or_lifting_the_finger_cuts_no_more()
    {
        game.Load();
        var host = game.Host;
        var uncut = Probe.On(CuttingAssets.Current.Uncut);
        host.PointerDown(270f, 480f); host.Step();
        // Three moves of 45 pixels take the finger to y 615; the next one, to 620, covers only 5,
        // and that drop in speed sets off the cut while the finger is still down.
        for (int i = 1; i <= 3; i++) { host.PointerMove(270f, 480f + 45f * i); host.Step(); }
        host.PointerMove(270f, 480f + 140f); host.Step();   // slow after fast: the cut happens here
        Assert.True(Player.gestureExecuted);
        Assert.Equal(CutDirection.North, Player.currentCutDirection);
        host.StepSeconds(0.4f);
        // The first window has closed by now, so these fast moves of 40 pixels to the left could
        // start a second cut. They must not, because the press has already used its gesture: the
        // count stays 1 and the direction North.
        for (int i = 1; i <= 10; i++) { host.PointerMove(270f - 40f * i, 620f); host.Step(); }
        host.PointerUp(-130f, 620f); host.Step();
        host.StepSeconds(0.4f);

        Assert.Equal(1, uncut.Count);
        Assert.Equal(CutDirection.North, Player.currentCutDirection);
    }

    [Fact]
    public void A_window_through_two_boxes_reports_each_and_no_uncut()
    {
        game.Load();
        var host = game.Host;
        var assets = CuttingAssets.Current;
        var (successes, fails, uncut) = (Probe.On(assets.SuccessCut), Probe.On(assets.FailedCut), Probe.On(assets.Uncut));
        // The boxes come from the scene's own set and are switched on by hand, so the test does
        // not wait for the generator to launch them.
        var boxes = game.Cuttables.Take(2).ToArray();
        foreach (var b in boxes) b.gameObject.SetActive(true);
        host.Step();
        // Both in front of the player, still: one shows East, one West; the swipe goes East.
        boxes[0].Spawn(CutDirection.East, new Vector3(-1f, 1.8f, 3f), new Vector3(-1f, 1.8f, 3f), 100f);
        // Start and target are the same point, which keeps the box in place. The swipe's raw angle
        // of 27.5 is in East's sector but 152.5 away from West, so this box must count as a
        // failure.
        boxes[1].Spawn(CutDirection.West, new Vector3(1f, 1.8f, 3f), new Vector3(1f, 1.8f, 3f), 100f);
        game.Swipe(0f);
        host.StepSeconds(0.3f);

        Assert.Equal((1, 1, 0), (successes.Count, fails.Count, uncut.Count));
        Assert.All(boxes, b => Assert.Equal(Cuttable.LocalState.Cut, b.currentState));
    }

    [Fact]
    public void Damage_interrupts_a_cut_and_a_cut_interrupts_the_flinch()
    {
        game.Load();
        game.Swipe(90f);
        Assert.Same(Player.cuttingState, Player.stateMachine.CurrentState);
        var damaged = Probe.On(CuttingAssets.Current.Damaged);
        // Called directly, without a box reaching the player. The asserts follow with no step
        // between, so the change of state, the event and the clearing of the Cut trigger must all
        // happen inside this call.
        Player.HandleDamage();
        Assert.Same(Player.damagedState, Player.stateMachine.CurrentState);
        Assert.Equal(1, damaged.Count);
        Assert.True(Animator.GetTrigger("Damaged"));
        Assert.False(Animator.GetTrigger("Cut"));

        game.Swipe(270f);
        Assert.Same(Player.cuttingState, Player.stateMachine.CurrentState);
        Assert.Equal(CutDirection.South, Player.currentCutDirection);
        Assert.Equal((0f, -1f), (Animator.GetFloat("CutX"), Animator.GetFloat("CutY")));
    }

    [Fact]
    public void The_score_counting_never_goes_below_zero_stores_only_a_new_best_and_shows_the_banner_from_the_second_count()
    {
        game.Load();
        var ui = game.Screen;
        Prefs.SetInt("HIGHSCORE", 3);
        // The HUD compares against its own copy of the record, so the field is set along with the
        // stored value.
        ui.highscore = 3;

        // The argument is added to the score, and the sum stops at zero: 0 - 5 gives 0, then +2
        // gives 2, +1 gives 3 and +4 gives 7.
        ui.SetScore(-5);
        Assert.Equal(0, ui.score);
        Assert.Equal("HIGHSCORE: 3", ui.highscoreLabelText.text);
        Assert.Equal(ui.failedColor, ui.scoreText.color);
        ui.SetScore(2);
        Assert.False(ui.isShowingCombo);   // the first positive count shows no banner
        ui.SetScore(1);
        Assert.Equal("HIGHSCORE: 3", ui.highscoreLabelText.text);   // equal is not better
        Assert.True(ui.isShowingCombo);
        Assert.Equal("2", ui.comboCountText.text);
        ui.SetScore(4);
        Assert.Equal(7, ui.score);
        Assert.Equal("NEW RECORD!", ui.highscoreLabelText.text);
        Assert.Equal(7, Prefs.GetInt("HIGHSCORE"));
        Assert.Equal("7", ui.scoreText.text);
        Assert.Equal(0, Prefs.GetInt("MAXCOMBO"));   // the banner's best is kept in memory only
    }

    [Fact]
    public void A_failure_shows_zero_in_red_fading_to_white_and_popping_back_to_size()
    {
        game.Load();
        var ui = game.Screen;
        ui.OnSuccess();
        ui.OnDamage();
        Assert.Equal("0", ui.scoreText.text);
        // The success before the damage made a combo of 1. The damage resets the running count but
        // leaves that best.
        Assert.Equal("MAX COMBO: 1", ui.highscoreLabelText.text);
        game.Host.Step();
        Assert.True(ui.scoreRect.localScale.X > 1.3f);
        game.Host.StepSeconds(0.4f);
        Assert.Equal(Color.white, ui.scoreText.color);
        Assert.Equal(1f, ui.scoreRect.localScale.X);
        ui.OnUncut();
        Assert.Equal("0", ui.scoreText.text);
    }
}

public sealed class CuttingRecordResetTests
{
    [Fact]
    public void Resetting_on_start_zeroes_both_records_and_reads_neither_back()
    {
        using var game = new CuttingFixture();
        Prefs.SetInt("MAXCOMBO", 9);
        Prefs.SetInt("HIGHSCORE", 40);
        // Loaded through the host and not with Load, which would step the scene before the reset
        // flag below is set.
        game.Host.LoadScene(CuttingScene.Name);
        SceneObject.FindFirst<CutUIManager>(true)!.resetHighscoreOnStart = true;
        game.Host.Step(2);
        var ui = game.Screen;
        Assert.Equal((0, 0), (Prefs.GetInt("MAXCOMBO"), Prefs.GetInt("HIGHSCORE")));
        // The HUD's own fields must be zero as well, otherwise the old 9 and 40 would still be the
        // marks to beat.
        Assert.Equal((0, 0), (ui.maxCombo, ui.highscore));
        Assert.Equal("MAX COMBO: 0", ui.highscoreLabelText.text);
    }
}
