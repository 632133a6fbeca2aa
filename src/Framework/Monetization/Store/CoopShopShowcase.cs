/*
 * Builds the coop shop's object tree in code, wires its buttons and hands back its main objects.
 * Add registers the pictures, creates a canvas with a hidden root, puts the panel component on
 * that root, and fills in the panel, the screen and the item template with the help of Chip and
 * ItemTemplate. The order matters: pictures must be registered before they are loaded, and the
 * root must be inactive before components go under it. Clicks reach the panel through the
 * listeners set here.
 */
using System.Numerics;
using Engine;
using Lexary;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

/// <summary>
/// The showcase's store: a "Shop" button on the "More" page's motion card opens the coop shop over the whole
/// screen, three items with pictures and prices from the sample store asset, bought with the saved coins and gems.
/// </summary>
public static class CoopShopShowcase
{
    /// <summary>
    /// Goes into the screen's storeName, which NStoreController uses as the number in its
    /// preference keys: 1 gives "StoreReload_1" and "1_Item_0". Another value would leave the offer
    /// saved under these keys unread.
    /// </summary>
    public const int ScreenNumber = 1;

    /// <summary>
    /// Add sets all of these before it returns, so the null! defaults are not seen through its
    /// result or through Last.
    /// </summary>
    public sealed class Parts
    {
        public Button Open = null!;
        public SceneObject Root = null!;
        public CoopShopScreen Screen = null!;
        public CoopShopPanel Panel = null!;
        public Button Close = null!, AddCoins = null!, Sell = null!;
    }

    /// <summary>
    /// Null until Add has finished once; a later call replaces it with the newer set.
    /// </summary>
    public static Parts? Last { get; private set; }

    public static Parts Add(ShowcaseScene.Parts shell)
    {
        // Must come before Chip and ItemTemplate, which load their sprites by name straight away.
        StoreArt.Register();
        var parts = new Parts();
        var canvas = Ui.Canvas("StoreCanvas", sortingOrder: 20);
        var root = Ui.Element(canvas.transform, "CoopShop", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)root.transform);
        // Closed until the player opens it: the screen sets its offer up when it is first shown.
        root.SetActive(false);
        parts.Root = root;
        var back = Ui.Image(root.transform, "Backdrop", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        back.sprite = ShellLooks.Rounded(new Vector2(1080, 1920), 0, new Color(0.99f, 0.93f, 0.78f), new Color(0.96f, 0.80f, 0.58f));

        // The component goes on an object that is already inactive, so it is not enabled until the
        // root is shown, when the assignments below are done.
        var panel = root.AddComponent<CoopShopPanel>();
        panel.root = root;
        parts.Panel = panel;

        // ---- header: title, wallet and close ----
        var header = ShellLooks.Panel(root.transform, "Header", new Vector2(0, 840), new Vector2(1020, 170), ShellLooks.Leaf, 56f).rectTransform;
        var title = (RichTextLabel)ShellLooks.Label(header, "Title", "", 60, new Vector2(-150, 0), new Vector2(620, 90), Color.white, bold: true);
        LanguageShowcase.Localize(title, "STORE_TITLE");
        parts.Close = ShellLooks.Button(header, "CloseButton", "\u00D7", new Vector2(420, 0), new Vector2(110, 110), ShellLooks.Berry, fontSize: 64);
        parts.Close.onClick.AddPersistentListener(panel.Close);

        var wallet = Ui.Element(root.transform, "Wallet", new Vector2(0, 670), new Vector2(1020, 110));
        panel.coins = Chip(wallet.transform, "Coins", "Coin", new Vector2(-255, 0));
        panel.gems = Chip(wallet.transform, "Gems", "Gem", new Vector2(255, 0));

        // ---- the screen and its item template ----
        var screenObj = Ui.Element(root.transform, "Screen", new Vector2(0, 30), new Vector2(1020, 1000));
        // NStoreControllerBase destroys the holder's children each time it is enabled, so only
        // item views belong in here.
        var holder = Ui.Element(screenObj.transform, "Items", Vector2.Zero, new Vector2(1020, 1000));
        var screen = screenObj.AddComponent<CoopShopScreen>();
        screen.storeName = ScreenNumber;
        // Store, holder and template must be set before the root is shown: without a holder
        // NStoreControllerBase skips its setup, and without a store a restock only logs a warning.
        screen.store = TradingManager.GetStore("Coop shop");
        screen.itemsHolder = (RectTransform)holder.transform;
        // The template hangs on the screen object, not on the holder, where the first opening
        // would destroy it.
        screen.itemTemplate = ItemTemplate(screenObj.transform, panel);
        panel.screen = screen;
        parts.Screen = screen;

        // ---- the next offer, the message line and the sample's helpers ----
        panel.restock = ShellLooks.Label(root.transform, "Restock", "", 40, new Vector2(0, -520), new Vector2(980, 60), ShellLooks.Ink, bold: true);
        panel.message = ShellLooks.Label(root.transform, "Message", "", 42, new Vector2(0, -590), new Vector2(980, 64), ShellLooks.Berry, bold: true);
        var tools = ShellLooks.Panel(root.transform, "Tools", new Vector2(0, -770), new Vector2(1020, 250), ShellLooks.Paper, 54f).rectTransform;
        panel.eggs = ShellLooks.Label(tools, "Eggs", "", 38, new Vector2(0, 70), new Vector2(940, 56), ShellLooks.Muted, bold: true);
        parts.AddCoins = ShellLooks.Button(tools, "AddCoins", "", new Vector2(-240, -30), new Vector2(440, 110), ShellLooks.Sun, fontSize: 40);
        LanguageShowcase.Localize(Label(parts.AddCoins), "STORE_ADD_COINS");
        parts.AddCoins.onClick.AddPersistentListener(panel.AddCoins);
        parts.Sell = ShellLooks.Button(tools, "SellEgg", "", new Vector2(240, -30), new Vector2(440, 110), ShellLooks.Sky, fontSize: 40);
        LanguageShowcase.Localize(Label(parts.Sell), "STORE_SELL_EGG");
        parts.Sell.onClick.AddPersistentListener(panel.SellEgg);

        // ---- the way in: a button on the "More" page's motion card ----
        var motion = ShowcaseMore.Last?.Page.transform.Find("MotionCard") ?? shell.Page;
        // The button has to live outside the root, which is hidden while the shop is closed. It
        // lands on the motion card when ShowcaseMore was built earlier and has one, otherwise on
        // the shell's page at the same offset.
        parts.Open = ShellLooks.Button(motion, "ShopButton", "", new Vector2(380, 190), new Vector2(190, 76), ShellLooks.Leaf, fontSize: 34);
        LanguageShowcase.Localize(Label(parts.Open), "STORE_OPEN");
        parts.Open.onClick.AddPersistentListener(panel.Open);
        return Last = parts;
    }

