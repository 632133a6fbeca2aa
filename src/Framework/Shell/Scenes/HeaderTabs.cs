using System.Numerics;
using Engine;
using Lexary;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The showcase header's page buttons, however many pages have added one: square buttons a finger's size, half
/// at each end of the header in one row, the title between them. A right-to-left language mirrors the row, so
/// the buttons that stand first in reading order stay first.
/// </summary>
public sealed class HeaderTabs : Component, ILocalize
{
    public const float Size = 104f, Gap = 12f, Margin = 16f;

    /// <summary>The header's buttons in the order they were set out, the left end's first.</summary>
    public List<RectTransform> left = new(), right = new();
    public bool mirrored;

    /// <summary>Gathers the header's buttons (by where they were put) and lays them out; called once every page has added its own.</summary>
    public static HeaderTabs Arrange(Transform header)
    {
        var tabs = header.gameObject.GetComponent<HeaderTabs>() ?? header.gameObject.AddComponent<HeaderTabs>();
        var buttons = header.Children.OfType<RectTransform>().Where(t => t.gameObject.GetComponent<Button>() is not null).ToList();
        // Outer first at each end, then top before bottom, as they were stacked.
        tabs.left = buttons.Where(b => b.anchoredPosition.X < 0).OrderBy(b => b.anchoredPosition.X).ThenByDescending(b => b.anchoredPosition.Y).ToList();
        tabs.right = buttons.Where(b => b.anchoredPosition.X >= 0).OrderByDescending(b => b.anchoredPosition.X).ThenByDescending(b => b.anchoredPosition.Y).ToList();
        tabs.Lay(false);
        return tabs;
    }

    protected override void OnFirstFrame() => Localization.Instance?.AddOnLocalizeEvent(this);

    /// <summary>The page a header button shows, or null for a button that shows none.</summary>
    static SceneObject? PageOf(RectTransform tab)
    {
        if (tab.gameObject.GetComponent<MorePageSwitch>() is { } more) return more.morePage;
        if (tab.gameObject.GetComponent<ShowcasePageSwitch>() is { } own && own.page > 0 && own.page < own.pages.Length) return own.pages[own.page];
        return null;
    }

    // While its page shows, a button reads "Back" (a pressed button takes the player back to the shell's page).
    protected override void OnLateFrame()
    {
        foreach (var tab in left.Concat(right))
        {
            if (!tab.IsAlive() || tab.Find("Face") is not { } face) continue;
            bool open = PageOf(tab) is { activeSelf: true };
            var back = face.Find("BackLabel");
            if (back is null)
            {
                if (!open) continue;
                back = BackLabel(face);
            }
            if (back.gameObject.activeSelf == open) continue;
            back.gameObject.SetActive(open);
            foreach (var part in face.Children) if (part != back) part.gameObject.SetActive(!open);
        }
    }

    static Transform BackLabel(Transform face)
    {
        var label = (RichTextLabel)ShellLooks.Label(face, "BackLabel", "Back", 34, Vector2.Zero, new Vector2(Size - 14f, Size - 16f), Color.white, bold: true);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        LanguageShowcase.Localize(label, "BACK");
        label.gameObject.SetActive(false);
        return label.transform;
    }

    protected override void OnDestroyed() => Localization.Instance?.RemoveOnLocalizeEvent(this);

    public void OnLocalize() => Lay(Localization.Instance?.SelectedLanguageDirection == LanguageDirection.RightToLeft);

    void Lay(bool rtl)
    {
        mirrored = rtl;
        var header = (RectTransform)transform;
        float half = header.rect.width / 2f;
        void Row(List<RectTransform> row, float side)
        {
            for (int i = 0; i < row.Count; i++)
            {
                var b = row[i];
                b.anchorMin = b.anchorMax = new Vector2(0.5f, 0.5f);
                b.sizeDelta = new Vector2(Size, Size);
                b.anchoredPosition = new Vector2(side * (half - Margin - Size / 2f - i * (Size + Gap)), 6f);
                foreach (var part in b.Children)
                    if (part is RectTransform r && r.name is "Face" or "Shadow") r.sizeDelta = b.sizeDelta;
                // A word on a square button stays on one line, shrinking to fit rather than breaking ("その|他").
                foreach (var label in b.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    label.horizontalOverflow = HorizontalWrapMode.Overflow;
                    if (label.rectTransform.anchorMin == Vector2.Zero && label.rectTransform.anchorMax == Vector2.One)
                        label.rectTransform.sizeDelta = new Vector2(-14f, 0f);
                }
            }
        }
        Row(left, rtl ? 1f : -1f);
        Row(right, rtl ? -1f : 1f);
        // The title and subtitle take what the buttons leave between the two rows, with a gap on each side; with more
        // buttons at one end than the other, the lines sit off centre rather than lose the room the shorter row leaves.
        float Used(int count) => Margin + count * (Size + Gap);
        float leftUsed = Used(rtl ? right.Count : left.Count), rightUsed = Used(rtl ? left.Count : right.Count);
        float width = Math.Max(200f, header.rect.width - leftUsed - rightUsed - 8f);
        float x = (leftUsed - rightUsed) / 2f;
        // The two lines' boxes meet without overlapping, so neither draws over the other.
        if (header.Find("Title") is RectTransform title) { title.sizeDelta = new Vector2(width, 76f); title.anchoredPosition = new Vector2(x, 26f); }
        if (header.Find("Subtitle") is RectTransform subtitle) { subtitle.sizeDelta = new Vector2(width, 48f); subtitle.anchoredPosition = new Vector2(x, -38f); }
    }
}
