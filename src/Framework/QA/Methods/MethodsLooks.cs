/*
 * Builds the cheat runner's interface in code. Register stores the builders of the cheat row and
 * the parameter editor under their paths, and Section and MethodRow look them up by those paths,
 * so Register has to run first. At run time GodModeMethodsCheatsUISection places copies of the row
 * in its list, and each row's MethodUIElement places copies of the editor in its panel.
 */
using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;
using static ZephFramework.Cheats.CheatsPopupAsset;

namespace ZephFramework.Cheats;

/// <summary>
/// The cheat runner's section in the cheats popup, its cheat row (header, then a panel that grows with its
/// parameter editors above the apply row) and its parameter editor.
/// </summary>
internal static class MethodsLooks
{
    public const string MethodRowPath = "QA/MethodRow";
    public const string ParameterPath = "QA/ParameterEditor";

    public static void Register()
    {
        Templates.Register(MethodRowPath, MethodRow);
        Templates.Register(ParameterPath, ParameterEditor);
    }

    public static void Section(Transform sections)
    {
        var area = SectionArea(sections, "GodModeMethods");
        var s = area.gameObject.AddComponent<GodModeMethodsCheatsUISection>();
        s.name = "QA_SECTION_CHEATS";
        // Offsets count down from the top edge. The return chip and the filter sit 95 apart and
        // are 84 high, which leaves 11 between them.
        var top = SectionSize.Y / 2f;
        s.returnFromClass = QaUi.Chip(area, "Return", "< Return", new Vector2(0, top - 50), new Vector2(980, 84), ShellLooks.Plum, 34);
        (s.filterText, s.filterClear) = Filter(area, new Vector2(0, top - 145), new Vector2(980, 84));
        var (_, content) = QaUi.List(area, "Cheats", new Vector2(0, -92), new Vector2(SectionSize.X, 1325), 14);
        // Classes and cheats share one list. That works because the section clears the content
        // before it fills it with either.
        s.methodsContent = content;
        s.classContent = content;
        s.classTemplate = Templates.Get(CollectionButtonPath);
        s.methodTemplate = Templates.Get(MethodRowPath);
        // Starts hidden; the section's OnEnabled fills the class list whenever it is switched on.
        area.gameObject.SetActive(false);
    }

    static SceneObject MethodRow()
    {
        // Its height follows its panel, so it carries no fixed height.
        var o = Row("MethodRow", 150, fixedHeight: false);
        var layout = o.AddComponent<VerticalLayoutGroup>();
        layout.paddingBottom = 10;
        var row = o.AddComponent<MethodUIElement>();
        var header = QaUi.Rect(o.transform, "Header", Vector2.Zero, new Vector2(RowWidth, 140));
        row.title = (RichTextLabel)QaUi.Label(Top(header, "TitleBox", 0, 45, new Vector2(900, 56)), "Title", "", 38, Vector2.Zero, new Vector2(900, 56), ShellLooks.Ink, bold: true, rich: false);
        row.description = (RichTextLabel)QaUi.Label(Top(header, "DescriptionBox", 0, 100, new Vector2(900, 44)), "Description", "", 28, Vector2.Zero, new Vector2(900, 44), ShellLooks.Muted, rich: false);
        row.description.horizontalOverflow = HorizontalWrapMode.Overflow;

        var panel = QaUi.Rect(o.transform, "ExtraPanel", Vector2.Zero, new Vector2(RowWidth, 120));
        var panelLayout = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // The padding of 20 on each side matches the container's width of RowWidth - 40 below.
        panelLayout.paddingLeft = panelLayout.paddingRight = 20;
        var back = panel.gameObject.AddComponent<Image>();
        back.sprite = ShapeSprites.Panel; back.type = ImageType.Sliced; back.color = ShellLooks.Lighter(ShellLooks.Stone, 0.5f);
        var container = QaUi.Rect(panel, "MethodsContainer", Vector2.Zero, new Vector2(RowWidth - 40, 110));
        var containerLayout = container.gameObject.AddComponent<VerticalLayoutGroup>();
        containerLayout.spacing = 8; containerLayout.paddingTop = 10;
        // Must stay the container's last child, since MethodUIElement.Initialize moves each new
        // editor to childCount - 2. With two editors placed, the third makes four children and
        // moves to index 2, pushing this row to index 3.
        var applyRow = QaUi.Rect(container, "ApplyRow", Vector2.Zero, new Vector2(RowWidth - 40, 110));
        row.Apply = QaUi.Chip(applyRow, "Apply", "Apply", new Vector2(290, 0), new Vector2(340, 96), ShellLooks.Leaf, 38);
        Localize(row.Apply, "QA_APPLY");
        row.MethodsContainer = container;
        row.ExtraPanel = panel.gameObject;
        row.templateParameter = Templates.Get(ParameterPath);
        // Rows start closed; OpenOption shows the panel and closes the one opened before.
        panel.gameObject.SetActive(false);
        return o;
    }

    static SceneObject ParameterEditor()
    {
        var o = new SceneObject("ParameterEditor", new RectTransform());
        ((RectTransform)o.transform).sizeDelta = new Vector2(RowWidth - 40, 100);
        var p = o.AddComponent<ParameterUIElement>();
        p.title = (RichTextLabel)QaUi.Label(o.transform, "Title", "", 32, new Vector2(-300, 0), new Vector2(320, 90), ShellLooks.Ink, bold: true, rich: false);
        // Every editor carries both a text input and a switch. The switch is hidden here, so the
        // text input is what a fresh copy shows.
        p.noBoolParameter = QaUi.Input(o.transform, "Value", new Vector2(160, 0), new Vector2(580, 88), ContentType.Standard, "", 34);
        p.boolParameter = QaUi.Switch(o.transform, "BoolValue", new Vector2(-55, 0));
        p.boolParameter.gameObject.SetActive(false);
        return o;
    }
}
