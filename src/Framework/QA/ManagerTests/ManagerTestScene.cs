/*
 * Builds the test screen over the running showcase and holds the small components that keep it
 * alive afterwards. BuildParts makes the showcase first, lays a full-size screen on its canvas,
 * adds the test components and then fills four pages whose buttons call them. Everything a later
 * step or a caller needs travels in one Parts object, above all its Buttons dictionary, so the
 * order of steps matters: fields are filled as the build goes. After the build, TestsScreen
 * switches pages, TestShareTargets swaps the share targets as the screen comes and goes, and
 * LogLine, FitLabel and SwitchLook update labels and switches frame by frame.
 */
using System.Numerics;
using Engine;
using Lexary;
using Quorvik.CentrilizedManager;
using static Lexary.LanguageShowcase;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The framework's test screen, the first thing after its splash: the whole showcase (hub, managers, pages) with a
/// screen of test buttons over it, one for each manager call, the clock overlay and demo, the language demo and the
/// touch overlay. "Showcase" steps aside to the showcase's own pages; the grid button in its status bar comes back.
/// </summary>
public static class ManagerTestScene
{
    public const string Name = "ManagersTest";
    /// <summary>
    /// Both the manager's video button and the quick one pass this placement, so the two ways of
    /// showing a video can be compared on the same name.
    /// </summary>
    public const string DefaultPlacement = "DefaultRewardedVideo";

    /// <summary>
    /// The handles of one build. The fields marked null! are empty until their step in BuildParts
    /// has run, so a page builder may read only what an earlier step has set: the pages need Tests,
    /// Screen and Pages, and ManagersPage reads back buttons that its own Grid call has just
    /// stored.
    /// </summary>
    public sealed class Parts
    {
        public ShowcaseScene.Parts Shell = null!;
        public SceneObject Screen = null!;
        public ManagersTest Tests = null!;
        public TestSaveManager Save = null!;
        public TestsScreen Pages = null!;
        public PointerInput Touch = null!;
        public Toggle TouchSwitch = null!;
        public TimeDebug Clock = null!;
        public TimeTest ClockDemo = null!;
        public LocalizationTest Languages = null!;
        public Text Status = null!;
        public Button BackToTests = null!;
        public ScreenTakerExample Keys = null!;
        public global::ZephFramework.Cheats.HttpPasswordRequest Redeem = null!;
        /// <summary>
        /// Stays null when the hub has no share manager or when that manager already holds a live
        /// second camera, because SecondCamera then returns before it makes one.
        /// </summary>
        public Camera? SecondCamera;
        /// <summary>Every button of the screen by name, the showcase's own excepted.</summary>
        public Dictionary<string, Button> Buttons = new();
    }

    /// <summary>
    /// The parts of the latest Build call. Calling BuildParts directly returns its parts without
    /// changing this.
    /// </summary>
    public static Parts? Last { get; private set; }

    public static void Build(Scene scene) => Last = BuildParts();

