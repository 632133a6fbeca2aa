using System.Numerics;
using Engine;
using Lexary;
using Quorvik.Inventory;
using Quorvik.Inventory.UI;

namespace Quorvik.CentrilizedManager;

/// <summary>The showcase's item carousel: every item of one inventory, three to a page, with what the player owns.</summary>
public sealed class ItemShelfWindow : ItemLogGridWindow<ItemShelfPage, ItemShelfSlot, ItemShelfWindow>
{
    public eInventoryType inventory = eInventoryType.Items;
    bool laidOut;
    int shownLanguage = -1;

    public List<InventoryItemBase> Items => InventoriesRecord.GetInventoryDictionary(inventory)?.InventoryObjects ?? new();

    public override int TotalOrderedItems() => Items.Count;

    protected override void OnEnabled()
    {
        // The first time, the partner page takes the number after the centre page's; later the pages keep theirs.
        if (!laidOut && pages.Length > 0)
        {
            laidOut = true;
            pages[0].DrawItems();
            for (int i = 1; i < pages.Length; i++) pages[i].MoveToPage(+1);
        }
        else foreach (var page in pages) page.DrawItems();
        shownLanguage = Localization.Instance?.SelectedLanguage ?? 0;
    }

    protected override void OnFrame()
    {
        var language = Localization.Instance?.SelectedLanguage ?? 0;
        if (language == shownLanguage) return;
        shownLanguage = language;
        foreach (var page in pages) page.DrawItems();
    }
}

public sealed class ItemShelfPage : ItemLogPageCore<ItemShelfWindow, ItemShelfSlot>
{
    public override int TotalSlots() => slots.Length;

    public override int TotalItems() => parentWindow?.TotalOrderedItems() ?? 0;

    public override int PageLimit()
    {
        int per = Math.Max(1, TotalSlots());
        return Math.Max(0, (TotalItems() + per - 1) / per - 1);
    }

    protected override void OnPhysicsStep()
    {
        // The pages are a page apart in the container; measured in screen pixels that distance follows the
        // window's size, so the jump threshold does too: just over one page, where the partner waits at rest.
        if (transform.parent is { } container) horizontalOffset = positionXOffset * MathF.Abs(container.lossyScale.X) * 1.02f;
        base.OnPhysicsStep();
    }
}

/// <summary>One item on the shelf: its picture, its name and how many the player owns.</summary>
public sealed class ItemShelfSlot : ItemLogCore
{
    public ItemShelfPage? page;
    public Image? card, picture;
    public Text? itemName, owned;
    public List<Image> glyphs = new();
    /// <summary>The item shown, or null for an empty slot.</summary>
    public InventoryItemBase? item;

    public override void Configure(int i, int startIndex)
    {
        var items = page?.ParentWindow?.Items;
        int at = startIndex + i;
        if (items is null || at < 0 || at >= items.Count)
        {
            DisableSlot();
            return;
        }
        item = items[at];
        Show(true);
        if (itemName is not null) QuestBoard.ShowWrapped(itemName, ItemPictures.Name(item), 32f, 226f);
        var units = item.GetUnitsFromSaveManager();
        if (owned is not null)
        {
            QuestBoard.Show(owned, units > 0 ? Localization.Get("ITEM_OWNED", [QuestBoard.Number(units)]) : Localization.Get("ITEM_NOT_OWNED"));
            owned.color = units > 0 ? ShellLooks.Leaf : ShellLooks.Muted;
        }
        ItemPictures.Paint(picture, glyphs, item);
    }

    public override void DisableSlot()
    {
        item = null;
        Show(false);
    }

    void Show(bool filled)
    {
        picture?.gameObject.SetActive(filled);
        itemName?.gameObject.SetActive(filled);
        owned?.gameObject.SetActive(filled);
        if (card is not null) card.color = filled ? Color.white : new Color(1, 1, 1, 0.35f);
    }
}

/// <summary>The items' pictures: the item's own sprite when it has one, otherwise a drawing made of shapes.</summary>
public static class ItemPictures
{
    static readonly Color Straw = new(0.93f, 0.80f, 0.45f), Gold = new(1f, 0.80f, 0.20f), Felt = new(0.25f, 0.25f, 0.30f);
    static readonly Color Sack = new(0.72f, 0.55f, 0.36f);

    static readonly Dictionary<int, (Color disc, (Vector2 at, Vector2 size, float radius, Color color)[] shapes)> Looks = new()
    {
        [1] = (ShellLooks.Sky, [(new(0, -14), new(110, 20), 10, Straw), (new(0, 8), new(62, 40), 18, Straw), (new(0, -1), new(62, 9), 2, ShellLooks.Berry)]),
        [2] = (ShellLooks.Plum, [(new(0, 0), new(70, 90), 35, Gold), (new(-12, 14), new(14, 22), 7, new Color(1f, 0.95f, 0.7f))]),
        [3] = (ShellLooks.Sun, [(new(0, -22), new(104, 16), 8, Felt), (new(0, 14), new(62, 62), 6, Felt), (new(0, -8), new(62, 10), 2, ShellLooks.Berry)]),
        [4] = (ShellLooks.Berry, [(new(0, -12), new(84, 36), 6, Gold), (new(-30, 14), new(20, 30), 8, Gold), (new(0, 18), new(20, 36), 8, Gold), (new(30, 14), new(20, 30), 8, Gold), (new(0, -12), new(14, 14), 7, ShellLooks.Sky)]),
        [5] = (ShellLooks.Leaf, [(new(0, -8), new(76, 80), 22, Sack), (new(0, 34), new(44, 16), 6, ShellLooks.Darker(Sack, 0.2f)), (new(0, -6), new(34, 34), 17, Gold)]),
        [6] = (ShellLooks.Sky, [(new(0, -26), new(70, 16), 8, ShellLooks.Sun), (new(0, -10), new(54, 18), 8, ShellLooks.Berry), (new(0, 7), new(38, 18), 8, ShellLooks.Sun), (new(0, 22), new(22, 16), 7, ShellLooks.Berry), (new(0, 34), new(18, 18), 9, Color.white)]), // a cone in stripes
    };

    /// <summary>The item's name in the selected language; an item the texts do not know shows its own name.</summary>
    public static string Name(InventoryItemBase item)
    {
        var key = "ITEM_NAME_" + QuestBoard.Number(item.id);
        var text = Localization.Get(key);
        return text == string.Format(Localization.MissingKeyFormat, key) ? item.objectName : text;
    }

    public static void Paint(Image? picture, List<Image> glyphs, InventoryItemBase item)
    {
        if (picture is null) return;
        var d = picture.rectTransform.sizeDelta.X;
        if (item.sprite is { } own)
        {
            picture.sprite = own;
            foreach (var g in glyphs) g.gameObject.SetActive(false);
            return;
        }
        var (color, shapes) = Looks.TryGetValue(item.id, out var look) ? look : (ShellLooks.Stone, []);
        picture.sprite = ShellLooks.Circle(d, ShellLooks.Lighter(color, 0.3f), color, ShellLooks.Darker(color, 0.15f), 3f);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            g.gameObject.SetActive(i < shapes.Length);
            if (i >= shapes.Length) continue;
            var (at, size, radius, c) = shapes[i];
            g.rectTransform.anchoredPosition = at;
            g.rectTransform.sizeDelta = size;
            g.sprite = ShellLooks.Rounded(size, radius, ShellLooks.Lighter(c, 0.15f), c);
        }
    }
}
