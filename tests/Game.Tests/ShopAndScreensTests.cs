/*
 * Plays the game through its own buttons and stepped time, then checks what reaches the prefs, the
 * runtime variables, the audio and the scene. The shop tests cover buying a hat and choosing the
 * egg's next chicken, the leaving test follows a retry through fade and reload, and the switch
 * tests cover sound settings and the music controller that outlives a reload. Prefs,
 * GameAssets.Current and FadeScreenUI.ObjectInstance are static, so a test sets its prefs once its
 * host exists and before the level starts.
 */
using Engine;
using Engine.Testing;
using Trelvo.Runtime;
using static Game.Tests.RunPlayer;

namespace Game.Tests;

public class ShopTests
{
    [Fact]
    public void Buying_a_hat_takes_its_price_stores_it_and_the_run_wears_it()
    {
        using var game = new GameHost();
        var hats = game.Assets.ChickenDatabase.hats;
        // The amount must cover hats[1] yet leave too little for hats[2], or the later check on
        // the disabled buy button fails. If hats[1] cost 20, for instance, 10 would remain and
        // hats[2] would have to cost more than 10.
        Prefs.SetInt("CURRENCY", 30);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        game.StartLevel();
        game.WaitForFade();
        var selector = SceneObject.FindFirst<HatSelector>()!;

        // The hat tutorial: the cheapest hat is affordable and none was bought yet.
        Assert.True(Shown("TapNextHatIndicator"));
        // Browsing starts on the hat in use, which has nothing to buy; the button appears only
        // after moving on to hats[1].
        Assert.False(Shown("HatBuyButton"));
        Assert.True(Shown("AvailableHatBadge"));
        game.Tap("NextHatButton");
        Assert.Same(hats[1], game.Assets.RuntimeVars.selectedHat);
        Assert.True(Shown("HatBuyButton"));
        Assert.True(ButtonNamed("HatBuyButton").interactable);
        Assert.Equal("$" + hats[1].price, Screens.hatPriceText.text);
        Assert.True(Shown("TapBuyHatIndicator"));

        game.Tap("HatBuyButton");
        Assert.Equal(30 - hats[1].price, Prefs.GetInt("CURRENCY"));
        Assert.Equal((30 - hats[1].price).ToString(), Screens.currencyText.text);
        // Ownership is stored under the hat's own name, so renaming a hat asset would lose the
        // purchase.
        Assert.Equal(1, Prefs.GetInt(hats[1].name));
        Assert.Equal(1, Prefs.GetInt("FIRST_HAT_BOUGHT"));
        Assert.Equal(1, selector.currentIndex);
        Assert.False(Shown("HatBuyButton"));
        Assert.Contains(EngineAnalytics.Events, e => e.Name == "HatBought");
        var sfx = SceneObject.FindFirst<SfxController>()!;
        Assert.Contains("Buy", OneShots(sfx.channel1AudioSource));

        // Browsing on to a hat too dear: it shows, but the run starts in the hat just bought.
        game.Tap("NextHatButton");
        Assert.False(ButtonNamed("HatBuyButton").interactable);
        game.Tap("PlayButton");
        // The browser stood on index 2 when play was tapped, but the stored index is that of the
        // last hat owned.
        Assert.Equal(1, Prefs.GetInt("CURRENT_HAT_INDEX"));
        Assert.True(selector.hatsGameObjects[1].activeSelf);
        Assert.False(selector.hatsGameObjects[2].activeSelf);
        // The hat takes time to reach the leader, and its parent is checked only after that
        // second.
        game.Host.StepSeconds(1f);
        Assert.Same(game.Crowd.leader!.hatPoint, game.Crowd.hat.transform.parent);   // flown onto the leader
    }

