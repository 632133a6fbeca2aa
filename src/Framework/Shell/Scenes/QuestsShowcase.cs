/*
 * Builds the quests page in code and wires it to the components that run it. Add creates the page
 * and its QuestManager, then QuestCard builds the quest list and ShelfCard the item carousel, and
 * finally a header button is joined to the page. The builders pass their results on through one
 * Parts object, which is also kept in Last. After building, the work is done by QuestBoard,
 * QuestRow, ItemShelfWindow and UIDragger, so the main duty here is to leave their references
 * filled in.
 */
using System.Numerics;
using Engine;
using Lexary;
using Quorvik.Inventory;
using Quorvik.Inventory.UI;
using Quorvik.Quests;
using static Lexary.LanguageShowcase;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The showcase's quests page: the quest list with its rewards, and a carousel of the player's items two pages
/// long that swipes and wraps round, with arrows and a page marker. A header button with a checklist opens it.
/// </summary>
public static class QuestsShowcase
{
    /// <summary>
    /// Handles to what was built. The members marked null! are only filled as Add proceeds, so a
    /// builder may read just what an earlier step has set.
    /// </summary>
    public sealed class Parts
    {
        public Transform Page = null!;
        public Button Tab = null!;
        public QuestManager Quests = null!;
        public QuestBoard Board = null!;
        public Button NewQuests = null!;
        public ItemShelfWindow Shelf = null!;
        public ItemShelfPage[] ShelfPages = [];
        public RectTransform ShelfViewport = null!, ShelfContainer = null!;
        public Transform Marker = null!;
        public Transform[] Circles = [];
        public UIDragger Dragger = null!;
    }

    /// <summary>
    /// Null until Add has finished once; a later call replaces it with the newer page.
    /// </summary>
    public static Parts? Last { get; private set; }

    // Three slots a page; the pages are a page apart in their container.
    const float PageWidth = 840f, PageHeight = 400f;
    /// <summary>
    /// Sets both how many slots a page gets and how many items count as one page, so the circles
    /// and the slots stay in step.
    /// </summary>
    const int SlotsPerPage = 3;

