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
        FadeLayers.Covering(new Color(0.98f, 0.86f, 0.45f));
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
        var green = ScreenBuilder.Go;
        var plate = new Color(0.1f, 0.08f, 0.15f, 0.4f);

        // Start screen: play, the sound switches and the play hint.
        ui.startDisplay = s.Panel("StartDisplay");
        ui.playButton = s.Button(ui.startDisplay, "PlayButton", "PLAY", new Vector2(0f, -740f), new Vector2(520f, 170f), ui.StartGame, green);
        ui.tapPlayIndicator = s.Hint(ui.startDisplay, "TapPlayIndicator", "TAP TO PLAY", new Vector2(0f, -600f));
        ui.musicToggle = s.Toggle(ui.startDisplay, "MusicToggle", "MUSIC", new Vector2(-365f, 850f), ui.ToggleMusic);
        ui.sfxToggle = s.Toggle(ui.startDisplay, "SfxToggle", "SOUND", new Vector2(-365f, 720f), ui.ToggleSFX);

        // The coins: a plate in the top right corner with the coin and the count.
        ui.coinsDisplay = s.Panel("CoinsDisplay");
        var coinsPlate = s.Card(ui.coinsDisplay, "CoinsPlate", new Vector2(345f, 850f), new Vector2(330f, 110f), plate);
        var coin = Ui.Image(coinsPlate.transform, "CoinIcon", Color.white, new Vector2(-115f, 0f), new Vector2(88f, 88f));
        coin.sprite = UiArt.Coin;
        coin.raycastTarget = false;
        ui.currencyText = Ui.Label(coinsPlate.transform, "CurrencyText", "0", 64f, new Vector2(40f, 0f), new Vector2(200f, 90f), TextAnchor.MiddleLeft);
        ui.currencyText.color = ScreenBuilder.Paper;
        ui.currencyText.fontStyle = FontStyle.Bold;
        ScreenBuilder.DropShadow(ui.currencyText);

        // The hat shop: browse, buy, its badge and the hat tutorial's two hints.
        ui.hatsDisplay = s.Panel(ui.startDisplay, "HatsDisplay");   // the browsers go with the start screen
        ui.previousHatButton = s.ArrowButton(ui.hatsDisplay, "PreviousHatButton", false, new Vector2(-380f, -100f), hats.Back);
        ui.nextHatButton = s.ArrowButton(ui.hatsDisplay, "NextHatButton", true, new Vector2(380f, -100f), hats.Next);
        // The buy button shows the price.
        ui.hatBuyButton = s.Button(ui.hatsDisplay, "HatBuyButton", "$0", new Vector2(0f, 170f), new Vector2(320f, 120f), ui.BuyHat, ScreenBuilder.Accent);
        ui.hatPriceText = ui.hatBuyButton.GetComponentInChildren<Text>()!;
        // Badges sit just above the button they are about, never over its arrow.
        ui.availableHatBadge = s.Badge(ui.nextHatButton.gameObject, "AvailableHatBadge", "!", new Vector2(0f, 118f));
        ui.tapNextHatIndicator = s.Hint(ui.hatsDisplay, "TapNextHatIndicator", "TAP FOR HATS", new Vector2(0f, 40f));
        ui.tapBuyHatIndicator = s.Hint(ui.hatsDisplay, "TapBuyHatIndicator", "TAP TO BUY", new Vector2(0f, 300f));

        // The chicken browser: browse, the locked label, its badge and the skin tutorial's hint, all clear of the
        // chicken in the middle of the screen.
        ui.skinsDisplay = s.Panel(ui.startDisplay, "SkinsDisplay");
        ui.previousChickenButton = s.ArrowButton(ui.skinsDisplay, "PreviousChickenButton", false, new Vector2(-380f, -340f), skins.Back);
        ui.nextChickenButton = s.ArrowButton(ui.skinsDisplay, "NextChickenButton", true, new Vector2(380f, -340f), skins.Next);
        ui.skinLockedText = s.Label(ui.skinsDisplay, "SkinLockedText", "LOCKED", new Vector2(0f, -500f), 64f, ScreenBuilder.Alert, width: 320f);
        ui.newChickenBadge = s.Badge(ui.nextChickenButton.gameObject, "NewChickenBadge", "NEW", new Vector2(0f, 118f));
        ui.tapNextChickenIndicator = s.Hint(ui.skinsDisplay, "TapNextChickenIndicator", "TAP FOR CHICKENS", new Vector2(0f, -500f));

        ui.holdAndDragDisplay = s.Panel("HoldAndDragDisplay");
        s.Label(ui.holdAndDragDisplay, "HoldAndDragText", "HOLD & DRAG", new Vector2(0f, -540f), 96f, ScreenBuilder.Paper, width: 760f);
        ui.holdSlider = s.Bar(ui.holdAndDragDisplay, "HoldSlider", new Vector2(0f, -660f), new Vector2(600f, 40f), ScreenBuilder.Paper);

        ui.displacementProgressSlider = s.Bar(canvas, "DisplacementProgressSlider", new Vector2(0f, 700f), new Vector2(700f, 44f), green);

        // At the launcher: the egg's bar and the shoot hint; taps go to the gesture surface beneath.
        ui.launcherReadyDisplay = s.Panel("LauncherReadyDisplay");
        s.Label(ui.launcherReadyDisplay, "BigEggTitle", "BIG EGG", new Vector2(0f, 800f), 60f, ScreenBuilder.Paper, width: 400f);
        ui.bigEggSlider = s.Bar(ui.launcherReadyDisplay, "BigEggSlider", new Vector2(0f, 710f), new Vector2(760f, 50f), ScreenBuilder.Alert);
        ui.shootButton = s.Button(ui.launcherReadyDisplay, "ShootButton", "TAP TO SHOOT", new Vector2(0f, -680f), new Vector2(620f, 150f), () => { }, ScreenBuilder.Accent);
        ui.shootButton.GetComponent<Image>()!.raycastTarget = false;
        ui.shootButton.interactable = false;
        ui.shootButton.disabledTint = Color.white;   // a hint shaped like a button, never greyed out

        ui.newChickenDisplay = s.Panel("NewChickenDisplay");
        // The titles sit below the launcher: the won chicken stands above it, facing the player.
        var newChickenPlate = s.Card(ui.newChickenDisplay, "NewChickenPlate", new Vector2(0f, -230f), new Vector2(940f, 200f), plate);
        s.Label(newChickenPlate.gameObject, "NewChickenTitle", "NEW CHICKEN!", Vector2.Zero, 110f, ScreenBuilder.Accent, width: 900f);
        ui.newChickenNextLevelButton = s.Button(ui.newChickenDisplay, "NewChickenNextLevelButton", "NEXT", new Vector2(0f, -720f), new Vector2(520f, 170f), ui.Continue, green);

        ui.goldenEggBrokenDisplay = s.Panel("GoldenEggBrokenDisplay");
        var goldenEggPlate = s.Card(ui.goldenEggBrokenDisplay, "GoldenEggPlate", new Vector2(0f, -230f), new Vector2(940f, 200f), plate);
        s.Label(goldenEggPlate.gameObject, "GoldenEggTitle", "GOLDEN EGG!", Vector2.Zero, 110f, ScreenBuilder.Accent, width: 900f);
        // The "+coins" label slides in reference units from the middle; its frame keeps the bottom edge's distance,
        // like the NEXT button under it.
        var goldenFrame = Ui.Element(ui.goldenEggBrokenDisplay.transform, "GoldenEggCoinsFrame", new Vector2(0f, 960f), Vector2.Zero, new Vector2(0.5f, 0f));
        var golden = Ui.Element(goldenFrame.transform, "GoldenEggCoinsEarned", new Vector2(0f, -750f), new Vector2(600f, 150f));
        ui.goldenEggCoinsEarnedRect = (RectTransform)golden.transform;
        ui.goldenEggCoinsEarnedGroup = golden.AddComponent<CanvasGroup>();
        ui.goldenEggCoinsEarnedText = golden.AddComponent<RichTextLabel>();
        ui.goldenEggCoinsEarnedText.text = "+0";
        ui.goldenEggCoinsEarnedText.fontSize = 120f;
        ui.goldenEggCoinsEarnedText.fontStyle = FontStyle.Bold;
        ui.goldenEggCoinsEarnedText.alignment = TextAnchor.MiddleCenter;
        ui.goldenEggCoinsEarnedText.color = ScreenBuilder.Accent;
        ScreenBuilder.DropShadow(ui.goldenEggCoinsEarnedText);
        ui.goldenEggBrokenNextLevelButton = s.Button(ui.goldenEggBrokenDisplay, "GoldenEggBrokenNextLevelButton", "NEXT", new Vector2(0f, -720f), new Vector2(520f, 170f), ui.Continue, green);

        ui.levelCompleteDisplay = s.Panel("LevelCompleteDisplay");
        var levelCompletePlate = s.Card(ui.levelCompleteDisplay, "LevelCompletePlate", new Vector2(0f, -230f), new Vector2(960f, 200f), plate);
        s.Label(levelCompletePlate.gameObject, "LevelCompleteTitle", "LEVEL COMPLETE", Vector2.Zero, 100f, ScreenBuilder.Paper, width: 900f);
        s.Button(ui.levelCompleteDisplay, "LevelCompleteNextButton", "NEXT", new Vector2(0f, -720f), new Vector2(520f, 170f), ui.Continue, green);

        ui.gameOverDisplay = s.Panel("GameOverDisplay");
        var dim = Ui.Image(ui.gameOverDisplay.transform, "Dim", new Color(0.05f, 0.03f, 0.1f, 0.55f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var gameOverCard = s.Card(ui.gameOverDisplay, "GameOverCard", new Vector2(0f, 60f), new Vector2(860f, 560f), ScreenBuilder.Paper).gameObject;
        s.Label(gameOverCard, "GameOverTitle", "GAME OVER", new Vector2(0f, 115f), 120f, ScreenBuilder.Alert, width: 800f, shadowed: false);
        s.Button(gameOverCard, "RetryButton", "RETRY", new Vector2(0f, -120f), new Vector2(520f, 170f), ui.RetryGame, ScreenBuilder.Accent);
    }

    static HatSelector Hats(RunnersDisplacementController crowd, GameAssets game)
    {
        // The selector's copies are the hat from now on: the resting hat's own model goes.
        var resting = crowd.hat.transform;
        for (int i = resting.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(resting.GetChild(i).gameObject);
        var container = new SceneObject("HatContainer");
        container.transform.SetParent(crowd.hat.transform, false);
        // Before the run the hat turns slowly on the track with its shadow under it, so every side of it shows;
        // it stops, facing forward, when the run starts and it flies onto the leader.
        var turntable = container.AddComponent<Rotator>();
        turntable.speed = 70f;
        var restShadow = Shadows.Under(crowd.hat.transform, 0.9f);
        Bind.Listen(game.GameStarted, () =>
        {
            turntable.enabled = false;
            container.transform.localRotation = Quaternion.Identity;
            restShadow.gameObject.SetActive(false);
        }, crowd.hat);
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
/// (1080 x 1920, origin at its centre): raised rounded buttons that darken while held and grey out while they
/// cannot be pressed, pill-shaped hints and bars, and labels with a soft drop shadow where they sit over the scene.
/// </summary>
public sealed class ScreenBuilder(Transform canvas)
{
    public static readonly Color Ink = new(0.16f, 0.14f, 0.2f);
    public static readonly Color Paper = new(1f, 1f, 1f);
    public static readonly Color Accent = new(1f, 0.72f, 0.1f);
    public static readonly Color Go = new(0.3f, 0.8f, 0.35f);
    public static readonly Color Alert = new(0.93f, 0.26f, 0.22f);
    static readonly Color Shadow = new(0.1f, 0.08f, 0.15f, 0.45f);

    /// <summary>A full-screen panel that is not itself a touch target.</summary>
    public SceneObject Panel(string name) => Panel(canvas, name);
    public SceneObject Panel(SceneObject parent, string name) => Panel(parent.transform, name);

    static SceneObject Panel(Transform parent, string name)
    {
        var panel = Ui.Element(parent, name, Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)panel.transform);
        return panel;
    }

    /// <summary>A bold label as wide as <paramref name="width"/>, over a soft shadow when <paramref name="shadowed"/>.</summary>
    public Text Label(SceneObject parent, string name, string text, Vector2 at, float size = 64f, Color? color = null, float width = 1000f, bool shadowed = true)
    {
        var label = Placed(Ui.Label(parent.transform, name, text, size, at, new Vector2(width, size * 1.4f)), at);
        label.color = color ?? Ink;
        label.fontStyle = FontStyle.Bold;
        if (shadowed) DropShadow(label);
        return label;
    }

    /// <summary>The run screens' drop shadow: a little lower and to the right of the glyphs, soft and dark.</summary>
    public const string DropShadowStyle = "RunScreens/DropShadow";

    static ScreenBuilder() => TextStyles.Register(DropShadowStyle, new TextStyle(0f, Color.clear, new Vector2(0.05f, 0.07f), Shadow));

    /// <summary>Draws the label over a soft shadow.</summary>
    public static void DropShadow(Text label)
    {
        if (label is RichTextLabel rich) rich.fontMaterial = DropShadowStyle;
    }

    /// <summary>A short hint on a pill-shaped tag, not a touch target.</summary>
    public SceneObject Hint(SceneObject parent, string name, string text, Vector2 at)
        => Placed(Tag(parent, name, text, at, new Vector2(70f + text.Length * 30f, 84f), Accent, 46f, Ink), at).gameObject;

    /// <summary>A small red badge with white text, for "new" and "you can buy", at <paramref name="at"/> from the middle of the control it is about.</summary>
    public SceneObject Badge(SceneObject control, string name, string text, Vector2 at)
        => Tag(control, name, text, at, new Vector2(Math.Max(64f, 30f + text.Length * 28f), 64f), Alert, 38f, Paper).gameObject;

    // A pill in the given colour with a bold label filling it; neither is a touch target.
    static Image Tag(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Color back, float fontSize, Color ink)
    {
        var tag = Ui.Image(parent.transform, name, back, at, size);
        Slice(tag, ShapeSprites.Pill);
        tag.raycastTarget = false;
        var label = Ui.Label(tag.transform, "Label", text, fontSize, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(label.rectTransform);
        label.color = ink;
        label.fontStyle = FontStyle.Bold;
        return tag;
    }

    public Button Button(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Action onClick, Color? color = null)
    {
        var fill = color ?? Paper;
        var button = Placed(Ui.Button(parent.transform, name, text, at, size, fill), at);
        Slice(button.GetComponent<Image>()!, ShapeSprites.Button);
        var label = button.GetComponentInChildren<Text>()!;
        label.fontStyle = FontStyle.Bold;
        label.color = fill.grayscale > 0.75f ? Ink : Paper;
        // The lip along the bottom is part of the button: the label sits on the face above it.
        label.rectTransform.offsetMin = new Vector2(0f, size.Y * 0.08f);
        if (label.color == Paper) DropShadow(label);
        button.onClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>A square browse button with an arrow drawn on it.</summary>
    public Button ArrowButton(SceneObject parent, string name, bool right, Vector2 at, Action onClick)
    {
        var button = Button(parent, name, "", at, new Vector2(150f, 150f), onClick);
        EngineObject.DestroyImmediate(button.GetComponentInChildren<Text>()!.gameObject);
        var arrow = Ui.Image(button.transform, "Arrow", Ink, new Vector2(0f, 6f), new Vector2(96f, 96f));
        arrow.sprite = ShapeSprites.Arrow(right);
        arrow.raycastTarget = false;
        return button;
    }

    /// <summary>A switch: a card with a tick box and its name; every flip runs <paramref name="onChanged"/>.</summary>
    public Toggle Toggle(SceneObject parent, string name, string text, Vector2 at, Action onChanged)
    {
        var obj = Ui.Element(parent.transform, name, at, new Vector2(300f, 110f));
        Place((RectTransform)obj.transform, at);
        var card = obj.AddComponent<Image>();
        card.color = Paper;
        Slice(card, ShapeSprites.Button);
        var toggle = obj.AddComponent<Toggle>();
        var box = Ui.Image(obj.transform, "Box", new Color(0.88f, 0.88f, 0.9f), new Vector2(-95f, 4f), new Vector2(76f, 76f));
        Slice(box, ShapeSprites.Card);
        box.raycastTarget = false;
        var check = Ui.Image(box.transform, "Check", Go, Vector2.Zero, new Vector2(70f, 70f));
        check.sprite = ShapeSprites.Check;
        check.raycastTarget = false;
        toggle.graphic = check;
        var label = Ui.Label(obj.transform, "Label", text, 44f, new Vector2(45f, 4f), new Vector2(190f, 90f));
        label.fontStyle = FontStyle.Bold;
        label.color = Ink;
        toggle.onValueChanged.AddPersistentListener(_ => onChanged());
        return toggle;
    }

    /// <summary>A pill-shaped bar filled from the left by its value, not a touch target.</summary>
    public Slider Bar(SceneObject parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var back = Placed(Ui.Image(parent.transform, name, new Color(0.1f, 0.08f, 0.15f, 0.4f), at, size), at);
        Slice(back, ShapeSprites.Pill);
        back.raycastTarget = false;
        var area = Ui.Element(back.transform, "Fill", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)area.transform);
        var image = area.AddComponent<Image>();
        image.color = fill;
        Slice(image, ShapeSprites.Pill);
        image.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = (RectTransform)area.transform;
        slider.interactable = false;
        // A bar only shows a value: it is not greyed out for being read-only.
        slider.disabledTint = Color.white;
        return slider;
    }

    /// <summary>A rounded card behind a group of controls (a title plate, a result panel).</summary>
    public Image Card(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var card = Placed(Ui.Image(parent.transform, name, color, at, size), at);
        Slice(card, ShapeSprites.Panel);
        card.raycastTarget = false;
        return card;
    }

    /// <summary>
    /// Anchors an element given at a reference position (1080 x 1920, origin at the centre) so it keeps its place on
    /// any portrait screen: within 260 units of the top or bottom edge it keeps its distance from that edge, in
    /// between it keeps its fraction of the height (as the 3D scene does); beyond 300 units from the middle it keeps
    /// its distance from the nearer side. Inside a card it is from the card's middle.
    /// </summary>
    public static void Place(RectTransform rt, Vector2 at)
    {
        // Inside a card or a control the reference position is from the parent's middle: the parent keeps its own place.
        if (rt.parent is RectTransform p && p.gameObject.GetComponent<Canvas>() is null && !(p.anchorMin == Vector2.Zero && p.anchorMax == Vector2.One))
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = at;
            return;
        }
        float ax, ox, ay, oy;
        if (at.X > 300f) { ax = 1f; ox = at.X - 540f; }
        else if (at.X < -300f) { ax = 0f; ox = at.X + 540f; }
        else { ax = 0.5f; ox = at.X; }
        if (at.Y > 700f) { ay = 1f; oy = at.Y - 960f; }
        else if (at.Y < -700f) { ay = 0f; oy = at.Y + 960f; }
        else { ay = 0.5f + at.Y / 1920f; oy = 0f; }
        rt.anchorMin = rt.anchorMax = new Vector2(ax, ay);
        rt.anchoredPosition = new Vector2(ox, oy);
    }

    static T Placed<T>(T c, Vector2 at) where T : Component
    {
        Place((RectTransform)c.transform, at);
        return c;
    }

    /// <summary>Gives the image a nine-sliced shape, so its corners stay round at any size.</summary>
    public static void Slice(Image image, Sprite sprite)
    {
        image.sprite = sprite;
        image.type = ImageType.Sliced;
    }
}
