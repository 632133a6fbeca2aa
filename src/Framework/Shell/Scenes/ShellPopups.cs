/*
 * Supplies factories that assemble popup object trees in code and registers them with Templates by
 * path. Confirmation, Alert, Modal and RateUs start from Frame, which puts a panel and badge on
 * the object made by Root; Notification calls Root directly and lays out its own banner. Each then
 * adds its popup component and wires the labels and buttons into that component's fields. Root
 * gives every popup its own animator controller, whose clips find the panel by the child name
 * "Panel", so a new kind must keep that name to get the scaling.
 */
using System.Numerics;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The stock popups stored under "Popups/": a dimmed backdrop and a rounded panel with a badge, a title, a
/// message and buttons, opening with a little pop and closing with a fade. Registered once per run.
/// </summary>
public static class ShellPopups
{
    /// <summary>
    /// These two set the lengths of the clips in OpenCloseController, and so also when its states
    /// move on to "shown" and "hidden".
    /// </summary>
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;

    /// <summary>
    /// Each entry hands over a factory, not a finished object, so a popup's tree comes into being
    /// when its factory is called. The object name repeats the last part of the path; keep the two
    /// equal when adding an entry.
    /// </summary>
    public static void Register()
    {
        Templates.Register("Popups/AppExitPopup", () => Confirmation("AppExitPopup", "Leaving so soon?",
            "Your chickens will wait for you.\nDo you want to quit the game?", "Quit", "Stay", ShellLooks.Berry, "!"));
        Templates.Register("Popups/GDPR_OptOut", () => Confirmation("GDPR_OptOut", "Your privacy",
            "We use analytics to make the game better. You can opt out of data collection at any time.", "Accept", "Opt out", ShellLooks.Sky, "i"));
        Templates.Register("Popups/CCPA_OptOut", () => Confirmation("CCPA_OptOut", "Do not sell my data",
            "You can ask us not to share your personal information with partners.", "Keep sharing", "Don't sell", ShellLooks.Plum, "i"));
        Templates.Register("Popups/IOS14PopUp", () => Confirmation("IOS14PopUp", "Allow tracking?",
            "Tracking lets us show you fewer, more relevant ads. Your choice can be changed in settings.", "Allow", "Don't allow", ShellLooks.Leaf, "?"));
        Templates.Register("Popups/ConfirmationPopup", () => Confirmation("ConfirmationPopup", "Are you sure?",
            "This will reset today's progress.", "Yes", "No", ShellLooks.Sun, "?"));
        Templates.Register("Popups/AlertPopup", () => Alert("AlertPopup", "Heads up!", "A new chicken is waiting for you in the coop.", "OK"));
        Templates.Register("Popups/ModalPopup", () => Modal<ModalPopup>("ModalPopup", "Welcome back!",
            "You saved 24 chickens yesterday.\nKeep the flock growing!", "Great!", ShellLooks.Leaf, "!"));
        Templates.Register("Popups/ModalWithClosePopup", () => Modal<ModalWithClosePopup>("ModalWithClosePopup", "Daily gift",
            "Come back every day for a bigger gift.", "Collect", ShellLooks.Sun, "+"));
        Templates.Register("Popups/LanguageModalPopup", () => Modal<ModalPopup>("LanguageModalPopup", "Language",
            "English\nEspañol · Français · Deutsch", "Done", ShellLooks.Sky, "A"));
        Templates.Register("Popups/NotificationPopup", Notification);
        Templates.Register("Popups/RateUsPopup", RateUs);
    }

    // ---------------- kinds ----------------

    static SceneObject Confirmation(string name, string title, string message, string accept, string cancel, Color accent, string badge)
    {
        // The two buttons sit at 205 and -205 and are 380 wide, which leaves 30 units between
        // them. Accept takes the popup's accent colour, while cancel stays grey with dark text so
        // that it stands back.
        var (root, panel) = Frame(name, new Vector2(900, 720), accent, badge);
        var popup = root.AddComponent<ConfirmationPopup>();
        popup._title = Title(panel, title);
        popup._message = Message(panel, message);
        popup._acceptButton = ShellLooks.Button(panel, "AcceptButton", accept, new Vector2(205, -240), new Vector2(380, 130), accent);
        // The button's caption is fetched from its children and must be a RichTextLabel, as the
        // cast throws on another kind of text.
        popup._acceptTitle = (RichTextLabel)popup._acceptButton.GetComponentInChildren<Text>()!;
        popup._cancelButton = ShellLooks.Button(panel, "CancelButton", cancel, new Vector2(-205, -240), new Vector2(380, 130), ShellLooks.Stone, labelColor: ShellLooks.Ink);
        popup._cancelTitle = (RichTextLabel)popup._cancelButton.GetComponentInChildren<Text>()!;
        return root;
    }

