/*
 * Builds a web page inside the showcase canvas in two stages. Add runs first and makes an empty,
 * inactive page, its entry button and a WebPage component; the first WebPage.Open calls Build,
 * which fills the page and creates the helper objects, promotion canvas and flash canvas beside
 * it. Both stages write into one shared Parts, which WebPage reads to run the buttons. Build
 * assembles the web components under inactive objects and activates those at the end, once their
 * references are set. On each frame WebPage closes the page if another one is showing, and
 * PromoNameLook keeps the promoted game's name on its label.
 */
using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;
using static Lexary.LanguageShowcase;

namespace Lexary;

/// <summary>
/// The showcase's web page, opened from the services page: the maker's other games (a strip of three banners and
/// a list), the full-screen promotion, the promo-code field, and the screenshot share. What it needs of the web
/// is made the first time the page opens, so the rest of the showcase starts without it.
/// </summary>
public static class WebShowcase
{
    /// <summary>
    /// Filled in two steps: Add sets Open, Page and Switch, Build the rest. Until Built is true the
    /// other fields are still null despite their non-nullable types.
    /// </summary>
    public sealed class Parts
    {
        public Button Open = null!;
        public SceneObject Page = null!;
        public WebPage Switch = null!;
        public ZephCrossActions Cross = null!;
        public ZephCrossInterstatial Interstitial = null!;
        public ZephCrossPromo Strip = null!;
        public ZephCrossList List = null!;
        public ZephNetInputField Promo = null!;
        public Button Redeem = null!, ShowPromo = null!, ShareScreen = null!, ShareGames = null!, Back = null!, PlayNow = null!, ClosePromo = null!;
        public ZuvTakeScreenshotAndShare ScreenShare = null!, GamesShare = null!;
        public bool Built;
    }

    /// <summary>
    /// The Parts of the latest Add call; a further call replaces it.
    /// </summary>
    public static Parts? Last { get; private set; }