    [Fact]
    public void When_the_database_and_the_world_list_chickens_apart_the_egg_follows_the_world_and_it_is_said_once()
    {
        using var game = new GameHost();
        var world = game.Assets.World;
        // Only the world's list is reversed, before the level starts, so the two lists hold the
        // same chickens in different orders.
        world.chickens = world.chickens.Reverse().ToArray();
        game.StartLevel();
        const string warning = "The chicken database and the world 'World1' list different chickens or orders";
        Assert.True(game.Host.Logged(warning));

        var won = world.chickens.First(c => !c.unlocked && !c.isDefault);
        // Guards the test itself: if both lists gave the same first locked chicken, the checks
        // below could not tell which list the egg follows.
        Assert.NotSame(game.Assets.ChickenDatabase.chickens.First(c => !c.unlocked && !c.isDefault), won);
        Assert.Same(won, game.Assets.RuntimeVars.nextChickenToUnlock);
        Assert.Equal(won.hp, game.Assets.RuntimeVars.eggMaxHP);

        // The egg's break stores the hit points of the world's next chicken; the next egg is built around that one.
        won.unlocked = true;
        // The win is recorded both on the asset and in the prefs before the egg breaks, so the
        // search for the next chicken passes over this one.
        Prefs.SetInt(won.name, 1);
        SceneObject.FindFirst<GameManager>()!.OnBigEggBreaks();
        var next = game.Assets.RuntimeVars.nextChickenToUnlock!;
        game.StartLevel();
        Assert.Same(next, game.Assets.RuntimeVars.nextChickenToUnlock);
        Assert.Equal(next.hp, game.Assets.RuntimeVars.eggMaxHP);
        Assert.Equal(next.hp, game.Assets.RuntimeVars.eggHP);
        // The level has started twice by now with the lists still apart, yet the warning must
        // stand in the log exactly once.
        Assert.Equal(1, game.Host.Logs.Count(e => e.Message.Contains(warning, StringComparison.Ordinal)));
    }
}

public class LeavingTests
{
    [Fact]
    public void Retry_is_taken_once_after_the_fade_in_and_the_screen_stays_covered_across_the_reload()
    {
        using var game = new GameHost();
        game.StartLevel();
        var fade = FadeScreenUI.ObjectInstance!;
        Assert.True(game.Host.StepUntil(() => fade.canvasGroup.alpha == 0f, 60));
        Assert.False(fade.canvasGroup.blocksRaycasts);

        game.Press(540);                                          // the first touch starts the run
        game.Host.StepSeconds(1f);
        // One point of damage to the leader is enough to end this run.
        game.Crowd.leader!.hurtbox.TakeDamage(new DamageInfo(DamageInfo.Type.Any, 1));
        Assert.True(game.Host.StepUntil(() => Shown("GameOverDisplay"), 60));
        Assert.Contains(EngineAnalytics.Events, e => e.Name == "LevelFail");

        // Counts how often the event is raised, which shows that three attempts to retry lead to
        // one reload.
        int retries = 0;
        game.ListenTo(game.Run().Retry, () => retries++);
        var firstScene = SceneObject.FindFirst<GameManager>()!;
        game.Tap("RetryButton");
        Assert.True(fade.canvasGroup.blocksRaycasts);
        game.Tap("RetryButton");                                  // the layer now takes the touch
        Screens.RetryGame();                                      // and a second call is refused anyway
        game.Host.StepSeconds(0.3f);
        // The event waits for the fade: 0.3 seconds after the tap it has not been raised, and when
        // it is, the screen is fully covered.
        Assert.Equal(0, retries);
        Assert.True(game.Host.StepUntil(() => retries > 0, 10));
        Assert.Equal(1f, fade.canvasGroup.alpha);

        game.Host.Step();
        // The reload replaces the GameManager but keeps the very same fade object, with no second
        // one beside it. A new fade would lose the cover in between.
        Assert.NotSame(firstScene, SceneObject.FindFirst<GameManager>());
        Assert.Same(fade, FadeScreenUI.ObjectInstance);
        Assert.Single(SceneObject.FindAll<FadeScreenUI>());
        Assert.Equal(1f, fade.canvasGroup.alpha);                 // covered until the new level is ready
        bool ready = false;
        game.ListenTo(game.Assets.LevelReady, () => ready = true);
        Assert.True(game.Host.StepUntil(() => ready, 60));
        // Being ready does not lift the cover at once: it must still be opaque 0.4 seconds later
        // and clear only after that.
        game.Host.StepSeconds(0.4f);
        Assert.Equal(1f, fade.canvasGroup.alpha);
        Assert.True(game.Host.StepUntil(() => fade.canvasGroup.alpha == 0f, 30));
        Assert.Equal(1, retries);
        Assert.False(Shown("GameOverDisplay"));
    }
}