    // Built while the shop is closed, so the label is looked for among inactive objects too.
    static RichTextLabel? Label(Button b) => b.GetComponentInChildren<Text>(includeInactive: true) as RichTextLabel;

    static Text Chip(Transform parent, string name, string icon, Vector2 position)
    {
        var chip = Ui.Image(parent, name, Color.white, position, new Vector2(440, 96));
        chip.sprite = ShellLooks.Rounded(new Vector2(440, 96), 48, new Color(0.20f, 0.22f, 0.28f, 0.92f), new Color(0.16f, 0.18f, 0.24f, 0.95f));
        var img = Ui.Image(chip.rectTransform, "Icon", Color.white, new Vector2(-170, 0), new Vector2(84, 84));
        img.sprite = Resources.Load<Sprite>(StoreArt.Folder + icon);
        img.raycastTarget = false;
        var label = ShellLooks.Label(chip.rectTransform, "Amount", "0", 46, new Vector2(30, 0), new Vector2(320, 80), Color.white, bold: true);
        // The icon's place on the left is fixed, so the amount keeps its side in right-to-left
        // languages too.
        label.mirrorRtlAlignment = false;
        return label;
    }

    /// <summary>
    /// Builds one hidden card whose view already points at its own images, labels and button. The
    /// price and the picture stay empty here, as NItemStoreController.Setup writes them from the
    /// item.
    /// </summary>
    static CoopShopItemView ItemTemplate(Transform parent, CoopShopPanel panel)
    {
        var card = ShellLooks.Panel(parent, "ItemTemplate", Vector2.Zero, new Vector2(980, 300), ShellLooks.Paper, 48f, shadow: false);
        var o = card.gameObject;
        var frame = Ui.Image(card.rectTransform, "Frame", Color.white, new Vector2(-355, 0), new Vector2(230, 230));
        frame.sprite = ShellLooks.Rounded(new Vector2(230, 230), 40, ShellLooks.Lighter(ShellLooks.Sun, 0.6f), ShellLooks.Lighter(ShellLooks.Sun, 0.35f));
        frame.raycastTarget = false;
        var picture = Ui.Image(frame.rectTransform, "Picture", Color.white, Vector2.Zero, new Vector2(200, 200));
        picture.raycastTarget = false;
        var badge = Ui.Image(frame.rectTransform, "SoldBadge", Color.white, Vector2.Zero, new Vector2(140, 140));
        badge.sprite = Resources.Load<Sprite>(StoreArt.Folder + "Sold");
        badge.raycastTarget = false;
        badge.enabled = false;

        var view = o.AddComponent<CoopShopItemView>();
        view.panel = panel;
        view.itemImage = picture;
        view.soldBadge = badge;
        view.nameLabel = (RichTextLabel)ShellLooks.Label(card.rectTransform, "Name", "", 46, new Vector2(120, 85), new Vector2(680, 64), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        view.descriptionLabel = (RichTextLabel)ShellLooks.Label(card.rectTransform, "Description", "", 32, new Vector2(120, 20), new Vector2(680, 56), ShellLooks.Muted, alignment: TextAnchor.MiddleLeft);
        var icon = Ui.Image(card.rectTransform, "Currency", Color.white, new Vector2(-185, -80), new Vector2(64, 64));
        icon.raycastTarget = false;
        view.currencyIcon = icon;
        view.price = (RichTextLabel)ShellLooks.Label(card.rectTransform, "Price", "", 46, new Vector2(30, -80), new Vector2(360, 70), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        // No click listener is added here: NItemStoreController.Setup adds OnBuy, and only for an
        // unsold item.
        view.buyButton = ShellLooks.Button(card.rectTransform, "BuyButton", "", new Vector2(355, -75), new Vector2(210, 104), ShellLooks.Leaf, fontSize: 40);
        LanguageShowcase.Localize(Label(view.buyButton), "STORE_BUY");
        o.SetActive(false);
        return view;
    }
}