    /// <summary>
    /// Runs the steps in dependency order and returns the filled parts. Components and page lists
    /// come before the pages that use them, the web page before the share steps, and the first page
    /// is chosen last, when pages and tabs are all known.
    /// </summary>
    public static Parts BuildParts()
    {
        var parts = new Parts();
        // Has to come first: the canvas, the popup and particle layers, the hub and the status bar
        // used below all belong to the showcase.
        var shell = ShowcaseScene.BuildParts();
        parts.Shell = shell;
        var canvas = shell.Canvas;

        var screen = Ui.Element(canvas, "TestsScreen", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)screen.transform);
        // Under the popups and the flying coins, over every showcase page.
        var popupLayer = canvas.Find("PopupLayer");
        var particles = canvas.Find("ParticleLayer");
        // A missing layer counts as int.MaxValue, so Math.Min picks the lower of the layers that
        // exist. With popups at 7 and particles at 9 the screen goes to 7 and both layers move up
        // above it. If neither exists, the screen keeps the place it was created in.
        int at = Math.Min(popupLayer?.GetSiblingIndex() ?? int.MaxValue, particles?.GetSiblingIndex() ?? int.MaxValue);
        if (at != int.MaxValue) screen.transform.SetSiblingIndex(at);
        parts.Screen = screen;
        var back = Ui.Image(screen.transform, "Background", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        back.sprite = ShellLooks.Rounded(new Vector2(1080, 1920), 0, new Color(0.93f, 0.95f, 1f), new Color(0.82f, 0.88f, 0.98f));

        // Set before the page builders run, since they bind button presses directly to methods of
        // this component.
        var tests = screen.AddComponent<ManagersTest>();
        parts.Tests = tests;
        parts.Save = screen.AddComponent<TestSaveManager>();
        var pages = screen.AddComponent<TestsScreen>();
        pages.screen = screen;
        parts.Pages = pages;

        var header = ShellLooks.Panel(screen.transform, "Header", new Vector2(0, 840), new Vector2(1020, 170), ShellLooks.Plum, 56f);
        Localize(ShellLooks.Label(header.rectTransform, "Title", "", 60, new Vector2(0, 22), new Vector2(940, 80), Color.white, bold: true) as RichTextLabel, "TESTS_TITLE");
        Localize(ShellLooks.Label(header.rectTransform, "Subtitle", "", 34, new Vector2(0, -40), new Vector2(940, 50), new Color(1, 1, 1, 0.9f)) as RichTextLabel, "TESTS_SUBTITLE");

        var managers = Page(screen.transform, "ManagersPage");
        var tools = Page(screen.transform, "ToolsPage");
        var clock = Page(screen.transform, "ClockPage");
        var languages = Page(screen.transform, "LanguagesPage");
        // The positions are fixed numbers elsewhere: the tabs call Show(0) and Show(1), the tools
        // page opens the clock with Show(2) and the languages with Show(3), and BackRow returns
        // with Show(1). Reordering this list means changing those calls too.
        pages.pages = [managers, tools, clock, languages];

        var tabManagers = Tab(parts, screen.transform, "ManagersTab", "TESTS_TAB_MANAGERS", -255, () => pages.Show(0));
        var tabTools = Tab(parts, screen.transform, "ToolsTab", "TESTS_TAB_TOOLS", 255, () => pages.Show(1));
        // Must keep the order of the first two pages, because TestsScreen.Show lights a tab by
        // comparing its index with the page number.
        pages.tabs = [tabManagers, tabTools];

        ManagersPage(parts, managers.transform);
        ToolsPage(parts, tools.transform);
        ClockPage(parts, clock.transform);
        LanguagesPage(parts, languages.transform);
        TouchOverlay(parts);

        var status = Ui.Image(screen.transform, "StatusBar", Color.white, new Vector2(0, -885), new Vector2(1020, 100));
        status.sprite = ShellLooks.Rounded(new Vector2(1020, 100), 50, new Color(0.16f, 0.18f, 0.24f, 0.85f), new Color(0.16f, 0.18f, 0.24f, 0.92f));
        parts.Status = ShellLooks.Label(status.rectTransform, "Status", "", 32, Vector2.Zero, new Vector2(960, 90), Color.white);
        Localize(parts.Status as RichTextLabel, "TESTS_STATUS");
        // The same label first carries the localized hint; LogLine later turns the localizing
        // component off and writes log text in its place.
        status.gameObject.AddComponent<LogLine>().label = parts.Status;

        BackButton(parts, shell);
        // The web helpers, capture and share modes come with the web page; the test screen's buttons need them
        // before a tester has opened it.
        if (WebShowcase.Last is { Built: false } web) WebShowcase.Build(web, shell);
        // Comes after the web build, so a second camera that the share manager already has by now
        // is kept instead of being replaced.
        SecondCamera(parts, shell);
        // The card is looked up by the name ToolsPage gave it, so that page must be built first.
        // After a rename the lookup would yield null, and the null-forgiving mark would let it
        // through as an empty area without an error here.
        ShareModes(parts, (RectTransform)tools.transform.Find("DeviceCard")!);
        var keys = screen.AddComponent<ScreenTakerExample>();
        keys.rect = (RectTransform)header.transform;
        keys.exampleMaterial = new Material("ScreenTakerExample");
        parts.Keys = keys;
        // No step above hides a page, so this call is what leaves page 0 alone on screen and gives
        // the tabs their first colours.
        pages.Show(0);
        return parts;
    }

    // ---------------- pages ----------------

    static void ManagersPage(Parts parts, Transform page)
    {
        var t = parts.Tests;
        var ads = Card(page, "AdsCard", "TESTS_CARD_ADS", new Vector2(0, 395), new Vector2(1020, 470));
        var video = ShellLooks.Label(ads, "VideoLabel", "", 34, new Vector2(0, 110), new Vector2(940, 50), ShellLooks.Muted, bold: true);
        t.videoAdTitle = video as RichTextLabel;
        // Six buttons make two rows, at y -5 and -125. The quick buttons look up their component
        // when pressed, not now, which is why it can be added to the card further down.
        Grid(parts, ads, new Vector2(0, -5),
            ("Video", "TESTS_VIDEO", () => t.ShowVideoAd(DefaultPlacement), ShellLooks.Sun),
            ("Interstitial", "TESTS_INTERSTITIAL", t.ShowInterstitial, ShellLooks.Sun),
            ("Offerwall", "TESTS_OFFERWALL", t.ShowOfferwall, ShellLooks.Leaf),
            ("SurveyWall", "TESTS_SURVEY", t.ShowSurveyWall, ShellLooks.Leaf),
            ("QuickVideo", "TESTS_VIDEO_QUICK", () => QuickAds(parts)?.onClickRewarded(DefaultPlacement), ShellLooks.Sky),
            ("QuickInterstitial", "TESTS_INTERSTITIAL_QUICK", () => QuickAds(parts)?.onClickInstertitial(), ShellLooks.Sky));
        // Grid stores each button under the bare name in its tuple. The names here must match
        // those tuples exactly; a mismatch throws KeyNotFoundException while the screen is being
        // built.
        t.videoAdButton = parts.Buttons["Video"];
        t.surveyButton = parts.Buttons["SurveyWall"];
        // Hangs on the survey button itself, so it moves and hides with it. It takes no raycasts,
        // otherwise it would cover a corner of the button and catch presses meant for it.
        var tag = ShellLooks.Panel(parts.Buttons["SurveyWall"].transform, "HotSurvey", new Vector2(120, 46), new Vector2(96, 44), ShellLooks.Berry, 22f, shadow: false);
        tag.raycastTarget = false;
        Localize(ShellLooks.Label(tag.rectTransform, "Label", "", 24, Vector2.Zero, new Vector2(90, 40), Color.white, bold: true) as RichTextLabel, "TESTS_HOT");
        t.hotSurveyTag = tag.gameObject;
        // QuickAds searches the screen's children for this component, so it has to stay somewhere
        // below the screen object.
        ads.gameObject.AddComponent<test>();

        var popups = Card(page, "PopupsCard", "TESTS_CARD_POPUPS", new Vector2(0, -55), new Vector2(1020, 390));
        Grid(parts, popups, new Vector2(0, 45),
            ("SimpleAlert", "TESTS_SIMPLE_ALERT", t.OpenSimpleAlert, ShellLooks.Sky),
            ("AlertByName", "TESTS_ALERT_BY_NAME", () => t.OpenAlertByName("ModalPopup"), ShellLooks.Sky),
            ("GeneralPopup", "TESTS_GENERAL_POPUP", () => t.OpenGeneralPopup("ModalWithClosePopup"), ShellLooks.Leaf),
            ("ConfirmAlert", "TESTS_CONFIRM", t.OpenConfirmAlert, ShellLooks.Sun),
            ("Country", "TESTS_COUNTRY", t.GetCountry, ShellLooks.Plum),
            ("RateMe", "TESTS_RATE_ME", t.CallRateMePopup, ShellLooks.Berry));

        var sound = Card(page, "SoundCard", "TESTS_CARD_SOUND", new Vector2(0, -485), new Vector2(1020, 390));
        Grid(parts, sound, new Vector2(0, 45),
            ("Meow", "TESTS_CHIRP", t.TestAudioManager, ShellLooks.Sun),
            ("Music", "TESTS_MUSIC", () => t.PlayBGM("Theme"), ShellLooks.Leaf),
            ("StopAll", "TESTS_STOP", t.StopAll, ShellLooks.Berry),
            ("AdaptiveOne", "TESTS_ADAPTIVE_ONE", t.PlayAdaptiveSoundOne, ShellLooks.Sky),
            ("AdaptiveTwo", "TESTS_ADAPTIVE_TWO", t.PlayAdaptiveTwo, ShellLooks.Plum));
    }

