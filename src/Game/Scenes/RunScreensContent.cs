using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The game scene's second half: the run screens and their controls, the hat and skin browsers, the fade layer,
/// the music and sound players, the analytics reporter, the camera-rig switcher, and the listeners that bind the
/// launcher's, the egg's and the screens' events.
/// </summary>
public static class RunScreensContent
{
    public static void Build(GameManager gameManager, RunnersDisplacementController crowd, RunnerUIManager ui)
    {
        var game = GameAssets.Current;
        var run = RunAssets.Current;
        var leader = crowd.leader!;

        var hats = Hats(crowd, game);
        var skins = Skins(leader, game, run);
        BuildScreens(ui, hats, skins, game, run);
        FadeLayer();
        var music = Music(game, run);
        var (sfx, sounds) = Sounds(game, run);
        var analytics = new SceneObject("AnalyticsEvents").AddComponent<AnalyticsEvents>();
        analytics.gameplayRuntimeVars = game.RuntimeVars;
        var cameraSwitcher = SceneObject.FindFirst<FollowCamera>(true) is { } rig
            ? rig.gameObject.AddComponent<CameraBrainSwitcher>()
            : new SceneObject("CameraBrainSwitcher").AddComponent<CameraBrainSwitcher>();

        // The table of the run's events and their handlers.
        Bind.Listen(game.LevelReady, ui.OnLevelReady);
        Bind.Listen(game.GameStarted, hats.OnGameStarted);
        Bind.Listen(game.GameStarted, skins.OnGameStarted);
        Bind.Listen(game.GameStarted, analytics.OnStartGame);
        Bind.Listen(game.GameStarted, () => cameraSwitcher.IgnoreTimeScale(true));
        Bind.Listen(game.StartMoving, () => ui.ShowHoldAndDragDisplay(false));
        Bind.Listen(game.StartMoving, sounds.OnTap);
        Bind.Listen(game.Inactive, () => ui.ShowHoldAndDragDisplay(true));
        Bind.Listen(game.ChangeLeaderStart, sounds.OnChangeLeaderStart);
        Bind.Listen(game.ChangeLeaderEnd, sounds.OnChangeLeaderEnd);
        Bind.Listen(game.GameOver, ui.OnGameOver);
        Bind.Listen(game.GameOver, analytics.OnGameOver);
        Bind.Listen(game.GameOver, sounds.OnGameOver);
        Bind.Listen(game.RunnerDeath, sounds.OnChickenDied);
        Bind.Listen(game.EggCollected, sounds.OnEggCollected);
        Bind.Listen(game.CoinCollected, ui.OnCoinCollected);
        Bind.Listen(game.CoinCollected, sounds.OnCoinCollected);
        Bind.Listen(run.LauncherTransitionStart, ui.OnLauncherTranstionStart);
        Bind.Listen(run.LauncherTransitionStart, sounds.OnLauncherTransitionStart);
        Bind.Listen(run.LauncherTransitionEnd, ui.OnLauncherTranstionEnd);
        Bind.Listen(run.ChickenLaunched, ui.OnChickenLaunched);
        Bind.Listen(run.ChickenLaunched, sounds.OnChickenLaunched);
        Bind.Listen(run.LauncherEmpty, ui.OnLauncherEmpty);
        Bind.Listen(run.EggHit, ui.OnBigEggHit);
        Bind.Listen(run.EggBreaks, gameManager.OnBigEggBreaks);
        Bind.Listen(run.EggBreaks, ui.OnBigEggBreaks);
        Bind.Listen(run.EggBreaks, analytics.OnBigEggBreaks);
        Bind.Listen(run.EggBreaks, sounds.OnNewChicken);
        Bind.Listen(run.TurnChickensIntoCoinsEnd, ui.OnTurnChickenIntoCoinsEnd);
        Bind.Listen(game.LevelComplete, analytics.OnLevelComplete);
        Bind.Listen(game.LevelComplete, sounds.OnLevelComplete);
        Bind.Listen(run.Retry, gameManager.OnRetryGame);
        Bind.Listen(run.Continue, gameManager.OnContinue);
        Bind.Listen(run.ToggleSFX, sfx.OnToggle);
        Bind.Listen(run.BuyHat, hats.OnBuyHat);
        Bind.Listen(run.BuyHat, analytics.OnHatBought);
        Bind.Listen(run.BuyHat, sounds.OnBuy);
        // The music's listeners travel with it across scene loads (and die with a copy that removes itself).
        Bind.Listen(game.LevelSceneLoaded, music.OnLevelLoaded, music.gameObject);
        Bind.Listen(run.ToggleMusic, music.OnToggleMusic, music.gameObject);
    }

