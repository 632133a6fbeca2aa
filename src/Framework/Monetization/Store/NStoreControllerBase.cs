using System.Globalization;
using Engine;
using Platform;
using Quorvik.CentrilizedManager;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

/// <summary>How a selection screen was opened.</summary>
public enum storeOpenOption
{
    fromSellItems = 0,
    fromInventory = 1,
}

/// <summary>
/// A store screen: shows the current offer of one store asset. Each time it is enabled it either restocks (no
/// restock date stored, or it has passed: new items are drawn, the cheap ones first, one record saved per shown
/// position and the next restock date stored) or rebuilds the standing offer from the saved records.
/// Keys in the preference store, {0} being <see cref="GetPrefsKey"/>: "StoreReload_{0}" (the next restock date)
/// and "{0}_Item_{1}" (the record of shown position {1}).
/// </summary>
public abstract class NStoreControllerBase : Component
{
    public NStoreObject? store;
    public NItemStoreControllerBase? itemTemplate;
    public RectTransform? itemsHolder;
    /// <summary>A paged item window, for screens that page their items; the screens here do not use it.</summary>
    public Component? itemsWindow;
    public List<NStoreItemBase?> itemsOnStore = new();

    public List<NStoreItemBase?> ItemsOnStore => itemsOnStore;

    public virtual string StorePref => string.Format(CultureInfo.InvariantCulture, "StoreReload_{0}", GetPrefsKey());

    protected override void OnEnabled() => OnStoreEnabled();

    protected override void OnDisabled() => OnStoreDisabled();

    /// <summary>Clears the item views and sets the offer up; a screen without an items holder does nothing.</summary>
    protected virtual void OnStoreEnabled()
    {
        if (!itemsHolder.IsAlive()) return;
        for (int i = itemsHolder!.childCount - 1; i >= 0; i--) Destroy(itemsHolder.GetChild(i).gameObject);
        SetUp();
    }

    /// <summary>Disabling keeps the records: the offer stands until its restock date.</summary>
    protected virtual void OnStoreDisabled() { }

    public virtual int GetPrefsKey() => store?.idStore ?? 0;

    string ItemKey(int position) => string.Format(CultureInfo.InvariantCulture, "{0}_Item_{1}", GetPrefsKey(), position);

    public virtual void SetUp()
    {
        if (CanReload())
        {
            Log.Info("Reloading");
            SetUpNewItems();
        }
        else
        {
            Log.Info("Persistent");
            SetUpItemsFromPersistentData();
        }
    }

    /// <summary>Rebuilds the standing offer from its saved records; only positions with a record take part.</summary>
    public virtual void SetUpItemsFromPersistentData()
    {
        itemsOnStore = new List<NStoreItemBase?>();
        if (store is null) return;
        var now = NTimeManager.CurrentTime;
        foreach (var (record, slot) in Records())
        {
            var item = new NStoreItemBase(store.GetInventoryItem(slot), store.GetProduct(store.itemIds[slot]), store.GetModifier(slot, now, true), slot);
            item.SetSerializableData(record);
            itemsOnStore.Add(item);
        }
    }

    /// <summary>The saved records whose item the store still offers, with the first slot holding each record's id.</summary>
    IEnumerable<(NStoreItemSerializable record, int slot)> Records()
    {
        if (store is null) yield break;
        for (int p = 0; p < store.itemIds.Count; p++)
        {
            var key = ItemKey(p);
            if (!Prefs.HasKey(key)) continue;
            if (ReadRecord(key) is not { } record) continue;
            var slot = store.itemIds.IndexOf(record.itemId);
            if (slot < 0)
            {
                Log.Error("The item " + record.itemId + " doesn't exist int the store " + "\"" + store.storeName + "\"");
                continue;
            }
            yield return (record, slot);
        }
    }

    static NStoreItemSerializable? ReadRecord(string key)
    {
        var text = Prefs.GetString(key, "");
        try
        {
            return RecordJson.FromJson<NStoreItemSerializable>(text);
        }
        catch (FormatException)
        {
            // A damaged record counts as none: the position is left out until the next restock.
            Log.Warning($"The store record \"{key}\" is not a record; the position is left out");
            return null;
        }
    }

    /// <summary>The restock: draws the candidates, the cheap ones first, and saves one record per shown position.</summary>
    public virtual void SetUpNewItems()
    {
        StartReloadTimer();
        var list = GetNewItemsToShow();
        if (list is null || store is null)
        {
            Log.Warning("Store items are null, probably the ammount is greater than the items configured or the collection not exists");
            return;
        }
        var cheap = store.minNumberOfCheapItems;
        if (cheap <= 0) list.Shuffle();
        else
        {
            // Stable ascending order by the shown price; then each of the first N places takes one of the 3N cheapest.
            var sorted = list.Select((item, i) => (item, i)).OrderBy(p => p.item.Cost).ThenBy(p => p.i).Select(p => p.item).ToList();
            list.Clear();
            list.AddRange(sorted);
            for (int i = 0; i < cheap && i < list.Count; i++)
                list.Swap(i, Math.Min(Rng.Range(0, 3 * cheap), list.Count - 1));
            list.Shuffle(cheap);
        }
        itemsOnStore = ConfigureEconomyModifiers(list, true);
    }

