using Quorvik.Inventory;

// Prices and availability of the store's slots. isItem: a product slot (else a service slot).
public partial class NStoreObject
{
    /// <summary>The position of the last modifier of the slot's own list that applies, or -1.</summary>
    public int Evaluate(int slot, DateTime date, bool isItem) => LastApplying(SlotModifiers(slot, isItem), date);

    /// <summary>The position of the last store-wide modifier that applies, or -1.</summary>
    public int EvaluateStoreModifier(DateTime date) => LastApplying(storeModifier, date);

    /// <summary>The modifier that governs the slot: its own list's, else the store's, else the entry's own.</summary>
    public NEconomyModifier? GetModifier(int slot, DateTime date, bool isItem) =>
        Governing(slot, date, isItem) ?? EntryAt(slot, isItem)?.GetModifier(date);

    /// <summary>
    /// The slot is offered: never when its entry is off sale; else as the governing slot or store modifier says;
    /// else as the entry's first applying own modifier says.
    /// </summary>
    public bool IsAvailable(int slot, DateTime date, bool isItem)
    {
        if (EntryAt(slot, isItem) is not { } entry || !entry.available) return false;
        return Governing(slot, date, isItem) is { } g ? g.available : entry.isAvailable(date);
    }

    /// <summary>The charged price of the slot (0 for a slot that offers nothing).</summary>
    public int getPrice(int slot, DateTime date, bool isItem) => ChargedPrice(slot, date, isItem, out _);

    /// <summary>
    /// The charged price; <paramref name="inRange"/> is false when there is no entry or the price left the 32-bit
    /// range, and a purchase at it must be refused. A governing modifier that takes the entry off sale leaves
    /// the base cost.
    /// </summary>
    public int ChargedPrice(int slot, DateTime date, bool isItem, out bool inRange)
    {
        if (EntryAt(slot, isItem) is not { } entry)
        {
            inRange = false;
            return 0;
        }
        if (Governing(slot, date, isItem) is { } g)
            return g.available ? Prices.Charged(g, entry.costAmmount, out inRange) : Prices.Clamp(entry.costAmmount, out inRange);
        return entry.isAvailable(date) ? entry.PurchasePrice(date, out inRange) : Prices.Clamp(entry.costAmmount, out inRange);
    }

    /// <summary>The products offered now, in slot order; slots whose item the player owns are left out.</summary>
    public List<ProductObject> GetAvailableProducts(DateTime date)
    {
        var result = new List<ProductObject>();
        GetAvailableProducts(date, result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the products offered now; nothing is allocated.</summary>
    public void GetAvailableProducts(DateTime date, List<ProductObject> into)
    {
        into.Clear();
        for (int s = 0; s < itemIds.Count; s++)
        {
            if (ProductAt(s) is not { } product) continue;
            if (GetInventoryItem(s) is { } item && item.GetUnitsFromSaveManager() > 0) continue;
            if (Governing(s, date, true) is { } g ? g.available : product.isAvailable(date)) into.Add(product);
        }
    }

    /// <summary>The services offered now, in slot order.</summary>
    public List<ServiceObject> GetAvailableServices(DateTime date)
    {
        var result = new List<ServiceObject>();
        for (int s = 0; s < servicesIds.Count; s++)
        {
            if (ServiceAt(s) is not { } service) continue;
            if (Governing(s, date, false) is { } g ? g.available : service.isAvailable(date)) result.Add(service);
        }
        return result;
    }

    NEconomyModifier? Governing(int slot, DateTime date, bool isItem)
    {
        var own = SlotModifiers(slot, isItem);
        var i = LastApplying(own, date);
        if (i >= 0) return own![i];
        i = LastApplying(storeModifier, date);
        return i >= 0 ? storeModifier[i] : null;
    }

    List<NEconomyModifier>? SlotModifiers(int slot, bool isItem)
    {
        var lists = (isItem ? modifiers : servicesModifiers)?.arrayModifiers;
        return lists is not null && (uint)slot < (uint)lists.Count ? lists[slot]?.modifiers : null;
    }

    // The last applying one governs, so the walk starts at the end and stops at the first that applies.
    static int LastApplying(List<NEconomyModifier>? list, DateTime date)
    {
        if (list is null) return -1;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is { } m && m.Evaluate(date)) return i;
        return -1;
    }
}
