using System.Globalization;
using System.Numerics;
using Engine;
using Lexary;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

/// <summary>
/// The sample store screen: after each set-up it makes one item view per shown item from its template and
/// sets each up, since the store screen itself never makes views.
/// </summary>
public class CoopShopScreen : NStoreController
{
    /// <summary>Where the views go, top to bottom, and how far apart.</summary>
    public float firstRowY = 300f, rowStep = 330f;
    public readonly List<NItemStoreControllerBase> views = new();

    public override void SetUp()
    {
        base.SetUp();
        views.Clear();
        if (itemTemplate is null || itemsHolder is null) return;
        var row = 0;
        foreach (var item in itemsOnStore)
        {
            if (item is null) continue;
            var copy = Instantiate(itemTemplate.gameObject, itemsHolder);
            copy.name = "Item " + row;
            ((RectTransform)copy.transform).anchoredPosition = new Vector2(0, firstRowY - row * rowStep);
            copy.SetActive(true);
            var view = copy.GetComponent<NItemStoreControllerBase>()!;
            view.Setup(item, this);
            views.Add(view);
            row++;
        }
    }
}

/// <summary>A card of the sample store: the item view with the entry's localized name and description and its currency.</summary>
public class CoopShopItemView : NItemStoreController
{
    public RichTextLabel? nameLabel;
    public RichTextLabel? descriptionLabel;
    public Image? currencyIcon;
    /// <summary>Shown in the picture's place once the position is sold.</summary>
    public Image? soldBadge;
    public CoopShopPanel? panel;

    public override void Setup(NStoreItemBase data, NStoreControllerBase store)
    {
        base.Setup(data, store);
        if (data.item is { } entry)
        {
            SetText(nameLabel, entry.nameKey);
            SetText(descriptionLabel, entry.descriptionKey);
        }
        if (currencyIcon is not null)
        {
            var sold = data.serialized is { tierUnlocked: true } || data.inventoryItem is null;
            currencyIcon.enabled = !sold;
            currencyIcon.sprite = Resources.Load<Sprite>(StoreArt.Folder + (PaysInGems(data) ? "Gem" : "Coin"));
        }
        var forSale = data.serialized is not { tierUnlocked: true } && data.inventoryItem is not null;
        if (buyButton is not null) buyButton.gameObject.SetActive(forSale);
        if (soldBadge is not null) soldBadge.enabled = !forSale;
    }

    public override void OnBuy()
    {
        if (model is null) return;
        base.OnBuy();
        if (model.serialized is { tierUnlocked: true })
        {
            if (currencyIcon is not null) currencyIcon.enabled = false;
            if (soldBadge is not null) soldBadge.enabled = true;
            buyButton?.gameObject.SetActive(false);
            panel?.Say("STORE_BOUGHT");
            // Said once the purchase is stored: a kill after this line loses nothing.
            Log.Info("Coop shop: bought " + (model.inventoryItem?.objectName ?? "") + " for " + model.Cost);
        }
        else panel?.Say(PaysInGems(model) ? "STORE_NO_GEMS" : "STORE_NO_COINS");
    }

    static bool PaysInGems(NStoreItemBase item) =>
        item.item is { } entry && entry.CurrencyId == Guid.Parse(CoopShopPanel.GemsVariable);

    static void SetText(RichTextLabel? label, string key)
    {
        if (label is null || key.Length == 0) return;
        LocalizeZephTextFont.ApplyFont(label, 0);
        label.text = Localization.Get(key, new List<string>());
        CoopShopPanel.FitOnOneLine(label);
    }
}

/// <summary>
/// The sample store's panel around the screen: the wallet, the time to the next offer, a message line, a close
/// button, and two helpers of the sample (coins for trying, and selling a golden egg back).
/// </summary>
public class CoopShopPanel : Component
{
    public const string CoinsVariable = "c01a5e00-7e1d-4b0a-8f3c-2d9e00000001";
    public const string GemsVariable = "c01a5e00-7e1d-4b0a-8f3c-2d9e00000002";
    public const int GiftCoins = 100;