    public static Parts Add(ShowcaseScene.Parts shell, ServicesShowcase.Parts services)
    {
        var parts = new Parts();
        var page = Ui.Element(shell.Canvas, "WebPage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        // Placed directly after the services page among the canvas's children, ahead of whatever
        // followed that page.
        page.transform.SetSiblingIndex(services.Page.GetSiblingIndex() + 1);
        page.SetActive(false);
        parts.Page = page;

        // The entry sits in the gap between the services page's tutorial and events cards.
        parts.Open = ShellLooks.Button(services.Page, "WebOpen", "", new Vector2(0, -60), new Vector2(640, 76), ShellLooks.Sky, fontSize: 34);
        Localize(Label(parts.Open), "WEB_OPEN");
        // The component sits on the canvas object, not on the page, because the page is inactive
        // now and again after Back.
        var sw = shell.Canvas.gameObject.AddComponent<WebPage>();
        sw.parts = parts;
        sw.shell = shell;
        sw.services = services.Page.gameObject;
        parts.Switch = sw;
        parts.Open.onClick.AddPersistentListener(sw.Open);
        return Last = parts;
    }

    /// <summary>Builds the page's web parts (once), under inactive holders so each starts with its fields set.</summary>
    internal static void Build(Parts parts, ShowcaseScene.Parts shell)
    {
        // Marks the work as done so that WebPage.Open doesn't build a second set on the next
        // visit.
        parts.Built = true;
        var page = parts.Page.transform;
        var gameName = WebServices.RewardGame;

        // The helpers: on roots of their own, as the cross-promotion lives across scene loads.
        var services = new SceneObject("WebServices");
        // Kept inactive while the three helpers are added, then switched on at the end of the
        // method before the parts that follow.
        services.SetActive(false);
        services.AddComponent<HttpRequestCore>();
        services.AddComponent<ZephNetActions>();
        services.AddComponent<ScreenTaker>();

        // Made before the cross-promotion root, whose component needs the reference while it is
        // still inactive.
        var interstitial = Interstitial(parts, gameName);
        var crossRoot = new SceneObject("CrossPromotion");
        crossRoot.SetActive(false);
        parts.Cross = crossRoot.AddComponent<ZephCrossActions>();
        parts.Cross.hInsertitial = interstitial;
        parts.Cross.downloadOnEnable = true;

        var holder = Ui.Element(page, "Content", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)holder.transform);
        // Everything on the page hangs below this inactive holder, so the strip, list, promo field
        // and sharers get their fields before they become active in the scene.
        holder.SetActive(false);
        var content = holder.transform;
        var stripGroup = Group(content, "StripGroup");
        var strip = Card(stripGroup, "StripCard", "CROSS_STRIP_TITLE", new Vector2(0, 560), new Vector2(1020, 330));
        Strip(parts, strip, gameName);
        var listGroup = Group(content, "ListGroup");
        var list = Card(listGroup, "ListCard", "CROSS_LIST_TITLE", new Vector2(0, 125), new Vector2(1020, 480));
        List(parts, list);
        var promoGroup = Group(content, "PromoGroup");
        var promo = Card(promoGroup, "PromoCard", "PROMO_TITLE", new Vector2(0, -265), new Vector2(1020, 240));
        Promo(parts, promo);
        var actionsGroup = Group(content, "ActionsGroup");
        // The buttons are hidden for the shared picture through this CanvasGroup, so their objects
        // stay active; the promo group is handed over as an object to hide instead.
        var fade = actionsGroup.gameObject.AddComponent<CanvasGroup>();
        var actions = Card(actionsGroup, "ActionsCard", "WEB_ACTIONS_TITLE", new Vector2(0, -585), new Vector2(1020, 340));

        // Shown only in the shared picture, where the promo field and the buttons were.
        var badge = ShellLooks.Panel(content, "ShareBadge", new Vector2(0, -420), new Vector2(900, 150), ShellLooks.Sun, 50f);
        var badgeText = ShellLooks.Label(badge.rectTransform, "Text", "", 46, Vector2.Zero, new Vector2(840, 120), Color.white, bold: true);
        Localize(badgeText as RichTextLabel, "SHARE_BADGE");
        var badgeGroup = Group(content, "BadgeGroup");
        // The panel's shadow is a separate sibling, so it has to be looked up while the badge
        // still has its old parent. Moving it first also keeps it before the badge in the new
        // group's child order.
        badge.transform.parent!.Find("ShareBadge Shadow")?.SetParent(badgeGroup, false);
        badge.transform.SetParent(badgeGroup, false);
        badgeGroup.gameObject.SetActive(false);

        // The flash, above everything but the share sheet.
        var flashCanvas = Ui.Canvas("ShareFlash", sortingOrder: 70);
        var flash = Ui.Image(flashCanvas.transform, "Flash", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(flash.rectTransform);
        // The image covers the whole screen, so it must not catch touches meant for the page
        // beneath.
        flash.raycastTarget = false;
        // Only the image is disabled; its object stays active for the FlashEffect added to it.
        flash.enabled = false;
        flash.gameObject.AddComponent<FlashEffect>().spriteIMG = flash;

        var sharer = new SceneObject("ScreenShare");
        sharer.transform.SetParent(content, false);
        parts.ScreenShare = sharer.AddComponent<ZuvTakeScreenshotAndShare>();
        parts.ScreenShare.goToHide.Add(promoGroup.gameObject);
        parts.ScreenShare.goToShow.Add(badgeGroup.gameObject);
        parts.ScreenShare.canvasToHide.Add(fade);
        var gamesSharer = new SceneObject("GamesShare");
        gamesSharer.transform.SetParent(content, false);
        parts.GamesShare = gamesSharer.AddComponent<ZuvTakeScreenshotAndShare>();
        // The games picture is limited to the strip card's rectangle, so the list and the buttons
        // lie outside its area.
        parts.GamesShare.screeenShotArea = (RectTransform)strip;
        var share = shell.Hub.share;
        // The page's two share buttons go through the hub's share component, which needs both
        // sharers. With no such component on the hub, those buttons do nothing.
        if (share is not null)
        {
            share.mainScreenshot = parts.ScreenShare;
            share.rectArea = parts.GamesShare;
        }

        parts.ShowPromo = ActionButton(actions, "ShowPromo", "CROSS_SHOW", new Vector2(-235, 15), ShellLooks.Plum);
        parts.ShowPromo.onClick.AddPersistentListener(parts.Switch.ShowPromo);
        parts.ShareScreen = ActionButton(actions, "ShareScreen", "SHARE_SCREEN", new Vector2(235, 15), ShellLooks.Leaf);
        parts.ShareScreen.onClick.AddPersistentListener(parts.Switch.ShareScreen);
        parts.ShareGames = ActionButton(actions, "ShareGames", "SHARE_GAMES", new Vector2(-235, -100), ShellLooks.Sun);
        parts.ShareGames.onClick.AddPersistentListener(parts.Switch.ShareGames);
        parts.Back = ActionButton(actions, "Back", "BACK", new Vector2(235, -100), ShellLooks.Stone, ShellLooks.Ink);
        parts.Back.onClick.AddPersistentListener(parts.Switch.Back);

        // Activation order matters: the helpers come first, then the promotion, then the
        // cross-promotion root that refers to it, and last the page content. Move a field
        // assignment below these lines and its component may start without it.
        services.SetActive(true);
        interstitial.transform.root.gameObject.SetActive(true);
        crossRoot.SetActive(true);
        holder.SetActive(true);
    }

    // Found among inactive children too: the page is built under an inactive holder.
    static RichTextLabel? Label(Button b) => b.gameObject.GetComponentInChildren<Text>(includeInactive: true) as RichTextLabel;

    /// <summary>
    /// A stretched, empty layer over the parent. Cards placed in it keep page coordinates, while
    /// each group can be hidden or faded as a whole.
    /// </summary>
    static Transform Group(Transform parent, string name)
    {
        var g = Ui.Element(parent, name, Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)g.transform);
        return g.transform;
    }

