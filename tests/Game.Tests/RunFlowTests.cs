/*
 * Checks how a run begins and ends, mostly by what is stored in Prefs, and separately how pointer
 * input becomes gesture events. The level tests write Prefs or asset values first and start the
 * game afterwards, because the scene is chosen and the pools are filled during the start. The
 * end-of-run tests go on to call the GameManager's handlers directly and read back what was
 * stored, some of them stepping frames until the next level is there. The gesture test needs no
 * level and drives a bare test host.
 */
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

public class RunFlowTests
{
    /// <summary>
    /// No key is set, so the first tutorial is chosen, and playing it must not write the world
    /// index that later picks depend on.
    /// </summary>
    [Fact]
    public void A_fresh_store_plays_the_intro_tutorial()
    {
        using var game = new GameHost();
        game.StartLevel();
        Assert.Equal(GameScenes.IntroTutorial, game.LevelScene?.name);
        Assert.Equal(GameScenes.IntroTutorial, game.Assets.RuntimeVars.currentLevelSceneName);
        Assert.False(Prefs.HasKey("CURRENT_WORLD_INDEX"));
        Assert.Equal(30, Time.targetFrameRate);
    }

    [Fact]
    public void The_hazard_tutorial_follows_the_first_chicken_until_the_tutorials_are_done()
    {
        using var game = new GameHost();
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        game.StartLevel();
        Assert.Equal(GameScenes.HazardTutorial, game.LevelScene?.name);
    }

    [Fact]
    public void With_tutorials_done_a_two_level_world_never_repeats_the_last_level()
    {
        using var game = new GameHost();
        game.PlayWorldLevels(GameScenes.Level1, GameScenes.Level2);
        var played = new List<string>();
        for (int run = 0; run < 6; run++)
        {
            // StartLevel overwrites the stored index, so the last level has to be read before it.
            // With two levels that leaves one choice: index 0 leads to Level2, then index 1 leads
            // to Level1, and so on.
            int before = Prefs.GetInt("CURRENT_WORLD_INDEX");
            game.StartLevel();
            var level = game.LevelScene!.name;
            Assert.NotEqual(game.Assets.World.sceneNames[before], level);
            played.Add(level);
        }
        // stored index 0 at first: the first pick of a new player is never scene 0
        Assert.Equal(new[] { GameScenes.Level2, GameScenes.Level1, GameScenes.Level2, GameScenes.Level1, GameScenes.Level2, GameScenes.Level1 }, played);
    }

    [Fact]
    public void A_stored_index_outside_a_one_level_world_reads_as_0_with_a_warning()
    {
        using var game = new GameHost();
        game.PlayWorldLevels(GameScenes.Level1);
        // The list holds one scene, so 7 is out of range. The index is stored back as 0, and the
        // lone level is played because there is no other to switch to.
        Prefs.SetInt("CURRENT_WORLD_INDEX", 7);
        game.StartLevel();
        Assert.Equal(GameScenes.Level1, game.LevelScene?.name);
        Assert.Contains(game.Host.Warnings, w => w.Message.Contains("outside the world"));
        Assert.Equal(0, Prefs.GetInt("CURRENT_WORLD_INDEX"));
    }

    [Fact]
    public void An_empty_world_list_warns_and_loads_nothing()
    {
        using var game = new GameHost();
        game.PlayWorldLevels();
        game.LoadGame();
        // Ten frames give a load time to show itself before LevelScene is checked.
        game.Host.Step(10);
        Assert.True(game.Host.Logged("World Info hasn't scenes names"));
        Assert.Null(game.LevelScene);
    }

    [Fact]
    public void Level_loaded_comes_one_frame_after_the_load_with_every_egg_counted_and_the_pools_built()
    {
        using var game = new GameHost();
        // The -1 values make a missing callback fail: with neither one called, the frame check
        // would compare 0 with -1.
        int loadedFrame = -1, eventFrame = -1, eggsAtEvent = -1;
        // Only an additive load, the kind that brings in the level, sets the frame.
        SceneManager.sceneLoaded += (scene, mode) => { if (mode == LoadSceneMode.Additive) loadedFrame = Time.frameCount; };
        // The egg count is copied inside the handler, since reading it after StartLevel would not
        // show that it was already complete when the event came.
        game.ListenTo(game.Assets.LevelSceneLoaded, () => { eventFrame = Time.frameCount; eggsAtEvent = game.Assets.RuntimeVars.eggsCount; });
        game.StartLevel();

        int eggs = SceneObject.FindAll<Egg>().Length;
        Assert.Equal(6, eggs);
        Assert.Equal(eggs, eggsAtEvent);
        // The load completes at the start of a frame; the routine finds it done that frame and waits one more.
        Assert.Equal(loadedFrame + 1, eventFrame);
        var spawner = SceneObject.FindFirst<ChickenSpawnManager>()!;
        // There is one chicken, one smashed model and one cut model per egg, 6 of each here, and
        // the chickens wait inactive until an egg calls for them.
        Assert.Equal(eggs, spawner.chickensPool.Count);
        Assert.All(spawner.chickensPool, c => Assert.False(c.activeSelf));
        Assert.Equal(eggs, spawner.smashDeathDictionary[game.Assets.Classic].Count);
        Assert.Equal(eggs, spawner.cutDeathDictionary[game.Assets.Classic].Count);
    }

