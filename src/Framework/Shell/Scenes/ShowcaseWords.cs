/*
 * Turns fixed English text into sheet rows through three tables. LocalizeMorePage walks object
 * paths under the "More" page and hands each label it finds to LanguageShowcase with its key. Say
 * works the other way round: it receives a finished English reply, looks for it whole, then tries
 * the patterns for replies carrying a number. The tables match by text alone, so renaming an
 * object or rewording a reply elsewhere drops it from translation without an error.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Lexary;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The showcase's own words in the selected language: the "More" page's titles and buttons, and the replies on
/// the status line (a reply the sheet has no row for stays as it is).
/// </summary>
public static class ShowcaseWords
{
    /// <summary>
    /// Paths run from the "More" page down by object name; a path that does not lead to a
    /// RichTextLabel is skipped silently.
    /// </summary>
    static readonly (string path, string key)[] MorePageTexts =
    [
        ("MotionCard/Title", "SC_MOTION"), ("MotionCard/TransitionButton/Face/Label", "SC_TRANSITION"),
        ("MotionCard/CoinsButton/Face/Label", "SC_COINS"), ("MotionCard/GemsButton/Face/Label", "SC_GEMS"),
        ("PagerCard/Title", "SC_PAGES"), ("PagerCard/ResetButton/Face/Label", "SC_FIRST"),
        ("PagerCard/Viewport/Content/Page1/Title", "SC_COOP"), ("PagerCard/Viewport/Content/Page2/Title", "SC_MEADOW"),
        ("PagerCard/Viewport/Content/Page3/Title", "SC_BARN"),
        ("MaskTitle", "SC_MASK"), ("ShapeButton/Face/Label", "SC_SHAPE"),
        ("PromptsCard/Title", "SC_PROMPTS"), ("PromptsCard/RemindersRow/Label", "SC_REMINDERS"),
        ("PromptsCard/RemindersRow/Switch/On/Text", "SC_ON"), ("PromptsCard/RemindersRow/Switch/Off/Text", "SC_OFF"),
        ("PromptsCard/RateCheckButton/Face/Label", "SC_RATE_CHECK"), ("PromptsCard/RateNowButton/Face/Label", "SC_RATE_NOW"),
        ("PromptsCard/Contact/MailButton/Face/Label", "SC_MAIL"),
    ];

    /// <summary>Gives the "More" page's texts their sheet keys, so they follow the selected language.</summary>
    public static void LocalizeMorePage(Transform canvas)
    {
        if (canvas.Find("MorePage") is not { } page) return;
        foreach (var (path, key) in MorePageTexts)
            if (page.Find(path)?.gameObject.GetComponent<RichTextLabel>() is { } label) LanguageShowcase.Localize(label, key);
    }

    /// <summary>
    /// Keys compare ordinally, so case, punctuation and the one-character "…" in "Covering…" must
    /// match the reply exactly.
    /// </summary>
    static readonly Dictionary<string, string> Replies = new(StringComparer.Ordinal)
    {
        ["Alert: OK"] = "SAY_ALERT_OK", ["Alert opened"] = "SAY_ALERT_OPENED", ["Confirmed"] = "SAY_CONFIRMED",
        ["Cancelled"] = "SAY_CANCELLED", ["Modal opened"] = "SAY_MODAL_OPENED", ["Modal closed"] = "SAY_MODAL_CLOSED",
        ["Gift collected"] = "SAY_GIFT", ["The OK button shows after 1.5 s"] = "SAY_OK_LATER",
        ["Cluck loop stopped"] = "SAY_CLUCK_STOPPED", ["Music stopped"] = "SAY_MUSIC_STOPPED", ["Covering…"] = "SAY_COVERING",
        ["Transition done"] = "SAY_TRANSITION_DONE", ["All landed"] = "SAY_LANDED", ["Star mask"] = "SAY_STAR",
        ["Hexagon mask"] = "SAY_HEXAGON", ["Time to ask for a rating"] = "SAY_RATE_YES",
        ["Not yet: the rating waits for its hours and launches"] = "SAY_RATE_NOT_YET",
        ["Privacy question opened"] = "SAY_PRIVACY_OPENED", ["Tracking question opened"] = "SAY_TRACKING_OPENED",
        ["Choose a language"] = "SAY_LANGUAGE_OPENED", ["Quit or stay?"] = "SAY_EXIT_OPENED",
        ["Curtain down, then up"] = "SAY_CURTAIN", ["Two popups: closing the top one shows the first"] = "SAY_STACK",
    };

    /// <summary>
    /// Each pattern is anchored at both ends and captures one value as group 1. "Theme 2, id 7"
    /// can't match the plain Theme pattern, which wants the comma straight after "Theme", so the
    /// order of those two doesn't matter.
    /// </summary>
    static readonly (Regex pattern, string key)[] Formats =
    [
        (new Regex(@"^Cluck loop, id (\d+)$"), "SAY_CLUCK"),
        (new Regex(@"^Theme, id (\d+)$"), "SAY_THEME"),
        (new Regex(@"^Theme 2, id (\d+)$"), "SAY_THEME2"),
        (new Regex(@"^Layered variation at ([\d.]+) s$"), "SAY_LAYERED"),
        (new Regex(@"^Plain variation at ([\d.]+) s$"), "SAY_PLAIN"),
    ];

    /// <summary>A status reply, given in English, in the selected language.</summary>
    public static string Say(string english)
    {
        if (Localization.Instance is null) return english;
        // A whole match ends the search: if the sheet lacks its key, the English comes back
        // without trying the patterns.
        if (Replies.TryGetValue(english, out var key)) return Localization.KeyExist(key) ? Localization.Get(key) : english;
        // "Layered variation at 12.5 s" passes "12.5" on as text, not as a number, so its decimal
        // point isn't reformatted.
        foreach (var (pattern, formatKey) in Formats)
            if (pattern.Match(english) is { Success: true } m && Localization.KeyExist(formatKey))
                return Localization.GetFormat(formatKey, [m.Groups[1].Value]);
        return english;
    }
}
