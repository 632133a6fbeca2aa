/*
 * Builds a page that starts hidden and keeps it in step with consent, tutorial and SDK recording
 * state. Add needs finished shell and language parts; it creates the page, fills three cards and
 * ties it to the header through page switches that share one array. Button clicks reach components
 * placed on the page: ConsentSwitch passes a flip to SetPrivacyPreferences, and TutorialDemo
 * drives TutorialManager by key. ConsentSwitch and RecordedEventsView are not told of changes; in
 * OnFrame they compare the current state with what they last drew and redraw on a difference.
 */
using System.Numerics;
using Engine;
using Platform;
using Quorvik;
using Quorvik.CentrilizedManager;
using static Lexary.LanguageShowcase;

namespace Lexary;

/// <summary>
/// The showcase's services page: the two consent switches, a tutorial block with its trigger, and the calls the
/// SDK stand-ins recorded, newest first. A header button ("•••") opens it.
/// </summary>
public static class ServicesShowcase
{
    /// <summary>
    /// Filled step by step by Add and the card methods, so a card method may read just what earlier
    /// steps have set; ConsentCard, for instance, needs Privacy in place.
    /// </summary>
    public sealed class Parts
    {
        public Transform Page = null!;
        public Button Tab = null!;
        public SetPrivacyPreferences Privacy = null!;
        public ConsentSwitch Gdpr = null!, Ccpa = null!;
        public BasicTutorialBlock Tutorial = null!;
        public Button TriggerTutorial = null!, ResetTutorial = null!, TutorialOk = null!;
        public SceneObject Hint = null!;
        public RecordedEventsView Events = null!;
    }

    public static Parts? Last { get; private set; }