    static void BuildScreens(RunnerUIManager ui, HatSelector hats, PlayerSkinSwitcher skins, GameAssets game, RunAssets run)
    {
        ui.chickenDatabase = game.ChickenDatabase;
        ui.retryGameEvent = run.Retry;
        ui.continueGameEvent = run.Continue;
        ui.toggleMusicGameEvent = run.ToggleMusic;
        ui.toggleSFXGameEvent = run.ToggleSFX;
        ui.buyHatGameEvent = run.BuyHat;
        ui.levelCompleteGameEvent = game.LevelComplete;
        ui.turnChickensIntoCoinsStartGameEvent = run.TurnChickensIntoCoinsStart;

        var canvas = new SceneObject("RunScreens");
        var s = new ScreenBuilder(canvas.transform);

        // Start screen: play, the sound switches and the play hint.
        ui.startDisplay = s.Panel("StartDisplay");
        ui.playButton = s.Button(ui.startDisplay, "PlayButton", "PLAY", ui.StartGame);
        ui.tapPlayIndicator = s.Hint(ui.startDisplay, "TapPlayIndicator", "TAP TO PLAY");
        ui.musicToggle = s.Toggle(ui.startDisplay, "MusicToggle", "MUSIC", ui.ToggleMusic);
        ui.sfxToggle = s.Toggle(ui.startDisplay, "SfxToggle", "SOUND", ui.ToggleSFX);

        ui.coinsDisplay = s.Panel("CoinsDisplay");
        ui.currencyText = s.Label(ui.coinsDisplay, "CurrencyText", "0");

        // The hat shop: browse, buy, its badge and the hat tutorial's two hints.
        ui.hatsDisplay = s.Panel("HatsDisplay");
        ui.nextHatButton = s.Button(ui.hatsDisplay, "NextHatButton", ">", hats.Next);
        ui.previousHatButton = s.Button(ui.hatsDisplay, "PreviousHatButton", "<", hats.Back);
        ui.hatBuyButton = s.Button(ui.hatsDisplay, "HatBuyButton", "BUY", ui.BuyHat);
        ui.hatPriceText = s.Label(ui.hatBuyButton.gameObject, "HatPriceText", "$0");
        ui.availableHatBadge = s.Hint(ui.hatsDisplay, "AvailableHatBadge", "!");
        ui.tapNextHatIndicator = s.Hint(ui.hatsDisplay, "TapNextHatIndicator", "TAP FOR HATS");
        ui.tapBuyHatIndicator = s.Hint(ui.hatsDisplay, "TapBuyHatIndicator", "TAP TO BUY");

        // The chicken browser: browse, the locked label, its badge and the skin tutorial's hint.
        ui.skinsDisplay = s.Panel("SkinsDisplay");
        ui.nextChickenButton = s.Button(ui.skinsDisplay, "NextChickenButton", ">", skins.Next);
        ui.previousChickenButton = s.Button(ui.skinsDisplay, "PreviousChickenButton", "<", skins.Back);
        ui.skinLockedText = s.Label(ui.skinsDisplay, "SkinLockedText", "LOCKED");
        ui.newChickenBadge = s.Hint(ui.skinsDisplay, "NewChickenBadge", "NEW");
        ui.tapNextChickenIndicator = s.Hint(ui.skinsDisplay, "TapNextChickenIndicator", "TAP FOR CHICKENS");

        ui.holdAndDragDisplay = s.Panel("HoldAndDragDisplay");
        s.Label(ui.holdAndDragDisplay, "HoldAndDragText", "HOLD & DRAG");
        ui.holdSlider = s.Slider(ui.holdAndDragDisplay, "HoldSlider");

        ui.displacementProgressSlider = s.Slider(canvas, "DisplacementProgressSlider");

        // At the launcher: the egg's bar and the shoot hint (taps go to the gesture surface beneath).
        ui.launcherReadyDisplay = s.Panel("LauncherReadyDisplay");
        ui.bigEggSlider = s.Slider(ui.launcherReadyDisplay, "BigEggSlider");
        ui.shootButton = s.Button(ui.launcherReadyDisplay, "ShootButton", "TAP TO SHOOT", () => { });
        ui.shootButton.interactable = false;

        ui.newChickenDisplay = s.Panel("NewChickenDisplay");
        s.Label(ui.newChickenDisplay, "NewChickenTitle", "NEW CHICKEN!");
        ui.newChickenNextLevelButton = s.Button(ui.newChickenDisplay, "NewChickenNextLevelButton", "NEXT", ui.Continue);

        ui.goldenEggBrokenDisplay = s.Panel("GoldenEggBrokenDisplay");
        s.Label(ui.goldenEggBrokenDisplay, "GoldenEggTitle", "GOLDEN EGG!");
        var golden = s.Panel(ui.goldenEggBrokenDisplay, "GoldenEggCoinsEarned");
        ui.goldenEggCoinsEarnedRect = golden.AddComponent<RectTransform>();
        ui.goldenEggCoinsEarnedRect.anchoredPosition = new Vector2(0f, -750f);
        ui.goldenEggCoinsEarnedGroup = golden.AddComponent<CanvasGroup>();
        ui.goldenEggCoinsEarnedText = golden.AddComponent<Text>();
        ui.goldenEggCoinsEarnedText.text = "+0";
        ui.goldenEggBrokenNextLevelButton = s.Button(ui.goldenEggBrokenDisplay, "GoldenEggBrokenNextLevelButton", "NEXT", ui.Continue);

        ui.levelCompleteDisplay = s.Panel("LevelCompleteDisplay");
        s.Label(ui.levelCompleteDisplay, "LevelCompleteTitle", "LEVEL COMPLETE");
        s.Button(ui.levelCompleteDisplay, "LevelCompleteNextButton", "NEXT", ui.Continue);

        ui.gameOverDisplay = s.Panel("GameOverDisplay");
        s.Label(ui.gameOverDisplay, "GameOverTitle", "GAME OVER");
        s.Button(ui.gameOverDisplay, "RetryButton", "RETRY", ui.RetryGame);
    }

