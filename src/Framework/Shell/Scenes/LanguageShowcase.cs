using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;

namespace Lexary;

/// <summary>
/// The showcase in every language: the stock popups and the showcase's own texts follow the selected language, a
/// language button in the header opens a page with the language switcher, labels anchored left, right and centre
/// (one that keeps its alignment) and the rich-text styles of the language's font.
/// </summary>
public static class LanguageShowcase
{
    public sealed class Parts
    {
        public Transform Page = null!;
        public Button Tab = null!;
        public Dropdown Dropdown = null!;
        public LanguageDropdown Languages = null!;
        public LocalizedText Left = null!, Right = null!, Kept = null!;
        public LocalizedRichTextUI Centre = null!;
        public LocalizeZephRichTextUI Styled = null!;
        public Dictionary<string, Button> Buttons = new();
    }

    /// <summary>The last page built in this run.</summary>
    public static Parts? Last { get; private set; }

    // Stock popups: title, message, accept and cancel keys (null: the caller sets that text, or there is none).
    static readonly (string path, string title, string? message, string accept, string? cancel)[] PopupTexts =
    [
        ("Popups/AppExitPopup", "EXIT_TITLE", "EXIT_MESSAGE", "EXIT_QUIT", "EXIT_STAY"),
        ("Popups/GDPR_OptOut", "GDPR_TITLE", "GDPR_MESSAGE", "GDPR_ACCEPT", "GDPR_OPTOUT"),
        ("Popups/CCPA_OptOut", "CCPA_TITLE", "CCPA_MESSAGE", "CCPA_KEEP", "CCPA_DONTSELL"),
        ("Popups/IOS14PopUp", "TRACKING_TITLE", "TRACKING_MESSAGE", "TRACKING_ALLOW", "TRACKING_DENY"),
        ("Popups/ConfirmationPopup", "CONFIRM_TITLE", "CONFIRM_MESSAGE", "YES", "NO"),
        ("Popups/AlertPopup", "ALERT_TITLE", "ALERT_MESSAGE", "OK", null),
        ("Popups/ModalPopup", "MODAL_TITLE", "MODAL_MESSAGE", "MODAL_ACCEPT", null),
        ("Popups/ModalWithClosePopup", "GIFT_TITLE", "GIFT_MESSAGE", "GIFT_COLLECT", null),
        ("Popups/LanguageModalPopup", "LANGUAGE_LABEL", null, "DONE", null),
        ("Popups/NotificationPopup", "NOTICE_TITLE", null, "OK", null),
    ];

    static readonly (string button, string key)[] ButtonTexts =
    [
        ("Alert", "BTN_ALERT"), ("Confirm", "BTN_CONFIRM"), ("Modal", "BTN_MODAL"), ("ModalClose", "BTN_MODAL_CLOSE"),
        ("Notice", "BTN_NOTICE"), ("Curtain", "BTN_CURTAIN"), ("GDPR", "BTN_GDPR"), ("CCPA", "BTN_CCPA"),
        ("Tracking", "BTN_TRACKING"), ("Language", "LANGUAGE_LABEL"), ("Stack", "BTN_STACK"), ("Exit", "BTN_EXIT"),
        ("Chirp", "BTN_CHIRP"), ("Cluck", "BTN_CLUCK"), ("Theme", "BTN_THEME"), ("Theme2", "BTN_THEME2"),
        ("Adaptive", "BTN_LAYER"), ("StopMusic", "BTN_STOP"),
    ];

    static readonly (string path, string key)[] ShowcaseTexts =
    [
        ("Header/Title", "SHELL_TITLE"), ("Header/Subtitle", "SHELL_SUBTITLE"),
        ("ShellPage/PopupsCard/Title", "CARD_POPUPS"), ("ShellPage/SoundCard/Title", "CARD_SOUND"),
        ("ShellPage/SoundCard/MusicSliderRow/Label", "MUSIC_LABEL"), ("ShellPage/SoundCard/SfxSliderRow/Label", "SFX_LABEL"),
        ("StatusBar/Status", "STATUS_HINT"), ("Header/MoreTab/Face/Label", "BTN_MORE"),
    ];

