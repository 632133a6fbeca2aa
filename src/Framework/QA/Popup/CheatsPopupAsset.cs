/*
 * Builds the cheats popup and its list rows in code and registers the builders with Templates
 * under fixed paths. Build lays out the panel from the top down, hands each control to the
 * CheatsController on that panel, then adds the three sections and the message box. The
 * save-variable section fetches its row templates by path, so those paths must be registered
 * before Build runs. Small helpers for section areas, filters, captions and row cards keep the
 * sizes consistent. WarningLayout, at the end, arranges the message box's buttons at run time.
 */
using System.Numerics;
using Engine;
using Lexary;
using Quorvik.CentrilizedManager;

namespace ZephFramework.Cheats;

/// <summary>
/// The stored cheats popup "Popups/CheatsPopup": a modal with a close cross holding the section dropdown, the
/// result line, the QA-button switch, the sections (snapshots, save variables, cheats) and the message box, and
/// the row templates its sections copy. Registered once per run, beside the shell's stock popups.
/// </summary>
public static class CheatsPopupAsset
{
    public const string Path = "Popups/CheatsPopup";
    public const string CollectionButtonPath = "QA/CollectionButton";
    public const string VariableRowPath = "QA/VariableRow";

    /// <summary>The sections' area inside the popup's panel.</summary>
    public static readonly Vector2 SectionSize = new(1000, 1530);
    /// <summary>
    /// Leaves 10 units free on each side of the 1000-wide section area.
    /// </summary>
    public const float RowWidth = 980f;

    public static void Register()
    {
        Templates.Register(Path, Build);
        Templates.Register(CollectionButtonPath, CollectionButton);
        Templates.Register(VariableRowPath, VariableRow);
        MethodsLooks.Register();
        SnapshotLooks.Register();
    }

    static SceneObject Build()
    {
        var root = ShellPopups.Root("CheatsPopup");
        var popup = root.AddComponent<ModalWithClosePopup>();
        var size = new Vector2(1040, 1840);
        var panel = Ui.Element(root.transform, "Panel", Vector2.Zero, size).transform;
        ShellLooks.Panel(panel, "Face", Vector2.Zero, size, ShellLooks.Paper, 56f);
        // The controller finds its sections by searching its own children, so it sits on the panel
        // and each section has to be created somewhere below that panel.
        var controller = panel.gameObject.AddComponent<CheatsController>();

        var title = (RichTextLabel)QaUi.Label(panel, "Title", "Cheats", 56, new Vector2(-40, 845), new Vector2(860, 84), ShellLooks.Ink, bold: true);
        LanguageShowcase.Localize(title, "QA_TITLE");
        popup._title = title;
        popup._closeButton = CloseCross(panel, new Vector2(450, 845));

        controller.sectionsDropdown = Dropdown(panel, new Vector2(-180, 748), new Vector2(640, 96));
        var qaLabel = (RichTextLabel)QaUi.Label(panel, "ShowOnMenuLabel", "QA button", 32, new Vector2(245, 748), new Vector2(200, 80), ShellLooks.Ink, bold: true, TextAnchor.MiddleRight);
        Localize(qaLabel, "QA_MENU_SWITCH", fixedAlignment: true);
        controller.ShowOnMenu = QaUi.Switch(panel, "ShowOnMenu", new Vector2(430, 748));
        controller.resultText = (RichTextLabel)QaUi.Label(panel, "ResultText", "Cheat Result: ", 32, new Vector2(0, 672), new Vector2(960, 56), ShellLooks.Muted, rich: false);
        // CheatsController writes this text itself, with a translated prefix, and no Localize call
        // is made for the label, so mirroring for right-to-left languages is switched on here.
        controller.resultText.mirrorRtlAlignment = true;

        // Centred at -135 with height 1530, the area runs from 630 down to -900: just under the
        // result line, whose lower edge is at 644, and 20 units above the panel's edge at -920. A
        // change to SectionSize has to keep both gaps.
        var sections = Ui.Element(panel, "Sections", new Vector2(0, -135), SectionSize).transform;
        // The controller uses a section's place in its list as the dropdown index and opens index
        // 0 first, so the order of these three calls matters to what the user sees.
        var snapshots = SnapshotLooks.Section(sections);
        GodModeVarsSection(sections);
        MethodsLooks.Section(sections);
        // Created after the sections because later siblings draw on top; the box has to cover
        // whichever section is open.
        snapshots.Warning = Warning(panel);
        return root;
    }

    // ---------------- the frame ----------------

    static Button CloseCross(Transform panel, Vector2 position)
    {
        var o = Ui.Element(panel, "CloseButton", position, new Vector2(96, 96));
        o.AddComponent<Image>().sprite = ShellLooks.Circle(96, ShellLooks.Stone, ShellLooks.Darker(ShellLooks.Stone, 0.1f));
        var button = o.AddComponent<Button>();
        ShellLooks.Label(o.transform, "Glyph", "\u00D7", 72, new Vector2(0, 4), new Vector2(96, 96), ShellLooks.Ink, bold: true);
        o.AddComponent<PressLook>();
        return button;
    }

