/*
 * Builds the showcase's scene in code. Build is the way in: it runs BuildParts and keeps the
 * returned Parts in Last. BuildParts goes in a fixed order, since later steps read earlier ones:
 * camera and canvas, then the hub with its managers, the two cards of buttons, the status bar and
 * the popup layer, and last the feature pages, which receive the same Parts. Button handlers live
 * in ShowcaseActions, whose hub, curtain and status label are filled in during the build. At run
 * time SliderFillLook copies each volume slider's value to its bar in every frame.
 */
using System.Numerics;
using Engine;
using Quorvik.AudioManagement;
using Quorvik.Particles;
using Quorvik.TimeManager;
using ZephFramework.Cheats;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The framework's showcase: the service hub with every manager, and buttons that open each stock popup, play
/// sounds and music, and sliders for the two stored levels. Escape is the back key.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>What the showcase holds, for tests and for later features.</summary>
    public sealed class Parts
    {
        public Zeph Hub = null!;
        public PopupNavigationController Popups = null!;
        public ToolAudioManager Audio = null!;
        public AudioManager Mixer = null!;
        public ShowcaseActions Actions = null!;
        public Transform Canvas = null!;
        public Transform Page = null!;
        public CurtainObject Curtain = null!;
        public Dictionary<string, Button> Buttons = new();
        public Dictionary<ACollectionGroup, Slider> Sliders = new();
    }

    /// <summary>The last showcase built in this run.</summary>
    public static Parts? Last { get; private set; }

    /// <summary>
    /// Last changes after the whole build has finished, so steps inside BuildParts work with the
    /// Parts passed to them.
    /// </summary>
    public static void Build(Scene scene) => Last = BuildParts();

    public static Parts BuildParts()
    {
        // Both registrations run before a later step asks for a popup, as ShowcaseMore.Add does
        // with the rating template.
        ShellPopups.Register();
        CheatsPopupAsset.Register();
        // A phone app's pace: the window would otherwise draw as fast as it can.
        Time.targetFrameRate = 60;
        var parts = new Parts();

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().backgroundColor = new Color(0.96f, 0.93f, 0.85f);
        camera.AddComponent<AudioListener>();
        camera.transform.position = new Vector3(0, 0, -10);
        Ui.EventSystem();

        var canvasObj = Ui.Canvas("ShowcaseCanvas");
        var canvas = canvasObj.transform;
        parts.Canvas = canvas;
        var back = Ui.Image(canvas, "Background", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        back.sprite = ShellLooks.Rounded(new Vector2(1080, 1920), 0, new Color(1f, 0.95f, 0.80f), new Color(0.98f, 0.84f, 0.62f));
        back.raycastTarget = false;

        // ---- the hub and its managers ----
        var hubObj = new SceneObject("Zeph");
        var hub = hubObj.AddComponent<Zeph>();
        parts.Hub = hub;

        var audioObj = Child(hubObj, "Audio");
        // At the same place as the camera's AudioListener, so the distance to the listener is
        // zero.
        audioObj.transform.position = camera.transform.position;
        var mixer = audioObj.AddComponent<AudioManager>();
        var shellMixer = new AudioMixer("ShellMixer");
        // The group names are spelled like the ACollectionGroup members that the collections and
        // sliders use; keep them alike.
        shellMixer.AddGroup("SFX", shellMixer.master, "SFX");
        shellMixer.AddGroup("MUSIC", shellMixer.master, "MUSIC");
        mixer._mixer = shellMixer;
        var collections = audioObj.AddComponent<AudioCollectionManager>();
        var clips = ShellSounds.Clips;
        var sfx = DataAsset.Create<AudioCollection>("SFX");
        sfx.audioGroup = ACollectionGroup.SFX; sfx.spatialBlend = 0f;
        sfx.audioClips.AddRange([clips.MenuOpen, clips.MenuClose]);
        // Chirps and the cluck share this collection: PlayChirp asks for it without a clip name,
        // ToggleCluck asks with one.
        var miaus = DataAsset.Create<AudioCollection>("Miaus");
        miaus.audioGroup = ACollectionGroup.SFX; miaus.spatialBlend = 0f;
        miaus.audioClips.AddRange(clips.Chirps);
        miaus.audioClips.Add(clips.Cluck);
        collections._audioCollection[ACollectionType.SFX] = sfx;
        collections._audioCollection[ACollectionType.Miaus] = miaus;
        var music = audioObj.AddComponent<MusicCollectionManager>();
        // Keyed by clip name, and ShowcaseActions asks for "Theme", "Theme2", "Adaptive01" and
        // "Adaptive02", so the clips must carry those names.
        foreach (var clip in new[] { clips.Theme, clips.Theme2, clips.Adaptive01, clips.Adaptive02 }) music._musicCollection[clip.name] = clip;
        var facade = audioObj.AddComponent<ToolAudioManager>();
        facade._aManager = mixer; facade._cManager = collections; facade._musicManager = music;
        hub.audioManager = facade;
        parts.Audio = facade; parts.Mixer = mixer;

        // Each manager sits on a child object of its own. ShowcaseMore.Add later uses the
        // transition, particle and rating managers, so they have to be set here first.
        hub.cheatsManager = Child(hubObj, "Cheats").AddComponent<CheatsManager>();
        hub.adsManager = Child(hubObj, "Ads").AddComponent<ToolAdsManager>();
        hub.cloudServicesManager = Child(hubObj, "CloudServices").AddComponent<CloudServicesManager>();
        hub.notificationManager = Child(hubObj, "Notifications").AddComponent<NotificationManager>();
        hub.rateMeManager = Child(hubObj, "RateMe").AddComponent<RateMeManager>();
        hub.share = Child(hubObj, "Share").AddComponent<ShareManager>();
        hub.transitionManager = Child(hubObj, "Transitions").AddComponent<TransitionController>();
        hub.particleController = Child(hubObj, "Particles").AddComponent<ParticleController>();
        hub.timeManager = Child(hubObj, "Time").AddComponent<NTimeManager>();

        // ---- header ----
        var header = ShellLooks.Panel(canvas, "Header", new Vector2(0, 840), new Vector2(1020, 170), ShellLooks.Sun, 56f);
        ShellLooks.Label(header.rectTransform, "Title", "Flock app shell", 64, new Vector2(0, 22), new Vector2(940, 80), Color.white, bold: true);
        ShellLooks.Label(header.rectTransform, "Subtitle", "Popups, sounds and settings", 36, new Vector2(0, -40), new Vector2(940, 50), new Color(1, 1, 1, 0.9f));

        // Holds the two cards, so that hiding one object swaps the page while header, status bar
        // and popups stay.
        var page = Ui.Element(canvas, "ShellPage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        parts.Page = page.transform;

        // Has to exist before the cards, whose buttons bind to this instance's methods. Its hub,
        // curtain and status are filled in later, which is early enough because the handlers read
        // them on a press.
        var actions = hubObj.AddComponent<ShowcaseActions>();
        parts.Actions = actions;

        // ---- popups card ----
        var popupsCard = Card(page.transform, "PopupsCard", "Popups", new Vector2(0, 330), new Vector2(1020, 780));
        (string name, string label, Action act, Color color)[] popupButtons =
        [
            ("Alert", "Alert", actions.OpenAlert, ShellLooks.Sun),
            ("Confirm", "Confirm", actions.OpenConfirmation, ShellLooks.Sun),
            ("Modal", "Modal", actions.OpenModal, ShellLooks.Leaf),
            ("ModalClose", "Modal \u00D7", actions.OpenModalWithClose, ShellLooks.Leaf),
            ("Notice", "Notice", actions.OpenNotification, ShellLooks.Sky),
            ("Curtain", "Curtain", actions.RunCurtain, ShellLooks.Sky),
            ("GDPR", "GDPR", actions.OpenGdpr, ShellLooks.Plum),
            ("CCPA", "CCPA", actions.OpenCcpa, ShellLooks.Plum),
            ("Tracking", "Tracking", actions.OpenTracking, ShellLooks.Plum),
            ("Language", "Language", actions.OpenLanguage, ShellLooks.Sky),
            ("Stack", "Stack two", actions.StackTwo, ShellLooks.Berry),
            ("Exit", "Quit?", actions.OpenExit, ShellLooks.Berry),
        ];
        // Twelve buttons in three columns make four rows at y = 150, 10, -130 and -270; the last
        // row's lower edge, -329, is inside the card's half height of 390.
        Grid(parts, popupsCard, popupButtons, 3, new Vector2(300, 118), new Vector2(320, 140), new Vector2(0, 150));

        // ---- sound card ----
        var soundCard = Card(page.transform, "SoundCard", "Sound", new Vector2(0, -455), new Vector2(1020, 720));
        (string name, string label, Action act, Color color)[] soundButtons =
        [
            ("Chirp", "Chirp", actions.PlayChirp, ShellLooks.Sun),
            ("Cluck", "Cluck loop", actions.ToggleCluck, ShellLooks.Sun),
            ("Theme", "Theme", actions.PlayTheme, ShellLooks.Leaf),
            ("Theme2", "Theme 2", actions.PlayTheme2, ShellLooks.Leaf),
            ("Adaptive", "Layer", actions.SwitchAdaptive, ShellLooks.Sky),
            ("StopMusic", "Stop", actions.StopAllMusic, ShellLooks.Berry),
        ];
        Grid(parts, soundCard, soundButtons, 3, new Vector2(300, 110), new Vector2(320, 130), new Vector2(0, 175));
        parts.Sliders[ACollectionGroup.MUSIC] = VolumeSlider(soundCard, "MusicSlider", "Music", ACollectionGroup.MUSIC, new Vector2(0, -110));
        parts.Sliders[ACollectionGroup.SFX] = VolumeSlider(soundCard, "SfxSlider", "Sounds", ACollectionGroup.SFX, new Vector2(0, -250));

        // ---- status line ----
        var status = Ui.Image(canvas, "StatusBar", Color.white, new Vector2(0, -885), new Vector2(1020, 100));
        status.sprite = ShellLooks.Rounded(new Vector2(1020, 100), 50, new Color(0.16f, 0.18f, 0.24f, 0.85f), new Color(0.16f, 0.18f, 0.24f, 0.92f));
        actions.status = ShellLooks.Label(status.rectTransform, "Status", "Tap a button. Escape is the back key.", 38, Vector2.Zero, new Vector2(980, 90), Color.white);

        // ---- popups layer: drawn above everything ----
        var layer = Ui.Element(canvas, "PopupLayer", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)layer.transform);
        var popups = layer.AddComponent<PopupNavigationController>();
        hub.popUpManager = popups;
        parts.Popups = popups;
        parts.Curtain = Curtain(layer.transform);
        // Built by hand here rather than from a template, so it is put in the cache directly.
        popups._cachedPopups.Add(parts.Curtain);
        actions.hub = hub;
        actions.curtain = parts.Curtain;
        ShowcaseMore.Add(parts);
        // The inner call runs first: the services page needs what LanguageShowcase.Add returns,
        // and WebShowcase.Add below needs ServicesShowcase.Last, so this line must stay above it.
        Lexary.ServicesShowcase.Add(parts, Lexary.LanguageShowcase.Add(parts));
        QuestsShowcase.Add(parts);
        Lexary.WebShowcase.Add(parts, Lexary.ServicesShowcase.Last!);
        QaMenuButton.Add(parts);
        Quorvik.Monetization.AdsShowcase.Add(parts);
        Quorvik.Inventory.CoopShopShowcase.Add(parts);
        return parts;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>
    /// Returns the transform that the content goes into; positions count from the card's centre.
    /// The title sits 62 below the top edge: for a height of 780 that is 390 - 62 = 328.
    /// </summary>
    static Transform Card(Transform parent, string name, string title, Vector2 position, Vector2 size)
    {
        var card = ShellLooks.Panel(parent, name, position, size, ShellLooks.Paper, 54f).rectTransform;
        ShellLooks.Label(card, "Title", title, 50, new Vector2(0, size.Y / 2f - 62), new Vector2(size.X - 80, 70), ShellLooks.Ink, bold: true);
        return card;
    }

    static void Grid(Parts parts, Transform card, (string name, string label, Action act, Color color)[] buttons, int columns, Vector2 size, Vector2 step, Vector2 origin)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows fill left to right, then downwards, and the columns are centred on origin.X. In
            // the popups card, index 4 gives column 1, row 1, so x = (1 - 1) * 320 = 0 and y = 150
            // - 140 = 10.
            int col = i % columns, row = i / columns;
            var pos = origin + new Vector2((col - (columns - 1) / 2f) * step.X, -row * step.Y);
            var (name, label, act, color) = buttons[i];
            var b = ShellLooks.Button(card, name + "Button", label, pos, size, color, fontSize: 40);
            b.onClick.AddPersistentListener(act);
            parts.Buttons[name] = b;
        }
    }

    /// <summary>
    /// Builds a row from icon, label and track. The Slider, SliderFillLook and AudioSliderControl
    /// share the track object: the first takes the drag, the second paints the bar, the third is
    /// given the channel and the icon's two faces.
    /// </summary>
    static Slider VolumeSlider(Transform card, string name, string label, ACollectionGroup channel, Vector2 position)
    {
        var row = Ui.Element(card, name + "Row", position, new Vector2(940, 110));
        var icon = Ui.Image(row.transform, "Icon", Color.white, new Vector2(-410, 0), new Vector2(96, 96));
        var on = ShellLooks.Circle(96, ShellLooks.Lighter(ShellLooks.Leaf, 0.2f), ShellLooks.Leaf);
        var off = ShellLooks.Circle(96, ShellLooks.Stone, ShellLooks.Darker(ShellLooks.Stone, 0.1f));
        icon.sprite = on;
        if (channel == ACollectionGroup.MUSIC) NoteIcon(icon.rectTransform); else SpeakerIcon(icon.rectTransform);
        ShellLooks.Label(row.transform, "Label", label, 40, new Vector2(-250, 0), new Vector2(200, 80), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);

        // Centred at 160 and 560 wide, the track runs from -120 to 440, inside the row's half
        // width of 470 and clear of the label, which ends at -150.
        var track = Ui.Element(row.transform, name, new Vector2(160, 0), new Vector2(560, 48));
        var trackImg = track.AddComponent<Image>();
        trackImg.sprite = ShellLooks.Rounded(new Vector2(560, 48), 24, ShellLooks.Stone, ShellLooks.Lighter(ShellLooks.Stone, 0.3f));
        var fill = Ui.Image(track.transform, "Fill", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(fill.rectTransform);
        fill.sprite = ShellLooks.Rounded(new Vector2(560, 48), 24, ShellLooks.Lighter(ShellLooks.Leaf, 0.25f), ShellLooks.Leaf);
        // Filled lets fillAmount cut the bar off from one side; SliderFillLook sets that amount,
        // and the stretched rect keeps its size.
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var handle = Ui.Image(track.transform, "Handle", Color.white, Vector2.Zero, new Vector2(84, 84));
        handle.sprite = ShellLooks.Circle(84, Color.white, new Color(0.92f, 0.92f, 0.94f), ShellLooks.Darker(ShellLooks.Stone, 0.2f), 3f);
        // Fill and handle ignore touches, which leaves the track's own image to receive them.
        handle.raycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.handleRect = handle.rectTransform;
        // Must be on the slider's object, because it finds the Slider with GetComponent.
        track.AddComponent<SliderFillLook>().fill = fill;
        var control = track.AddComponent<AudioSliderControl>();
        control._audioChannel = channel;
        control.statusImage = icon; control.onSprite = on; control.offSprite = off;
        return slider;
    }

    // Icons drawn from shapes: a quaver, and a speaker with two sound waves.
    static void NoteIcon(Transform icon)
    {
        Shape(icon, "Head", new Vector2(-8, -16), new Vector2(34, 28), 14);
        Shape(icon, "Stem", new Vector2(6, 8), new Vector2(7, 50), 3);
        Shape(icon, "Flag", new Vector2(16, 28), new Vector2(22, 10), 5);
    }

    static void SpeakerIcon(Transform icon)
    {
        Shape(icon, "Body", new Vector2(-20, 0), new Vector2(16, 24), 3);
        Shape(icon, "Cone", new Vector2(-6, 0), new Vector2(16, 44), 6);
        Shape(icon, "Wave1", new Vector2(13, 0), new Vector2(6, 22), 3);
        Shape(icon, "Wave2", new Vector2(24, 0), new Vector2(6, 38), 3);
    }

    static void Shape(Transform parent, string name, Vector2 position, Vector2 size, float radius)
    {
        var img = Ui.Image(parent, name, Color.white, position, size);
        img.sprite = ShellLooks.Rounded(size, radius, Color.white, new Color(0.94f, 0.96f, 0.94f));
        img.raycastTarget = false;
    }

    /// <summary>
    /// The Animator sits on the stage, and the clips address the halves by the child names "Left"
    /// and "Right", so renaming either image breaks its movement. CurtainObject sits on the root
    /// and is given that Animator.
    /// </summary>
    static CurtainObject Curtain(Transform layer)
    {
        var root = new SceneObject("Curtain", new RectTransform());
        var rt = (RectTransform)root.transform;
        rt.SetParent(layer, false);
        Ui.Stretch(rt);
        root.AddComponent<CanvasGroup>();
        var stage = Ui.Element(root.transform, "CurtainStage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)stage.transform);
        // Each half is 600 wide. At x = -840 the left one's inner edge is at -540, the edge of a
        // 1080-wide layout, so the open curtain is just out of view; at -270 that edge is at 30,
        // and the halves overlap by 60 in the middle.
        var left = Ui.Image(stage.transform, "Left", Color.white, new Vector2(-840, 0), new Vector2(600, 2400));
        left.sprite = ShellLooks.Rounded(new Vector2(600, 2400), 40, ShellLooks.Berry, ShellLooks.Darker(ShellLooks.Berry, 0.25f));
        var right = Ui.Image(stage.transform, "Right", Color.white, new Vector2(840, 0), new Vector2(600, 2400));
        right.sprite = left.sprite;
        // Folds of the cloth, and a gold trim where the halves meet.
        foreach (var half in new[] { left, right })
        {
            for (int i = 0; i < 4; i++)
            {
                var fold = Ui.Image(half.rectTransform, "Fold" + i, Color.white, new Vector2(-225 + i * 150, 0), new Vector2(46, 2400));
                fold.sprite = ShellLooks.Rounded(new Vector2(46, 2400), 23, ShellLooks.Darker(ShellLooks.Berry, 0.28f), ShellLooks.Darker(ShellLooks.Berry, 0.4f));
                fold.raycastTarget = false;
            }
            // The trim belongs to the inner edge, which is the right side of the left half: 282
            // plus half of 36 is 300, flush with the cloth.
            var trim = Ui.Image(half.rectTransform, "Trim", Color.white, new Vector2(half == left ? 282 : -282, 0), new Vector2(36, 2400));
            trim.sprite = ShellLooks.Rounded(new Vector2(36, 2400), 18, ShellLooks.Lighter(ShellLooks.Sun, 0.2f), ShellLooks.Darker(ShellLooks.Sun, 0.1f));
            trim.raycastTarget = false;
        }
        var controller = new AnimatorController("Curtain");
        // Idle has no clip, so the halves stay where they were placed until another state is
        // entered.
        controller.AddState("Idle");
        controller.defaultState = "Idle";
        // Enter starts at the positions given to the images above, and Exit is its reverse, ending
        // there again. Change the numbers in the images and in both clips together, or the halves
        // jump when a state begins.
        controller.AddState("Enter", new AnimationClip("Enter", 0.45f)
            .Tween(ClipProperty.LocalPosition, new Vector3(-840, 0, 0), new Vector3(-270, 0, 0), "Left", AnimationCurve.EaseInOut(0, 0, 1, 1))
            .Tween(ClipProperty.LocalPosition, new Vector3(840, 0, 0), new Vector3(270, 0, 0), "Right", AnimationCurve.EaseInOut(0, 0, 1, 1)));
        controller.AddState("Exit", new AnimationClip("Exit", 0.45f)
            .Tween(ClipProperty.LocalPosition, new Vector3(-270, 0, 0), new Vector3(-840, 0, 0), "Left", AnimationCurve.EaseInOut(0, 0, 1, 1))
            .Tween(ClipProperty.LocalPosition, new Vector3(270, 0, 0), new Vector3(840, 0, 0), "Right", AnimationCurve.EaseInOut(0, 0, 1, 1)));
        var animator = stage.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var curtain = root.AddComponent<CurtainObject>();
        curtain.curtainAnimation = animator;
        // Switched off last, after the parts are attached; RunCurtain brings it up by pushing it
        // to the controller.
        root.SetActive(false);
        return curtain;
    }
}

/// <summary>Keeps a filled bar image in step with its slider.</summary>
public class SliderFillLook : Component
{
    public Image? fill;
    Slider? slider;

    /// <summary>
    /// The Slider is looked up in the first frame that needs it, and again if it has been
    /// destroyed. With no fill or no Slider the bar is left as it is.
    /// </summary>
    protected override void OnFrame()
    {
        if (fill is null) return;
        if (!slider.IsAlive()) slider = GetComponent<Slider>();
        // normalizedValue runs from 0 to 1 whatever the slider's own range: 4 on a range of 0 to
        // 10 gives a bar 0.4 full.
        if (slider is not null) fill.fillAmount = slider.normalizedValue;
    }
}