    static void ToolsPage(Parts parts, Transform page)
    {
        var t = parts.Tests;
        var device = Card(page, "DeviceCard", "TESTS_CARD_DEVICE", new Vector2(0, 375), new Vector2(1020, 500));
        // Eight buttons fill three rows, at y 95, -25 and -145, with the last row holding two. A
        // ninth still fits that row; a tenth would start a row at -265, below the lower edge of a
        // card that is 500 high.
        Grid(parts, device, new Vector2(0, 95),
            ("Notification", "TESTS_NOTIFICATION", t.CallNotification, ShellLooks.Sun),
            ("Screenshot", "TESTS_SCREENSHOT", t.TakeScreenshoot, ShellLooks.Sky),
            ("PortionShot", "TESTS_PORTION", t.TakePortionShoot, ShellLooks.Sky),
            ("SecondCamera", "TESTS_SECOND_CAMERA", t.TakeSecondCameraShoot, ShellLooks.Sky),
            ("Particles", "TESTS_PARTICLES", t.TestSpawnParticles, ShellLooks.Sun),
            ("Item", "TESTS_ITEM", t.TestSaveManagerOnItem, ShellLooks.Leaf),
            ("Login", "TESTS_LOGIN", t.LogLoginEvent, ShellLooks.Plum),
            ("CloudEvent", "TESTS_CLOUD_EVENT", t.LogCloudEvent, ShellLooks.Plum));
        // Takes the first particle sprite, or null when the hub has no particle controller or its
        // sprite list is null or empty.
        t.targetSprite = parts.Shell.Hub.particleController?.ParticleSprites is { Length: > 0 } sprites ? sprites[0] : null;

        var qa = Card(page, "QaCard", "TESTS_CARD_QA", new Vector2(0, -215), new Vector2(1020, 640));
        var row = Ui.Element(qa, "TouchRow", new Vector2(0, 175), new Vector2(940, 100));
        var rowLabel = ShellLooks.Label(row.transform, "Label", "", 40, new Vector2(-120, 0), new Vector2(680, 90), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        Localize(rowLabel as RichTextLabel, "TESTS_TOUCH");
        parts.TouchSwitch = Switch(row.transform, new Vector2(380, 0));
        // Added after Switch has set the starting value, and that value is set without notice, so
        // building the screen does not call TestPointers.
        parts.TouchSwitch.onValueChanged.AddPersistentListener(t.TestPointers);
        Grid(parts, qa, new Vector2(0, 55),
            ("Clock", "TESTS_CLOCK", () => parts.Pages.Show(2), ShellLooks.Sun),
            ("Languages", "TESTS_LANGUAGES", () => parts.Pages.Show(3), ShellLooks.Sky),
            ("Showcase", "TESTS_SHOWCASE", parts.Pages.ShowShowcase, ShellLooks.Leaf));

        // A code typed here goes to the reward-claim and redeem services; the answers come back to the tests.
        var code = Field(qa, "CodeField", new Vector2(-150, -65), new Vector2(620, 100), "TESTS_CODE_HINT");
        // Replaces the limit of 12 characters that Field gives its inputs, so a longer code can be
        // typed, up to what the request component accepts.
        code.characterLimit = global::ZephFramework.Cheats.HttpPasswordRequest.MaxCodeLength;
        var redeem = ShellLooks.Button(qa, "RedeemButton", "", new Vector2(330, -65), new Vector2(280, 100), ShellLooks.Berry, fontSize: 38);
        Localize(ButtonLabel(redeem), "TESTS_REDEEM");
        Fit(redeem);
        parts.Buttons["Redeem"] = redeem;
        var entry = Ui.Element(qa, "CodeEntry", Vector2.Zero, Vector2.Zero);
        var request = entry.AddComponent<global::ZephFramework.Cheats.HttpPasswordRequest>();
        request.inputField = code;
        request.acceptButton = redeem;
        // Success and failure both end in the test component. The failure event carries an
        // argument that OnPasswordError does not take, hence the lambda that drops it.
        request.OnSuccessCheat += t.OnPasswordSuccess;
        request.OnFailCheat += _ => t.OnPasswordError();
        parts.Redeem = request;

        // The test screen is a tester's scene: its QA button opens the cheats popup on any device.
        var menu = ShellLooks.Button(qa, "QaMenuButton", "", new Vector2(0, -185), new Vector2(620, 100), ShellLooks.Plum, fontSize: 38);
        Localize(ButtonLabel(menu), "TESTS_QA_MENU");
        Fit(menu);
        // The cheats manager is looked up at each press, not captured at build time, so one that
        // appears later is found; while there is none, the press does nothing.
        menu.onClick.AddPersistentListener(() => Zeph.CheatsManager?.OpenCheatsMenu());
        parts.Buttons["QaMenu"] = menu;
    }

    static void ClockPage(Parts parts, Transform page)
    {
        var card = Card(page, "ClockCard", "TESTS_CARD_CLOCK", new Vector2(0, 395), new Vector2(1020, 470));
        // Sits on the card, so it belongs to the clock page and goes inactive with it, unlike the
        // timer demo, which is placed on the screen.
        var clock = card.gameObject.AddComponent<TimeDebug>();
        parts.Clock = clock;
        var time = ShellLooks.Label(card, "Clock", "", 46, new Vector2(0, 95), new Vector2(940, 70), ShellLooks.Ink, bold: true);
        clock.DateTimeUI = time;
        var row = Ui.Element(card, "ShowRow", new Vector2(0, -5), new Vector2(940, 100));
        Localize(ShellLooks.Label(row.transform, "Label", "", 38, new Vector2(-120, 0), new Vector2(680, 90), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft) as RichTextLabel, "TESTS_SHOW_CLOCK");
        clock.checkTimer = Switch(row.transform, new Vector2(380, 0));
        clock.OverwritenHours = Field(card, "Hours", new Vector2(-170, -130), new Vector2(560, 100), "TESTS_HOURS_HINT");
        var move = ShellLooks.Button(card, "MoveClock", "", new Vector2(320, -130), new Vector2(300, 100), ShellLooks.Berry, fontSize: 38);
        Localize(ButtonLabel(move), "TESTS_MOVE_CLOCK");
        Fit(move);
        // Bound to the same component that holds the Hours field as OverwritenHours, so the button
        // passes no value itself.
        move.onClick.AddPersistentListener(clock.OverwriteHours);
        parts.Buttons["MoveClock"] = move;

        var demo = Card(page, "TimerCard", "TESTS_CARD_TIMER", new Vector2(0, -180), new Vector2(1020, 600));
        // On the screen itself, not on the page: a stored timer is taken up again as soon as the scene starts.
        var demoTest = parts.Screen.AddComponent<TimeTest>();
        parts.ClockDemo = demoTest;
        var feedback = ShellLooks.Label(demo, "Feedback", "", 44, new Vector2(0, 195), new Vector2(940, 70), ShellLooks.Berry, bold: true);
        demoTest.feedback = feedback as RichTextLabel;
        Grid(parts, demo, new Vector2(0, 85),
            ("Timer", "TESTS_TIMER", demoTest.SetTimer, ShellLooks.Sun),
            ("DayBlocks", "TESTS_DAY_BLOCKS", demoTest.GetTotalDays, ShellLooks.Leaf),
            ("CurrentBlock", "TESTS_CURRENT_BLOCK", demoTest.GetCurrentBlock, ShellLooks.Leaf),
            ("MorningPeriod", "TESTS_PERIOD_MORNING", () => demoTest.GetPeriodNameByBlock(9), ShellLooks.Sky),
            ("NightPeriod", "TESTS_PERIOD_NIGHT", () => demoTest.GetPeriodNameByBlock(22), ShellLooks.Sky),
            ("DayLayout", "TESTS_DAY_LAYOUT", demoTest.GetArrangedInfo, ShellLooks.Plum));
        BackRow(parts, demo, "ClockBack", new Vector2(0, -220));
    }

    // Each language's own name, in its own script.
    static readonly (string name, string label, Action<LocalizationTest> pick)[] LanguageButtons =
    [
        ("English", "English", l => l.ChangeToEnglish()), ("Spanish", "Español", l => l.ChangeToSpanish()),
        ("French", "Français", l => l.ChangeToFrench()), ("German", "Deutsch", l => l.ChangeToGerman()),
        ("Portuguese", "Português", l => l.ChangeToPortuguese()), ("Russian", "Русский", l => l.ChangeToRussian()),
        ("Japanese", "日本語", l => l.ChangeToJapanese()), ("ChineseSim", "简体中文", l => l.ChangeToChineseSim()),
        ("ChineseTrad", "繁體中文", l => l.ChangeToChineseTrad()), ("Korean", "한국어", l => l.ChangeToKorean()),
        ("Malay", "Bahasa Melayu", l => l.ChangeToMalay()),
    ];

    static void LanguagesPage(Parts parts, Transform page)
    {
        var sample = Card(page, "SampleCard", "TESTS_CARD_SAMPLE", new Vector2(0, 440), new Vector2(1020, 380));
        var demo = sample.gameObject.AddComponent<LocalizationTest>();
        parts.Languages = demo;
        var line = ShellLooks.Label(sample, "Sample", "", 50, new Vector2(0, 25), new Vector2(940, 130), ShellLooks.Sun, bold: true);
        // The demo is given the result of Localize, not the label, so its actions work on the
        // localizing component.
        demo.Text = Localize(line as RichTextLabel, "WELCOME");
        // The three presses pass 0, 1 and 2 to ChangeMaterialIndex; the order of the buttons
        // carries no meaning, only the number in each lambda does.
        Row(parts, sample, new Vector2(0, -115), new Vector2(300, 90),
            ("StylePlain", "STYLE_FACE", () => demo.ChangeMaterialIndex(0), ShellLooks.Stone),
            ("StyleOutline", "STYLE_OUTLINE", () => demo.ChangeMaterialIndex(1), ShellLooks.Stone),
            ("StyleShadow", "STYLE_SHADOW", () => demo.ChangeMaterialIndex(2), ShellLooks.Stone));

        var list = Card(page, "LanguageListCard", "TESTS_CARD_LANGUAGES", new Vector2(0, -225), new Vector2(1020, 800));
        // Lays the languages out three to a row. The eleventh entry, i = 10, gets column 1 and row
        // 3, so it stands at x 0 and y 240 - 360 = -120, still clear of the back button at -320.
        // Two more rows would run into that button.
        for (int i = 0; i < LanguageButtons.Length; i++)
        {
            // Declared inside the loop, so each press lambda captures its own pick. A variable
            // shared by the whole loop would make every button choose the last language.
            var (name, label, pick) = LanguageButtons[i];
            int col = i % 3, r = i / 3;
            // The name goes in as plain text and is not passed to Localize, so it stays readable
            // to its speakers whichever language is active.
            var b = ShellLooks.Button(list, name + "Button", label, new Vector2((col - 1) * 320, 240 - r * 120), new Vector2(300, 100), ShellLooks.Sky, fontSize: 38);
            b.onClick.AddPersistentListener(() => pick(demo));
            Fit(b);
            parts.Buttons[name] = b;
        }
        BackRow(parts, list, "LanguagesBack", new Vector2(0, -320));
    }

    /// <summary>
    /// Returns to page 1, the tools page, because the clock and language pages are both opened from
    /// there and have no tab of their own.
    /// </summary>
    static void BackRow(Parts parts, Transform card, string name, Vector2 position)
    {
        var b = ShellLooks.Button(card, name, "", position, new Vector2(300, 96), ShellLooks.Stone, fontSize: 38, labelColor: ShellLooks.Ink);
        Localize(ButtonLabel(b), "BACK");
        b.onClick.AddPersistentListener(() => parts.Pages.Show(1));
        parts.Buttons[name] = b;
    }

    // ---------------- the touch overlay, above everything ----------------

    static void TouchOverlay(Parts parts)
    {
        // A canvas of its own, not a child of the test screen, so hiding the screen to show the
        // showcase leaves the touch overlay in place.
        var canvas = Ui.Canvas("TouchOverlayCanvas", sortingOrder: 90);
        var overlay = Ui.Element(canvas.transform, "PointerInput", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)overlay.transform);
        var input = overlay.AddComponent<PointerInput>();
        parts.Touch = input;

        var fps = ShellLooks.Label(overlay.transform, "Fps", "", 32, new Vector2(0, 905), new Vector2(700, 50), Color.white, bold: true);
        input.txtFps = fps;
        var fpsBack = Ui.Image(fps.rectTransform, "Back", Color.white, Vector2.Zero, new Vector2(700, 50));
        fpsBack.sprite = ShellLooks.Rounded(new Vector2(700, 50), 25, new Color(0, 0, 0, 0.55f), new Color(0, 0, 0, 0.6f));
        // The backing is as large as the label and would otherwise catch presses meant for
        // whatever lies under it.
        fpsBack.raycastTarget = false;
        fpsBack.transform.SetSiblingIndex(0);
        // Starts hidden; PointerInput holds the label as txtFps.
        fps.gameObject.SetActive(false);

        var cross = Ui.Element(overlay.transform, "CrossPointer", Vector2.Zero, Vector2.Zero);
        var line = cross.AddComponent<UiLineRenderer>();
        line.segments = true;
        line.lineThickness = 4f;
        var group = cross.AddComponent<CanvasGroup>();
        // One setting on the group covers the pointer and its label, so the marker drawn under a
        // finger cannot take the touch away from the button beneath it.
        group.blocksRaycasts = false;
        var pointer = Ui.Image(cross.transform, "Pointer", Color.white, Vector2.Zero, new Vector2(90, 90));
        pointer.sprite = ShellLooks.Circle(90, new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0.45f), ShellLooks.Ink, 6f);
        pointer.raycastTarget = false;
        var coords = ShellLooks.Label(pointer.rectTransform, "Coords", "", 30, new Vector2(0, 80), new Vector2(320, 44), ShellLooks.Ink, bold: true);
        var point = cross.AddComponent<TouchPoint>();
        // TouchPoint gets all four references before the marker is switched off and handed to
        // PointerInput, so it is complete whenever it is turned on.
        point.Line = line; point.Pointer = pointer.gameObject; point.Text = coords.gameObject; point.CanvasG = group;
        cross.SetActive(false);
        input.CrossPointer = cross;
    }

    // ---------------- the way back from the showcase ----------------

    static void BackButton(Parts parts, ShowcaseScene.Parts shell)
    {
        // This is the showcase's bar, directly on the canvas. The test screen has another object
        // of the same name below TestsScreen, which hides together with the screen and so could
        // not hold the way back.
        var bar = shell.Canvas.Find("StatusBar")!;
        if (bar.Find("Status") is RectTransform label)
        {
            // Makes room for the button at the left. With both centred, the button covers x -495
            // to -385 and the label now starts at 60 - 430 = -370, a gap of 15.
            label.anchoredPosition = new Vector2(60, 0);
            label.sizeDelta = new Vector2(860, 90);
        }
        var b = ShellLooks.Button(bar, "TestsButton", "", new Vector2(-440, 0), new Vector2(110, 80), ShellLooks.Plum);
        // Four tiles: the test screen's grid of buttons.
        for (int i = 0; i < 4; i++)
        {
            // The index gives the corner: even numbers go left and odd ones right, 0 and 1 on top,
            // 2 and 3 below. Tiles 20 wide at -13 and 13 leave 6 between them. They take no
            // raycasts, so the whole button stays pressable.
            var tile = Ui.Image(b.transform.Find("Face")!, "Tile" + i, Color.white, new Vector2(i % 2 == 0 ? -13 : 13, i < 2 ? 13 : -13), new Vector2(20, 20));
            tile.sprite = ShellLooks.Rounded(new Vector2(20, 20), 5, Color.white, new Color(0.94f, 0.94f, 0.98f));
            tile.raycastTarget = false;
        }
        b.onClick.AddPersistentListener(parts.Pages.ShowTests);
        parts.BackToTests = b;
    }

    // The share manager's third mode photographs what a second camera sees: the coop's backdrop colour and the
    // world behind the canvas, shared like the other two.
    static void SecondCamera(Parts parts, ShowcaseScene.Parts shell)
    {
        // Leaves the hub alone when it has no share manager or when its second camera's sharer is
        // still alive, so a camera already in use is not overwritten.
        if (shell.Hub.share is not { } share || share.secondCameraZuv.IsAlive()) return;
        var o = new SceneObject("SecondCamera");
        var cam = o.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.55f, 0.80f, 0.98f);
        // Kept off so that it does not draw over the main view; the sharer holds it as
        // screenshotCamera for its captures.
        cam.enabled = false;
        o.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var zuv = o.AddComponent<ZuvTakeScreenshotAndShare>();
        zuv.screenshotCamera = cam;
        share.secondCamera = cam;
        share.secondCameraZuv = zuv;
        parts.SecondCamera = cam;
    }

    // The screenshot and part-of-screen shares of the test screen picture the test screen; while the showcase is
    // in front its own sharers (on its web page) are the share manager's again.
    static void ShareModes(Parts parts, RectTransform area)
    {
        // Without a share manager there is nothing to redirect, so no sharers and no
        // TestShareTargets are made.
        if (parts.Shell.Hub.share is null) return;
        var screen = new SceneObject("ScreenShare");
        // Both sharers are children of the test screen, so they are active only while it is.
        // TestShareTargets sits on the screen object too and swaps them in and out at the same
        // moments.
        screen.transform.SetParent(parts.Screen.transform, false);
        var full = screen.AddComponent<ZuvTakeScreenshotAndShare>();
        var part = new SceneObject("AreaShare");
        part.transform.SetParent(parts.Screen.transform, false);
        var rect = part.AddComponent<ZuvTakeScreenshotAndShare>();
        rect.screeenShotArea = area;
        var targets = parts.Screen.AddComponent<TestShareTargets>();
        targets.full = full;
        targets.area = rect;
    }

    // ---------------- building blocks ----------------

    static test? QuickAds(Parts parts) => parts.Screen.GetComponentInChildren<test>(includeInactive: true);

    static SceneObject Page(Transform screen, string name)
    {
        var page = Ui.Element(screen, name, Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        return page;
    }

    /// <summary>
    /// The size given here, 490 by 92, is repeated in TestsScreen.Show, which redraws the tab's
    /// face when it is lit or dimmed; change both together.
    /// </summary>
    static Button Tab(Parts parts, Transform screen, string name, string key, float x, Action show)
    {
        var b = ShellLooks.Button(screen, name, "", new Vector2(x, 700), new Vector2(490, 92), ShellLooks.Sun, fontSize: 40);
        Localize(ButtonLabel(b), key);
        Fit(b);
        b.onClick.AddPersistentListener(show);
        parts.Buttons[name] = b;
        return b;
    }

    static Transform Card(Transform parent, string name, string key, Vector2 position, Vector2 size)
    {
        var card = ShellLooks.Panel(parent, name, position, size, ShellLooks.Paper, 54f).rectTransform;
        // The title's centre lies 55 below the card's top edge whatever the height: a card 470
        // high puts it at 235 - 55 = 180. Content placed by the callers has to stay under that
        // strip.
        var title = ShellLooks.Label(card, "Title", "", 46, new Vector2(0, size.Y / 2f - 55), new Vector2(size.X - 80, 64), ShellLooks.Ink, bold: true);
        Localize(title as RichTextLabel, key);
        return card;
    }

    /// <summary>
    /// Places buttons three to a row, 320 apart across and 120 down, with origin at the middle of
    /// the first row. From origin (0, 95), button 7 has column 1 and row 2 and lands at (0, -145).
    /// Scene objects get the name plus "Button", while the dictionary key is the bare name; a name
    /// used twice replaces the earlier entry, so names must differ across all pages.
    /// </summary>
    static void Grid(Parts parts, Transform card, Vector2 origin, params (string name, string key, Action act, Color color)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            int col = i % 3, r = i / 3;
            var (name, key, act, color) = buttons[i];
            var b = ShellLooks.Button(card, name + "Button", "", origin + new Vector2((col - 1) * 320, -r * 120), new Vector2(300, 100), color, fontSize: 36);
            Localize(ButtonLabel(b), key);
            Fit(b);
            b.onClick.AddPersistentListener(act);
            parts.Buttons[name] = b;
        }
    }

    /// <summary>
    /// One centred row without wrapping, for any number of buttons. Three of width 300 sit at -320,
    /// 0 and 320; two would sit at -160 and 160, since the count is halved as a float.
    /// </summary>
    static void Row(Parts parts, Transform card, Vector2 origin, Vector2 size, params (string name, string key, Action act, Color color)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, key, act, color) = buttons[i];
            var b = ShellLooks.Button(card, name + "Button", "", origin + new Vector2((i - (buttons.Length - 1) / 2f) * (size.X + 20), 0), size, color, fontSize: 36, labelColor: ShellLooks.Ink);
            Localize(ButtonLabel(b), key);
            Fit(b);
            b.onClick.AddPersistentListener(act);
            parts.Buttons[name] = b;
        }
    }

    // A label that is too long for its button in some language shrinks rather than breaking mid-word.
    static void Fit(Button b)
    {
        // Leaves 12 free on each side: a button 300 wide gives its label 276. A button without a
        // label gets no FitLabel.
        if (ButtonLabel(b) is { } label) label.gameObject.AddComponent<FitLabel>().width = ((RectTransform)b.transform).sizeDelta.X - 24;
    }

    /// <summary>
    /// Builds a toggle that starts off. The "On" and "Off" faces are separate objects, and
    /// SwitchLook shows the one that matches the value.
    /// </summary>
    static Toggle Switch(Transform parent, Vector2 position)
    {
        var o = Ui.Element(parent, "Switch", position, new Vector2(150, 80));
        // The toggle's touch area: an invisible image as large as the switch gives raycasts
        // something to hit, whichever face is showing.
        o.AddComponent<Image>().color = Color.clear;
        var toggle = o.AddComponent<Toggle>();
        var on = ShellLooks.SwitchFace(o.transform, "On", ShellLooks.Leaf, 35);
        var off = ShellLooks.SwitchFace(o.transform, "Off", ShellLooks.Darker(ShellLooks.Stone, 0.2f), -35);
        o.AddComponent<SwitchLook>().Set(toggle, on, off);
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// Builds an input with its own text and a localized placeholder. Both labels ignore raycasts
    /// so that a press reaches the box, and both are 50 narrower and 10 lower than it, which keeps
    /// the text off the rounded border.
    /// </summary>
    static InputField Field(Transform card, string name, Vector2 position, Vector2 size, string hintKey)
    {
        var box = Ui.Element(card, name, position, size);
        var face = box.AddComponent<Image>();
        face.sprite = ShellLooks.Rounded(size, 32, Color.white, new Color(0.96f, 0.97f, 0.98f), ShellLooks.Stone, 3f);
        var input = box.AddComponent<InputField>();
        input.characterLimit = 12;
        var text = ShellLooks.Label(box.transform, "Text", "", 40, Vector2.Zero, size - new Vector2(50, 10), ShellLooks.Ink, bold: true);
        text.raycastTarget = false;
        input.textComponent = text;
        var hint = ShellLooks.Label(box.transform, "Placeholder", "", 34, Vector2.Zero, size - new Vector2(50, 10), ShellLooks.Muted);
        hint.raycastTarget = false;
        Localize(hint as RichTextLabel, hintKey);
        input.placeholder = hint;
        return input;
    }
}