    static SceneObject Alert(string name, string title, string message, string accept)
    {
        // A smaller panel than Confirmation's, with the accent and badge fixed, since a single
        // button needs neither the width nor a choice of colour.
        var (root, panel) = Frame(name, new Vector2(860, 700), ShellLooks.Sun, "!");
        var popup = root.AddComponent<AlertPopup>();
        popup._title = Title(panel, title);
        popup._message = Message(panel, message);
        popup._acceptButton = ShellLooks.Button(panel, "AcceptButton", accept, new Vector2(0, -230), new Vector2(440, 130), ShellLooks.Sun);
        popup._acceptTitle = (RichTextLabel)popup._acceptButton.GetComponentInChildren<Text>()!;
        return root;
    }

    /// <summary>
    /// One builder serves both modal types: T decides which component is added, and the type test
    /// below gives a close cross to those that have a field for it.
    /// </summary>
    static SceneObject Modal<T>(string name, string title, string message, string accept, Color accent, string badge) where T : ModalPopup, new()
    {
        var (root, panel) = Frame(name, new Vector2(900, 720), accent, badge);
        var popup = root.AddComponent<T>();
        popup._title = Title(panel, title);
        popup._message = Message(panel, message);
        popup._acceptButton = ShellLooks.Button(panel, "AcceptButton", accept, new Vector2(0, -240), new Vector2(460, 130), accent);
        // The size must repeat the one passed to Frame, because the cross is placed from the
        // panel's corner.
        if (popup is ModalWithClosePopup withClose) withClose._closeButton = CloseCross(panel, new Vector2(900, 720));
        return root;
    }

    /// <summary>The rate-me popup: rate it, remind me later, don't ask again, and a close cross.</summary>
    public static SceneObject RateUs()
    {
        var size = new Vector2(900, 820);
        var (root, panel) = Frame("RateUsPopup", size, ShellLooks.Sun, "5");
        var popup = root.AddComponent<Quorvik.ZephFramework.RateMeUI>();
        popup._title = Title(panel, "Enjoying Flock?");
        // Title and Message place their labels for popups with one row of buttons; here both move
        // up to make room for two. The message box is 220 high, so at 80 its lower edge is at -30,
        // just where the 130-high rate button at -95 begins. Left at 10 it would reach down to
        // -100, over the button.
        popup._title.rectTransform.anchoredPosition = new Vector2(0, 220);
        popup._message = Message(panel, "A quick rating in the store helps the flock grow.");
        popup._message.rectTransform.anchoredPosition = new Vector2(0, 80);
        popup.openSFX = "MENU_OPEN";
        popup.rateItButton = ShellLooks.Button(panel, "RateItButton", "Rate it", new Vector2(0, -95), new Vector2(520, 130), ShellLooks.Leaf);
        popup.remindMeLaterButton = ShellLooks.Button(panel, "RemindMeLaterButton", "Later", new Vector2(-135, -265), new Vector2(250, 110), ShellLooks.Sky, fontSize: 40);
        popup.dontShowAgainButton = ShellLooks.Button(panel, "DontShowAgainButton", "Never", new Vector2(135, -265), new Vector2(250, 110), ShellLooks.Stone, fontSize: 40, labelColor: ShellLooks.Ink);
        popup._closeButton = CloseCross(panel, size);
        return root;
    }