    /// <summary>The fade layer: its own canvas on top, covering at first so the level never flashes in.</summary>
    static FadeScreenUI FadeLayer()
    {
        var obj = new SceneObject("FadeScreen");
        var group = obj.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        group.interactable = true;
        group.blocksRaycasts = true;
        var fade = obj.AddComponent<FadeScreenUI>();
        fade.canvasGroup = group;
        fade.fadeCycleTime = 1f;
        fade.fadeCycleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        return fade;
    }

    static HatSelector Hats(RunnersDisplacementController crowd, GameAssets game)
    {
        var container = new SceneObject("HatContainer");
        container.transform.SetParent(crowd.hat.transform, false);
        var selector = crowd.hat.AddComponent<HatSelector>();
        selector.hatContainer = container;
        selector.gameplayRuntimeVars = game.RuntimeVars;
        selector.prefsDatabase = game.Prefs;
        selector.chickenDatabase = game.ChickenDatabase;
        return selector;
    }

    static PlayerSkinSwitcher Skins(Runner leader, GameAssets game, RunAssets run)
    {
        var obj = new SceneObject("PlayerSkinSwitcher");
        var sparkle = new SceneObject("NewChickenParticles");
        sparkle.transform.SetParent(leader.transform, false);
        var switcher = obj.AddComponent<PlayerSkinSwitcher>();
        switcher.gameplayRuntimeVars = game.RuntimeVars;
        switcher.prefsDatabase = game.Prefs;
        switcher.chickenDatabase = game.ChickenDatabase;
        switcher.runner = leader;
        switcher.baseSkinnedMeshRenderer = ChickenSkins.Body(leader.gameObject);
        switcher.baseSkinnedMeshRenderer.sharedMaterial = game.Classic.material;
        switcher.lockedChickenMaterial = run.LockedChicken;
        switcher.newChickenParticleSystem = sparkle.AddComponent<ParticleSystem>();
        return switcher;
    }

    static MusicController Music(GameAssets game, RunAssets run)
    {
        var obj = new SceneObject("MusicController");
        var source = obj.AddComponent<AudioSource>();
        source.volume = 0.6f;
        var music = obj.AddComponent<MusicController>();
        music.prefsDatabase = game.Prefs;
        music.audioSource = source;
        music.audioClip = run.Music;
        return music;
    }

    static (SfxController, SfxEventsListener) Sounds(GameAssets game, RunAssets run)
    {
        var obj = new SceneObject("Sfx");
        var controller = obj.AddComponent<SfxController>();
        controller.prefsDatabase = game.Prefs;
        controller.channel1AudioSource = new SceneObject("Channel1").AddComponent<AudioSource>();
        controller.channel1AudioSource.transform.SetParent(obj.transform, false);
        controller.channel2AudioSource = new SceneObject("Channel2").AddComponent<AudioSource>();
        controller.channel2AudioSource.transform.SetParent(obj.transform, false);
        controller.audioClips = run.Sounds;
        var listener = obj.AddComponent<SfxEventsListener>();
        listener.controller = controller;
        listener.chickenDeathTags = new List<string>(run.DeathTags);
        return (controller, listener);
    }
}

/// <summary>Makes the screens' panels, labels, hints, buttons, switches and bars.</summary>
public sealed class ScreenBuilder(Transform canvas)
{
    public SceneObject Panel(string name) => Child(canvas, name);
    public SceneObject Panel(SceneObject parent, string name) => Child(parent.transform, name);

    public Text Label(SceneObject parent, string name, string text)
    {
        var label = Child(parent.transform, name).AddComponent<Text>();
        label.text = text;
        return label;
    }

    public SceneObject Hint(SceneObject parent, string name, string text) => Label(parent, name, text).gameObject;

    public Button Button(SceneObject parent, string name, string text, Action onClick)
    {
        var button = Child(parent.transform, name).AddComponent<Button>();
        button.onClick.Add(onClick);
        Label(button.gameObject, "Label", text);
        return button;
    }

    public Toggle Toggle(SceneObject parent, string name, string text, Action onChanged)
    {
        var toggle = Child(parent.transform, name).AddComponent<Toggle>();
        toggle.onValueChanged.Add(_ => onChanged());
        Label(toggle.gameObject, "Label", text);
        return toggle;
    }

    public Slider Slider(SceneObject parent, string name) => Child(parent.transform, name).AddComponent<Slider>();

    static SceneObject Child(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent, false);
        return obj;
    }
}
