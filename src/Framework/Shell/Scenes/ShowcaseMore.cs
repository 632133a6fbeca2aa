/*
 * Builds the showcase's second page on the canvas and hub that ShowcaseScene has already set up,
 * and leaves it hidden behind a header button. Add creates the cards, gives their widgets to a
 * MoreActions component whose methods the buttons call, and configures the hub's transition and
 * particle controllers. MorePageSwitch takes over at run time: a press of the button swaps the two
 * pages, and a check in each frame closes this page when another one opens. The mask demo's
 * objects live in the world, outside the page, so they are shown and hidden separately.
 */
using System.Numerics;
using Engine;
using Quorvik.Particles;
using Quorvik.ZephFramework;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The showcase's second page, "More": the screen transition, coins and gems flying to their counters, a picture
/// clipped by a polygon mask, a three-page swipe pager, and the comeback-reminder switch, the rate-me prompt and
/// the support panel.
/// </summary>
public static class ShowcaseMore
{
    /// <summary>
    /// Fields are null until Add assigns them, despite the non-null types. Buttons is keyed by the
    /// short name, such as "Coins", while the object itself is called "CoinsButton".
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Page = null!;
        public Button Tab = null!;
        public TransitionController Transition = null!;
        public Image Overlay = null!;
        public ParticleController Particles = null!;
        public Text Coins = null!, Gems = null!;
        public UIDragger Pager = null!;
        public RectTransform PagerContent = null!;
        public SpriteRenderer Picture = null!;
        public OverrideSpriteGeometry Mask = null!;
        public ToggleNotifications Reminders = null!;
        public GameNotifications Comeback = null!;
        public RateMeManager RateMe = null!;
        public RateMeUI RatePopup = null!;
        public ContactHelp Contact = null!;
        public MoreActions Actions = null!;
        public Dictionary<string, Button> Buttons = new();
    }

    /// <summary>
    /// Assigned at the start of Add, so its fields fill up while Add runs and are complete when it
    /// returns.
    /// </summary>
    public static Parts? Last { get; private set; }

    /// <summary>
    /// Needs a shell whose canvas, page, popups and status label exist, and a hub with its
    /// transition, particle and rating managers set, since Add uses them straight away.
    /// </summary>
    public static Parts Add(ShowcaseScene.Parts shell)
    {
        var parts = new Parts();
        Last = parts;
        var canvas = shell.Canvas;
        var hub = shell.Hub;

        var page = Ui.Element(canvas, "MorePage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        // Placed right after the shell's page among the canvas's children, so it draws beneath
        // siblings that come later, such as the popup layer.
        page.transform.SetSiblingIndex(shell.Page.GetSiblingIndex() + 1);
        parts.Page = page;
        var actions = page.AddComponent<MoreActions>();
        parts.Actions = actions;
        actions.status = shell.Actions.status;

        // ---- transition: the hub's controller and the full-screen image that draws its material ----
        var transition = hub.transitionManager!;
        transition.fadeMaterial = TransitionAssets.LoadMaterial(TransitionAssets.MaterialPath);
        transition.textureToStartWith = TransitionAssets.SwirlTexture();
        var overlayCanvas = Ui.Canvas("TransitionCanvas", sortingOrder: 50);
        overlayCanvas.GetComponent<CanvasScaler>()!.keepPortraitColumn = false;
        var overlay = Ui.Image(overlayCanvas.transform, "TransitionImage", new Color(0.36f, 0.24f, 0.55f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(overlay.rectTransform);
        // Read back from the controller after fadeMaterial is set, so the image draws with the
        // material the controller holds.
        overlay.material = transition.fadeMaterial;
        // The image covers the screen; as a raycast target it would take the taps meant for the
        // buttons below.
        overlay.raycastTarget = false;
        parts.Transition = transition; parts.Overlay = overlay;

        // ---- motion card: counters and bursts ----
        var motion = Card(page.transform, "MotionCard", "Motion", new Vector2(0, 505), new Vector2(1020, 490));
        parts.Coins = Counter(motion, "CoinsCounter", new Vector2(-230, 95), ShellLooks.Sun, out var coinIcon);
        parts.Gems = Counter(motion, "GemsCounter", new Vector2(230, 95), ShellLooks.Sky, out var gemIcon);
        Row(parts, motion, new Vector2(0, -95),
            ("Transition", "Transition", actions.RunTransition, ShellLooks.Plum),
            ("Coins", "Coins", actions.CoinBurst, ShellLooks.Sun),
            ("Gems", "Gems", actions.GemBurst, ShellLooks.Sky));

        var particles = hub.particleController!;
        var layer = Ui.Element(canvas, "ParticleLayer", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)layer.transform);
        particles.CanvasRect = (RectTransform)layer.transform;
        var template = Ui.Image(layer.transform, "Coin", Color.white, Vector2.Zero, new Vector2(76, 76));
        template.sprite = CoinSprite(ShellLooks.Sun);
        template.raycastTarget = false;
        particles.particleTemplate = template.gameObject.AddComponent<CurvedAnimation>();
        template.gameObject.SetActive(false);
        // Targets and sprites both run coin first, gem second; the four targets repeat that pair,
        // so even indices are the coin counter and odd ones the gem counter.
        particles.ParticleTargets = [coinIcon.transform, gemIcon.transform, coinIcon.transform, gemIcon.transform];
        particles.ParticleSprites = [template.sprite, CoinSprite(ShellLooks.Sky)];
        parts.Particles = particles;

        // ---- pager card ----
        var pagerCard = Card(page.transform, "PagerCard", "Pages", new Vector2(0, 80), new Vector2(1020, 330));
        var viewport = Ui.Element(pagerCard, "Viewport", new Vector2(0, -30), new Vector2(800, 190));
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        hit.color = Color.clear; // catches the drag anywhere in the viewport
        var content = Ui.Element(viewport.transform, "Content", Vector2.Zero, new Vector2(800, 190));
        (string title, Color color)[] pages = [("Coop", ShellLooks.Sun), ("Meadow", ShellLooks.Leaf), ("Barn", ShellLooks.Berry)];
        for (int i = 0; i < pages.Length; i++)
        {
            // Page centres lie 800 apart, at 0, 800 and 1600, which is the viewport's width;
            // panels 760 wide leave a margin of 20 on each side.
            var p = ShellLooks.Panel(content.transform, "Page" + (i + 1), new Vector2(i * 800, 0), new Vector2(760, 170), pages[i].color, 40f, shadow: false);
            p.raycastTarget = false;
            ShellLooks.Label(p.rectTransform, "Title", pages[i].title, 60, new Vector2(0, 18), new Vector2(700, 80), Color.white, bold: true);
            ShellLooks.Label(p.rectTransform, "Number", $"{i + 1} / {pages.Length}", 34, new Vector2(0, -48), new Vector2(700, 50), new Color(1, 1, 1, 0.9f), bold: true);
        }
        var dragger = viewport.AddComponent<UIDragger>();
        dragger.DragTarget = content.transform;
        // One page is one step of 800. Showing page three moves the content to -1600, that is -(3
        // - 1) * 800, so a fourth page would need MinX at -2400.
        dragger.DeltaLimit = 800;
        dragger.Looped = false;
        dragger.MinX = -1600;
        dragger.MaxX = 0;
        parts.Pager = dragger; parts.PagerContent = (RectTransform)content.transform;
        actions.pager = dragger;
        var prev = ShellLooks.Button(pagerCard, "PrevButton", "<", new Vector2(-455, -30), new Vector2(70, 120), ShellLooks.Stone, fontSize: 48, labelColor: ShellLooks.Ink);
        prev.onClick.AddPersistentListener(actions.PagerPrevious);
        var next = ShellLooks.Button(pagerCard, "NextButton", ">", new Vector2(455, -30), new Vector2(70, 120), ShellLooks.Stone, fontSize: 48, labelColor: ShellLooks.Ink);
        next.onClick.AddPersistentListener(actions.PagerNext);
        var reset = ShellLooks.Button(pagerCard, "ResetButton", "First", new Vector2(380, 108), new Vector2(170, 96), ShellLooks.Stone, fontSize: 32, labelColor: ShellLooks.Ink);
        reset.onClick.AddPersistentListener(dragger.ResetContent);
        parts.Buttons["Prev"] = prev; parts.Buttons["Next"] = next; parts.Buttons["Reset"] = reset;

        // ---- mask demo: world sprites seen through the page (the page has no card there) ----
        ShellLooks.Label(page.transform, "MaskTitle", "Polygon mask", 46, new Vector2(0, -115), new Vector2(600, 60), ShellLooks.Ink, bold: true);
        var shape = ShellLooks.Button(page.transform, "ShapeButton", "Shape", new Vector2(380, -115), new Vector2(170, 96), ShellLooks.Plum, fontSize: 32);
        shape.onClick.AddPersistentListener(actions.NextMaskShape);
        parts.Buttons["Shape"] = shape;
        var mask = new SceneObject("MaskShape");
        mask.transform.position = MaskCentre;
        mask.transform.localScale = new Vector3(2.15f, 2.15f, 1f);
        var maskRenderer = mask.AddComponent<SpriteRenderer>();
        maskRenderer.enabled = false; // the shape only masks, it is not drawn
        mask.AddComponent<SpriteMask>();
        var geometry = mask.AddComponent<OverrideSpriteGeometry>();
        (geometry.vertices, geometry.triangles) = MoreActions.Star();
        parts.Mask = geometry;
        actions.mask = geometry;
        var picture = new SceneObject("MaskedPicture");
        // The camera stands at z = -10, so a z of 0.01 puts the picture just behind the mask
        // shape.
        picture.transform.position = MaskCentre + new Vector3(0, 0, 0.01f);
        var pic = picture.AddComponent<SpriteRenderer>();
        // At 110 pixels per unit the 256-pixel picture is about 2.33 world units on a side.
        pic.sprite = Sprite.Create(PictureTexture(), new Rect(0, 0, 256, 256), new Vector2(0.5f, 0.5f), 110f);
        pic.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        parts.Picture = pic;
        actions.maskObjects = [mask, picture];

        // ---- prompts card: reminders switch, rate-me, support ----
        var prompts = Card(page.transform, "PromptsCard", "Reminders, rating and help", new Vector2(0, -668), new Vector2(1020, 300));
        var switchRow = Ui.Element(prompts, "RemindersRow", new Vector2(-300, 12), new Vector2(360, 100));
        ShellLooks.Label(switchRow.transform, "Label", "Reminders", 38, new Vector2(-82, 0), new Vector2(196, 80), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        parts.Reminders = Switch(switchRow.transform, new Vector2(110, 0));
        // Two buttons 270 apart around x = 190 have their centres at 55 and 325; at 250 wide they
        // leave a gap of 20 and stay clear of the reminders row, which ends at x = -120.
        Row(parts, prompts, new Vector2(190, 12), new Vector2(250, 96), 270,
            ("RateCheck", "Rate check", actions.RateCheck, ShellLooks.Sun),
            ("RateNow", "Rate now", actions.RateNow, ShellLooks.Leaf));
        var contactObj = Ui.Element(prompts, "Contact", new Vector2(0, -88), new Vector2(960, 80));
        var contact = contactObj.AddComponent<ContactHelp>();
        // ContactHelp takes RichTextLabel fields, so the cast throws here if Label ever returns
        // another kind of Text.
        contact.userIDText = (RichTextLabel)ShellLooks.Label(contactObj.transform, "SupportId", "ID: ", 27, new Vector2(-175, 0), new Vector2(610, 60), ShellLooks.Muted, alignment: TextAnchor.MiddleLeft);
        contact.gameVersionText = (RichTextLabel)ShellLooks.Label(contactObj.transform, "Version", "", 30, new Vector2(200, 0), new Vector2(120, 60), ShellLooks.Muted);
        var mail = ShellLooks.Button(contactObj.transform, "MailButton", "Mail us", new Vector2(375, 0), new Vector2(210, 96), ShellLooks.Sky, fontSize: 34);
        mail.onClick.AddPersistentListener(contact.SendEmail);
        parts.Buttons["Mail"] = mail;
        parts.Contact = contact;

        // ---- the managers behind the prompts ----
        var reminders = new SceneObject("Reminders");
        var comeback = new SceneObject("GameNotifications");
        comeback.transform.SetParent(reminders.transform, false);
        parts.Comeback = comeback.AddComponent<GameNotifications>();
        parts.Comeback.notificationManager = hub.notificationManager;

        // The prompt is copied from its template into the popup layer, kept inactive and added to
        // the popup cache, as ShowcaseScene does with the curtain. The template and its RateMeUI
        // component must exist by now.
        var ratePopup = Templates.Get("Popups/RateUsPopup")!;
        var placed = EngineObject.Instantiate(ratePopup, shell.Popups.transform);
        placed.name = "RateUsPopup";
        placed.SetActive(false);
        parts.RatePopup = placed.GetComponent<RateMeUI>()!;
        shell.Popups._cachedPopups.Add(parts.RatePopup);
        parts.RateMe = hub.rateMeManager!;
        actions.rateMe = parts.RateMe;
        actions.particles = particles;
        actions.transition = transition;
        actions.coins = parts.Coins; actions.gems = parts.Gems;
        // These keys are the names passed to Row for the motion card; the lookup throws if one is
        // renamed there alone.
        actions.coinsButton = parts.Buttons["Coins"]; actions.gemsButton = parts.Buttons["Gems"];

        // ---- page switch: a header button between the shell's page and this one ----
        var header = canvas.Find("Header")!;
        parts.Tab = ShellLooks.Button(header, "MoreTab", "More", new Vector2(-410, 34), new Vector2(140, 66), ShellLooks.Plum, fontSize: 36);
        var switcher = parts.Tab.gameObject.AddComponent<MorePageSwitch>();
        switcher.shellPage = shell.Page.gameObject;
        switcher.morePage = page;
        switcher.background = canvas.Find("Background")?.gameObject;
        switcher.worldObjects = actions.maskObjects;
        parts.Tab.onClick.AddPersistentListener(switcher.Toggle);
        // Hiding comes last and matches MorePageSwitch's closed state, so the first press of the
        // tab finds the page inactive and shows it.
        page.SetActive(false);
        foreach (var o in actions.maskObjects) o.SetActive(false);
        return parts;
    }

    /// <summary>Where the masked picture sits: in the gap of the "More" page between the pager and the prompts.</summary>
    public static readonly Vector3 MaskCentre = new(0f, -1.95f, 0f);

    /// <summary>
    /// Children are placed from the card's centre, so the title goes 55 below the top edge: for a
    /// height of 490 that is 245 - 55 = 190.
    /// </summary>
    static Transform Card(Transform parent, string name, string title, Vector2 position, Vector2 size)
    {
        var card = ShellLooks.Panel(parent, name, position, size, ShellLooks.Paper, 54f).rectTransform;
        ShellLooks.Label(card, "Title", title, 46, new Vector2(0, size.Y / 2f - 55), new Vector2(size.X - 80, 64), ShellLooks.Ink, bold: true);
        return card;
    }

    static void Row(Parts parts, Transform card, Vector2 centre, params (string name, string label, Action act, Color color)[] buttons)
        => Row(parts, card, centre, new Vector2(300, 118), 320, buttons);

    static void Row(Parts parts, Transform card, Vector2 centre, Vector2 size, float step, params (string name, string label, Action act, Color color)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, act, color) = buttons[i];
            // Offsets are counted from the middle of the row. Three buttons on a step of 320 land
            // at -320, 0 and 320; two on a step of 270 land at -135 and 135. Dividing by 2f
            // matters: integer division would push an even count off centre.
            var b = ShellLooks.Button(card, name + "Button", label, centre + new Vector2((i - (buttons.Length - 1) / 2f) * step, 0), size, color, fontSize: 38);
            b.onClick.AddPersistentListener(act);
            parts.Buttons[name] = b;
        }
    }

    /// <summary>
    /// Returns the amount label, which Add hands to MoreActions, and gives the icon out separately,
    /// since Add uses it as a target for the particles.
    /// </summary>
    static Text Counter(Transform card, string name, Vector2 position, Color color, out Image icon)
    {
        var pill = Ui.Image(card, name, Color.white, position, new Vector2(380, 110));
        pill.sprite = ShellLooks.Rounded(new Vector2(380, 110), 55, new Color(0.16f, 0.18f, 0.24f, 0.9f), new Color(0.22f, 0.24f, 0.30f, 0.95f));
        icon = Ui.Image(pill.rectTransform, "Icon", Color.white, new Vector2(-130, 0), new Vector2(86, 86));
        icon.sprite = CoinSprite(color);
        return ShellLooks.Label(pill.rectTransform, "Amount", "0", 56, new Vector2(40, 0), new Vector2(240, 90), Color.white, bold: true);
    }

    static Sprite CoinSprite(Color color)
        => ShellLooks.Circle(86, ShellLooks.Lighter(color, 0.35f), ShellLooks.Darker(color, 0.1f), ShellLooks.Darker(color, 0.3f), 8f);

    static ToggleNotifications Switch(Transform parent, Vector2 position)
    {
        // The touch area is a finger high; the drawn switch inside it is slimmer.
        var o = Ui.Element(parent, "Switch", position, new Vector2(150, 96));
        var track = o.AddComponent<Image>();
        track.color = Color.clear;
        var toggle = o.AddComponent<Toggle>();
        var on = ShellLooks.SwitchFace(o.transform, "On", ShellLooks.Leaf, 35, "On");
        var off = ShellLooks.SwitchFace(o.transform, "Off", ShellLooks.Darker(ShellLooks.Stone, 0.2f), -35, "Off");
        var control = o.AddComponent<ToggleNotifications>();
        control.statusOn = on; control.statusOff = off;
        // Set once the control holds both faces, so a change of state has something to switch.
        toggle.isOn = true;
        return control;
    }

    // A little landscape: sky, sun, two hills and a fence, so the mask's edges show against it.
    static Texture PictureTexture()
    {
        const int n = 256;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = 1f - y / (float)n; // v up
                // Layers are painted back to front: each later test that holds replaces the colour
                // so far, so moving a line changes what covers what.
                Color c = ShellLooks.Mix(new Color(0.55f, 0.80f, 1f), new Color(0.30f, 0.55f, 0.95f), v);
                // The squared radius 0.008 is a radius of about 0.089, or 23 pixels.
                if ((u - 0.5f) * (u - 0.5f) + (v - 0.62f) * (v - 0.62f) < 0.008f) c = new Color(1f, 0.85f, 0.25f);
                if (v < 0.38f + 0.08f * MathF.Sin(u * 7f)) c = new Color(0.42f, 0.76f, 0.38f);
                if (v < 0.22f + 0.05f * MathF.Sin(u * 11f + 1f)) c = new Color(0.30f, 0.62f, 0.30f);
                // Posts stand in even 16-pixel columns and fill their first 4 pixels: x = 0 to 3,
                // 32 to 35, 64 to 67 and so on.
                if (v > 0.12f && v < 0.3f && (x / 16) % 2 == 0 && x % 16 < 4) c = new Color(0.62f, 0.42f, 0.25f);
                int i = (y * n + x) * 4;
                // The cast drops the fraction, so 0.55 becomes 140; components have to stay within
                // 0 to 1.
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = 255;
            }
        return new Texture(n, n, px) { name = "Landscape" };
    }
}

