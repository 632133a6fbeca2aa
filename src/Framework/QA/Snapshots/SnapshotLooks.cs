/*
 * Builds the snapshot section of the cheats popup and the template for the rows in its list,
 * entirely in code. Register stores the Row builder under RowPath and Section fetches it by the
 * same path, so registration has to come first. Both builders follow one pattern: create the
 * controls, add the component that drives them, and put each control in the field that component
 * reads. No click or change handlers are attached here. Parts that depend on a selection, an
 * upload or an open row start inactive.
 */
using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;
using static ZephFramework.Cheats.CheatsPopupAsset;

namespace ZephFramework.Cheats;

/// <summary>
/// The snapshot page of the cheats popup: the count and the two settings, the kind switches, the important
/// filter and the sort button, the name filter, the list, and at the foot either the make, return and download
/// controls (nothing selected) or the restore, upload, compare and delete buttons (rows selected). And its row.
/// </summary>
internal static class SnapshotLooks
{
    public const string RowPath = "QA/SnapshotRow";
    /// <summary>
    /// Height of a closed row. Row copies it to closedHeight and adds 110 for the open state, so
    /// 236 becomes 346.
    /// </summary>
    public const float RowHeight = 236f;
    // A mid grey: every kind's letter colour, black and cyan alike, stands out on it.
    static readonly Color KindBack = new(0.62f, 0.64f, 0.68f);

    /// <summary>
    /// Hands over the method itself rather than a finished row, so nothing is built by this line.
    /// </summary>
    public static void Register() => Templates.Register(RowPath, Row);

