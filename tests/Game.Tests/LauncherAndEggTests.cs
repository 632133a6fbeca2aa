/*
 * Tests the end of a run: chickens fired from the launcher at the big egg, the damage and coins
 * that follow, and what is stored for the next level. ShortCourse.Play is the shared start; it
 * brings exactly seven chickens onto the launcher and returns once the move there is over. Tests
 * shape the egg through the preference store or the chicken database in Play's callback, which
 * runs before the level loads. They then tap or hold, and count events. The expected figures rest
 * on seven chickens and on one hit point lost per hit.
 */
using Engine;
using Trelvo.Runtime;
using static Game.Tests.RunPlayer;

namespace Game.Tests;

/// <summary>A short straight course: six eggs in the middle lane, then the launcher and the egg.</summary>
static class ShortCourse
{
    /// <summary>
    /// Serves as scene name and as world level, and it also ends the name of the level-win
    /// analytics event.
    /// </summary>
    public const string Name = "T_Short";

    public static SceneDefinition Scene => new(Name, _ =>
    {
        CoursePieces.Track(-6f, 20f);
        // Eggs at z 2 to 7, in the lane the crowd runs in without steering. Six new chickens and
        // the leader make the seven that Play insists on.
        for (int i = 0; i < 6; i++) CoursePieces.Egg(new System.Numerics.Vector3(0f, 0f, 2f + i));
        CoursePieces.End(12f);
    });

    /// <summary>A fresh store, the short course as the only world level; the crowd of seven runs onto the stack.</summary>
    public static GameHost Play(Action? prepareStore = null)
    {
        var game = new GameHost(Scene);
        game.PlayWorldLevels(Name);
        // Has to come after the host's constructor, which clears the store, and before StartLevel,
        // which loads the scene that uses these values.
        prepareStore?.Invoke();
        game.StartLevel();
        game.WaitForFade();
        // A player who owns a chicken starts from the play button; without one, the first press of
        // the run does it.
        if (Prefs.GetInt("FIRST_CHICKEN_UNLOCKED") == 1) game.Tap("PlayButton");
        game.Host.Step(30);
        game.RunCourse((-10f, 0f));
        var launcher = SceneObject.FindFirst<ChickenLauncher>()!;
        // Exactly seven, since every shot and coin count in the tests builds on it. The message
        // shows whether eggs were missed.
        Assert.True(launcher.runners.Count == 7, $"{launcher.runners.Count} on the stack, {SceneObject.FindAll<Egg>().Length} eggs left");
        bool ready = false;
        game.ListenTo(game.Run().LauncherTransitionEnd, () => ready = true);
        Assert.True(game.Host.StepUntil(() => ready, 300));
        game.Host.Step(20);
        return game;
    }

    /// <summary>
    /// A won chicken is a 1 stored under its own name. Locked names are skipped, not cleared, so a
    /// key that is already set stays set.
    /// </summary>
    public static void SaveEveryChickenBut(GameHost game, params string[] locked)
    {
        foreach (var chicken in game.Assets.ChickenDatabase.chickens)
            if (!locked.Contains(chicken.name)) Prefs.SetInt(chicken.name, 1);
    }
}

public class LauncherTests
{
    [Fact]
    public void A_tap_fires_one_chicken_on_the_first_frame_after_the_release_and_holding_fires_every_fifth_of_a_second()
    {
        // Fifty hit points outlast all seven chickens, so the egg cannot break and cut the shots
        // short. The test uses the whole stack: one tap, five in the hold, one after it.
        using var game = ShortCourse.Play(() => Prefs.SetInt("EGG_HP", 50));
        var shots = new List<int>();
        game.ListenTo(game.Run().ChickenLaunched, () => shots.Add(Time.frameCount));

        game.Press(540);                         // each input call runs the frame that delivers it
        // Three frames down in all, well short of the six that count as a hold.
        game.Host.Step(2);
        Assert.Empty(shots);
        game.Release();
        Assert.Equal(new[] { Time.frameCount }, shots);   // fired in the frame the release arrived
        game.Host.Step(10);
        Assert.Single(shots);

        shots.Clear();
        game.Press(540);
        int pressed = Time.frameCount;
        // Shots fall 5, 11, 17, 23 and 29 frames after the press, so the fifth comes on the last
        // frame stepped here.
        game.Host.Step(29);                      // a second of holding
        Assert.True(shots.Count == 5, $"shots at frames {string.Join(",", shots.Select(f => f - pressed))} of the hold");
        Assert.Equal(5, shots[0] - pressed);      // on the sixth frame down (the press frame counts): 0.2 s held
        // Six frames at thirty a second are the fifth of a second between shots.
        foreach (var (a, b) in shots.Zip(shots.Skip(1))) Assert.Equal(6, b - a);
        game.Release();
        int held = shots.Count;
        Assert.Equal(5, held);                   // the frame the release arrives only ends the hold
        game.Host.Step();
        Assert.Equal(held + 1, shots.Count);     // the next fires one more
    }