    /// <summary>
    /// Options are not set here: CheatsController adds them on its first frame, once it has
    /// collected the sections, so the caption starts empty.
    /// </summary>
    static Dropdown Dropdown(Transform parent, Vector2 position, Vector2 size)
    {
        var o = Ui.Element(parent, "SectionsDropdown", position, size);
        var back = o.AddComponent<Image>();
        back.sprite = ShapeSprites.Button; back.type = ImageType.Sliced; back.color = ShellLooks.Sky;
        var d = o.AddComponent<Dropdown>();
        // The caption is 110 units narrower than the control and shifted left by 30, which keeps
        // long section names clear of the arrow: at width 640 it ends at 235 and the arrow begins
        // at 248.
        d.captionText = QaUi.Label(o.transform, "Caption", "", 38, new Vector2(-30, 2), size - new Vector2(110, 0), Color.white, bold: true, rich: false);
        var caret = Ui.Image(o.transform, "Arrow", Color.white, new Vector2(size.X / 2f - 50, 0), new Vector2(44, 44));
        caret.sprite = ShapeSprites.Arrow(true);
        // Presses on the arrow pass through to the dropdown behind it.
        caret.raycastTarget = false;
        d.itemHeight = 96;
        d.itemTextColor = ShellLooks.Ink;
        return d;
    }