/// <summary>Which page of the test screen shows, which tab is lit, and whether the screen or the showcase is in front.</summary>
public class TestsScreen : Component
{
    public SceneObject? screen;
    public SceneObject[] pages = [];
    public Button[] tabs = [];
    /// <summary>
    /// The last page that Show accepted; an index out of range leaves it as it was.
    /// </summary>
    public int current;

    /// <summary>
    /// Turns on one page and turns off the rest, so exactly one is active after a valid call. An
    /// index outside the list changes nothing. Show(3) activates the languages page and lights tab
    /// 1, the tools tab, because Math.Min(3, 1) is 1.
    /// </summary>
    public void Show(int page)
    {
        if (page < 0 || page >= pages.Length) return;
        current = page;
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Length; i++)
        {
            // The clock and language pages belong to the tools.
            bool lit = i == Math.Min(page, 1);
            // Label and face are found by their object names inside the button. If either is
            // missing, that part of the recolouring is skipped and the page change still holds.
            if (tabs[i].transform.Find("Face/Label")?.gameObject.GetComponent<Text>() is { } label)
                label.color = lit ? Color.white : ShellLooks.Muted;
            if (tabs[i].transform.Find("Face")?.gameObject.GetComponent<Image>() is { } face)
                face.sprite = ShellLooks.Rounded(new Vector2(490, 92), 92 * 0.32f, ShellLooks.Lighter(lit ? ShellLooks.Sun : ShellLooks.Stone, 0.22f), lit ? ShellLooks.Sun : ShellLooks.Stone, ShellLooks.Darker(lit ? ShellLooks.Sun : ShellLooks.Stone, 0.15f), 3f);
        }
    }

    /// <summary>
    /// Hides the whole screen object, and with it the components it carries: LogLine stops
    /// listening and TestShareTargets hands the share modes back. The showcase was underneath all
    /// along, so nothing has to be rebuilt, and the current page is kept for the return.
    /// </summary>
    public void ShowShowcase() => screen?.SetActive(false);

    public void ShowTests() => screen?.SetActive(true);
}