    /// <summary>
    /// Buttons are 440 wide and callers place them at x -235 and 235, so the columns span -455 to
    /// -15 and 15 to 455, inside the 1020-wide card. The text starts empty and comes from the key.
    /// </summary>
    static Button ActionButton(Transform card, string name, string key, Vector2 at, Color color, Color? label = null)
    {
        var b = ShellLooks.Button(card, name, "", at, new Vector2(440, 96), color, fontSize: 34, labelColor: label);
        Localize(Label(b), key);
        return b;
    }

    /// <summary>
    /// Returns the promotion with its canvas still inactive; Build activates it. The screen object
    /// below that canvas is hidden separately and stays hidden after that.
    /// </summary>
    static ZephCrossInterstatial Interstitial(Parts parts, string gameName)
    {
        var canvas = Ui.Canvas("CrossInterstitial", sortingOrder: 60);
        canvas.SetActive(false);
        var screen = Ui.Element(canvas.transform, "Screen", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)screen.transform);
        var background = Ui.Image(screen.transform, "Picture", new Color(0.16f, 0.18f, 0.24f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(background.rectTransform);
        background.color = Color.white;

        var pill = ShellLooks.Panel(screen.transform, "Featured", new Vector2(-250, 820), new Vector2(460, 90), ShellLooks.Ink, 45f, shadow: false);
        var pillText = ShellLooks.Label(pill.rectTransform, "Text", "", 38, Vector2.Zero, new Vector2(420, 80), Color.white, bold: true);
        Localize(pillText as RichTextLabel, "CROSS_FEATURED");
        parts.ClosePromo = ShellLooks.Button(screen.transform, "Close", "\u00D7", new Vector2(430, 820), new Vector2(110, 110), ShellLooks.Ink, fontSize: 64);

        var bottom = ShellLooks.Panel(screen.transform, "Bottom", new Vector2(0, -700), new Vector2(980, 360), ShellLooks.Paper, 60f);
        var name = ShellLooks.Label(bottom.rectTransform, "GameName", "", 62, new Vector2(0, 90), new Vector2(900, 90), ShellLooks.Ink, bold: true);
        if (name is RichTextLabel rich) rich.gameObject.AddComponent<LocalizeZephTextFont>().text = rich;
        parts.PlayNow = ShellLooks.Button(bottom.rectTransform, "PlayNow", "", new Vector2(0, -60), new Vector2(620, 130), ShellLooks.Leaf, fontSize: 52);
        Localize(Label(parts.PlayNow), "CROSS_PLAY_NOW");

        var holder = new SceneObject("CrossInterstitialActions");
        holder.transform.SetParent(canvas.transform, false);
        var i = holder.AddComponent<ZephCrossInterstatial>();
        i.uiGO = screen;
        i.background = background.gameObject;
        i.gameName = gameName;
        i.tutorialFinishedPrefsKey = "Skip";
        parts.Interstitial = i;
        // Lives beside the promotion component, outside the screen object, so hiding the screen
        // doesn't switch it off.
        var look = holder.AddComponent<PromoNameLook>();
        look.interstitial = i;
        look.label = name;
        parts.PlayNow.onClick.AddPersistentListener(i.ClickPromo);
        // Closing hides the screen alone; the canvas and the promotion component stay active,
        // ready for another showing.
        parts.ClosePromo.onClick.AddPersistentListener(() => screen.SetActive(false));
        screen.SetActive(false);
        return i;
    }

    static void Strip(Parts parts, Transform card, string gameName)
    {
        var holder = Ui.Element(card, "Banners", new Vector2(0, -30), new Vector2(960, 170));
        var strip = holder.AddComponent<ZephCrossPromo>();
        strip.gameName = gameName;
        // Centres fall at x -320, 0 and 320. With a width of 300 that leaves gaps of 20 and spans
        // -470 to 470 in the 960-wide holder.
        for (int i = 0; i < 3; i++)
        {
            // The plain face shows until the banner's picture takes its place.
            var banner = Ui.Image(holder.transform, "Banner" + i, Color.white, new Vector2(-320 + i * 320, 0), new Vector2(300, 150));
            banner.sprite = ShellLooks.Rounded(new Vector2(300, 150), 26, ShellLooks.Stone, ShellLooks.Darker(ShellLooks.Stone, 0.08f));
            // The index is passed as an argument, so each button keeps its own number; a lambda
            // capturing the loop variable would see 3 on every click.
            banner.gameObject.AddComponent<Button>().onClick.AddPersistentListener(strip.ClickBannerPromo, i);
            // Written by index, so banners must already have three slots.
            strip.banners[i] = banner.gameObject;
        }
        parts.Strip = strip;
    }

    static void List(Parts parts, Transform card)
    {
        var holder = Ui.Element(card, "Games", new Vector2(0, -40), new Vector2(960, 380));
        var list = holder.AddComponent<ZephCrossList>();
        // Row centres run 135, 43, -49 and -141. At 84 high and 92 apart they leave gaps of 8 and
        // fit the holder's range of -190 to 190.
        for (int i = 0; i < 4; i++)
        {
            var row = Ui.Element(holder.transform, "Game" + i, new Vector2(0, 135 - i * 92), new Vector2(940, 84));
            var item = row.AddComponent<ZephCrossGameItem>();
            var icon = Ui.Image(row.transform, "Icon", Color.white, new Vector2(-420, 0), new Vector2(76, 76));
            icon.sprite = ShellLooks.Rounded(new Vector2(76, 76), 18, ShellLooks.Stone, ShellLooks.Stone);
            item.storeIcon = icon.gameObject.AddComponent<ZephCrossGameIcon>();
            var name = ShellLooks.Label(row.transform, "Name", "", 40, new Vector2(-90, 0), new Vector2(560, 76), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
            if (name is RichTextLabel rich) rich.gameObject.AddComponent<LocalizeZephTextFont>().text = rich;
            item.gameName = name.gameObject.AddComponent<ZephCrossGameName>();
            var get = ShellLooks.Button(row.transform, "Get", "", new Vector2(370, 0), new Vector2(190, 70), ShellLooks.Sky, fontSize: 34);
            Localize(Label(get), "CROSS_GET");
            item.installButton = get.gameObject.AddComponent<ZephCrossInstallButton>();
            // Rows start hidden, so a row without a game doesn't show its blank name and plain
            // icon.
            row.SetActive(false);
            list.items.Add(item);
        }
        parts.List = list;
    }

    static void Promo(Parts parts, Transform card)
    {
        var box = Ui.Element(card, "CodeField", new Vector2(-150, -30), new Vector2(620, 100));
        var face = box.AddComponent<Image>();
        face.sprite = ShellLooks.Rounded(new Vector2(620, 100), 32, Color.white, new Color(0.96f, 0.97f, 0.98f), ShellLooks.Stone, 3f);
        var input = box.AddComponent<InputField>();
        input.characterLimit = 40;
        var text = ShellLooks.Label(box.transform, "Text", "", 40, Vector2.Zero, new Vector2(570, 90), ShellLooks.Ink, bold: true);
        // Neither the text nor the hint takes touches, so a tap anywhere on the field reaches the
        // box that carries the InputField.
        text.raycastTarget = false;
        if (text is RichTextLabel rich) rich.gameObject.AddComponent<LocalizeZephTextFont>().text = rich;
        input.textComponent = text;
        var hint = ShellLooks.Label(box.transform, "Placeholder", "", 38, Vector2.Zero, new Vector2(570, 90), ShellLooks.Muted);
        hint.raycastTarget = false;
        Localize(hint as RichTextLabel, "PROMO_PLACEHOLDER");
        input.placeholder = hint;
        // Shares the object with the InputField, and its CallPromoCode is what the redeem button
        // runs.
        parts.Promo = box.AddComponent<ZephNetInputField>();
        parts.Redeem = ShellLooks.Button(card, "Redeem", "", new Vector2(330, -30), new Vector2(280, 100), ShellLooks.Berry, fontSize: 40);
        Localize(Label(parts.Redeem), "PROMO_REDEEM");
        parts.Redeem.onClick.AddPersistentListener(parts.Promo.CallPromoCode);
    }
}

/// <summary>Opens and closes the showcase's web page, and runs its buttons.</summary>
public sealed class WebPage : Component
{
    /// <summary>
    /// Add sets these three just after adding the component, so the methods below check for null
    /// before using them.
    /// </summary>
    public WebShowcase.Parts? parts;
    public ShowcaseScene.Parts? shell;
    public SceneObject? services;
    readonly List<SceneObject> others = new();

    /// <summary>
    /// Builds on the first call, while the page is still inactive. The services page must go off
    /// before the next frame check, since OnFrame closes this page when it finds "ServicesPage"
    /// active.
    /// </summary>
    public void Open()
    {
        if (parts is null || shell is null) return;
        if (!parts.Built) WebShowcase.Build(parts, shell);
        services?.SetActive(false);
        parts.Page.SetActive(true);
    }

    public void Back()
    {
        if (parts is null) return;
        parts.Page.SetActive(false);
        services?.SetActive(true);
    }

    /// <summary>
    /// Does nothing before Build has made the promotion or once that component is gone. The cancel
    /// flag is cleared before the routine starts, so an earlier cancellation doesn't carry over
    /// into this request.
    /// </summary>
    public void ShowPromo()
    {
        if (parts?.Interstitial is not { } i || !i.IsAlive()) return;
        i.cancelLoad = false;
        i.StartRoutine(i.TryShowPromo());
    }

    /// <summary>
    /// Goes through the hub, where Build registered this page's full-screen sharer.
    /// </summary>
    public void ShareScreen() => shell?.Hub.share?.TakeFullScreenshoot();

    public void ShareGames() => shell?.Hub.share?.TakeRectAreaScreenshoot();

    // Another page shown (by its header button) takes the place of this one.
    protected override void OnFrame()
    {
        if (parts is null || shell is null || !parts.Page.activeSelf) return;
        // The other pages are looked up once, on the first frame this page is open, and then kept.
        // Names not found are skipped; if none is found, the list stays empty and the search
        // repeats on the next frame.
        if (others.Count == 0)
        {
            foreach (var name in new[] { "ShellPage", "LanguagePage", "ServicesPage", "MorePage" })
                if (shell.Canvas.Find(name) is { } t) others.Add(t.gameObject);
        }
        // Unlike Back, this leaves the services page as it is, because another page is already
        // showing.
        foreach (var o in others)
            if (o.activeSelf) { parts.Page.SetActive(false); return; }
    }
}

/// <summary>Shows the promoted game's name on the full-screen promotion.</summary>
public sealed class PromoNameLook : Component
{
    public ZephCrossInterstatial? interstitial;
    public Text? label;

    protected override void OnFrame()
    {
        // Waits until a game has been chosen, and writes only when the name differs, so the label
        // isn't set again on every frame.
        if (label is null || interstitial?.game is not { } g || label.text == g.name) return;
        label.text = g.name;
    }
}