    [Fact]
    public void Quick_taps_fire_one_more_chicken_than_the_hit_points_and_each_kept_chicken_becomes_one_coin()
    {
        using var game = ShortCourse.Play();   // a crowd of 7 at an egg of 3: 4 fired, 3 kept
        var vars = game.Assets.RuntimeVars;
        int shots = 0, ends = 0, coins = vars.currency;
        game.ListenTo(game.Run().ChickenLaunched, () => shots++);
        game.ListenTo(game.Run().TurnChickensIntoCoinsEnd, () => ends++);
        bool broke = false;
        game.ListenTo(game.Run().EggBreaks, () => broke = true);

        // A tap takes six frames here, against twenty in the slow version, so chickens follow each
        // other closely.
        for (int i = 0; i < 4; i++) { game.Press(540); game.Host.Step(); game.Release(); game.Host.Step(3); }
        Assert.True(game.Host.StepUntil(() => broke, 60));
        Assert.Equal(4, shots);
        // Tapping and holding all through the coin step fires nothing more.
        for (int i = 0; i < 30; i++) { game.Press(540); game.Host.Step(2); game.Release(); game.Host.Step(); }
        Assert.True(game.Host.StepUntil(() => ends > 0, 120));
        // Waits on after the first end event, so that a second one or a late shot would show in
        // the counts below.
        game.Host.Step(30);
        Assert.Equal(4, shots);
        Assert.Equal(1, ends);
        // Seven chickens less four fired leaves three, at one coin each.
        Assert.Equal(coins + 3, vars.currency);
        Assert.True(Shown("NewChickenNextLevelButton"));
    }

    [Fact]
    public void Slow_taps_fire_one_more_chicken_than_the_egg_has_hit_points_even_after_it_broke()
    {
        using var game = ShortCourse.Play();   // a crowd of 7 at an egg of 3
        var vars = game.Assets.RuntimeVars;
        // Stays at -1 until the egg breaks, so a break that never came cannot pass for a count.
        int shots = 0, coins = vars.currency, shotsAtBreak = -1;
        game.ListenTo(game.Run().ChickenLaunched, () => shots++);
        game.ListenTo(game.Run().EggBreaks, () => shotsAtBreak = shots);
        bool ended = false;
        game.ListenTo(game.Run().TurnChickensIntoCoinsEnd, () => ended = true);

        // One tap every two thirds of a second: each chicken has hit the egg before the next is fired.
        for (int i = 0; i < 8 && !ended; i++) { game.Press(540); game.Release(); game.Host.Step(18); }
        Assert.True(game.Host.StepUntil(() => ended, 150));
        Assert.Equal(3, shotsAtBreak);
        Assert.Equal(4, shots);
        Assert.Equal(coins + 3, vars.currency);
    }
}

public class BigEggTests
{
    /// <summary>
    /// A stage begins exactly on its quarter: 3 of 4 already shows crack 1, while 8 of 10 is still
    /// whole. A maximum of zero gives stage 0 instead of a division.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(8, 10, 0)]
    [InlineData(3, 4, 1)]    // exactly three quarters
    [InlineData(7, 10, 1)]
    [InlineData(2, 4, 2)]    // exactly half
    [InlineData(1, 4, 3)]    // exactly a quarter
    [InlineData(0, 4, 3)]
    [InlineData(5, 0, 0)]    // no maximum counts as whole
    public void The_crack_shown_follows_the_quarters_of_the_hit_points(int hp, int maxHP, int stage)
        => Assert.Equal(stage, BigEgg.CrackStage(hp, maxHP));