public class SwitchTests
{
    [Fact]
    public void Music_and_sound_switches_are_stored_and_honoured_after_a_restart()
    {
        // Both hosts use this one folder, which is how the second sees what the first stored. The
        // GUID keeps separate runs from sharing it.
        var dataPath = Path.Combine(Path.GetTempPath(), "flock-switches-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens, which makes this a
            // restart and not two games side by side.
            using (var first = new TestHost(GameScenes.All, dataPath: dataPath))
            {
                Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
                first.LoadScene(GameScenes.Game);
                first.StepSeconds(2f);
                var music = SceneObject.FindFirst<MusicController>()!;
                Assert.True(music.audioSource.isPlaying);
                Assert.True(Screens.musicToggle.isOn);
                TapControl(first, "MusicToggle");
                TapControl(first, "SfxToggle");
                // The prefs hold the opposite of the toggles: 1 means off, while isOn means the
                // sound is heard.
                Assert.Equal((1, 1), (Prefs.GetInt("MUSIC_OFF"), Prefs.GetInt("SFX_OFF")));
                Assert.False(music.audioSource.isPlaying);
                Prefs.Save();
            }

            using var second = new TestHost(GameScenes.All, dataPath: dataPath);
            second.LoadScene(GameScenes.Game);
            second.StepSeconds(2f);
            var controller = SceneObject.FindFirst<MusicController>()!;
            Assert.False(controller.audioSource.isPlaying);
            Assert.False(Screens.musicToggle.isOn);
            Assert.False(Screens.sfxToggle.isOn);
            var sfx = SceneObject.FindFirst<SfxController>()!;
            // This event plays the "Coin" clip on channel 1 when sound is on, as the end of the
            // test shows, so an empty list here means it was muted.
            GameAssets.Current.CoinCollected.Raise();
            Assert.Empty(OneShots(sfx.channel1AudioSource));
            // These sources are muted by volume, so each must remember its originalVolume to get
            // it back when sound is switched on again.
            Assert.All(SceneObject.FindAll<Sfx3DAudioToggle>(), t => Assert.Equal(0f, t.audioSource.volume));

            TapControl(second, "MusicToggle");
            Assert.True(controller.audioSource.isPlaying);
            TapControl(second, "SfxToggle");
            GameAssets.Current.CoinCollected.Raise();
            Assert.Contains("Coin", OneShots(sfx.channel1AudioSource));
            Assert.All(SceneObject.FindAll<Sfx3DAudioToggle>(), t => Assert.Equal(t.originalVolume, t.audioSource.volume));
            Assert.Equal((0, 0), (Prefs.GetInt("MUSIC_OFF"), Prefs.GetInt("SFX_OFF")));
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs. A folder
            // that cannot be deleted is left behind and does not fail the test.
            try { Directory.Delete(dataPath, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Taps the centre of the control's world rectangle, used directly as screen coordinates. The
    /// named object must exist and have a RectTransform, or the lookup or the cast throws.
    /// </summary>
    static void TapControl(TestHost host, string name)
    {
        var rect = ((RectTransform)SceneObject.Find(name)!.transform).WorldRect();
        host.Tap(rect.center.X, rect.center.Y);
    }

    [Fact]
    public void The_music_plays_on_across_reloads_from_the_one_controller_kept()
    {
        using var game = new GameHost();
        game.StartLevel();
        var music = SceneObject.FindFirst<MusicController>()!;
        Assert.True(music.audioSource.isPlaying);
        Assert.True(music.audioSource.loop);
        game.Run().Continue.Raise();
        game.StartLevel();
        // Assert.Single returns the one element, so this line proves both that no second
        // controller exists and that the first was kept.
        Assert.Same(music, Assert.Single(SceneObject.FindAll<MusicController>()));
        Assert.True(music.audioSource.isPlaying);
        game.Run().ToggleMusic.Raise();      // one controller hears it, once
        Assert.False(music.audioSource.isPlaying);
        game.Run().ToggleMusic.Raise();
        Assert.True(music.audioSource.isPlaying);
    }
}
