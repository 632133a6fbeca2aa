/*
 * Plays one continuous run from a fresh store: splash, intro level, first egg, skin tutorial,
 * hazard tutorial, then the load of a world level. Each stage starts from the state the one before
 * it left behind, so the steps can't be reordered or split up. Stored preferences, visible
 * displays and recorded analytics events are checked along the way. Scene changes are awaited by
 * stepping frames up to a limit, so a stalled stage fails its assert instead of hanging.
 */
using Engine;
using Trelvo.Runtime;
using static Game.Tests.RunPlayer;

namespace Game.Tests;

public class WholeRunTests
{
    static readonly (float, float)[] IntroLanes = { (-10f, 0f) };
    static readonly (float, float)[] HazardLanes = { (-10f, 0f), (13f, -2f), (19f, 2f), (26f, 0f), (58f, -3f), (63f, 0f), (77f, -3f), (88f, 0f) };

    [Fact]
    public void A_new_player_breaks_the_first_egg_in_the_intro_then_plays_the_hazard_tutorial_then_a_world_level()
    {
        using var game = new GameHost();
        var vars = game.Assets.RuntimeVars;
        var brown = game.Assets.ChickenDatabase.chickens[1];

        // Splash first, then the game scene picks the intro for a fresh store.
        game.Host.LoadScene(GameScenes.Splash);
        Assert.True(game.Host.StepUntil(() => game.LevelScene is not null && ObjectFinder.Find<RunnerUIManager>() is not null, 120));
        Assert.Equal(GameScenes.IntroTutorial, game.LevelScene!.name);
        game.WaitForFade();
        Assert.True(Shown("HoldAndDragDisplay"));
        Assert.False(Shown("StartDisplay"));

        // Hold and drag through the eggs to the launcher: the first touch starts the run.
        game.RunCourse(IntroLanes);
        int crowd = SceneObject.FindFirst<ChickenLauncher>()!.runners.Count;
        // Breaking the egg costs brown.hp + 1 chickens in the count further down, so a crowd of
        // brown.hp or fewer could not finish this stage.
        Assert.True(crowd > brown.hp, $"only {crowd} chickens reached the launcher");
        int coinsOnCourse = vars.currency;
        Assert.True(coinsOnCourse > 0);

        // Tap to fire until the egg breaks; the kept chickens turn into coins.
        bool broke = false;
        // Subscribed before the first tap, because a raise during the tapping would otherwise be
        // missed.
        game.ListenTo(game.Run().EggBreaks, () => broke = true);
        int taps = game.TapUntilDone();
        var egg = SceneObject.FindFirst<BigEgg>(true)!;
        var l = SceneObject.FindFirst<ChickenLauncher>()!;
        Assert.True(broke, $"taps {taps} egg hp {egg.hp}/{egg.maxHP} left {l.runners.Count} diff {l.chickensToLaunchDiff} empty {l.isEmpty} {string.Join(",", l.runners.Select(r => r.stateMachine.CurrentState.GetType().Name))}");
        Assert.Equal(1, Prefs.GetInt("FIRST_CHICKEN_UNLOCKED"));
        Assert.Equal(1, Prefs.GetInt(brown.name));
        Assert.Equal(1, Prefs.GetInt(brown.name + "_NEW"));
        int nextHp = game.Assets.ChickenDatabase.chickens[2].hp;
        // With the first egg gone, the stored egg is already the next chicken's, at full health:
        // current and maximum are equal.
        Assert.Equal((nextHp, nextHp), (Prefs.GetInt("EGG_HP"), Prefs.GetInt("EGG_MAX_HP")));
        Assert.True(Shown("NewChickenDisplay"));

        Assert.True(game.Host.StepUntil(() => Shown("NewChickenNextLevelButton"), 200));
        // Each chicken left over is worth one coin. With a crowd of 15 and an hp of 10, 11 are
        // spent and 4 coins are added.
        int kept = crowd - (brown.hp + 1);
        Assert.Equal(coinsOnCourse + kept, vars.currency);
        Assert.Equal(vars.currency.ToString(), Screens.currencyText.text);

        // Continue: the screen is covered, the coins are stored, and the next start is the hazard tutorial.
        game.Tap("NewChickenNextLevelButton");
        Assert.True(game.Host.StepUntil(() => game.LevelScene?.name == GameScenes.HazardTutorial, 120));
        Assert.Equal(coinsOnCourse + kept, Prefs.GetInt("CURRENCY"));
        // Reaching the hazard tutorial does not count it as done; the value turns 1 only after
        // that level is left at the end.
        Assert.Equal(0, Prefs.GetInt("TUTORIALS_DONE"));
        game.WaitForFade();

        // The skin tutorial: look at the new chicken, then play.
        Assert.True(Shown("TapNextChickenIndicator"));
        game.Tap("NextChickenButton");
        Assert.False(Prefs.HasKey(brown.name + "_NEW"));
        Assert.True(Shown("TapPlayIndicator"));
        game.Tap("PlayButton");
        Assert.Equal(1, Prefs.GetInt("FIRST_CHICKEN_UNLOCKED_USED"));
        Assert.Same(brown, game.Crowd.leader!.chicken);
        Assert.Equal(1, Prefs.GetInt("CURRENT_SKIN_INDEX"));
        game.Host.Step(20);

        game.RunCourse(HazardLanes);
        Assert.True(SceneObject.FindFirst<ChickenLauncher>()!.started, "the crowd never reached the launcher");
        game.TapUntilDone();
        Assert.True(game.Host.StepUntil(() => Shown("LevelCompleteDisplay") || Shown("NewChickenNextLevelButton"), 300));
        // The hazard level may end on either display, and each has its own button, so the test
        // follows whichever is shown.
        var next = Shown("LevelCompleteDisplay") ? "LevelCompleteNextButton" : "NewChickenNextLevelButton";
        game.Tap(next);
        Assert.True(game.Host.StepUntil(() => game.LevelScene is { } s && s.name != GameScenes.HazardTutorial, 120));
        Assert.Equal(1, Prefs.GetInt("TUTORIALS_DONE"));
        Assert.Contains(game.LevelScene!.name, game.Assets.World.sceneNames);

        var names = EngineAnalytics.Events.Select(e => e.Name).ToList();
        // One start each for the intro and the hazard tutorial. The world level is loaded but not
        // yet played, so it adds none.
        Assert.Equal(2, names.Count(n => n == "LevelStart"));
        Assert.Contains("BreakEgg", names);
        Assert.Contains("LevelWin_" + GameScenes.IntroTutorial, names);
    }
}
