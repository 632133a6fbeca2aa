/*
 * Builds, in code, the scene object for one row of the save-variable editor and hands its parts to
 * the row's VariableUIElement. Build makes the header first, then the three editor groups and the
 * option panel, all under the same row transform. The groups share one place and start inactive,
 * as does the panel, so showing the right one is left to the element that receives the references.
 * No state is kept here; each call to Build gives a separate row.
 */
using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;
using static ZephFramework.Cheats.CheatsPopupAsset;

namespace ZephFramework.Cheats;

/// <summary>
/// The save-variable editor's row: tick, title, description, then the three editor groups (each holding the
/// value's editors in its child 0 and the default in its child 1, as the row reads them), and the option panel
/// of copy and paste buttons that opens under them.
/// </summary>
internal static class VariableUIElementLooks
{
    /// <summary>
    /// Tall enough for the editor groups: they are centred at 212 and 165 high, so they end at
    /// 294.5.
    /// </summary>
    public const float Height = 300f;

    public static SceneObject Build()
    {
        var o = Row("VariableRow", Height);
        var row = o.AddComponent<VariableUIElement>();
        row.closedHeight = Height;
        // The extra 110 makes room for the option panel, which is centred at 352 and 96 high: it
        // spans 304 to 400, below the closed row and inside the open height of 410.
        row.openHeight = Height + 110;
        var t = o.transform;

        row.selected = QaUi.Check(Top(t, "SelectedHolder", -440, 50, new Vector2(64, 64)), "Selected", Vector2.Zero, 60);
        // The tick only displays the selection; a click on the box itself does not change it.
        row.selected.interactable = false;
        // The cast throws if Label ever returns another text type, so a change there shows up as
        // soon as a row is built.
        row.title = (RichTextLabel)QaUi.Label(Top(t, "TitleBox", 5, 48, new Vector2(800, 60)), "Title", "", 36, Vector2.Zero, new Vector2(800, 60), ShellLooks.Ink, bold: true, rich: false);
        row.title.horizontalOverflow = HorizontalWrapMode.Overflow;
        var bad = Top(t, "Invalid", 445, 48, new Vector2(60, 60));
        var badDot = bad.gameObject.AddComponent<Image>();
        badDot.sprite = ShapeSprites.Disc; badDot.color = ShellLooks.Berry;
        QaUi.Label(bad, "Glyph", "!", 40, new Vector2(0, 2), new Vector2(60, 60), Color.white, bold: true, TextAnchor.MiddleCenter);
        // The element keeps the whole badge, disc and glyph together, so one SetActive call shows
        // or hides both.
        row.invalidMark = bad.gameObject;
        bad.gameObject.SetActive(false);
        row.description = (RichTextLabel)QaUi.Label(Top(t, "DescriptionBox", 20, 100, new Vector2(880, 44)), "Description", "", 28, Vector2.Zero, new Vector2(880, 44), ShellLooks.Muted, rich: false);
        row.description.horizontalOverflow = HorizontalWrapMode.Overflow;

        row.Bool = BoolGroup(t);
        row.NoBool = TextGroup(t);
        row.Date = DateGroup(t);
        row.Panel = OptionPanel(t, row);
        return o;
    }

    /// <summary>
    /// Creation order matters: Value must come before Default because the row finds them by child
    /// index. Both span the full 940, Value from -12 to 82 and Default from -80 to -24, which
    /// leaves a gap of 12.
    /// </summary>
    static RectTransform Group(Transform row, string name, out RectTransform value, out RectTransform @default)
    {
        var g = Top(row, name, 0, 212, new Vector2(940, 165));
        value = QaUi.Rect(g, "Value", new Vector2(0, 35), new Vector2(940, 94));
        @default = QaUi.Rect(g, "Default", new Vector2(0, -52), new Vector2(940, 56));
        return g;
    }

    static void DefaultCaption(Transform holder)
    {
        // Covers x from -470 to -290, which leaves the text defaults free to start at -280 (centre
        // 95, width 750).
        var caption = (RichTextLabel)QaUi.Label(holder, "Caption", "Default", 28, new Vector2(-380, 0), new Vector2(180, 50), ShellLooks.Muted, bold: true);
        Localize(caption, "QA_DEFAULT", fixedAlignment: true);
    }

    static SceneObject BoolGroup(Transform row)
    {
        var g = Group(row, "Bool", out var value, out var def);
        QaUi.Switch(value, "Value", new Vector2(-390, 0));
        var shown = QaUi.Check(def, "DefaultValue", new Vector2(-120, 0), 48, ShellLooks.Muted);
        shown.interactable = false;
        // Added after DefaultValue, so the value stays the first child of its holder; the other
        // two groups keep the same order.
        DefaultCaption(def);
        g.gameObject.SetActive(false);
        return g.gameObject;
    }

