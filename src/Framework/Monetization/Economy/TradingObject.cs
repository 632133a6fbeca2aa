using Engine;
using Quorvik.Inventory;

/// <summary>
/// The trading file ("Stores/Trading"): every product and service of the game, each with a stable id kept in a
/// list beside it. Ids need not be list positions and survive reordering; lookups find the first entry of an id.
/// </summary>
public class TradingObject : DataAsset
{
    public List<ProductObject> Products = new();
    public List<int> indexProducts = new();
    public List<ServiceObject> Services = new();
    public List<int> indexServices = new();
    public string defualtCurrency = "";

    // Id → position, rebuilt when the lists are replaced or change length, so a store query over many slots
    // does not walk the whole file for each one. Every hit is checked against the list before it is used.
    [NonSerialized] readonly IdIndex productIds = new();
    [NonSerialized] readonly IdIndex serviceIds = new();

    public ProductObject? GetProduct(int id) => Find(Products, indexProducts, productIds, id);

    public ServiceObject? GetService(int id) => Find(Services, indexServices, serviceIds, id);

    /// <summary>The list position of the first product (or service) with that id, or -1.</summary>
    internal int PositionOf(int id, bool isProduct)
    {
        var at = isProduct ? Position(Products, indexProducts, productIds, id) : Position(Services, indexServices, serviceIds, id);
        return at;
    }

    public int GetProductIndex(ProductObject product) => IdOf(Products, indexProducts, product);

    public int GetServiceIndex(ServiceObject service) => IdOf(Services, indexServices, service);

    public ProductObject? GetProductByInventoryID(eInventoryType type, int id, out int index)
    {
        var count = Math.Min(Products.Count, indexProducts.Count);
        for (int i = 0; i < count; i++)
        {
            var p = Products[i];
            if (p is not null && p.inventory == type && p.inventoryId == id)
            {
                index = indexProducts[i];
                return p;
            }
        }
        index = -1;
        return null;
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

    public int GetProductPrice(int id, DateTime date) => GetProduct(id)?.GetPurchasePrice(date) ?? 0;

    public int GetServicePrice(int id, DateTime date) => GetService(id)?.GetPurchasePrice(date) ?? 0;

    public Guid GetCurrency(int id, bool isProduct)
    {
        GenericObject? entry = isProduct ? GetProduct(id) : GetService(id);
        if (entry is null) return Guid.TryParse(defualtCurrency, out var g) ? g : Guid.Empty;
        return GenericObject.CurrencyOf(entry, this);
    }

    public List<ProductObject> GetAvailableProducts(DateTime date)
    {
        var result = new List<ProductObject>();
        foreach (var p in Products)
            if (p is not null && p.isAvailable(date)) result.Add(p);
        return result;
    }

    public List<ServiceObject> GetAvailableServices(DateTime date)
    {
        var result = new List<ServiceObject>();
        foreach (var s in Services)
            if (s is not null && s.isAvailable(date)) result.Add(s);
        return result;
    }

    static T? Find<T>(List<T> entries, List<int> ids, IdIndex index, int id) where T : class
    {
        var at = Position(entries, ids, index, id);
        return at >= 0 ? entries[at] : null;
    }

    static int Position<T>(List<T> entries, List<int> ids, IdIndex index, int id) where T : class
    {
        if (entries is null || ids is null) return -1;
        var at = index.Position(ids, id);
        return at >= 0 && at < entries.Count && entries[at] is not null ? at : -1;
    }

    static int IdOf<T>(List<T> entries, List<int> ids, T entry) where T : class
    {
        if (entries is null || ids is null) return -1;
        var at = entries.IndexOf(entry);
        return at >= 0 && at < ids.Count ? ids[at] : -1;
    }

    sealed class IdIndex
    {
        readonly Dictionary<int, int> first = new();
        List<int>? builtFor;
        int builtCount = -1;

        public int Position(List<int> ids, int id)
        {
            if (!ReferenceEquals(builtFor, ids) || builtCount != ids.Count) Build(ids);
            if (first.TryGetValue(id, out var at) && at < ids.Count && ids[at] == id) return at;
            // The list may have been edited in place since the index was made: look the slow way, and if that
            // finds it, make the index again.
            var found = ids.IndexOf(id);
            if (found >= 0) Build(ids);
            return found;
        }

        void Build(List<int> ids)
        {
            first.Clear();
            for (int i = 0; i < ids.Count; i++) first.TryAdd(ids[i], i);
            builtFor = ids;
            builtCount = ids.Count;
        }
    }
}