    [Fact]
    public void With_no_unlocked_chicken_the_pools_stay_empty_and_the_level_still_becomes_ready()
    {
        using var game = new GameHost();
        game.Assets.Classic.isDefault = false; // not stored as unlocked either: nothing to draw
        game.StartLevel();
        // Having nothing to draw is logged but not as an error, and it must not keep StartLevel
        // from finishing.
        Assert.Empty(SceneObject.FindFirst<ChickenSpawnManager>()!.chickensPool);
        Assert.True(game.Host.Logged("No unlocked chicken"));
        Assert.Empty(game.Host.Errors);
    }
}

public class RunEndTests
{
    /// <summary>
    /// Looked up at each use and not kept, so a reload cannot leave a test holding an old manager.
    /// </summary>
    static GameManager Manager => SceneObject.FindFirst<GameManager>()!;

    [Fact]
    public void The_game_manager_starts_first_so_the_crowd_count_and_coins_are_this_runs()
    {
        using var game = new GameHost();
        // A leftover 9 is planted so that a count carried over would show; 1 is the leader alone.
        // The coins do carry over: the stored 12 must reach the runtime value.
        game.Assets.RuntimeVars.chickenCount = 9;
        Prefs.SetInt("CURRENCY", 12);
        game.StartLevel();
        Assert.Equal(1, game.Assets.RuntimeVars.chickenCount);
        Assert.Equal(12, game.Assets.RuntimeVars.currency);
        Assert.Same(Manager, game.Assets.RuntimeVars.gameManager);
    }

    [Fact]
    public void A_coin_counts_once_and_retry_stores_the_coins_and_reloads_the_same_tutorial()
    {
        using var game = new GameHost();
        game.StartLevel();
        var coin = SceneObject.FindFirst<Coin>()!;
        coin.OnCollect();
        coin.OnCollect();
        Assert.Equal(1, game.Assets.RuntimeVars.currency);
        Assert.False(coin.gameObject.activeSelf);

        // The coin is stored within this call, before a frame passes, so the reloaded run can
        // start from it.
        Manager.OnRetryGame();
        Assert.Equal(1, Prefs.GetInt("CURRENCY"));
        bool ready = false;
        // The reload needs later frames, so listening after the retry call still catches the
        // event.
        game.ListenTo(game.Assets.LevelReady, () => ready = true);
        Assert.True(game.Host.StepUntil(() => ready, 60));
        Assert.Equal(GameScenes.IntroTutorial, game.LevelScene?.name);
        Assert.Equal(1, game.Assets.RuntimeVars.currency);
    }

    [Fact]
    public void Continue_after_the_skin_tutorial_ends_the_tutorials_and_the_next_level_is_a_world_level()
    {
        using var game = new GameHost();
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        game.StartLevel();
        Assert.Equal(GameScenes.HazardTutorial, game.LevelScene?.name);
        // With both keys stored the hazard tutorial still loads; Continue has to leave
        // TUTORIALS_DONE at 1, and the next scene then comes from the world list.
        Manager.OnContinue();
        Assert.Equal(1, Prefs.GetInt("TUTORIALS_DONE"));
        game.Host.Step(5);
        Assert.Contains(game.LevelScene?.name, game.Assets.World.sceneNames);
    }

    [Fact]
    public void Breaking_the_egg_with_no_locked_chicken_left_stores_20_and_the_all_unlocked_flag()
    {
        using var game = new GameHost();
        // A chicken is marked as unlocked by a 1 under its own name. With all of them marked, the
        // start finds none to offer next and logs its message.
        foreach (var chicken in game.Assets.ChickenDatabase.chickens) Prefs.SetInt(chicken.name, 1);
        game.StartLevel();
        Assert.True(game.Host.Logged("I should never see this log!"));
        Manager.OnBigEggBreaks();
        Assert.Equal((20, 20, 1), (Prefs.GetInt("EGG_HP"), Prefs.GetInt("EGG_MAX_HP"), Prefs.GetInt("ALL_CHICKENS_UNLOCKED")));
        Assert.Null(game.Assets.RuntimeVars.nextChickenToUnlock);
    }
}

public class GestureTests
{
    [Fact]
    public void A_press_drag_and_release_on_the_surface_raise_their_own_events_with_one_data_object_in_subscription_order()
    {
        using var host = new Engine.Testing.TestHost();
        var handler = ScreenLooks.GestureSurface();
        host.Step();
        host.Tap(100, 100);                          // nobody listens yet: swallowed
        Assert.Empty(host.Errors);

        var log = new List<string>();
        // Collects the data objects from the events below; ending with just one shows that the
        // whole gesture shares it.
        var seen = new HashSet<PointerEventData>();
        // Kept in a variable because removing the handler later needs the same delegate.
        Action<PointerEventData> first = d => { seen.Add(d); log.Add("down"); };
        handler.BeingPressed += first;
        handler.BeingPressed += d => { seen.Add(d); log.Add("down2"); };
        handler.PotentialDragInitialized += d => { seen.Add(d); log.Add("potential"); };
        handler.BeingDragged += d => { seen.Add(d); log.Add("drag"); };
        handler.BeingReleased += d => { seen.Add(d); log.Add("up"); };
        handler.DragEnded += d => { seen.Add(d); log.Add("end"); };

        // Two drag frames give two drag entries, and the release is reported before the end of the
        // drag.
        host.Drag(100, 100, 300, 100, frames: 2);
        Assert.Equal(new[] { "down", "down2", "potential", "drag", "drag", "up", "end" }, log);
        Assert.Single(seen);

        log.Clear();
        handler.BeingPressed -= first;
        host.Tap(50, 50);
        // Without movement there is no drag and no end, though the potential drag is still
        // announced; the second press handler keeps working after the first is removed.
        Assert.Equal(new[] { "down2", "potential", "up" }, log);
    }
}