    static SceneObject TextGroup(Transform row)
    {
        var g = Group(row, "NoBool", out var value, out var def);
        QaUi.Input(value, "Value", Vector2.Zero, new Vector2(940, 90), ContentType.Standard, "", 34);
        QaUi.Label(def, "DefaultValue", "", 28, new Vector2(95, 0), new Vector2(750, 50), ShellLooks.Ink, rich: false).horizontalOverflow = HorizontalWrapMode.Overflow;
        DefaultCaption(def);
        g.gameObject.SetActive(false);
        return g.gameObject;
    }

    static SceneObject DateGroup(Transform row)
    {
        var g = Group(row, "Date", out var value, out var def);
        PickerButton(value, "DateButton", new Vector2(-330, 0), new Vector2(280, 90));
        PickerButton(value, "TimeButton", new Vector2(-85, 0), new Vector2(190, 90));
        QaUi.Input(value, "Seconds", new Vector2(90, 0), new Vector2(130, 90), ContentType.IntegerNumber, "s", 34).characterLimit = 2;
        // Three characters are enough for 0 to 999.
        QaUi.Input(value, "Milliseconds", new Vector2(255, 0), new Vector2(170, 90), ContentType.IntegerNumber, "ms", 34).characterLimit = 3;
        QaUi.Label(value, "SecondsCaption", "s", 28, new Vector2(172, 0), new Vector2(30, 50), ShellLooks.Muted, rich: false);
        QaUi.Label(value, "MillisecondsCaption", "ms", 28, new Vector2(375, 0), new Vector2(60, 50), ShellLooks.Muted, rich: false);
        QaUi.Label(def, "DefaultValue", "", 28, new Vector2(95, 0), new Vector2(750, 50), ShellLooks.Ink, rich: false).horizontalOverflow = HorizontalWrapMode.Overflow;
        DefaultCaption(def);
        g.gameObject.SetActive(false);
        return g.gameObject;
    }

    /// <summary>
    /// The chip starts with an empty caption and no click listener; this builder sets neither.
    /// </summary>
    static void PickerButton(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var b = QaUi.Chip(parent, name, "", position, size, ShellLooks.Sky, 34);
        _ = b;
    }

    /// <summary>
    /// Takes the element because the buttons bind to its methods, so the component must exist
    /// before the panel is built. There is a set for text values and one for dates, none for
    /// booleans.
    /// </summary>
    static SceneObject OptionPanel(Transform row, VariableUIElement element)
    {
        var p = Top(row, "Panel", 0, 352, new Vector2(940, 96));
        var back = p.gameObject.AddComponent<Image>();
        back.sprite = ShapeSprites.Panel; back.type = ImageType.Sliced; back.color = ShellLooks.Lighter(ShellLooks.Stone, 0.4f);
        var text = Ui.Element(p, "TextOptions", Vector2.Zero, new Vector2(940, 96)).transform;
        Option(text, "CopyValue", "QA_COPY", "Copy", -330, element.OnClickCopyNoBooleanValue);
        Option(text, "PasteValue", "QA_PASTE", "Paste", -85, element.OnClickPasteNoBooleanValue);
        Option(text, "CopyDefault", "QA_COPY_DEFAULT", "Copy default", 185, element.OnClickCopyNoBooleanDefault, 300);
        var date = Ui.Element(p, "DateOptions", Vector2.Zero, new Vector2(940, 96)).transform;
        Option(date, "CopyDate", "QA_COPY", "Copy", -330, element.OnClickCopyDateValue);
        Option(date, "PasteDate", "QA_PASTE", "Paste", -85, element.OnClickPasteDateValue);
        // A child of the panel rather than of either set, so it stays available whichever set is
        // shown.
        var close = QaUi.Chip(p, "Close", "\u00D7", new Vector2(415, 0), new Vector2(80, 76), ShellLooks.Stone, 44, ShellLooks.Ink);
        close.onClick.AddPersistentListener(element.CloseOption);
        // The two sets cover the same area (CopyValue and CopyDate both sit at -330), and both are
        // left active inside the hidden panel. The element needs both references to show just one.
        element.textOptions = text.gameObject;
        element.dateOptions = date.gameObject;
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    /// <summary>
    /// The x is the button's centre, so a wider button needs a shifted one: Paste ends at 25, and
    /// Copy default, 300 wide at 185, starts at 35.
    /// </summary>
    static void Option(Transform parent, string name, string key, string english, float x, Action act, float width = 220)
    {
        var b = QaUi.Chip(parent, name, english, new Vector2(x, 0), new Vector2(width, 76), ShellLooks.Sky, 30);
        Localize(b, key);
        b.onClick.AddPersistentListener(act);
    }
}