    static SceneObject Notification()
    {
        // Takes Root alone and not Frame, as a banner has no badge on its edge and is tied to the
        // top of the screen. It still gets the open and close animator, which is why its panel
        // carries the same child name as the dialogs.
        var root = Root("NotificationPopup");
        // A banner at the top of the screen, not a centred dialog.
        var panel = Ui.Element(root.transform, "Panel", new Vector2(0, -220), new Vector2(960, 250), new Vector2(0.5f, 1f)).transform;
        ShellLooks.Panel(panel, "Face", Vector2.Zero, new Vector2(960, 250), ShellLooks.Paper, 56f);
        var icon = Ui.Image(panel, "Icon", Color.white, new Vector2(-360, 0), new Vector2(150, 150));
        icon.sprite = ShellLooks.Circle(150, ShellLooks.Lighter(ShellLooks.Sun, 0.2f), ShellLooks.Sun, ShellLooks.Darker(ShellLooks.Sun), 4f);
        ShellLooks.Label(icon.rectTransform, "Glyph", "!", 84, Vector2.Zero, new Vector2(150, 150), Color.white, bold: true);
        var popup = root.AddComponent<NotificationPopup>();
        popup.iconRenderer = icon;
        popup._title = (RichTextLabel)ShellLooks.Label(panel, "Title", "New feather!", 46, new Vector2(-20, 50), new Vector2(500, 70), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        popup._message = (RichTextLabel)ShellLooks.Label(panel, "Message", "A golden chicken joined your flock.", 34, new Vector2(-20, -30), new Vector2(500, 100), ShellLooks.Muted, alignment: TextAnchor.MiddleLeft);
        popup._acceptButton = ShellLooks.Button(panel, "AcceptButton", "OK", new Vector2(375, 0), new Vector2(150, 110), ShellLooks.Leaf);
        popup._acceptTitle = (RichTextLabel)popup._acceptButton.GetComponentInChildren<Text>()!;
        // A banner does not dim the screen behind it.
        root.transform.Find("Dim")!.gameObject.SetActive(false);
        return root;
    }

    // ---------------- parts ----------------

    /// <summary>A full-screen popup root: canvas group, dimmed backdrop and the open / close animator.</summary>
    public static SceneObject Root(string name)
    {
        // The RectTransform is passed in at creation, so the cast on the next line holds.
        var root = new SceneObject(name, new RectTransform());
        Ui.Stretch((RectTransform)root.transform);
        root.AddComponent<CanvasGroup>();
        // Created before any panel, so it lies behind the popup's content. Notification looks this
        // child up by its name to switch it off.
        var dim = Ui.Image(root.transform, "Dim", new Color(0.05f, 0.06f, 0.10f, 0.58f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        root.AddComponent<Animator>().runtimeAnimatorController = OpenCloseController();
        return root;
    }

    /// <summary>
    /// Returns the root for the popup component and the panel for its content. The badge is centred
    /// on the panel's top edge: for a height of 720 it sits at 360, and half of its 170 units stick
    /// out above.
    /// </summary>
    static (SceneObject root, Transform panel) Frame(string name, Vector2 size, Color accent, string badge)
    {
        var root = Root(name);
        var panel = Ui.Element(root.transform, "Panel", Vector2.Zero, size).transform;
        ShellLooks.Panel(panel, "Face", Vector2.Zero, size, ShellLooks.Paper, 60f);
        var b = Ui.Image(panel, "Badge", Color.white, new Vector2(0, size.Y / 2f), new Vector2(170, 170));
        b.sprite = ShellLooks.Circle(170, ShellLooks.Lighter(accent, 0.25f), accent, Color.white, 8f);
        ShellLooks.Label(b.rectTransform, "Glyph", badge, 92, new Vector2(0, 4), new Vector2(170, 170), Color.white, bold: true);
        return (root, panel);
    }

    /// <summary>
    /// Casts the label to the rich type that the popup fields expect. The box spans 120 to 220 in
    /// height, and Message's box begins right below, at 120.
    /// </summary>
    static RichTextLabel Title(Transform panel, string text)
        => (RichTextLabel)ShellLooks.Label(panel, "Title", text, 68, new Vector2(0, 170), new Vector2(780, 100), ShellLooks.Ink, bold: true);

    static RichTextLabel Message(Transform panel, string text)
        => (RichTextLabel)ShellLooks.Label(panel, "Message", text, 44, new Vector2(0, 10), new Vector2(760, 220), ShellLooks.Muted);

    /// <summary>
    /// The centre lies 70 units in from the right and top edges: a 900 by 720 panel gives (380,
    /// 290). With a size of 96 the cross keeps 22 units of margin. The button is put together by
    /// hand here, so its Image and PressLook are added explicitly.
    /// </summary>
    static Button CloseCross(Transform panel, Vector2 panelSize)
    {
        var o = Ui.Element(panel, "CloseButton", new Vector2(panelSize.X / 2f - 70, panelSize.Y / 2f - 70), new Vector2(96, 96));
        o.AddComponent<Image>().sprite = ShellLooks.Circle(96, ShellLooks.Stone, ShellLooks.Darker(ShellLooks.Stone, 0.1f));
        var button = o.AddComponent<Button>();
        ShellLooks.Label(o.transform, "Glyph", "\u00D7", 72, new Vector2(0, 4), new Vector2(96, 96), ShellLooks.Ink, bold: true);
        o.AddComponent<PressLook>();
        return button;
    }

    /// <summary>States "open" and "close" carrying the link behaviours, each leaving to a resting state at its end.</summary>
    public static AnimatorController OpenCloseController()
    {
        var c = new AnimatorController("Popup");
        // A resting state with no clip, so a new popup does not start to open by itself. No
        // transition here leads to "open" or "close"; they have to be started by name from
        // elsewhere.
        c.AddState("idle");
        c.defaultState = "idle";
        // The fade names no child and so works on the root, backdrop included, while the scale is
        // aimed at the panel; the backdrop therefore fades without shrinking.
        var open = new AnimationClip("open", OpenSeconds)
            .TweenAlpha(0f, 1f)
            .Tween(ClipProperty.LocalScale, new Vector3(0.82f), new Vector3(1f), "Panel", AnimationCurve.EaseInOut(0, 0, 1, 1));
        var close = new AnimationClip("close", CloseSeconds)
            .TweenAlpha(1f, 0f)
            .Tween(ClipProperty.LocalScale, new Vector3(1f), new Vector3(0.9f), "Panel");
        // An exit time of 1 means the end of the clip, so "open" gives way to "shown" after 0.25
        // seconds and "close" to "hidden" after 0.2. The link behaviours hang on the two moving
        // states, not on the resting ones.
        c.AddState("open", open).AddBehaviour<NavItemOpenLink>().AddTransition("shown").AfterExitTime(1f);
        c.AddState("shown");
        c.AddState("close", close).AddBehaviour<NavItemCloseLink>().AddTransition("hidden").AfterExitTime(1f);
        c.AddState("hidden");
        return c;
    }
}