    [Fact]
    public void A_golden_egg_cracks_at_the_quarters_flashes_on_each_hit_and_pays_its_coins()
    {
        using var game = ShortCourse.Play(() =>
        {
            Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
            // With every chicken won there is none left to hatch, and the egg is golden. Just its
            // maximum is stored, yet it starts at 4, as the 3 left after one hit shows.
            Prefs.SetInt("ALL_CHICKENS_UNLOCKED", 1);
            foreach (var c in GameAssets.Current.ChickenDatabase.chickens) Prefs.SetInt(c.name, 1);
            Prefs.SetInt("EGG_MAX_HP", 4);
        });
        var vars = game.Assets.RuntimeVars;
        var egg = SceneObject.FindFirst<BigEgg>()!;
        Assert.True(egg.useGoldenEgg);
        Assert.False(egg.regularEgg.activeSelf);
        var material = egg.goldenEggMeshRenderer.sharedMaterial!;
        // Adds up the numbers of the crack flags that are on: none gives 0, the second alone gives
        // 2.
        int Crack() => new[] { "Add_Crack_1", "Add_Crack_2", "Add_Crack_3" }.Select((c, i) => material.GetInt(c) == 1 ? i + 1 : 0).Sum();
        var cracks = new List<int>();
        game.ListenTo(game.Run().EggHit, () => cracks.Add(Crack()));
        bool broke = false;
        game.ListenTo(game.Run().EggBreaks, () => broke = true);
        int before = vars.currency;

        game.Press(540); game.Host.Step(); game.Release();
        Assert.True(game.Host.StepUntil(() => cracks.Count == 1, 60));
        Assert.InRange(material.GetFloat("Hit_Opacity"), 0f, 0.14f);   // the flash starts fully hit...
        // Eight frames are about 0.27 seconds, just past the quarter second the flash lasts.
        game.Host.Step(8);
        Assert.Equal(1f, material.GetFloat("Hit_Opacity"));       // ...and is over in a quarter second
        // The damage is stored on each hit, not at the end of the level.
        Assert.Equal(3, Prefs.GetInt("EGG_HP"));

        // With the tap above this makes five, one more than the four hit points.
        for (int i = 0; i < 4; i++) { game.Press(540); game.Host.Step(); game.Release(); game.Host.Step(3); }
        Assert.True(game.Host.StepUntil(() => broke, 60));
        // Hits leave 3, 2 and 1 of 4 points, giving stages 1, 2 and 3. The fourth breaks the egg
        // and raises no hit event.
        Assert.Equal(new[] { 1, 2, 3 }, cracks);
        Assert.Equal(before + 10, vars.currency);
        Assert.Equal(10, vars.goldenEggCoinsEarned);
        game.Host.Step();
        Assert.True(Shown("GoldenEggBrokenDisplay"));
        Assert.Equal("+10", Screens.goldenEggCoinsEarnedText.text);
        Assert.Equal((before + 10).ToString(), Screens.currencyText.text);   // before any kept chicken turns into a coin
        // Breaking the egg also stores the next one, whole, with 20 points.
        Assert.Equal((20, 20), (Prefs.GetInt("EGG_HP"), Prefs.GetInt("EGG_MAX_HP")));
        Assert.Contains(EngineAnalytics.Events, e => e.Name == "BreakEgg");
    }

    [Fact]
    public void Winning_the_last_chicken_shows_the_new_chicken_screen_whichever_listener_hears_the_break_first()
    {
        string last = "";
        using var game = ShortCourse.Play(() =>
        {
            var chickens = GameAssets.Current.ChickenDatabase.chickens;
            last = chickens[^1].name;
            // All but the last are won and the all-unlocked flag is left unset, so this egg still
            // holds a chicken.
            foreach (var c in chickens[..^1]) Prefs.SetInt(c.name, 1);
            Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
            Prefs.SetInt("EGG_HP", 2);
        });
        // Let the run flow hear the break before the screens do (it stores the all-unlocked flag).
        var flow = SceneObject.FindAll<GameEventListener>().Single(l => l.Event == game.Run().EggBreaks && l.Response[0].Target is GameManager);
        // Turning the listener off and on registers it again, which changes its turn among those
        // that hear the break.
        flow.enabled = false;
        flow.enabled = true;
        bool broke = false;
        game.ListenTo(game.Run().EggBreaks, () => broke = true);

        for (int i = 0; i < 3; i++) { game.Press(540); game.Host.Step(); game.Release(); game.Host.Step(3); }
        Assert.True(game.Host.StepUntil(() => broke, 60));
        // The flag is already set when the screens react, yet the last chicken must still be shown
        // as new and not as a golden egg's reward.
        Assert.Equal(1, Prefs.GetInt("ALL_CHICKENS_UNLOCKED"));
        Assert.Equal(1, Prefs.GetInt(last));
        Assert.True(Shown("NewChickenDisplay"));
        Assert.False(Shown("GoldenEggBrokenDisplay"));
    }

    [Fact]
    public void An_egg_that_survives_keeps_its_damage_for_the_next_level()
    {
        // Chicken 1 is the next to win in an empty store, and its hp becomes the egg's. Ten points
        // are more than seven chickens can take off.
        using var game = ShortCourse.Play(() => GameAssets.Current.ChickenDatabase.chickens[1].hp = 10);
        int empties = 0;
        game.ListenTo(game.Run().LauncherEmpty, () => empties++);
        // Seven taps empty the launcher with the egg still standing, which ends the level through
        // the empty event.
        for (int i = 0; i < 7; i++) { game.Press(540); game.Host.Step(); game.Release(); game.Host.Step(3); }
        Assert.True(game.Host.StepUntil(() => empties == 1, 60));
        game.Host.StepSeconds(1.5f);
        Assert.Equal(3, Prefs.GetInt("EGG_HP"));
        Assert.True(Shown("LevelCompleteDisplay"));
        // Three of ten points left, shown as a fraction.
        Assert.Equal(0.3f, Screens.bigEggSlider.value, 3);
        Assert.Contains(EngineAnalytics.Events, e => e.Name == "LevelWin_" + ShortCourse.Name && (int)e.Parameters[0].Value! == 7);
    }
}