    public CoopShopScreen? screen;
    public SceneObject? root;
    public Text? coins, gems, restock, message, eggs;
    public float messageSeconds = 2.5f;
    float messageLeft;
    string? shownMessage;
    string restockText = "";
    int shownLanguage = -1;
    int shownEggs = int.MinValue;

    public void Open()
    {
        root?.SetActive(true);
        Refresh();
    }

    public void Close() => root?.SetActive(false);

    public void AddCoins()
    {
        var id = Guid.Parse(CoinsVariable);
        SaveManager.SetPersistentVariable(id, SaveManager.GetPersistentVariable(id, 0) + GiftCoins);
        SaveManager.Serialize();
        Refresh();
    }

    /// <summary>Sells one golden egg back to the store, if the player has one.</summary>
    public void SellEgg()
    {
        var egg = TradingManager.tradingObject?.GetProductByInventoryID(eInventoryType.Items, 2, out _);
        Say(egg is not null && egg.SellItem(1) ? "STORE_SOLD_BACK" : "STORE_NOTHING_TO_SELL");
        Refresh();
    }

    public void Say(string key)
    {
        shownMessage = key;
        messageLeft = messageSeconds;
        if (message is not null)
        {
            if (message is RichTextLabel rich) LocalizeZephTextFont.ApplyFont(rich, 0);
            message.text = Localization.Get(key, new List<string>());
        }
    }

    protected override void OnFrame()
    {
        Refresh();
        if (messageLeft > 0 && (messageLeft -= Time.unscaledDeltaTime) <= 0 && message is not null)
        {
            message.text = "";
            shownMessage = null;
        }
    }

    void Refresh()
    {
        if (coins is not null) coins.text = SaveManager.GetPersistentVariable(Guid.Parse(CoinsVariable), 0).ToString(CultureInfo.InvariantCulture);
        if (gems is not null) gems.text = SaveManager.GetPersistentVariable(Guid.Parse(GemsVariable), 0).ToString(CultureInfo.InvariantCulture);
        var language = Localization.Instance?.selectedLanguage ?? -1;
        var languageChanged = language != shownLanguage;
        shownLanguage = language;
        if (eggs is not null)
        {
            var owned = InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Items, 2)?.GetUnitsFromSaveManager() ?? 0;
            if (owned != shownEggs || languageChanged)
            {
                shownEggs = owned;
                SetFormat(eggs, "STORE_EGGS_OWNED", owned.ToString(CultureInfo.InvariantCulture), true);
            }
        }
        if (restock is not null && screen is not null)
        {
            var text = Prefs.GetString(screen.StorePref, "");
            var left = DateTime.TryParse(text, SaveManager.StoreCulture, DateTimeStyles.None, out var next) ? next - NTimeManager.CurrentTime : TimeSpan.Zero;
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            // Whole minutes while there are any, then seconds: a number alone reads the same in every direction.
            var (key, count) = left.TotalSeconds > 60 ? ("STORE_RESTOCK_MINUTES", (int)Math.Ceiling(left.TotalMinutes)) : ("STORE_RESTOCK_SECONDS", (int)Math.Ceiling(left.TotalSeconds));
            var shown = key + count;
            if (shown != restockText || languageChanged)
            {
                restockText = shown;
                SetFormat(restock, key, count.ToString(CultureInfo.InvariantCulture), true);
            }
        }
        if (languageChanged && shownMessage is not null) Say(shownMessage);
    }

    /// <summary>Makes a label's text smaller, down to three quarters of its size, until it fits on one line.</summary>
    public static void FitOnOneLine(Text label)
    {
        var full = label.fontSize;
        for (var size = full; size >= full * 0.75f; size -= 2f)
        {
            label.fontSize = size;
            if (label.GetLayout().LineCount <= 1) return;
        }
    }

    static void SetFormat(Text label, string key, string value, bool font)
    {
        if (font && label is RichTextLabel rich) LocalizeZephTextFont.ApplyFont(rich, 0);
        var text = Localization.GetFormat(key, [value]);
        if (label.text != text) label.text = text;
    }
}
