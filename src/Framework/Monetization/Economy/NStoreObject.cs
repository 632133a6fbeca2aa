using Engine;
using Quorvik.Inventory;
using Quorvik.ZephFramework;

/// <summary>
/// A store: some entries of the trading file offered in numbered slots. Slot s offers the product whose id is
/// <c>itemIds[s]</c> (the service whose id is <c>servicesIds[s]</c>); per-slot modifier lists are indexed by slot.
/// A slot's price and availability come from the last applying modifier of its own list, else of the store's
/// list, else from the entry's own modifiers.
/// </summary>
public partial class NStoreObject : DataAsset
{
    [Serializable]
    public class MasterList
    {
        public List<ListContainer> arrayModifiers = new();
    }

    [Serializable]
    public class ListContainer
    {
        public List<NEconomyModifier> modifiers;

        // Which of the slot's modifiers applies, while its windows say so.
        [NonSerialized] internal ModifierPick last;

        public ListContainer() => modifiers = new();

        public ListContainer(List<NEconomyModifier>? modifiers) => this.modifiers = modifiers ?? new();
    }

    public int idStore;
    public string storeName = "NewStore";
    public List<NEconomyModifier> storeModifier = new();
    public int minNumberOfCheapItems = 1;
    public int numberOfShowedItems = 3;
    public int restockTimeInSeconds = 5;
    public List<int> itemIds = new();
    public List<int> servicesIds = new();
    public MasterList modifiers = new();
    public MasterList servicesModifiers = new();
    public int lastProductIndex;
    public int lastServiceIndex;

    [NonSerialized] ModifierPick lastStoreModifier;

    public NStoreObject() : this(0) { }

    public NStoreObject(int idStore) => this.idStore = idStore;

    // The trading file of the running loop, looked up once per loop: a store is asked about many slots in a row.
    [NonSerialized] GameLoop? tradingLoop;
    [NonSerialized] TradingObject? trading;

    TradingObject? Trading
    {
        get
        {
            var loop = GameLoop.Current;
            if (!ReferenceEquals(loop, tradingLoop))
            {
                trading = TradingManager.tradingObject;
                tradingLoop = loop;
            }
            return trading;
        }
    }

    // ---------------- lookups ----------------

    public InventoryItemBase? GetInventoryItem(int slot)
    {
        if (ProductAt(slot) is not { } product) return null;
        return InventoriesRecord.GetInventoryDictionary(product.inventory)?.GetItemById(product.inventoryId);
    }

    public eInventoryType GetInventoryType(int slot) => ProductAt(slot)?.inventory ?? default;

    public ServiceObject? GetService(int slot) => ServiceAt(slot);

    public ProductObject? GetProduct(int id) => Trading?.GetProduct(id);

    public int GetIndexOfProduct(ProductObject product) => Trading?.GetProductIndex(product) ?? -1;

    public ProductObject? GetProductByInventoryID(eInventoryType type, int id, out int index)
    {
        index = -1;
        if (Trading is not { } trading) return null;
        var product = trading.GetProductByInventoryID(type, id, out var productId);
        if (product is not null) index = itemIds.IndexOf(productId);
        return product;
    }

    public ProductObject? GetProductByGUID(Guid ItemId, out int index)
    {
        if (InventoriesRecord.GetItemFromGUID(ItemId) is not { } item)
        {
            index = -1;
            return null;
        }
        return GetProductByInventoryID(item.type, item.id, out index);
    }

    /// <summary>
    /// The product of every slot, in slot order. A slot whose id names no product is dropped from the store (in
    /// memory), together with its per-slot modifiers, so the slots after it keep their own modifiers.
    /// </summary>
    public List<ProductObject> GetAllProducts()
    {
        var result = new List<ProductObject>();
        var slot = 0;
        while (slot < itemIds.Count)
        {
            if (GetProduct(itemIds[slot]) is { } product)
            {
                result.Add(product);
                slot++;
                continue;
            }
            itemIds.RemoveAt(slot);
            var lists = modifiers?.arrayModifiers;
            if (lists is not null && slot < lists.Count) lists.RemoveAt(slot);
        }
        return result;
    }

    /// <summary>The service of every service slot, in slot order (null for a slot whose id names none).</summary>
    public List<ServiceObject?> GetAllServices()
    {
        var result = new List<ServiceObject?>(servicesIds.Count);
        for (int s = 0; s < servicesIds.Count; s++) result.Add(ServiceAt(s));
        return result;
    }

    /// <summary>The inventory item of every product slot, one entry a slot (null where there is none).</summary>
    public List<InventoryItemBase?> GetAllInventoryItems()
    {
        var result = new List<InventoryItemBase?>(itemIds.Count);
        for (int s = 0; s < itemIds.Count; s++) result.Add(GetInventoryItem(s));
        return result;
    }

    public List<ProductObject> GetUnlockedProducts()
    {
        var result = new List<ProductObject>();
        for (int s = 0; s < itemIds.Count; s++)
            if (ProductAt(s) is { } product && GetInventoryItem(s) is { } item && item.GetUnitsFromSaveManager() != 0)
                result.Add(product);
        return result;
    }

    public virtual string StorePref => string.Format(System.Globalization.CultureInfo.InvariantCulture, "StoreReload_{0}", idStore);

    public int GetPrefsKey() => idStore;

    public int RestockTimeInSeconds => restockTimeInSeconds;

    // ---------------- slots to entries ----------------

    ProductObject? ProductAt(int slot) =>
        (uint)slot < (uint)itemIds.Count ? Trading?.GetProduct(itemIds[slot]) : null;

    ServiceObject? ServiceAt(int slot) =>
        (uint)slot < (uint)servicesIds.Count ? Trading?.GetService(servicesIds[slot]) : null;

    GenericObject? EntryAt(int slot, bool isItem) => isItem ? ProductAt(slot) : ServiceAt(slot);
}