    public static Parts Add(ShowcaseScene.Parts shell)
    {
        LocalizeStockPopups();
        if (Templates.Get("Popups/RateUsPopup")?.GetComponent<Quorvik.ZephFramework.RateMeUI>() is { } rateTemplate) LocalizeRateMe(rateTemplate);
        foreach (var cached in shell.Popups._cachedPopups)
            if (cached is Quorvik.ZephFramework.RateMeUI rate) LocalizeRateMe(rate);
        foreach (var (path, key) in ShowcaseTexts)
            if (shell.Canvas.Find(path)?.gameObject.GetComponent<RichTextLabel>() is { } label) Localize(label, key);
        foreach (var (button, key) in ButtonTexts)
            if (shell.Buttons.TryGetValue(button, out var b)) Localize(ButtonLabel(b), key);

        var parts = new Parts();
        var page = Ui.Element(shell.Canvas, "LanguagePage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        parts.Page = page.transform;
        // Drawn under the popups layer, which the shell adds last.
        page.transform.SetSiblingIndex(shell.Page.GetSiblingIndex() + 1);

        LanguageCard(parts, page.transform);
        AlignmentCard(parts, page.transform);
        StylesCard(parts, page.transform);
        page.SetActive(false);

        var header = shell.Canvas.Find("Header")!;
        // Two small buttons stacked at the header's right (the shell's "More" button holds its left end).
        parts.Tab = ShellLooks.Button(header, "LanguageTab", "A\u6587", new Vector2(410, 34), new Vector2(140, 66), ShellLooks.Sky, fontSize: 36);
        var switcher = parts.Tab.gameObject.AddComponent<ShowcasePageSwitch>();
        switcher.pages = [shell.Page.gameObject, page];
        switcher.page = 1;
        parts.Tab.onClick.AddPersistentListener(switcher.Toggle);
        return Last = parts;
    }

    // ---------------- the language page ----------------

    static void LanguageCard(Parts parts, Transform page)
    {
        var card = Card(page, "LanguageCard", "LANGUAGE_LABEL", new Vector2(0, 520), new Vector2(1020, 380));
        var dd = Ui.Element(card, "Languages", new Vector2(0, 10), new Vector2(860, 110));
        var face = dd.AddComponent<Image>();
        face.sprite = ShellLooks.Rounded(new Vector2(860, 110), 36, Color.white, new Color(0.95f, 0.96f, 0.98f), ShellLooks.Stone, 3f);
        var dropdown = dd.AddComponent<Dropdown>();
        dropdown.itemHeight = 86;
        dropdown.listColor = ShellLooks.Paper;
        dropdown.itemTextColor = ShellLooks.Ink;
        var caption = (RichTextLabel)ShellLooks.Label(dd.transform, "Caption", "", 44, new Vector2(-30, 0), new Vector2(740, 100), ShellLooks.Ink, bold: true);
        dropdown.captionText = caption;
        Caret(dd.transform, new Vector2(380, -4));
        parts.Dropdown = dropdown;
        parts.Languages = dd.AddComponent<LanguageDropdown>();
        parts.Languages.dropdown = dropdown;

        var own = (RichTextLabel)ShellLooks.Label(card, "OwnName", "", 64, new Vector2(0, -112), new Vector2(900, 90), ShellLooks.Sky, bold: true);
        Localize(own, "MENU_LANGUAGE_THIS");
    }

    static void AlignmentCard(Parts parts, Transform page)
    {
        var card = Card(page, "AlignmentCard", "ALIGN_TITLE", new Vector2(0, 40), new Vector2(1020, 560));
        parts.Left = Row<LocalizedText>(card, "LeftLabel", "LEFT_LABEL", TextAnchor.MiddleLeft, 120, ShellLooks.Sun);
        parts.Centre = Row<LocalizedRichTextUI>(card, "CentreLabel", "CENTER_LABEL", TextAnchor.MiddleCenter, 30, ShellLooks.Leaf);
        parts.Right = Row<LocalizedText>(card, "RightLabel", "RIGHT_LABEL", TextAnchor.MiddleRight, -60, ShellLooks.Berry);
        parts.Kept = Row<LocalizedText>(card, "KeptLabel", "KEPT_LABEL", TextAnchor.MiddleLeft, -150, ShellLooks.Stone);
        // A right alignment in a left-to-right language reads as "the end of the line" and turns left, so the row that
        // shows a label held to the right keeps its alignment, as the "always on the left" row does.
        parts.Right.maintainTextAlignment = true;
        parts.Kept.maintainTextAlignment = true;
    }

    static T Row<T>(Transform card, string name, string key, TextAnchor alignment, float y, Color accent) where T : Component, new()
    {
        var guide = Ui.Image(card, name + " Guide", Color.white, new Vector2(0, y), new Vector2(920, 80));
        guide.sprite = ShellLooks.Rounded(new Vector2(920, 80), 26, ShellLooks.Mix(accent, Color.white, 0.78f), ShellLooks.Mix(accent, Color.white, 0.68f));
        guide.raycastTarget = false;
        var label = (RichTextLabel)ShellLooks.Label(card, name, "", 42, new Vector2(0, y), new Vector2(860, 76), ShellLooks.Ink, bold: true, alignment);
        var c = label.gameObject.AddComponent<T>();
        switch (c)
        {
            case LocalizedText t: t.text = label; t.key = key; break;
            case LocalizedRichTextUI r: r.text = label; r.key = key; break;
        }
        return c;
    }

    static void StylesCard(Parts parts, Transform page)
    {
        var card = Card(page, "StylesCard", "STYLE_TITLE", new Vector2(0, -555), new Vector2(1020, 520));
        var welcome = (RichTextLabel)ShellLooks.Label(card, "Welcome", "", 60, new Vector2(0, 95), new Vector2(940, 100), ShellLooks.Sun, bold: true);
        parts.Styled = Localize(welcome, "WELCOME");
        parts.Styled.MaterialId = 1;
        var line = (RichTextLabel)ShellLooks.Label(card, "ScriptLine", "", 38, new Vector2(0, -20), new Vector2(900, 120), ShellLooks.Ink);
        Localize(line, "SCRIPT_LINE");
        (string name, string key, int id, Color color)[] styles =
        [
            ("StyleFace", "STYLE_FACE", 0, ShellLooks.Stone),
            ("StyleOutline", "STYLE_OUTLINE", 1, ShellLooks.Sun),
            ("StyleShadow", "STYLE_SHADOW", 2, ShellLooks.Plum),
        ];
        for (int i = 0; i < styles.Length; i++)
        {
            var (name, key, id, color) = styles[i];
            var b = ShellLooks.Button(card, name, "", new Vector2((i - 1) * 310, -170), new Vector2(280, 100), color, fontSize: 38, labelColor: id == 0 ? ShellLooks.Ink : null);
            Localize(ButtonLabel(b), key);
            var chooser = b.gameObject.AddComponent<StyleChooser>();
            chooser.target = parts.Styled;
            chooser.materialId = id;
            b.onClick.AddPersistentListener(chooser.Choose);
            parts.Buttons[name] = b;
        }
    }

    /// <summary>A page card whose title is the key's text; the services page builds its cards the same way.</summary>
    internal static Transform Card(Transform parent, string name, string titleKey, Vector2 position, Vector2 size)
    {
        var card = ShellLooks.Panel(parent, name, position, size, ShellLooks.Paper, 54f).rectTransform;
        var title = (RichTextLabel)ShellLooks.Label(card, "Title", "", 50, new Vector2(0, size.Y / 2f - 62), new Vector2(size.X - 80, 70), ShellLooks.Ink, bold: true);
        Localize(title, titleKey);
        return card;
    }

    // ---------------- texts ----------------

    static void LocalizeStockPopups()
    {
        foreach (var (path, title, message, accept, cancel) in PopupTexts)
        {
            if (Templates.Get(path)?.GetComponent<AlertPopup>() is { } alert)
            {
                Localize(alert._title, title);
                if (message is not null) Localize(alert._message, message);
                Localize(alert._acceptTitle ?? ButtonLabel(alert._acceptButton), accept);
                if (alert is ConfirmationPopup c && cancel is not null) Localize(c._cancelTitle ?? ButtonLabel(c._cancelButton), cancel);
            }
            else if (Templates.Get(path)?.GetComponent<ModalPopup>() is { } modal)
            {
                Localize(modal._title, title);
                if (message is not null) Localize(modal._message, message);
                Localize(ButtonLabel(modal._acceptButton), accept);
                if (path.EndsWith("LanguageModalPopup", StringComparison.Ordinal) && modal._message is { } m) PutLanguageChoice(m);
            }
        }
    }

    static void LocalizeRateMe(Quorvik.ZephFramework.RateMeUI rate)
    {
        Localize(rate._title, "RATE_TITLE");
        Localize(rate._message, "RATE_MESSAGE");
        Localize(ButtonLabel(rate.rateItButton), "RATE_NOW");
        Localize(ButtonLabel(rate.remindMeLaterButton), "RATE_LATER");
        Localize(ButtonLabel(rate.dontShowAgainButton), "RATE_NEVER_SHORT");
    }

    /// <summary>The language popup chooses the language in place of its message.</summary>
    static void PutLanguageChoice(RichTextLabel message)
    {
        var panel = message.transform.parent!;
        if (panel.Find("Languages") is not null) return;
        message.gameObject.SetActive(false);
        var dd = Ui.Element(panel, "Languages", new Vector2(0, 10), new Vector2(700, 110));
        dd.AddComponent<Image>().sprite = ShellLooks.Rounded(new Vector2(700, 110), 36, Color.white, new Color(0.95f, 0.96f, 0.98f), ShellLooks.Stone, 3f);
        var dropdown = dd.AddComponent<Dropdown>();
        dropdown.itemHeight = 80;
        dropdown.listColor = ShellLooks.Paper;
        dropdown.itemTextColor = ShellLooks.Ink;
        dropdown.captionText = (RichTextLabel)ShellLooks.Label(dd.transform, "Caption", "", 44, new Vector2(-30, 0), new Vector2(580, 100), ShellLooks.Ink, bold: true);
        Caret(dd.transform, new Vector2(310, -4));
        dd.AddComponent<LanguageDropdown>().dropdown = dropdown;
    }

    static Sprite? caret;

    /// <summary>The dropdown's downward triangle, drawn as a shape (the fonts have no arrow glyph).</summary>
    static void Caret(Transform parent, Vector2 position)
    {
        if (caret is null || !caret.IsAlive())
        {
            const int w = 48, h = 30;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Row 0 is the top: the triangle's base; its tip is at the bottom centre. Edges get a soft pixel.
                    float half = (w / 2f) * (1f - y / (float)h);
                    float inside = Math.Clamp(half - MathF.Abs(x + 0.5f - w / 2f) + 0.5f, 0f, 1f);
                    var i = (y * w + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(inside * 255);
                }
            caret = Sprite.Create(new Texture(w, h, px), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
        }
        var img = Ui.Image(parent, "Arrow", ShellLooks.Muted, position, new Vector2(40, 25));
        img.sprite = caret;
        img.raycastTarget = false;
    }

    internal static RichTextLabel? ButtonLabel(Button? b) => b?.gameObject.GetComponentInChildren<Text>() as RichTextLabel;

    /// <summary>Puts the key's text, in the language's font, on a label that has none yet.</summary>
    internal static LocalizeZephRichTextUI Localize(RichTextLabel? label, string key)
    {
        if (label is null) return null!;
        if (label.gameObject.GetComponent<LocalizeZephRichTextUI>() is { } known) return known;
        var c = label.gameObject.AddComponent<LocalizeZephRichTextUI>();
        c.text = label;
        c.key = key;
        return c;
    }
}

/// <summary>
/// A header button of the showcase: shows its page in place of the others, or the shell's page (the first) again.
/// The shell's "More" page has its own button: opening this page closes it, and its opening closes this one.
/// </summary>
public sealed class ShowcasePageSwitch : Component
{
    public SceneObject[] pages = [];
    public int page;
    // The "More" button, found once and kept: the frame check asks after it every frame while this page shows.
    MorePageSwitch? moreSwitch;

    /// <summary>
    /// Makes <paramref name="tab"/> the button of <paramref name="page"/>, beside the pages that have buttons already:
    /// every page button then shows one page and hides all the others, whichever page added itself first.
    /// </summary>
    public static ShowcasePageSwitch Join(Button tab, SceneObject page, SceneObject shellPage)
    {
        // The page buttons sit together in the showcase's header; the scene is still being built, so they are
        // looked up there rather than among the loaded scenes.
        var others = tab.transform.parent!.gameObject.GetComponentsInChildren<ShowcasePageSwitch>(includeInactive: true).ToList();
        var pages = others.Count > 0 ? others[0].pages.ToList() : [shellPage];
        foreach (var s in others)
            foreach (var p in s.pages)
                if (!pages.Contains(p)) pages.Add(p);
        var own = tab.gameObject.AddComponent<ShowcasePageSwitch>();
        own.pages = []; own.page = pages.Count;
        pages.Add(page);
        var all = pages.ToArray();
        foreach (var s in others.Append(own))
        {
            var shown = s == own ? page : s.pages[s.page];
            s.pages = all; s.page = Array.IndexOf(all, shown);
        }
        tab.onClick.AddPersistentListener(own.Toggle);
        return own;
    }

    public void Toggle()
    {
        if (page <= 0 || page >= pages.Length) return;
        var show = pages[page].activeSelf ? 0 : page;
        if (show != 0 && ShownMore() is { } more) more.Show(false);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == show);
    }

    protected override void OnFrame()
    {
        if (page <= 0 || page >= pages.Length || !pages[page].activeSelf) return;
        if (ShownMore() is not null) pages[page].SetActive(false);
    }

    // The "More" button while its page shows; a button that is hidden or switched off does not count.
    MorePageSwitch? ShownMore()
    {
        if (!moreSwitch.IsAlive()) moreSwitch = SceneObject.FindFirst<MorePageSwitch>(includeInactive: true);
        return moreSwitch is { enabled: true, gameObject.activeInHierarchy: true, morePage.activeSelf: true } ? moreSwitch : null;
    }
}

/// <summary>A style button of the language page: the welcome line takes that variant of the language's font.</summary>
public sealed class StyleChooser : Component
{
    public LocalizeZephRichTextUI? target;
    public int materialId;

    public void Choose()
    {
        if (target is null) return;
        target.MaterialId = materialId;
        target.OnLocalize();
    }
}