/// <summary>Points the share manager's screenshot modes at the test screen's own sharers while the screen shows.</summary>
public class TestShareTargets : Component
{
    public ZuvTakeScreenshotAndShare? full, area;
    /// <summary>
    /// What the share manager held before the swap, refreshed each time the screen is enabled, so a
    /// target the showcase changed in between is the one given back.
    /// </summary>
    ZuvTakeScreenshotAndShare? keptFull, keptArea;

    protected override void OnEnabled()
    {
        if (Zeph.Share is not { } share) return;
        keptFull = share.mainScreenshot; keptArea = share.rectArea;
        share.mainScreenshot = full; share.rectArea = area;
    }

    /// <summary>
    /// Puts back only what is still this screen's own. If other code has set mainScreenshot in the
    /// meantime, the reference no longer matches full and that newer value stays; the area is
    /// checked separately in the same way.
    /// </summary>
    protected override void OnDisabled()
    {
        if (Zeph.Share is not { } share) return;
        if (ReferenceEquals(share.mainScreenshot, full)) share.mainScreenshot = keptFull;
        if (ReferenceEquals(share.rectArea, area)) share.rectArea = keptArea;
    }
}

/// <summary>Shows the last line the program logged, so a tester sees what each button did.</summary>
public class LogLine : Component
{
    public Text? label;
    /// <summary>
    /// A single slot, not a queue: when several lines are logged between two frames, the last one
    /// replaces the others and is the one shown. Access goes through gate.
    /// </summary>
    LogEntry? pending;
    readonly object gate = new();
    /// <summary>
    /// The highest int means "still quiet": until the first frame sets a real limit, every entry
    /// fails the check in Take.
    /// </summary>
    int quietUntil = int.MaxValue;