    /// <summary>
    /// Returns the section already hidden, so the caller has to activate it. Positions count from
    /// the centre of the area: top is half its height, which puts top - 45 just under the upper
    /// edge and -top + 110 just above the lower one.
    /// </summary>
    public static SnapshotCheatsUISection Section(Transform sections)
    {
        var area = SectionArea(sections, "Snapshots");
        var s = area.gameObject.AddComponent<SnapshotCheatsUISection>();
        s.name = "QA_SECTION_SNAPSHOTS";
        float top = SectionSize.Y / 2f;

        // ---- count and settings ----
        s.totalSnapshots = (RichTextLabel)QaUi.Label(area, "Total", "Snapshots: 0", 34, new Vector2(-300, top - 45), new Vector2(380, 80), ShellLooks.Ink, bold: true, rich: false);
        // The captions beside it go through Localize with a fixed alignment; the total does not,
        // and has its right-to-left mirroring set directly.
        s.totalSnapshots.mirrorRtlAlignment = true;
        // Right-aligned so that the words end next to their input: centre -20 and width 170 put
        // the right edge at 65, and the input starts at 130 - 60 = 70.
        var every = (RichTextLabel)QaUi.Label(area, "AutoCaption", "Every (s)", 28, new Vector2(-20, top - 45), new Vector2(170, 80), ShellLooks.Muted, bold: true, TextAnchor.MiddleRight);
        Localize(every, "QA_SNAPSHOT_EVERY", fixedAlignment: true);
        s.autoSnapshotTime = QaUi.Input(area, "AutoSnapshotTime", new Vector2(130, top - 45), new Vector2(120, 80), ContentType.IntegerNumber, "0", 32);
        // Six characters keep the interval at 999999 or less.
        s.autoSnapshotTime.characterLimit = 6;
        var max = (RichTextLabel)QaUi.Label(area, "MaxCaption", "Max", 28, new Vector2(270, top - 45), new Vector2(130, 80), ShellLooks.Muted, bold: true, TextAnchor.MiddleRight);
        Localize(max, "QA_SNAPSHOT_MAX", fixedAlignment: true);
        s.maxSnapshotsNumber = QaUi.Input(area, "MaxSnapshots", new Vector2(420, top - 45), new Vector2(140, 80), ContentType.IntegerNumber, "100", 32);
        s.maxSnapshotsNumber.characterLimit = 5;

        // ---- kinds, important, sort ----
        var kinds = new[] { ("Time", ZephFramework.Cheats.CheatsManager.SnapShotDB.TypeSH.time), ("Event", CheatsManager.SnapShotDB.TypeSH.trigger),
            ("Demand", CheatsManager.SnapShotDB.TypeSH.demand), ("Online", CheatsManager.SnapShotDB.TypeSH.online), ("Backup", CheatsManager.SnapShotDB.TypeSH.backup) };
        // Filled in the order of kinds and unpacked by index into the five toggle fields after the
        // loop. Reordering or adding a kind means changing that assignment too, or a toggle ends
        // up in another kind's field.
        var toggles = new Toggle[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            // Letter and colour come from the same Mark call the rows use, so the switches match
            // the marks in the list.
            var (letter, color) = SnapshotUIElement.Mark(kinds[i].Item2);
            // A step of 118 puts the toggles at -445, -327, -209, -91 and 27. Each letter sits 58
            // further right, the last at 85, clear of the important toggle at 165.
            float x = -445 + i * 118;
            toggles[i] = QaUi.Check(area, kinds[i].Item1 + "Toggle", new Vector2(x, top - 140), 60, ShellLooks.Sky);
            toggles[i].isOn = true;
            KindLetter(area, kinds[i].Item1 + "Letter", letter, color, new Vector2(x + 58, top - 140));
        }
        (s.timeToggle, s.eventToggle, s.demandToggle, s.onlineToggle, s.backupToggle) = (toggles[0], toggles[1], toggles[2], toggles[3], toggles[4]);
        s.important = QaUi.Check(area, "ImportantToggle", new Vector2(165, top - 140), 60, ShellLooks.Sun);
        var imp = (RichTextLabel)QaUi.Label(area, "ImportantCaption", "Important", 28, new Vector2(285, top - 140), new Vector2(170, 70), ShellLooks.Ink, bold: true);
        Localize(imp, "QA_SNAPSHOT_IMPORTANT", fixedAlignment: true);
        s.sort = SortButton(area, new Vector2(440, top - 140));

        // ---- name filter and list ----
        s.filter = QaUi.Input(area, "Filter", new Vector2(0, top - 235), new Vector2(980, 84), ContentType.Standard, QaText.Get("QA_FILTER", "Search"), 34);
        // The cast gives null instead of throwing when the placeholder is some other kind of
        // label.
        Localize(s.filter.placeholder as RichTextLabel, "QA_FILTER");
        var (_, content) = QaUi.List(area, "SnapshotList", new Vector2(0, -52), new Vector2(SectionSize.X, 1010), 12);
        s.snapshotsContent = content;
        // Looks up what Register stored, under the same constant.
        s.snapshotTemplate = Templates.Get(RowPath);

        // ---- foot: nothing selected ----
        var none = Ui.Element(area, "UploadButtons", new Vector2(0, -top + 110), new Vector2(SectionSize.X, 210));
        // Shares its position and size with the ElementButtons group below, so just one of the two
        // may be visible at a time. Rows report to the section through OnElementPress whether the
        // selection is empty.
        s.UploadButtons = none;
        s.idToDownload = QaUi.Input(none.transform, "IdToDownload", new Vector2(-250, 52), new Vector2(470, 88), ContentType.IntegerNumber, QaText.Get("QA_SERVER_ID", "Server id"), 34);
        // Ten characters hold the largest int, 2147483647, but also larger numbers, so the limit
        // alone does not ensure that the text parses as an int.
        s.idToDownload.characterLimit = 10;
        Localize(s.idToDownload.placeholder as RichTextLabel, "QA_SERVER_ID");
        s.download = Foot(none.transform, "Download", "QA_DOWNLOAD", "Download", new Vector2(250, 52), ShellLooks.Sky);
        s.snapshotNow = Foot(none.transform, "SnapshotNow", "QA_SNAPSHOT_NOW", "Snapshot now", new Vector2(-250, -55), ShellLooks.Leaf);
        s.returnToNow = Foot(none.transform, "ReturnToNow", "QA_RETURN_TO_NOW", "Back to now", new Vector2(250, -55), ShellLooks.Plum);

        // ---- foot: rows selected ----
        var some = Ui.Element(area, "ElementButtons", new Vector2(0, -top + 110), new Vector2(SectionSize.X, 210));
        s.ElementButtons = some;
        s.restore = Foot(some.transform, "Restore", "QA_RESTORE", "Restore", new Vector2(-250, 52), ShellLooks.Leaf);
        s.upload = Foot(some.transform, "Upload", "QA_UPLOAD", "Upload", new Vector2(250, 52), ShellLooks.Sky);
        s.compare = Foot(some.transform, "Compare", "QA_COMPARE", "Compare", new Vector2(-250, -55), ShellLooks.Sun);
        s.delete = Foot(some.transform, "Delete", "QA_DELETE", "Delete", new Vector2(250, -55), ShellLooks.Berry);
        // Nothing is selected at first, so the group for selected rows starts hidden and the other
        // stays visible.
        some.SetActive(false);
        area.gameObject.SetActive(false);
        return s;
    }

