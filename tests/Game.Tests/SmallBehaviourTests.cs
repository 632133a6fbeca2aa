/*
 * Checks small behaviours one at a time: a rotator's turning, the analytics events, missing sound
 * tags, and how chickens and hats are browsed and worn. The first two build bare objects in an
 * empty host and call or step them directly, while the others start a real level and tap its
 * buttons. The browsing tests write unlock flags to the prefs before StartLevel, and share one
 * rule: a locked skin can be looked at, but play falls back to the last unlocked one.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;
using static Game.Tests.RunPlayer;

namespace Game.Tests;

public class SmallBehaviourTests
{
    [Fact]
    public void A_rotator_turns_about_its_own_axis_whatever_its_parent_and_stops_with_game_time()
    {
        using var host = new Engine.Testing.TestHost();
        var parent = new SceneObject("Parent");
        // The parent is tipped a quarter turn about X, so the spinner's own Y axis no longer
        // matches the world's and a turn about the wrong one would show.
        parent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var spinner = new SceneObject("Spinner");
        spinner.transform.SetParent(parent.transform, false);
        var rotator = spinner.AddComponent<Rotator>();
        rotator.speed = 90f;
        rotator.axisRotation = Rotator.Axis.Y;
        host.Step();                            // first frame: the axis is taken
        var before = spinner.transform.localRotation;
        // At 90 degrees a second, 30 frames of a thirtieth of a second make a quarter turn, the
        // MathF.PI / 2f expected below.
        host.Step(30);                          // one second
        // The rotation after is the one before times the turn, so multiplying by the inverse on
        // the left leaves the turn alone, measured about the spinner's own axes.
        var turn = Quaternion.Inverse(before) * spinner.transform.localRotation;
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), turn, new QuaternionNear(1e-3f));
        Time.timeScale = 0f;
        var frozen = spinner.transform.localRotation;
        host.Step(10);
        Assert.Equal(frozen, spinner.transform.localRotation);
        // The time scale is static and would otherwise stay at zero for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Analytics_sends_the_plain_level_win_then_the_named_one_with_the_chicken_count()
    {
        using var host = new Engine.Testing.TestHost();
        var vars = DataAsset.Create<GameplayRuntimeVars>();
        vars.currentLevelSceneName = "W1_L3";
        vars.chickenCount = 12;
        var analytics = new SceneObject("A").AddComponent<AnalyticsEvents>();
        analytics.gameplayRuntimeVars = vars;
        analytics.OnStartGame();
        analytics.OnLevelComplete();
        var events = EngineAnalytics.Events.ToList();
        // OnLevelComplete sends two events, and their order matters: the plain one carries no
        // parameters, while the second has the scene name added to its own name and carries the
        // chicken count.
        Assert.Equal(new[] { "LevelStart", "LevelWin", "LevelWin_W1_L3" }, events.Select(e => e.Name));
        Assert.Equal("W1_L3", events[0].Parameters.Single(p => p.Key == "LevelName").Value);
        Assert.Empty(events[1].Parameters);
        Assert.Equal(12, events[2].Parameters.Single(p => p.Key == "ChickCount").Value);
        Assert.True(host.Logged("Metrica: LevelWin"));
        Assert.Contains(host.Errors, e => e.Message == "Metrica: LevelStart");
    }

    [Fact]
    public void A_sound_tag_that_is_missing_warns_and_plays_nothing()
    {
        using var game = new GameHost();
        game.StartLevel();
        var sfx = SceneObject.FindFirst<SfxController>()!;
        sfx.PlayOneShot(SfxController.Channel.Channel1, "Nope", 1f);
        Assert.True(game.Host.Logged("Sfx with tag 'Nope'  doesn't exist."));
        Assert.Empty(OneShots(sfx.channel1AudioSource));
        // every tag the listener plays has a clip
        var listener = SceneObject.FindFirst<SfxEventsListener>()!;
        // The tag is also the assertion message, so a failure names the tag that has no clip.
        foreach (var tag in new[] { listener.coinTag, listener.buyTag, listener.eggTag, listener.launchTag, listener.changeLeaderStartTag,
                     listener.changeLeaderEndTag, listener.startGameTag, listener.gameOverTag, listener.levelCompleteTag, listener.tapTag,
                     listener.launcherTransitionStart, listener.newChicken }.Concat(listener.chickenDeathTags))
            Assert.True(sfx.audioClipsDictionary.ContainsKey(tag), tag);
    }

    /// <summary>
    /// Compares unit rotations by the size of their dot product, which is the cosine of half the
    /// angle between them. With eps at 0.001 that cosine must exceed 0.999, so rotations up to
    /// about 5 degrees apart count as equal.
    /// </summary>
    sealed class QuaternionNear(float eps) : IEqualityComparer<Quaternion>
    {
        // q and -q are the same turn
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(MathF.Abs(Quaternion.Dot(a, b)) - 1f) < eps;
        /// <summary>
        /// Nearly equal rotations must not get different hashes, and a constant is the simplest way
        /// to ensure that.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}

public class SkinBrowserTests
{
    [Fact]
    public void A_locked_chicken_can_be_previewed_in_grey_but_the_run_starts_with_the_last_unlocked_one()
    {
        using var game = new GameHost();
        var chickens = game.Assets.ChickenDatabase.chickens;
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        // A chicken is unlocked by a pref under its own name, and the same name with "_NEW" marks
        // it as not yet looked at. Here chickens[1] has both and chickens[2] neither.
        Prefs.SetInt(chickens[1].name, 1);
        Prefs.SetInt(chickens[1].name + "_NEW", 1);
        game.StartLevel();
        var skins = SceneObject.FindFirst<PlayerSkinSwitcher>()!;
        Assert.Equal(1, game.Assets.RuntimeVars.newChickensCount);
        Assert.True(Shown("NewChickenBadge"));

        game.Tap("NextChickenButton");                        // the brown one, just won: no longer new
        Assert.Same(skins.renderers[chickens[1]], skins.currentSkin);
        // Looking at the chicken removes the key altogether and does not just set it to 0.
        Assert.False(Prefs.HasKey(chickens[1].name + "_NEW"));
        Assert.False(Shown("NewChickenBadge"));
        Assert.True(skins.newChickenParticleSystem!.isPlaying);
        game.Tap("NextChickenButton");                        // the black one, locked: shown in grey
        Assert.True(Shown("SkinLockedText"));
        // The preview keeps the chicken's own renderer and swaps only its material for the shared
        // grey one.
        Assert.Same(game.Assets.Run.LockedChicken, skins.selectedSkin!.sharedMaterial);
        Assert.True(skins.selectedSkin.enabled);
        Assert.False(skins.renderers[chickens[1]].enabled);

        game.Tap("PlayButton");
        // Play is tapped with chickens[2] on show, but the leader, the visible renderer and the
        // stored index all go back to chickens[1].
        Assert.Same(chickens[1], game.Crowd.leader!.chicken);
        Assert.True(skins.renderers[chickens[1]].enabled);
        Assert.False(skins.renderers[chickens[2]].enabled);
        Assert.Equal(1, Prefs.GetInt("CURRENT_SKIN_INDEX"));
    }

    [Fact]
    public void The_hat_browser_wraps_both_ways()
    {
        using var game = new GameHost();
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        // Marks a hat as already bought, so the hat tutorial stays out of this test.
        Prefs.SetInt("FIRST_HAT_BOUGHT", 1);
        game.StartLevel();
        var hats = SceneObject.FindFirst<HatSelector>()!;
        game.Tap("PreviousHatButton");
        // Browsing starts at index 0, so one step back lands on the last hat and one step forward
        // returns to 0. With five hats that would be 0, 4, 0.
        Assert.Equal(hats.hatsGameObjects.Count - 1, hats.selectedIndex);
        game.Tap("NextHatButton");
        Assert.Equal(0, hats.selectedIndex);
        Assert.True(hats.hatsGameObjects[0].activeSelf);
        // Wrapping must also hide the hat just left, so exactly one object stays active.
        Assert.Single(hats.hatsGameObjects, h => h.activeSelf);
    }
}

public class SkinLookTests
{
    [Fact]
    public void The_leader_wears_the_skin_on_show_and_the_run_keeps_the_chosen_one()
    {
        using var game = new GameHost();
        var chickens = game.Assets.ChickenDatabase.chickens;
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        Prefs.SetInt(chickens[1].name, 1);
        game.StartLevel();
        var leader = game.Crowd.leader!;
        // Single throws unless exactly one renderer has this name. The same renderer is kept
        // through the test, so each check sees its material being swapped in place.
        var feathers = leader.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "Feathers");
        Assert.Same(chickens[0].material, feathers.sharedMaterial);   // the last choice (none yet): the default
        game.Tap("NextChickenButton");
        Assert.Same(chickens[1].material, feathers.sharedMaterial);
        game.Tap("NextChickenButton");
        Assert.Same(game.Assets.Run.LockedChicken, feathers.sharedMaterial);
        game.Tap("PlayButton");
        // Starting the run replaces the grey preview with the material of the last unlocked
        // chicken.
        Assert.Same(chickens[1].material, feathers.sharedMaterial);
        // The skin colours only the feathers; the trim must not take on the same material.
        Assert.NotSame(chickens[1].material, leader.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "Trim").sharedMaterial);
    }
}