    /// <summary>
    /// Subscribes while enabled and unsubscribes when disabled, so the log does not keep calling a
    /// hidden or removed label, and lines logged while the showcase is in front are not shown
    /// later.
    /// </summary>
    protected override void OnEnabled() => Log.Written += Take;
    protected override void OnDisabled() => Log.Written -= Take;

    // What the managers say while they start is not the answer to a press: the hint stays until then.
    protected override void OnFirstFrame() => quietUntil = Time.frameCount + 2;

    // Any thread may log; the label is set on the main thread.
    void Take(LogEntry entry)
    {
        // The limit itself is still quiet. If the first frame has number 1, the limit is 3 and
        // entries from frame 4 on are taken.
        if (entry.Frame <= quietUntil) return;
        lock (gate) pending = entry;
    }

    protected override void OnFrame()
    {
        LogEntry? entry;
        // Takes the entry and empties the slot in one step under the lock, then works on the copy
        // outside it, so a logging thread waits only for the swap and an entry is shown once.
        lock (gate) { entry = pending; pending = null; }
        if (entry is not { } e || label is null) return;
        // The localized hint gives way to what was logged.
        if (label.gameObject.GetComponent<LocalizeZephRichTextUI>() is { } localized) localized.enabled = false;
        // Only the first line fits the bar. Text over 70 characters keeps 67 and gets three dots,
        // so the result is 70 long at most.
        var text = e.Message.Split('\n')[0];
        if (text.Length > 70) text = text[..67] + "...";
        label.text = text;
        label.color = e.Level == LogLevel.Error ? new Color(1f, 0.6f, 0.6f) : e.Level == LogLevel.Warning ? new Color(1f, 0.85f, 0.5f) : Color.white;
    }
}