    /// <summary>
    /// The disc takes no raycasts, so it never catches a press meant for something beneath it. The
    /// letter is its child and moves with it.
    /// </summary>
    static void KindLetter(Transform parent, string name, string letter, Color color, Vector2 position)
    {
        var disc = Ui.Image(parent, name, KindBack, position, new Vector2(50, 50));
        disc.sprite = ShapeSprites.Disc; disc.raycastTarget = false;
        QaUi.Label(disc.rectTransform, "Letter", letter, 34, new Vector2(0, 2), new Vector2(50, 50), color, bold: true, TextAnchor.MiddleCenter, rich: false);
    }

    // Three bars, longest at the top: flipped upside down (its vertical scale -1) the longest is at the bottom.
    static Button SortButton(Transform parent, Vector2 position)
    {
        // The caption is empty because the bars drawn below serve as the icon.
        var b = QaUi.Chip(parent, "Sort", "", position, new Vector2(100, 80), ShellLooks.Stone, 30, ShellLooks.Ink);
        float[] widths = [56, 40, 24];
        for (int i = 0; i < widths.Length; i++)
        {
            // The centres fall at 18, 0 and -18; with bars 10 high that leaves gaps of 8.
            var bar = Ui.Image(b.transform, "Bar" + i, ShellLooks.Ink, new Vector2(0, 18 - i * 18), new Vector2(widths[i], 10));
            // Slicing keeps the pill's round ends in shape at each width, and without raycasts the
            // bars let presses reach the button.
            bar.sprite = ShapeSprites.Pill; bar.type = ImageType.Sliced; bar.raycastTarget = false;
        }
        return b;
    }

    /// <summary>
    /// At 470 wide, buttons centred on -250 and 250 leave a gap of 30 between the two columns. The
    /// English text is what the chip is created with; the key then goes to Localize.
    /// </summary>
    static Button Foot(Transform parent, string name, string key, string english, Vector2 position, Color color)
    {
        var b = QaUi.Chip(parent, name, english, position, new Vector2(470, 96), color, 36);
        Localize(b, key);
        return b;
    }

