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

        // The screens share the gesture surface's canvas, drawn above it, so every control wins over the surface.
        var canvas = ui.gestureEventHandler.GetComponentInParent<Canvas>()?.gameObject;
        if (canvas is null)
        {
            canvas = Ui.Canvas("RunScreens", sortingOrder: 0);
            Ui.EventSystem();
        }
        var s = new ScreenBuilder(canvas.transform);
        var green = new Color(0.3f, 0.8f, 0.35f);

        // Start screen: play, the sound switches and the play hint.
        ui.startDisplay = s.Panel("StartDisplay");
        ui.playButton = s.Button(ui.startDisplay, "PlayButton", "PLAY", new Vector2(0f, -720f), new Vector2(520f, 170f), ui.StartGame, green);
        ui.tapPlayIndicator = s.Hint(ui.startDisplay, "TapPlayIndicator", "TAP TO PLAY", new Vector2(0f, -590f));
        ui.musicToggle = s.Toggle(ui.startDisplay, "MusicToggle", "MUSIC", new Vector2(-360f, 820f), ui.ToggleMusic);
        ui.sfxToggle = s.Toggle(ui.startDisplay, "SfxToggle", "SOUND", new Vector2(-360f, 690f), ui.ToggleSFX);

        ui.coinsDisplay = s.Panel("CoinsDisplay");
        var coin = Ui.Image(ui.coinsDisplay.transform, "CoinIcon", ScreenBuilder.Accent, new Vector2(250f, 840f), new Vector2(80f, 80f));
        coin.raycastTarget = false;
        ui.currencyText = s.Label(ui.coinsDisplay, "CurrencyText", "0", new Vector2(420f, 840f), 72f);
        ui.currencyText.rectTransform.sizeDelta = new Vector2(240f, 110f);
        ui.currencyText.alignment = TextAnchor.MiddleLeft;

        // The hat shop: browse, buy, its badge and the hat tutorial's two hints.
        ui.hatsDisplay = s.Panel(ui.startDisplay, "HatsDisplay");   // the browsers go with the start screen
        ui.previousHatButton = s.Button(ui.hatsDisplay, "PreviousHatButton", "<", new Vector2(-380f, -100f), new Vector2(140f, 140f), hats.Back);
        ui.nextHatButton = s.Button(ui.hatsDisplay, "NextHatButton", ">", new Vector2(380f, -100f), new Vector2(140f, 140f), hats.Next);
        // The buy button shows the price.
        ui.hatBuyButton = s.Button(ui.hatsDisplay, "HatBuyButton", "$0", new Vector2(0f, 150f), new Vector2(320f, 120f), ui.BuyHat, ScreenBuilder.Accent);
        ui.hatPriceText = ui.hatBuyButton.GetComponentInChildren<Text>()!;
        ui.availableHatBadge = s.Hint(ui.hatsDisplay, "AvailableHatBadge", "!", new Vector2(470f, -30f));
        ui.tapNextHatIndicator = s.Hint(ui.hatsDisplay, "TapNextHatIndicator", "TAP FOR HATS", new Vector2(0f, 30f));
        ui.tapBuyHatIndicator = s.Hint(ui.hatsDisplay, "TapBuyHatIndicator", "TAP TO BUY", new Vector2(0f, 270f));

        // The chicken browser: browse, the locked label, its badge and the skin tutorial's hint.
        ui.skinsDisplay = s.Panel(ui.startDisplay, "SkinsDisplay");
        ui.previousChickenButton = s.Button(ui.skinsDisplay, "PreviousChickenButton", "<", new Vector2(-380f, -340f), new Vector2(140f, 140f), skins.Back);
        ui.nextChickenButton = s.Button(ui.skinsDisplay, "NextChickenButton", ">", new Vector2(380f, -340f), new Vector2(140f, 140f), skins.Next);
        ui.skinLockedText = s.Label(ui.skinsDisplay, "SkinLockedText", "LOCKED", new Vector2(0f, -470f), 80f, new Color(0.8f, 0.1f, 0.1f));
        ui.newChickenBadge = s.Hint(ui.skinsDisplay, "NewChickenBadge", "NEW", new Vector2(400f, -240f));
        ui.tapNextChickenIndicator = s.Hint(ui.skinsDisplay, "TapNextChickenIndicator", "TAP FOR CHICKENS", new Vector2(0f, -250f));

        ui.holdAndDragDisplay = s.Panel("HoldAndDragDisplay");
        s.Label(ui.holdAndDragDisplay, "HoldAndDragText", "HOLD & DRAG", new Vector2(0f, -520f), 96f, ScreenBuilder.Paper);
        ui.holdSlider = s.Bar(ui.holdAndDragDisplay, "HoldSlider", new Vector2(0f, -640f), new Vector2(600f, 40f), ScreenBuilder.Paper);

        ui.displacementProgressSlider = s.Bar(canvas, "DisplacementProgressSlider", new Vector2(0f, 720f), new Vector2(760f, 44f), green);

        // At the launcher: the egg's bar and the shoot hint; taps go to the gesture surface beneath.
        ui.launcherReadyDisplay = s.Panel("LauncherReadyDisplay");
        s.Label(ui.launcherReadyDisplay, "BigEggTitle", "BIG EGG", new Vector2(0f, 800f), 56f, ScreenBuilder.Paper);
        ui.bigEggSlider = s.Bar(ui.launcherReadyDisplay, "BigEggSlider", new Vector2(0f, 720f), new Vector2(760f, 50f), new Color(0.95f, 0.3f, 0.25f));
        ui.shootButton = s.Button(ui.launcherReadyDisplay, "ShootButton", "TAP TO SHOOT", new Vector2(0f, -600f), new Vector2(620f, 150f), () => { }, ScreenBuilder.Accent);
        ui.shootButton.GetComponent<Image>()!.raycastTarget = false;
        ui.shootButton.interactable = false;

        ui.newChickenDisplay = s.Panel("NewChickenDisplay");
        s.Label(ui.newChickenDisplay, "NewChickenTitle", "NEW CHICKEN!", new Vector2(0f, -200f), 110f, ScreenBuilder.Accent);
        ui.newChickenNextLevelButton = s.Button(ui.newChickenDisplay, "NewChickenNextLevelButton", "NEXT", new Vector2(0f, -600f), new Vector2(520f, 170f), ui.Continue, green);

        ui.goldenEggBrokenDisplay = s.Panel("GoldenEggBrokenDisplay");
        s.Label(ui.goldenEggBrokenDisplay, "GoldenEggTitle", "GOLDEN EGG!", new Vector2(0f, -200f), 110f, ScreenBuilder.Accent);
        var golden = Ui.Element(ui.goldenEggBrokenDisplay.transform, "GoldenEggCoinsEarned", new Vector2(0f, -750f), new Vector2(600f, 150f));
        ui.goldenEggCoinsEarnedRect = (RectTransform)golden.transform;
        ui.goldenEggCoinsEarnedGroup = golden.AddComponent<CanvasGroup>();
        ui.goldenEggCoinsEarnedText = golden.AddComponent<RichTextLabel>();
        ui.goldenEggCoinsEarnedText.text = "+0";
        ui.goldenEggCoinsEarnedText.fontSize = 120f;
        ui.goldenEggCoinsEarnedText.fontStyle = FontStyle.Bold;
        ui.goldenEggCoinsEarnedText.alignment = TextAnchor.MiddleCenter;
        ui.goldenEggCoinsEarnedText.color = ScreenBuilder.Accent;
        ui.goldenEggBrokenNextLevelButton = s.Button(ui.goldenEggBrokenDisplay, "GoldenEggBrokenNextLevelButton", "NEXT", new Vector2(0f, -600f), new Vector2(520f, 170f), ui.Continue, green);

        ui.levelCompleteDisplay = s.Panel("LevelCompleteDisplay");
        s.Label(ui.levelCompleteDisplay, "LevelCompleteTitle", "LEVEL COMPLETE", new Vector2(0f, -200f), 110f, ScreenBuilder.Paper);
        s.Button(ui.levelCompleteDisplay, "LevelCompleteNextButton", "NEXT", new Vector2(0f, -600f), new Vector2(520f, 170f), ui.Continue, green);

        ui.gameOverDisplay = s.Panel("GameOverDisplay");
        var dim = Ui.Image(ui.gameOverDisplay.transform, "Dim", new Color(0f, 0f, 0f, 0.45f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        s.Label(ui.gameOverDisplay, "GameOverTitle", "GAME OVER", new Vector2(0f, -200f), 120f, new Color(0.95f, 0.3f, 0.25f));
        s.Button(ui.gameOverDisplay, "RetryButton", "RETRY", new Vector2(0f, -600f), new Vector2(520f, 170f), ui.RetryGame, ScreenBuilder.Accent);
    }

    /// <summary>The fade layer: its own canvas on top, covering at first so the level never flashes in.</summary>
    static FadeScreenUI FadeLayer()
    {
        var obj = Ui.Canvas("FadeScreen", sortingOrder: 100);
        var cover = Ui.Image(obj.transform, "Cover", new Color(0.98f, 0.86f, 0.45f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(cover.rectTransform);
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
        // The selector's copies are the hat from now on: the resting hat's own model goes.
        var resting = crowd.hat.transform;
        for (int i = resting.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(resting.GetChild(i).gameObject);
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
        source.playOnAwake = false;
        source.volume = 0.6f;
        var music = obj.AddComponent<MusicController>();
        music.prefsDatabase = game.Prefs;
        music.audioSource = source;
        music.audioClip = run.Music;
        return music;
    }

    static AudioSource Channel(SceneObject parent, string name)
    {
        var channel = new SceneObject(name);
        channel.transform.SetParent(parent.transform, false);
        var source = channel.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    static (SfxController, SfxEventsListener) Sounds(GameAssets game, RunAssets run)
    {
        var obj = new SceneObject("Sfx");
        var controller = obj.AddComponent<SfxController>();
        controller.prefsDatabase = game.Prefs;
        controller.channel1AudioSource = Channel(obj, "Channel1");
        controller.channel2AudioSource = Channel(obj, "Channel2");
        controller.audioClips = run.Sounds;
        var listener = obj.AddComponent<SfxEventsListener>();
        listener.controller = controller;
        listener.chickenDeathTags = new List<string>(run.DeathTags);
        return (controller, listener);
    }
}

/// <summary>
/// Makes the screens' panels, labels, hints, buttons, switches and bars on the portrait reference canvas
/// (1080 x 1920, origin at its centre).
/// </summary>
public sealed class ScreenBuilder(Transform canvas)
{
    public static readonly Color Ink = new(0.12f, 0.12f, 0.16f);
    public static readonly Color Paper = new(1f, 1f, 1f);
    public static readonly Color Accent = new(1f, 0.72f, 0.1f);

    /// <summary>A full-screen panel that is not itself a touch target.</summary>
    public SceneObject Panel(string name) => Panel(canvas, name);
    public SceneObject Panel(SceneObject parent, string name) => Panel(parent.transform, name);

    static SceneObject Panel(Transform parent, string name)
    {
        var panel = Ui.Element(parent, name, Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)panel.transform);
        return panel;
    }

    public Text Label(SceneObject parent, string name, string text, Vector2 at, float size = 64f, Color? color = null)
    {
        var label = Ui.Label(parent.transform, name, text, size, at, new Vector2(1000f, size * 1.6f));
        label.color = color ?? Ink;
        label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>A short hint on a coloured tag.</summary>
    public SceneObject Hint(SceneObject parent, string name, string text, Vector2 at)
    {
        var tag = Ui.Image(parent.transform, name, Accent, at, new Vector2(40f + text.Length * 34f, 90f));
        tag.raycastTarget = false;
        var label = Ui.Label(tag.transform, "Label", text, 52f, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(label.rectTransform);
        label.color = Ink;
        label.fontStyle = FontStyle.Bold;
        return tag.gameObject;
    }

    public Button Button(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Action onClick, Color? color = null)
    {
        var button = Ui.Button(parent.transform, name, text, at, size, color ?? Paper);
        button.onClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>A switch with a check mark; every flip runs <paramref name="onChanged"/>.</summary>
    public Toggle Toggle(SceneObject parent, string name, string text, Vector2 at, Action onChanged)
    {
        var obj = Ui.Element(parent.transform, name, at, new Vector2(300f, 110f));
        obj.AddComponent<Image>().color = Paper;
        var toggle = obj.AddComponent<Toggle>();
        var check = Ui.Image(obj.transform, "Check", new Color(0.2f, 0.75f, 0.3f), new Vector2(-105f, 0f), new Vector2(70f, 70f));
        check.raycastTarget = false;
        toggle.graphic = check;
        var label = Ui.Label(obj.transform, "Label", text, 48f, new Vector2(35f, 0f), new Vector2(220f, 90f));
        label.fontStyle = FontStyle.Bold;
        label.color = Ink;
        toggle.onValueChanged.AddPersistentListener(_ => onChanged());
        return toggle;
    }

    /// <summary>A bar filled from the left by its value, not a touch target.</summary>
    public Slider Bar(SceneObject parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var back = Ui.Image(parent.transform, name, new Color(0f, 0f, 0f, 0.35f), at, size);
        back.raycastTarget = false;
        var area = Ui.Element(back.transform, "Fill", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)area.transform);
        var image = area.AddComponent<Image>();
        image.color = fill;
        image.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = (RectTransform)area.transform;
        slider.interactable = false;
        return slider;
    }
}