    public static Parts Add(ShowcaseScene.Parts shell, LanguageShowcase.Parts language)
    {
        var parts = new Parts();
        var page = Ui.Element(shell.Canvas, "ServicesPage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        // Sits directly after the language page, so canvas children that follow that page also
        // stay after this one.
        page.transform.SetSiblingIndex(language.Page.GetSiblingIndex() + 1);
        parts.Page = page.transform;
        parts.Privacy = page.AddComponent<SetPrivacyPreferences>();

        ConsentCard(parts, page.transform);
        TutorialCard(parts, page.transform);
        EventsCard(parts, page.transform);
        page.SetActive(false);

        var header = shell.Canvas.Find("Header")!;
        parts.Tab = ShellLooks.Button(header, "ServicesTab", "\u2022\u2022\u2022", new Vector2(410, -40), new Vector2(140, 66), ShellLooks.Leaf, fontSize: 36);
        // The order matters, since a switch's page number is an index into this array: 1 for the
        // language page, 2 for this one. The language switch cannot have known of a page created
        // here, so it is given the same array below.
        SceneObject[] pages = [shell.Page.gameObject, language.Page.gameObject, page];
        var own = parts.Tab.gameObject.AddComponent<ShowcasePageSwitch>();
        own.pages = pages; own.page = 2;
        parts.Tab.onClick.AddPersistentListener(own.Toggle);
        var languageSwitch = language.Tab.GetComponent<ShowcasePageSwitch>()!;
        languageSwitch.pages = pages; languageSwitch.page = 1;
        return Last = parts;
    }

    static void ConsentCard(Parts parts, Transform page)
    {
        var card = Card(page, "ConsentCard", "CONSENT_TITLE", new Vector2(0, 560), new Vector2(1020, 320));
        parts.Gdpr = SwitchRow(card, parts.Privacy, "GdprRow", "CONSENT_GDPR", Consent.GDPRKey, 15);
        parts.Ccpa = SwitchRow(card, parts.Privacy, "CcpaRow", "CONSENT_CCPA", Consent.CCPAKey, -95);
    }

    /// <summary>
    /// Binds one label and button pair to a regime through pref, which ConsentSwitch both reads for
    /// its state and compares to pick the privacy call. The button is made without text because
    /// ConsentSwitch writes it on its first frame.
    /// </summary>
    static ConsentSwitch SwitchRow(Transform card, SetPrivacyPreferences privacy, string name, string key, string pref, float y)
    {
        var label = (RichTextLabel)ShellLooks.Label(card, name + "Label", "", 42, new Vector2(-150, y), new Vector2(600, 90), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        Localize(label, key);
        var button = ShellLooks.Button(card, name + "Switch", "", new Vector2(330, y), new Vector2(240, 96), ShellLooks.Leaf, fontSize: 38);
        var s = button.gameObject.AddComponent<ConsentSwitch>();
        s.privacy = privacy;
        s.preference = pref;
        s.label = button.gameObject.GetComponentInChildren<Text>() as RichTextLabel;
        // Falls back to the first Image found in the button when the target graphic is missing or
        // of another type.
        s.face = button.targetGraphic as Image ?? button.GetComponentInChildren<Image>();
        button.onClick.AddPersistentListener(s.Flip);
        return s;
    }

    static void TutorialCard(Parts parts, Transform page)
    {
        var card = Card(page, "TutorialCard", "TUTORIAL_TITLE", new Vector2(0, 185), new Vector2(1020, 400));
        parts.TriggerTutorial = ShellLooks.Button(card, "TriggerTutorial", "", new Vector2(-230, 35), new Vector2(440, 110), ShellLooks.Sun, fontSize: 40);
        Localize(ButtonLabel(parts.TriggerTutorial), "TUTORIAL_START");
        parts.ResetTutorial = ShellLooks.Button(card, "ResetTutorial", "", new Vector2(260, 35), new Vector2(360, 110), ShellLooks.Stone, fontSize: 40, labelColor: ShellLooks.Ink);
        Localize(ButtonLabel(parts.ResetTutorial), "TUTORIAL_RESET");

        // The block's hint: shown while the block runs, gone with its OK button.
        var hint = Ui.Element(card, "TutorialHint", new Vector2(0, -105), new Vector2(940, 150));
        hint.AddComponent<Image>().sprite = ShellLooks.Rounded(new Vector2(940, 150), 40, ShellLooks.Lighter(ShellLooks.Sky, 0.55f), ShellLooks.Lighter(ShellLooks.Sky, 0.4f), ShellLooks.Sky, 3f);
        var badge = Ui.Image(hint.transform, "Badge", Color.white, new Vector2(-400, 0), new Vector2(90, 90));
        badge.sprite = ShellLooks.Circle(90, ShellLooks.Lighter(ShellLooks.Sky, 0.2f), ShellLooks.Sky);
        ShellLooks.Label(badge.rectTransform, "Glyph", "!", 56, new Vector2(0, 2), new Vector2(90, 90), Color.white, bold: true);
        var text = (RichTextLabel)ShellLooks.Label(hint.transform, "HintText", "", 36, new Vector2(-20, 0), new Vector2(560, 130), ShellLooks.Ink, bold: true);
        Localize(text, "TUTORIAL_HINT");
        parts.TutorialOk = ShellLooks.Button(hint.transform, "TutorialOk", "", new Vector2(360, 0), new Vector2(160, 100), ShellLooks.Leaf, fontSize: 40);
        Localize(ButtonLabel(parts.TutorialOk), "OK");
        hint.SetActive(false);
        parts.Hint = hint;

        var holder = new SceneObject("IntroTutorialBlock");
        holder.transform.SetParent(card, false);
        parts.Tutorial = holder.AddComponent<BasicTutorialBlock>();
        parts.Tutorial.key = (TutorialKeys)1;
        parts.Tutorial.okButton = parts.TutorialOk;
        parts.Tutorial.objectsToShow.Add(hint);
        // TutorialDemo addresses the manager by key alone, so its key has to equal the one given
        // to the block.
        var actions = card.gameObject.AddComponent<TutorialDemo>();
        actions.key = (TutorialKeys)1;
        actions.block = parts.Tutorial;
        parts.TriggerTutorial.onClick.AddPersistentListener(actions.Trigger);
        parts.ResetTutorial.onClick.AddPersistentListener(actions.ResetBlock);
    }

    static void EventsCard(Parts parts, Transform page)
    {
        var card = Card(page, "EventsCard", "EVENTS_TITLE", new Vector2(0, -455), new Vector2(1020, 700));
        var view = card.gameObject.AddComponent<RecordedEventsView>();
        for (int i = 0; i < RecordedEventsView.Lines; i++)
        {
            var line = ShellLooks.Label(card, "Event " + i, "", 30, new Vector2(0, 200 - i * 56), new Vector2(940, 52), i == 0 ? ShellLooks.Ink : ShellLooks.Muted, bold: i == 0, TextAnchor.MiddleLeft);
            // Call names and arguments are not translated, so these lines opt out of the alignment
            // flip for right-to-left languages.
            line.mirrorRtlAlignment = false;
            view.lines.Add(line);
        }
        parts.Events = view;
    }
}

/// <summary>A consent switch of the showcase: shows the regime's state and flips it through the privacy actions.</summary>
public sealed class ConsentSwitch : Component
{
    public SetPrivacyPreferences? privacy;
    public string preference = Consent.GDPRKey;
    public RichTextLabel? label;
    public Image? face;
    /// <summary>
    /// State last drawn; null equals neither true nor false, so the first frame draws whatever the
    /// preference holds.
    /// </summary>
    bool? shown;
    int shownLanguage = -1;

    /// <summary>
    /// Consent counts as given unless the stored value is above zero: a missing preference reads as
    /// 0 and gives true, a stored 1 gives false.
    /// </summary>
    public bool Given => Prefs.GetInt(preference, 0) <= 0;

    /// <summary>
    /// Picks the call from the state at the moment of the click and leaves drawing to OnFrame. A
    /// preference other than the GDPR key is handled as CCPA.
    /// </summary>
    public void Flip()
    {
        if (privacy is null) return;
        var gdpr = preference == Consent.GDPRKey;
        if (Given) { if (gdpr) privacy.DisableGDPRTracking(); else privacy.DisableCCPATracking(); }
        else { if (gdpr) privacy.EnableGDPRTracking(); else privacy.EnableCCPATracking(); }
    }

    protected override void OnFrame()
    {
        var language = Localization.Started?.SelectedLanguage ?? 0;
        var given = Given;
        // Avoids building a new sprite each frame. The language is compared too, since the wording
        // and font depend on it.
        if (shown == given && shownLanguage == language) return;
        shown = given;
        shownLanguage = language;
        if (label is not null)
        {
            label.text = Localization.Get(given ? "CONSENT_ON" : "CONSENT_OFF");
            if (Localization.Started?.CurrentRichFont?.Font is { } f) label.font = f;
        }
        if (face is not null)
        {
            var c = given ? ShellLooks.Leaf : ShellLooks.Stone;
            face.sprite = ShellLooks.Rounded(new Vector2(240, 90), 29, ShellLooks.Lighter(c, 0.22f), c, ShellLooks.Darker(c, 0.15f), 3f);
        }
    }
}

/// <summary>The showcase's tutorial buttons: trigger the block, or reset it so it can run again.</summary>
public sealed class TutorialDemo : Component
{
    public TutorialKeys key;
    public BasicTutorialBlock? block;

    public void Trigger() => TutorialManager.Trigger(key, null, null);

    /// <summary>Starts the block afresh; its scene component removed itself when the block had finished, so it comes back.</summary>
    public void ResetBlock()
    {
        TutorialManager.Reset(key);
        // A living block needs no more than the manager's reset. Past this check the reference is
        // set but the component is gone from the scene, and its remaining fields serve as the
        // pattern for the new one.
        if (block.IsAlive() || block is null) return;
        var holder = new SceneObject(block.gameObject.name);
        holder.transform.SetParent(transform, false);
        var again = holder.AddComponent<BasicTutorialBlock>();
        again.key = key;
        again.okButton = block.okButton;
        again.objectsToShow.AddRange(block.objectsToShow);
        block = again;
    }
}

/// <summary>The last calls the SDK stand-ins recorded, newest first, one line each.</summary>
public sealed class RecordedEventsView : Component
{
    public const int Lines = 8;
    public List<Text> lines = new();
    /// <summary>
    /// Call count at the last redraw; -1 matches no count, so the first frame fills the lines even
    /// with nothing recorded.
    /// </summary>
    int seen = -1;

    protected override void OnFrame()
    {
        if (SdkRecorder.Count == seen) return;
        var calls = SdkRecorder.Calls();
        seen = calls.Count;
        for (int i = 0; i < lines.Count; i++)
        {
            var at = calls.Count - 1 - i;
            lines[i].text = at >= 0 ? Describe(calls[at]) : "";
        }
    }

    /// <summary>
    /// Joins the SDK, the call and a detail chosen by kind: a SetUserProperty with name a and value
    /// b ends in "SetUserProperty a = b". TrackEvent prints the token, then its arguments after the
    /// first as key=value. Unlisted calls show their first argument if it is a string.
    /// </summary>
    static string Describe(SdkCall c)
    {
        var what = c.Call == "LogEvent" ? "event " + c["name"] : c.Call;
        var detail = c.Call switch
        {
            "LogEvent" => "",
            "SetUserProperty" => " " + c["name"] + " = " + c["value"],
            "TrackEvent" => " " + c["token"] + string.Concat(c.Args.Skip(1).Select(a => " " + a.Key + "=" + a.Value)),
            _ => c.Args.Count > 0 && c.Args[0].Value is string s ? " " + s : "",
        };
        var line = c.Sdk + "  " + what + detail;
        // The cut keeps 59 characters and adds the ellipsis, so 61 characters become 60, while a
        // line of exactly 60 stays whole.
        return line.Length > 60 ? line[..59] + "…" : line;
    }
}