/// <summary>
/// Fits a label to its button: first a smaller font on one line; past four fifths of the size, two lines broken
/// between words, never inside one.
/// </summary>
public class FitLabel : Component
{
    /// <summary>
    /// The width the text may take, set by Fit when the button is made.
    /// </summary>
    public float width;
    /// <summary>
    /// The label's font size before any shrinking, read once. Each new text starts from it again,
    /// so a short text after a long one gets its full size back.
    /// </summary>
    float baseSize;
    string? fitted;

    /// <summary>
    /// Does its work only when the label's text differs from the one last fitted, for instance
    /// after a language change; on other frames it returns at once.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (gameObject.GetComponent<Text>() is not { } label || label.text == fitted) return;
        if (baseSize <= 0) baseSize = label.fontSize;
        var text = label.text;
        float height = label.rectTransform.rect.height;
        // Scripts without spaces break between any two characters.
        bool anyBreak = text.Any(c => c >= 0x2E80);
        // For a text that may break anywhere the list stays empty, and All on an empty list is
        // true, so only the height decides whether such a text fits on two lines.
        var words = anyBreak ? [] : text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Steps down by 2 until something fits. From 36, the sizes 36 to 30 are above 28.8 and
        // accept one line only; from 28 down a wrapped text is accepted too. The last size tried
        // is 22; if that fails as well, the label is left at 20, whether or not the text fits. A
        // label that starts at 20 or less is not shrunk.
        for (label.fontSize = baseSize; label.fontSize > 20; label.fontSize -= 2f)
        {
            if (label.preferredWidth <= width) break;
            if (label.fontSize > baseSize * 0.8f) continue;
            // Two conditions together: the wrapped text must fit the label's height, and each word
            // alone must fit the width, since a wider word would be broken inside.
            if (label.preferredHeight <= height && words.All(w => Measure(label, w) <= width)) break;
        }
        label.text = text;
        fitted = text;
    }

    /// <summary>
    /// Measures one word at the label's current font size by putting it into the label for a
    /// moment. The old text goes back before returning, so the next preferredWidth or
    /// preferredHeight read by the loop is again that of the full text.
    /// </summary>
    static float Measure(Text label, string word)
    {
        var keep = label.text;
        label.text = word;
        var w = label.preferredWidth;
        label.text = keep;
        return w;
    }
}

/// <summary>An on/off switch's two faces.</summary>
public class SwitchLook : Component
{
    public Toggle? toggle;
    public SceneObject? on, off;

    public void Set(Toggle t, SceneObject onFace, SceneObject offFace)
    {
        toggle = t; on = onFace; off = offFace;
    }

    /// <summary>
    /// Reads the toggle each frame instead of listening for changes, so a value set with
    /// SetIsOnWithoutNotify, as Switch does, shows as well.
    /// </summary>
    protected override void OnFrame()
    {
        if (toggle is null) return;
        on?.SetActive(toggle.isOn);
        off?.SetActive(!toggle.isOn);
    }
}