    /// <summary>Cuts or pads the list to the shown count and, when asked, saves the record of each position.</summary>
    public virtual List<NStoreItemBase?> ConfigureEconomyModifiers(List<NStoreItemBase> list, bool refreshSerializedData)
    {
        var shown = Math.Max(0, store?.numberOfShowedItems ?? 0);
        var result = new List<NStoreItemBase?>(shown);
        for (int p = 0; p < shown; p++) result.Add(p < list.Count ? list[p] : null);
        if (!refreshSerializedData || store is null) return result;
        for (int p = 0; p < shown; p++)
        {
            var key = ItemKey(p);
            if (result[p] is { } item)
            {
                var id = (uint)item.index < (uint)store.itemIds.Count ? store.itemIds[item.index] : -1;
                var record = new NStoreItemSerializable(id, false, p);
                Prefs.SetString(key, RecordJson.ToJson(record));
                item.SetSerializableData(record);
            }
            else if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
        }
        return result;
    }

    public virtual void SaveReloadTime(string time) => Prefs.SetString(StorePref, time);

    /// <summary>The restock date has passed, or none is stored (a date that does not read as one counts as none).</summary>
    public virtual bool CanReload()
    {
        if (!Prefs.HasKey(StorePref)) return true;
        if (!DateTime.TryParse(Prefs.GetString(StorePref, ""), SaveManager.StoreCulture, DateTimeStyles.None, out var next)) return true;
        return (next - NTimeManager.CurrentTime).TotalSeconds <= 0;
    }

    public virtual void StartReloadTimer()
    {
        var seconds = store?.restockTimeInSeconds ?? 0;
        var next = NTimeManager.CurrentTime.AddSeconds(seconds);
        SaveReloadTime(next.ToString(SaveManager.StoreCulture));
    }

    /// <summary>Forgets the restock date and sets the offer up, which then restocks.</summary>
    public virtual void OnTimeUp()
    {
        if (Prefs.HasKey(StorePref)) Prefs.DeleteKey(StorePref);
        SetUp();
    }

    public virtual List<NStoreItemBase>? GetNewItemsToShow() => store is null ? null : GetRandomUniqueItems(store.GetAllInventoryItems());

    /// <summary>The candidates of a restock: each slot with an item that is offered now and that the player may still buy.</summary>
    public virtual List<NStoreItemBase> GetRandomUniqueItems(List<InventoryItemBase?> items)
    {
        var result = new List<NStoreItemBase>();
        if (store is null) return result;
        var now = NTimeManager.CurrentTime;
        for (int s = 0; s < items.Count && s < store.itemIds.Count; s++)
        {
            if (items[s] is not { } item) continue;
            if (!store.IsAvailable(s, now, true)) continue;
            var owned = item.GetUnitsFromSaveManager();
            if (owned >= item.topAmmountLimit) continue;
            var product = store.GetProduct(store.itemIds[s]);
            if (owned != 0 && product is { isRenewable: false }) continue;
            result.Add(new NStoreItemBase(item, product, store.GetModifier(s, now, true), s));
        }
        return result;
    }

    /// <summary>Every shown position with a record is sold (true too when there are no records).</summary>
    public bool IsStoreSoldOut()
    {
        int valid = 0, sold = 0;
        foreach (var (record, _) in Records())
        {
            valid++;
            if (record.tierUnlocked) sold++;
        }
        return valid == sold;
    }

    public List<ProductObject> GetInventory() => store?.GetAllProducts() ?? new List<ProductObject>();

    /// <summary>
    /// The buy path of the screen: charges through <see cref="NStoreItemBase.OnBuy"/> (one unit) and, only when that
    /// succeeds, reports the purchase and marks the position sold. Returns the item with its updated record.
    /// </summary>
    public virtual NStoreItemBase OnBuyItem(NStoreItemBase item)
    {
        if (!item.OnBuy(this, 1)) return item;

        var storeName = store?.storeName ?? "";
        var owned = item.inventoryItem?.GetUnitsFromSaveManager() ?? 0;
        var cost = item.Cost;
        CloudServicesManager.SendEvents("ItemPurchase",
        [
            new("Store", storeName),
            new("ItemID", item.index),
            new("AmountOnInventory", owned),
            new("Cost", cost),
            new("Currency", "No premium"),
            new("Status", "Purchased"),
        ]);
        var attribution = new AttributionEvent(AttributionKeys.KeysFile.ItemPurchase_Android);
        attribution.AddPartnerParameter("Store", storeName);
        attribution.AddPartnerParameter("ItemID", item.index.ToString(CultureInfo.InvariantCulture));
        attribution.AddPartnerParameter("AmountOnInventory", owned.ToString(CultureInfo.InvariantCulture));
        attribution.AddPartnerParameter("Cost", cost.ToString(CultureInfo.InvariantCulture));
        attribution.AddPartnerParameter("Currency", "No premium");
        AttributionSdk.TrackEvent(attribution);

        if (item.serialized is { } known)
        {
            var key = ItemKey(known.prefId);
            if (Prefs.HasKey(key) && ReadRecord(key) is { } record)
            {
                record.tierUnlocked = true;
                Prefs.SetString(key, RecordJson.ToJson(record));
                item.SetSerializableData(record);
            }
        }
        return item;
    }

    /// <summary>For derived screens.</summary>
    public virtual void OnInventoryItemSelect(NStoreItemBase item) { }

    /// <summary>For derived screens.</summary>
    public virtual void OnItemSelect(NItemStoreController item, storeOpenOption option) { }
}