/// <summary>The header's "More" button: shows the second page in place of the first, and back. The language page keeps its own button.</summary>
public class MorePageSwitch : Component
{
    // The other pages of the showcase, each with its own header button.
    static readonly string[] OtherPages = ["LanguagePage", "ServicesPage"];

    public SceneObject? shellPage, morePage, background;
    public SceneObject[] worldObjects = [];

    // The other pages, found by name once and kept: the frame check below asks after them every frame.
    readonly SceneObject?[] otherPages = new SceneObject?[OtherPages.Length];

    public void Toggle() => Show(!(morePage?.activeSelf ?? false));

    public void Show(bool more) => Show(more, restoreShellPage: true);

    /// <summary>
    /// Three cases: opening hides the shell's page, closing by the button brings it back, and
    /// closing for another page leaves it alone, because that other page now takes its place.
    /// </summary>
    void Show(bool more, bool restoreShellPage)
    {
        if (shellPage is null || morePage is null) return;
        morePage.SetActive(more);
        // Open pages are closed first, or OnFrame would find one in the next frame and close this
        // page again.
        if (more) for (int i = 0; i < OtherPages.Length; i++) if (OtherPage(i) is { activeInHierarchy: true } other) other.SetActive(false);
        if (more || restoreShellPage) shellPage.SetActive(!more);
        // The masked picture is drawn in the world, behind the canvas: the page's backdrop steps aside for it.
        background?.SetActive(!more);
        foreach (var o in worldObjects) o.SetActive(more);
    }

    /// <summary>
    /// Detects the other page by looking, so no call from it is needed. The first hit is enough,
    /// since this page is closed by then.
    /// </summary>
    protected override void OnFrame()
    {
        if (morePage is not { activeSelf: true }) return;
        // Another page opened over this one: this one gives way.
        for (int i = 0; i < OtherPages.Length; i++)
            if (OtherPage(i) is { activeInHierarchy: true })
            {
                Show(false, restoreShellPage: false);
                return;
            }
    }

    // The pages sit side by side under the canvas, shown or hidden; only one that is showing counts.
    SceneObject? OtherPage(int i)
    {
        // A living cached page is returned without a search. Otherwise the canvas's children are
        // searched by name at the time of asking, because ShowcaseScene adds the language and
        // services pages after this component is built.
        if (otherPages[i].IsAlive() || morePage?.transform.parent is not { } canvas) return otherPages[i];
        foreach (var child in canvas.Children)
            if (child.name == OtherPages[i]) return otherPages[i] = child.gameObject;
        // Not built yet or absent: nothing is cached, so the next call searches again.
        return null;
    }
}