    /// <summary>
    /// Builds the row with empty texts; SnapshotUIElement.Initialize fills them for a given
    /// snapshot. The text lines share a left edge at -380, for example the title at -50 - 330 and
    /// the date at -140 - 240.
    /// </summary>
    static SceneObject Row()
    {
        // The class name is needed: a plain Row would find this class's own parameterless method,
        // not the imported one.
        var o = CheatsPopupAsset.Row("SnapshotRow", RowHeight);
        var row = o.AddComponent<SnapshotUIElement>();
        row.closedHeight = RowHeight;
        row.openHeight = RowHeight + 110;
        var t = o.transform;

        var disc = Top(t, "Kind", -435, 52, new Vector2(72, 72));
        var d = disc.gameObject.AddComponent<Image>();
        d.sprite = ShapeSprites.Disc; d.color = KindBack;
        row.type = QaUi.Label(disc, "Letter", "", 44, new Vector2(0, 2), new Vector2(72, 72), Color.black, bold: true, TextAnchor.MiddleCenter, rich: false);
        // The holder fixes the place within the row, so the toggle itself sits at zero inside it.
        // The important toggle and both editors are placed the same way.
        row.selected = QaUi.Check(Top(t, "SelectedHolder", -435, 150, new Vector2(60, 60)), "Selected", Vector2.Zero, 56, ShellLooks.Sky);

        row.title = Line(t, "Title", -50, 44, 36, ShellLooks.Ink, bold: true, width: 660);
        row.description = Line(t, "Description", 40, 92, 28, ShellLooks.Muted);
        row.date = Line(t, "Date", -140, 150, 26, ShellLooks.Ink, width: 480);
        row.branch = Line(t, "Branch", 355, 150, 26, ShellLooks.Ink, width: 180);
        var branchCaption = (RichTextLabel)QaUi.Label(Top(t, "BranchCaptionBox", 200, 150, new Vector2(110, 40)), "BranchCaption", "Branch", 24, Vector2.Zero, new Vector2(110, 40), ShellLooks.Muted, bold: true, TextAnchor.MiddleRight);
        Localize(branchCaption, "QA_SNAPSHOT_BRANCH", fixedAlignment: true);
        row.auhor = Line(t, "Author", -140, 195, 26, ShellLooks.Muted, width: 480);
        row.version = Line(t, "Version", 250, 195, 26, ShellLooks.Muted, width: 180);
        row.os = Line(t, "Os", 400, 195, 26, ShellLooks.Muted, width: 120);

        var server = Top(t, "InServer", 390, 44, new Vector2(130, 50));
        row.InServer = server.gameObject.AddComponent<Image>();
        row.InServer.sprite = ShapeSprites.Pill; row.InServer.type = ImageType.Sliced; row.InServer.color = ShellLooks.Sky;
        row.idInServer = QaUi.Label(server, "Id", "", 26, Vector2.Zero, new Vector2(124, 46), Color.white, bold: true, TextAnchor.MiddleCenter, rich: false);
        // Stays hidden until Initialize meets a snapshot with a server id.
        server.gameObject.SetActive(false);

        row.important = QaUi.Check(Top(t, "ImportantHolder", 445, 105, new Vector2(52, 52)), "Important", Vector2.Zero, 48, ShellLooks.Sun);

        // Created after the labels, so the editors draw over the title and description they
        // replace. They are not hidden here; Initialize does that through ShowEditors.
        row.titleEditor = QaUi.Input(Top(t, "TitleEditorBox", -30, 40, new Vector2(700, 64)), "TitleEditor", Vector2.Zero, new Vector2(700, 64), ContentType.Standard, "", 32);
        row.descriptionEditor = QaUi.Input(Top(t, "DescriptionEditorBox", -30, 104, new Vector2(700, 56)), "DescriptionEditor", Vector2.Zero, new Vector2(700, 56), ContentType.Standard, "", 28);

        // Lies at 290, below the closed height of 236, which is why the row must grow before the
        // panel fits.
        var panel = Top(t, "Panel", 0, 290, new Vector2(940, 96));
        var back = panel.gameObject.AddComponent<Image>();
        back.sprite = ShapeSprites.Panel; back.type = ImageType.Sliced; back.color = ShellLooks.Lighter(ShellLooks.Stone, 0.4f);
        row.Edit = QaUi.Chip(panel, "Edit", "Edit", new Vector2(-300, 0), new Vector2(300, 76), ShellLooks.Sky, 32);
        Localize(row.Edit, "QA_EDIT");
        row.Cancel = QaUi.Chip(panel, "Cancel", "Cancel", new Vector2(130, 0), new Vector2(300, 76), ShellLooks.Stone, 32, ShellLooks.Ink);
        Localize(row.Cancel, "QA_CANCEL");
        row.Save = QaUi.Chip(panel, "Save", "Save", new Vector2(310, 0), new Vector2(260, 76), ShellLooks.Leaf, 32);
        Localize(row.Save, "QA_SAVE");
        // Overrides the position given at creation. Cancel now spans -130 to 170, between Edit,
        // ending at -150, and Save, starting at 180; at 130 it would overlap Save.
        row.Cancel.rectTransform.anchoredPosition = new Vector2(20, 0);
        row.Panel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return o;
    }

    /// <summary>
    /// The box is 1.6 times the font size high, so size 36 gives 57.6. Long text runs on past the
    /// width instead of wrapping onto the lines below, and markup is off.
    /// </summary>
    static Text Line(Transform row, string name, float x, float y, float size, Color color, bool bold = false, float width = 840)
    {
        var box = Top(row, name + "Box", x, y, new Vector2(width, size * 1.6f));
        var label = QaUi.Label(box, name, "", size, Vector2.Zero, new Vector2(width, size * 1.6f), color, bold, rich: false);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }
}