    static WarningLogic Warning(Transform panel)
    {
        var root = Ui.Element(panel, "Warning", Vector2.Zero, Vector2.Zero);
        // Stretched over the whole panel, so the backdrop inside it covers the title bar and the
        // dropdown as well as the section.
        Ui.Stretch((RectTransform)root.transform);
        // The backdrop takes every press meant for the section under it.
        var dim = Ui.Image(root.transform, "Blocker", new Color(0.05f, 0.06f, 0.10f, 0.45f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var box = ShellLooks.Panel(root.transform, "Box", new Vector2(0, 60), new Vector2(860, 560), ShellLooks.Paper, 48f);
        var w = root.AddComponent<WarningLogic>();
        w.message = QaUi.Label(box.rectTransform, "Message", "", 40, new Vector2(0, 80), new Vector2(780, 300), ShellLooks.Ink, bold: false, TextAnchor.MiddleCenter, rich: false);
        w.yes = QaUi.Chip(box.rectTransform, "Yes", "OK", new Vector2(0, -185), new Vector2(360, 110), ShellLooks.Leaf, 40);
        w.no = QaUi.Chip(box.rectTransform, "No", "", new Vector2(200, -185), new Vector2(360, 110), ShellLooks.Stone, 40, ShellLooks.Ink);
        root.AddComponent<WarningLayout>();
        root.SetActive(false);
        return w;
    }

    // ---------------- the save-variable editor ----------------

    static void GodModeVarsSection(Transform sections)
    {
        var area = SectionArea(sections, "GodModeVars");
        var s = area.gameObject.AddComponent<GodModeVarsCheatsUISection>();
        // The controller uses this name both as the translation key for the dropdown entry and as
        // the fallback text.
        s.name = "QA_SECTION_VARS";
        // Offsets count from the area's centre, so the top edge is 765. The return button covers
        // 757 to 673, the filter 662 to 578, the list 570 to -640 and the foot buttons -650 to
        // -760; making one taller means moving its neighbours.
        var top = SectionSize.Y / 2f;
        s.returnFromCollection = QaUi.Chip(area, "Return", "< Return", new Vector2(0, top - 50), new Vector2(980, 84), ShellLooks.Plum, 34);
        (s.filterText, s.filterClear) = Filter(area, new Vector2(0, top - 145), new Vector2(980, 84));
        var (_, content) = QaUi.List(area, "Variables", new Vector2(0, -35), new Vector2(SectionSize.X, 1210), 14);
        // Collection buttons and variable rows share one scroll content, so clearing it for one
        // view also removes the rows of the other.
        s.variablesContent = content;
        s.collectionsContent = content;
        s.collectionTemplate = Templates.Get(CollectionButtonPath);
        s.variableTemplate = Templates.Get(VariableRowPath);
        var foot = Ui.Element(area, "FootButtons", new Vector2(0, -top + 60), new Vector2(SectionSize.X, 110));
        s.FootButtons = foot;
        s.cancel = QaUi.Chip(foot.transform, "Cancel", "Cancel", new Vector2(-250, 0), new Vector2(440, 104), ShellLooks.Stone, 40, ShellLooks.Ink);
        Localize(s.cancel, "QA_CANCEL");
        s.save = QaUi.Chip(foot.transform, "Save", "Save", new Vector2(250, 0), new Vector2(440, 104), ShellLooks.Leaf, 40);
        Localize(s.save, "QA_SAVE");
        foot.SetActive(false);
        // Starts hidden, as the controller shows one section at a time; its search includes
        // inactive objects, so the section is still found.
        area.gameObject.SetActive(false);
    }

    /// <summary>
    /// The area takes its size from the parent by stretching. Callers may place children by
    /// SectionSize only because that parent was created with exactly this size.
    /// </summary>
    internal static Transform SectionArea(Transform sections, string name)
    {
        var o = Ui.Element(sections, name, Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)o.transform);
        return o.transform;
    }

    internal static (InputField field, Button clear) Filter(Transform parent, Vector2 position, Vector2 size)
    {
        var field = QaUi.Input(parent, "Filter", position, size, ContentType.Standard, QaText.Get("QA_FILTER", "Search"), 34);
        Localize(field.placeholder as RichTextLabel, "QA_FILTER");
        // Sits inside the field's right end: for a width of 980 its centre is at 446 and its edge
        // at 481, 9 units short of the field's edge. It is created after the field so that it lies
        // on top and gets the press.
        var clear = QaUi.Chip(parent, "FilterClear", "\u00D7", position + new Vector2(size.X / 2f - 44, 0), new Vector2(70, 70), ShellLooks.Stone, 44, ShellLooks.Ink);
        clear.gameObject.SetActive(false);
        return (field, clear);
    }

    internal static void Localize(Button? b, string key) => LanguageShowcase.Localize(LanguageShowcase.ButtonLabel(b), key);

    /// <summary>A caption beside a control keeps its alignment in right-to-left languages, so it stays by the control.</summary>
    internal static void Localize(RichTextLabel? label, string key, bool fixedAlignment = false)
    {
        // Filter passes null here when the placeholder is not a RichTextLabel; the placeholder
        // then keeps the text it was created with.
        if (label is null) return;
        var c = LanguageShowcase.Localize(label, key);
        if (fixedAlignment) c.maintainTextAlignment = true;
    }

    /// <summary>A row's card: the row's own image (it is the row's button) and its height in the list.</summary>
    internal static SceneObject Row(string name, float height, bool button = true, bool fixedHeight = true)
    {
        // Built without a parent, since the row serves as a template whose copies are placed in a
        // list later.
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = new Vector2(RowWidth, height);
        var img = o.AddComponent<Image>();
        img.sprite = ShapeSprites.Card; img.type = ImageType.Sliced; img.color = Color.white;
        if (button) o.AddComponent<Button>().targetGraphic = img;
        // Without a fixed height no preferred height is set, so the given height is only the
        // starting size and the row's content can decide instead.
        if (fixedHeight) o.AddComponent<LayoutElement>().preferredHeight = height;
        return o;
    }

    /// <summary>A child placed from the row's top edge (y down from the top).</summary>
    internal static RectTransform Top(Transform parent, string name, float x, float y, Vector2 size)
        => QaUi.Rect(parent, name, new Vector2(x, -y), size, new Vector2(0.5f, 1f));

    static SceneObject CollectionButton()
    {
        var o = Row("CollectionButton", 118);
        var label = QaUi.Label(o.transform, "Label", "", 42, new Vector2(-60, 0), new Vector2(780, 100), ShellLooks.Ink, bold: true, rich: false);
        var marker = Ui.Element(o.transform, "Edited", new Vector2(330, 0), new Vector2(150, 56));
        var pill = marker.AddComponent<Image>();
        pill.sprite = ShapeSprites.Pill; pill.type = ImageType.Sliced; pill.color = ShellLooks.Sun;
        var edited = (RichTextLabel)QaUi.Label(marker.transform, "Text", "edited", 28, Vector2.Zero, new Vector2(140, 50), Color.white, bold: true, TextAnchor.MiddleCenter);
        Localize(edited, "QA_EDITED");
        // A fresh copy starts unmarked; the pill has to be switched on for a collection that has
        // edits.
        marker.SetActive(false);
        var chevron = Ui.Image(o.transform, "Chevron", ShellLooks.Muted, new Vector2(440, 0), new Vector2(48, 48));
        chevron.sprite = ShapeSprites.Arrow(true); chevron.raycastTarget = false;
        _ = label;
        return o;
    }

    static SceneObject VariableRow()
    {
        var row = VariableUIElementLooks.Build();
        return row;
    }
}

/// <summary>Centres the message box's only button, or sets two side by side.</summary>
public class WarningLayout : Component
{
    /// <summary>
    /// Runs in the late pass, so a button shown or hidden during the frame's normal update is
    /// already accounted for. With both active, the 360-wide buttons sit at -200 and 200, leaving a
    /// gap of 40; a single one goes to the centre.
    /// </summary>
    protected override void OnLateFrame()
    {
        var w = GetComponent<WarningLogic>();
        if (w?.yes is null || w.no is null) return;
        bool both = w.yes.gameObject.activeSelf && w.no.gameObject.activeSelf;
        var yes = new Vector2(both ? -200 : 0, -185);
        var no = new Vector2(both ? 200 : 0, -185);
        // Written only when the position differs, so a settled box causes no layout changes.
        if (w.yes.rectTransform.anchoredPosition != yes) w.yes.rectTransform.anchoredPosition = yes;
        if (w.no.rectTransform.anchoredPosition != no) w.no.rectTransform.anchoredPosition = no;
    }
}
