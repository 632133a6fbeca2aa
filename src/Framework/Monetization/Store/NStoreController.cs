using Engine;
using Lexary;

namespace Quorvik.Inventory;

/// <summary>The store screen: its own number is the {0} of its preference keys.</summary>
public class NStoreController : NStoreControllerBase
{
    public int storeName;

    public override int GetPrefsKey() => storeName;

    protected override void OnStoreEnabled() => base.OnStoreEnabled();

    public override NStoreItemBase OnBuyItem(NStoreItemBase item) => base.OnBuyItem(item);
}

/// <summary>The view of one store item.</summary>
public abstract class NItemStoreControllerBase : Component
{
    public NStoreItemBase? model;
    public NStoreControllerBase? controller;

    public NStoreItemBase? Model => model;

    public virtual void Setup(NStoreItemBase data, NStoreControllerBase store)
    {
        model = data;
        controller = store;
    }
}

/// <summary>
/// A store item's view: its picture, its price and a buy button. A sold item (or one with no inventory item)
/// shows the language's "sold" text instead of a price and keeps no picture.
/// </summary>
public class NItemStoreController : NItemStoreControllerBase
{
    public Image? itemImage;
    public RichTextLabel? price;
    public Button? buyButton;

    public override void Setup(NStoreItemBase data, NStoreControllerBase store)
    {
        base.Setup(data, store);
        if (data.inventoryItem is null || data.serialized is { tierUnlocked: true })
        {
            if (itemImage is not null) itemImage.enabled = false;
            ShowSold();
            return;
        }
        if (price is not null) price.text = data.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (itemImage is not null)
        {
            itemImage.sprite = data.inventoryItem.sprite;
            itemImage.enabled = true;
        }
        buyButton?.onClick.AddListener(OnBuy);
    }

    /// <summary>The buy button: buys when the position is not sold yet. The sold text shows only once the purchase went through.</summary>
    public virtual void OnBuy()
    {
        if (model is null || controller is null) return;
        if (model.serialized is not { tierUnlocked: true }) model = controller.OnBuyItem(model);
        if (model.serialized is { tierUnlocked: true }) ShowSold();
    }

    /// <summary>The language's "sold" text, in the language's rich-text font and its first style.</summary>
    protected void ShowSold()
    {
        if (price is null) return;
        LocalizeZephTextFont.ApplyFont(price, 0);
        price.text = Localization.Get("Store_Sold", new List<string>());
    }
}
