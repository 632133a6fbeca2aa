using Quorvik.Inventory;
using Quorvik.ZephFramework;

/// <summary>
/// A tradeable entry of the trading file: a price in one currency, whether it can be offered at all, and its
/// own economy modifiers. A currency is an integer save variable addressed by GUID; balances live nowhere else.
/// </summary>
[Serializable]
public class GenericObject
{
    public bool available = true;
    public int costAmmount;
    public bool defaultCurrency = true;
    public string currency = "";
    public List<NEconomyModifier> modifiers = new();
    public string nameKey = "";
    public string descriptionKey = "";
    [NonSerialized] public VariableBase? currencyVariable;

    // Which own modifier applies first and last, while their windows say so.
    [NonSerialized] ModifierPick firstApplying;
    [NonSerialized] ModifierPick lastApplying;

    /// <summary>
    /// The GUID of the entry's currency: its own <see cref="currency"/> when <see cref="defaultCurrency"/> is off and
    /// the text names a GUID other than the empty one; otherwise the trading file's default currency.
    /// </summary>
    public Guid CurrencyId => CurrencyOf(this, TradingManager.tradingObject);

    internal static Guid CurrencyOf(GenericObject entry, TradingObject? trading)
    {
        if (!entry.defaultCurrency && Guid.TryParse(entry.currency, out var own) && own != Guid.Empty) return own;
        return trading is not null && Guid.TryParse(trading.defualtCurrency, out var fallback) ? fallback : Guid.Empty;
    }

    /// <summary>The balance of the entry's currency; writing sets it (nothing happens for a currency with no variable).</summary>
    public int CurrencyValue
    {
        get => SaveManager.GetPersistentVariable(CurrencyId, 0);
        set
        {
            var variable = SaveManager.GetPersistentVariableBase(CurrencyId);
            if (variable is null) return;
            currencyVariable = variable;
            variable.SetValue(value);
        }
    }

    /// <summary>False when the entry is off sale; else what the first of its own modifiers that applies says; true when none applies.</summary>
    public bool isAvailable(DateTime date)
    {
        if (!available) return false;
        var i = firstApplying.First(modifiers, date);
        return i < 0 || modifiers[i].available;
    }

    /// <summary>The position of the last of the entry's own modifiers that applies, or -1.</summary>
    public int EvaluateModifiers(DateTime date) => lastApplying.Last(modifiers, date);

    public NEconomyModifier? GetModifier(DateTime date)
    {
        var i = EvaluateModifiers(date);
        return i < 0 ? null : modifiers[i];
    }

    /// <summary>The price under the last of the entry's own modifiers that applies, whatever its availability; the base cost when none does.</summary>
    public int GetPurchasePrice(DateTime date) => PurchasePrice(date, out _);

    internal int PurchasePrice(DateTime date, out bool inRange) =>
        GetModifier(date) is { } m ? Prices.Charged(m, costAmmount, out inRange) : Prices.Clamp(costAmmount, out inRange);
}

/// <summary>An entry that stands for an inventory item; the player owns what is bought.</summary>
[Serializable]
public class ProductObject : GenericObject
{
    public eInventoryType inventory;
    public int inventoryId;
    public int sellAmmount;
    public bool isRenewable;

    public ProductObject() { }

    public ProductObject(eInventoryType inventory, int inventoryId)
    {
        this.inventory = inventory;
        this.inventoryId = inventoryId;
    }

    /// <summary>The name of the inventory item the product stands for ("" when there is none).</summary>
    public string name => GetInventoryItem()?.objectName ?? "";

    public InventoryItemBase? GetInventoryItem() => InventoriesRecord.GetItemFromInventoryTypeAndId(inventory, inventoryId);

    /// <summary>What one unit sold back pays; modifiers do not change it.</summary>
    public int GetSalePrice(DateTime date) => sellAmmount;

    /// <summary>
    /// Sells <paramref name="amount"/> units back: refused when fewer are owned (or the amount is 0 or less, or
    /// the payment leaves the 32-bit range); else the count drops and the currency gains amount × sale price.
    /// </summary>
    public bool SellItem(int amount)
    {
        if (amount <= 0 || GetInventoryItem() is not { } item) return false;
        var owned = item.GetUnitsFromSaveManager();
        if (owned < amount) return false;
        var balance = (long)CurrencyValue + (long)amount * sellAmmount;
        if (balance is > int.MaxValue or < int.MinValue) return false;
        item.AddPersistent(-amount);
        CurrencyValue = (int)balance;
        SaveManager.Serialize();
        return true;
    }
}

/// <summary>A named purchase with no inventory item.</summary>
[Serializable]
public class ServiceObject : GenericObject
{
    public string name = "";
}