    public static Parts Add(ShowcaseScene.Parts shell)
    {
        var parts = new Parts();
        var page = Ui.Element(shell.Canvas, "QuestsPage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        // Drawn under the popups layer, like the other pages.
        page.transform.SetSiblingIndex(shell.Page.GetSiblingIndex() + 1);
        parts.Page = page.transform;
        // Must exist before QuestCard runs, which hands it to the board as its manager.
        parts.Quests = page.AddComponent<QuestManager>();

        QuestCard(parts, page.transform, shell);
        ShelfCard(parts, page.transform);
        // Hidden only after both cards are built; the page then waits for its header button.
        page.SetActive(false);

        // The header lays its buttons out in one row (HeaderTabs); where a button is put only sets its place in it:
        // this page's comes right after "More".
        var header = shell.Canvas.Find("Header")!;
        // The caption is empty because ChecklistIcon draws a picture on the button's face instead.
        parts.Tab = ShellLooks.Button(header, "QuestsTab", "", new Vector2(-390, -40), new Vector2(66, 66), ShellLooks.Berry, fontSize: 36);
        ChecklistIcon(parts.Tab.transform.Find("Face")!);
        ShowcasePageSwitch.Join(parts.Tab, page, shell.Page.gameObject);
        return Last = parts;
    }

    // ---------------- the quest list ----------------

    static void QuestCard(Parts parts, Transform page, ShowcaseScene.Parts shell)
    {
        var card = Card(page, "QuestsCard", "QUESTS_TITLE", new Vector2(0, 320), new Vector2(1020, 820));
        var board = card.gameObject.AddComponent<QuestBoard>();
        board.manager = parts.Quests;
        // The board writes to the label that the shell's own actions use, so the newest message
        // from either replaces the last.
        board.status = shell.Actions.status;
        parts.Board = board;

        // Wallet and finished count under the title.
        board.coins = Pill(card, "Coins", new Vector2(-330, 262), Coin(ShellLooks.Sun));
        board.gems = Pill(card, "Gems", new Vector2(-80, 262), Gem());
        var finished = ShellLooks.Label(card, "Finished", "", 34, new Vector2(270, 262), new Vector2(380, 60), ShellLooks.Muted, bold: true, TextAnchor.MiddleRight);
        board.finished = finished;

        // Rows sit at y 150, -10 and -170. They are 150 high and 160 apart, which leaves a gap of
        // 10. A fourth would land at -330, on top of the button at -325, so raising ActiveCount
        // needs a new layout.
        for (int i = 0; i < QuestBoard.ActiveCount; i++)
            board.rows.Add(Row(board, card, i, new Vector2(0, 150 - i * 160)));

        parts.NewQuests = ShellLooks.Button(card, "NewQuests", "", new Vector2(0, -325), new Vector2(420, 96), ShellLooks.Plum, fontSize: 38);
        Localize(ButtonLabel(parts.NewQuests), "QUESTS_NEW");
        parts.NewQuests.onClick.AddPersistentListener(board.NewQuests);
        board.newQuests = parts.NewQuests;
        // Found by child name, so these strings must match the names that ShellLooks.Button gives
        // its parts. If the face is not found, the board skips recolouring the button, shadow
        // included.
        board.newQuestsFace = parts.NewQuests.transform.Find("Face")?.gameObject.GetComponent<Image>();
        board.newQuestsShadow = parts.NewQuests.transform.Find("Shadow")?.gameObject.GetComponent<Image>();
    }

    static QuestRow Row(QuestBoard board, Transform card, int index, Vector2 position)
    {
        var panel = Ui.Image(card, "Quest" + index, Color.white, position, new Vector2(940, 150));
        panel.sprite = ShellLooks.Rounded(new Vector2(940, 150), 36, Color.white, new Color(0.96f, 0.96f, 0.97f), ShellLooks.Stone, 3f);
        var row = panel.gameObject.AddComponent<QuestRow>();
        row.board = board;
        row.index = index;

        // Created before the icon, texts and button, so it lies behind them, and it takes no
        // raycasts, so it cannot swallow a press. It starts hidden; QuestRow.Show turns it on for
        // a complete, unclaimed quest.
        var glow = Ui.Image(panel.rectTransform, "Glow", Color.white, Vector2.Zero, new Vector2(940, 150));
        glow.sprite = ShellLooks.Rounded(new Vector2(940, 150), 36, new Color(0.33f, 0.72f, 0.42f, 0.10f), new Color(0.33f, 0.72f, 0.42f, 0.18f), ShellLooks.Leaf, 6f);
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);
        row.glow = glow;

        row.icon = Ui.Image(panel.rectTransform, "Icon", Color.white, new Vector2(-395, 0), new Vector2(104, 104));
        row.icon.raycastTarget = false;
        // Three images, because the richest quest picture in QuestIcons has three shapes. A
        // picture with more would lose the rest. The size here is provisional, as Paint sets
        // position, size and sprite.
        for (int g = 0; g < 3; g++)
        {
            var glyph = Ui.Image(row.icon.rectTransform, "Glyph" + g, Color.white, Vector2.Zero, new Vector2(10, 10));
            glyph.raycastTarget = false;
            row.glyphs.Add(glyph);
        }

        row.title = ShellLooks.Label(panel.rectTransform, "Title", "", 36, new Vector2(-95, 30), new Vector2(470, 56), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        // Keeps the title on one line so that its measured width means something to ShowFitted,
        // which shrinks it to 460, just inside this box of 470.
        row.title.horizontalOverflow = HorizontalWrapMode.Overflow;
        var track = Ui.Image(panel.rectTransform, "Track", Color.white, new Vector2(-95, -30), new Vector2(470, 38));
        track.sprite = ShellLooks.Rounded(new Vector2(470, 38), 19, ShellLooks.Stone, ShellLooks.Lighter(ShellLooks.Stone, 0.3f));
        track.raycastTarget = false;
        var fill = Ui.Image(track.rectTransform, "Fill", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(fill.rectTransform);
        fill.sprite = ShellLooks.Rounded(new Vector2(470, 38), 19, ShellLooks.Lighter(ShellLooks.Leaf, 0.25f), ShellLooks.Leaf);
        // The fill always spans the whole track and fillAmount decides how much of it is drawn:
        // 0.4 shows 188 of the 470 units. The rounded sprite is therefore cut off, not squeezed.
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        row.fill = fill;
        // Added to the track after the fill, so the numbers stay readable on top of the bar.
        row.progress = ShellLooks.Label(track.rectTransform, "Progress", "", 26, Vector2.Zero, new Vector2(460, 38), ShellLooks.Ink, bold: true);

        // All three reward pictures are made once here, and Show only picks among them when the
        // row changes quest.
        row.coinSprite = Coin(ShellLooks.Sun);
        row.gemSprite = Gem();
        row.starSprite = ShellLooks.Circle(52, ShellLooks.Lighter(ShellLooks.Plum, 0.3f), ShellLooks.Plum);
        row.rewardIcon = Ui.Image(panel.rectTransform, "RewardIcon", Color.white, new Vector2(190, 0), new Vector2(52, 52));
        row.rewardIcon.raycastTarget = false;
        row.reward = ShellLooks.Label(panel.rectTransform, "Reward", "", 34, new Vector2(258, 0), new Vector2(80, 56), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        // The amount belongs beside its icon, so its alignment is kept as set here in
        // right-to-left languages too.
        row.reward.mirrorRtlAlignment = false;

        row.button = ShellLooks.Button(panel.rectTransform, "Action", "", new Vector2(380, 0), new Vector2(160, 96), ShellLooks.Sky, fontSize: 32);
        row.buttonFace = row.button.transform.Find("Face")?.gameObject.GetComponent<Image>();
        row.buttonLabel = row.button.gameObject.GetComponentInChildren<Text>();
        // The row passes its index to the board, so index must match the row's place in
        // board.rows; QuestCard adds the rows in that order.
        row.button.onClick.AddPersistentListener(row.Act);
        return row;
    }

    /// <summary>
    /// Returns only the amount's label, since the icon and background never change. The label reads
    /// 0 until the board's first refresh.
    /// </summary>
    static Text Pill(Transform card, string name, Vector2 position, Sprite icon)
    {
        var pill = Ui.Image(card, name, Color.white, position, new Vector2(220, 70));
        pill.sprite = ShellLooks.Rounded(new Vector2(220, 70), 35, new Color(0.16f, 0.18f, 0.24f, 0.9f), new Color(0.22f, 0.24f, 0.30f, 0.95f));
        pill.raycastTarget = false;
        var img = Ui.Image(pill.rectTransform, "Icon", Color.white, new Vector2(-75, 0), new Vector2(54, 54));
        img.sprite = icon;
        img.raycastTarget = false;
        var amount = ShellLooks.Label(pill.rectTransform, "Amount", "0", 36, new Vector2(25, 0), new Vector2(140, 60), Color.white, bold: true);
        amount.mirrorRtlAlignment = false;
        return amount;
    }

    static Sprite Coin(Color color) => ShellLooks.Circle(54, ShellLooks.Lighter(color, 0.35f), ShellLooks.Darker(color, 0.1f), ShellLooks.Darker(color, 0.3f), 5f);

    static Sprite Gem() => ShellLooks.Rounded(new Vector2(54, 54), 14, ShellLooks.Lighter(ShellLooks.Sky, 0.45f), ShellLooks.Sky, ShellLooks.Darker(ShellLooks.Sky, 0.3f), 5f);

    // A clipboard with three ticked lines: the page's button needs no words.
    static void ChecklistIcon(Transform face)
    {
        // Draws in call order, later shapes over earlier ones, and keeps each from catching the
        // press meant for the button.
        void Shape(string name, Vector2 at, Vector2 size, float radius, Color color)
        {
            var img = Ui.Image(face, name, Color.white, at, size);
            img.sprite = ShellLooks.Rounded(size, radius, color, ShellLooks.Darker(color, 0.05f));
            img.raycastTarget = false;
        }
        Shape("Board", Vector2.Zero, new Vector2(42, 52), 7, Color.white);
        // Reaches from y 20 to 30 while the board's top edge is at 26, so the clip stands out 4
        // units above it.
        Shape("Clip", new Vector2(0, 25), new Vector2(20, 10), 4, ShellLooks.Darker(ShellLooks.Berry, 0.2f));
        for (int i = 0; i < 3; i++)
        {
            // Tick and line share a height in each pass: 11, -1 and -13.
            Shape("Tick" + i, new Vector2(-11, 11 - i * 12), new Vector2(7, 7), 3.5f, ShellLooks.Leaf);
            Shape("Line" + i, new Vector2(5, 11 - i * 12), new Vector2(18, 5), 2.5f, ShellLooks.Darker(ShellLooks.Berry, 0.2f));
        }
    }

    // ---------------- the item carousel ----------------

    static void ShelfCard(Parts parts, Transform page)
    {
        var card = Card(page, "ItemsCard", "ITEMS_TITLE", new Vector2(0, -460), new Vector2(1020, 640));

        var viewport = Ui.Element(card, "Viewport", new Vector2(0, -10), new Vector2(PageWidth, PageHeight));
        // Clips the container to one page, so the neighbouring page is seen only as it slides in.
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>().color = Color.clear; // catches the swipe anywhere in the viewport
        var container = Ui.Element(viewport.transform, "Container", Vector2.Zero, new Vector2(PageWidth, PageHeight));
        parts.ShelfViewport = (RectTransform)viewport.transform;
        parts.ShelfContainer = (RectTransform)container.transform;

        var holder = new SceneObject("ItemShelf");
        // Kept inactive while the window is being wired, so it cannot be enabled before its pages,
        // circles, dragger and arrows are assigned. It is switched on as the last step of this
        // method.
        holder.SetActive(false);
        holder.transform.SetParent(card, false);
        var window = holder.AddComponent<ItemShelfWindow>();
        parts.Shelf = window;

        var a = ShelfPage(container.transform, "PageA", 0f);
        // One page width to the right, just outside the viewport. The same width sets the drag
        // limit and each page's positionXOffset, so these have to change together.
        var b = ShelfPage(container.transform, "PageB", PageWidth);
        // Linked both ways, which is possible only once both pages exist.
        a.LinkedPage = b;
        b.LinkedPage = a;
        parts.ShelfPages = [a, b];

        var dragger = viewport.AddComponent<UIDragger>();
        dragger.DragTarget = container.transform;
        dragger.DeltaLimit = PageWidth;
        dragger.Looped = true;
        parts.Dragger = dragger;

        var left = ShellLooks.Button(card, "LeftArrow", "<", new Vector2(-470, -10), new Vector2(56, 140), ShellLooks.Stone, fontSize: 44, labelColor: ShellLooks.Ink);
        var right = ShellLooks.Button(card, "RightArrow", ">", new Vector2(470, -10), new Vector2(56, 140), ShellLooks.Stone, fontSize: 44, labelColor: ShellLooks.Ink);

        // One circle a page, and the marker that sits on the current one.
        int pageCount = Math.Max(1, ((InventoriesRecord.GetInventoryDictionary(window.inventory)?.InventoryObjects.Count ?? 0) + SlotsPerPage - 1) / SlotsPerPage);
        var dots = Ui.Element(card, "PageCircles", new Vector2(0, -262), new Vector2(60 * pageCount, 40));
        var circles = new Transform[pageCount];
        for (int i = 0; i < pageCount; i++)
        {
            // Centres the circles 60 units apart around the middle: two pages give -30 and 30,
            // three give -60, 0 and 60.
            var dot = Ui.Image(dots.transform, "Circle" + i, Color.white, new Vector2((i - (pageCount - 1) / 2f) * 60, 0), new Vector2(30, 30));
            dot.sprite = ShellLooks.Circle(30, ShellLooks.Stone, ShellLooks.Darker(ShellLooks.Stone, 0.08f));
            dot.raycastTarget = false;
            circles[i] = dot.transform;
        }
        // A child of the card, not of the row of circles, and created after it, so it is drawn
        // over them. It starts hidden and is handed to the window as its PageIndexToken.
        var marker = Ui.Image(card, "PageMarker", Color.white, Vector2.Zero, new Vector2(34, 34));
        marker.sprite = ShellLooks.Circle(34, ShellLooks.Lighter(ShellLooks.Sun, 0.2f), ShellLooks.Darker(ShellLooks.Sun, 0.1f), ShellLooks.Darker(ShellLooks.Sun, 0.3f), 3f);
        marker.raycastTarget = false;
        marker.gameObject.SetActive(false);
        parts.Circles = circles;
        parts.Marker = marker.transform;

        // Two page objects are passed however many pages the items need, while PageCircles has one
        // entry for each of those pages; the two arrays may differ in length.
        window.pages = [a, b];
        window.PageCircles = circles;
        window.PageIndexToken = marker.transform;
        window.dragger = dragger;
        window.leftArrow = left;
        window.rightArrow = right;
        holder.SetActive(true);
    }

    static ItemShelfPage ShelfPage(Transform container, string name, float x)
    {
        var o = Ui.Element(container, name, new Vector2(x, 0), new Vector2(PageWidth, PageHeight));
        var slots = Ui.Element(o.transform, "Slots", Vector2.Zero, new Vector2(PageWidth, PageHeight));
        var page = o.AddComponent<ItemShelfPage>();
        page.SlotsParent = slots;
        page.positionXOffset = PageWidth;
        for (int i = 0; i < SlotsPerPage; i++)
        {
            // Slots are centred at -276, 0 and 276. With a width of 256 that leaves 20 between
            // them and 16 at each side of the 840 page. The i - 1 centres exactly three, so
            // another SlotsPerPage needs another formula.
            var card = Ui.Image(slots.transform, "Slot" + i, Color.white, new Vector2((i - 1) * 276, 0), new Vector2(256, 380));
            card.sprite = ShellLooks.Rounded(new Vector2(256, 380), 36, Color.white, new Color(0.95f, 0.95f, 0.97f), ShellLooks.Stone, 3f);
            card.raycastTarget = false;
            var slot = card.gameObject.AddComponent<ItemShelfSlot>();
            slot.page = page;
            slot.card = card;
            slot.picture = Ui.Image(card.rectTransform, "Picture", Color.white, new Vector2(0, 60), new Vector2(170, 170));
            slot.picture.raycastTarget = false;
            // Five images a slot is the upper limit for an item's picture; the position and size
            // given here are only provisional.
            for (int g = 0; g < 5; g++)
            {
                var glyph = Ui.Image(slot.picture.rectTransform, "Glyph" + g, Color.white, Vector2.Zero, new Vector2(10, 10));
                glyph.raycastTarget = false;
                slot.glyphs.Add(glyph);
            }
            // Name and count start empty; they are handed to the slot, which has them to fill once
            // an item is shown.
            slot.itemName = ShellLooks.Label(card.rectTransform, "Name", "", 32, new Vector2(0, -72), new Vector2(236, 80), ShellLooks.Ink, bold: true);
            slot.owned = ShellLooks.Label(card.rectTransform, "Owned", "", 28, new Vector2(0, -145), new Vector2(236, 44), ShellLooks.Muted, bold: true);
        }
        return page;
    }
}
