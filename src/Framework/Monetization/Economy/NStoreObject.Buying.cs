using System.Globalization;
using Platform;
using Quorvik.CentrilizedManager;
using Quorvik.Inventory;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;

// Buying from the store's slots with a soft currency. A purchase is refused, and changes nothing, for a quantity
// of 0 or less, a slot that offers nothing, a price or total beyond the 32-bit range, or a balance below the total.
public partial class NStoreObject
{
    /// <summary>Buys <paramref name="quantity"/> units of the product with that id, which must occupy one of the store's product slots.</summary>
    public bool buyProduct(int id, int quantity)
    {
        var slot = itemIds.IndexOf(id);
        if (slot < 0 || quantity <= 0) return false;
        var now = NTimeManager.CurrentTime;
        var price = ChargedPrice(slot, now, true, out var inRange);
        if (!inRange || GetProduct(id) is not { } product) return false;
        var total = (long)quantity * price;
        if (total > int.MaxValue) return false;
        var balance = product.CurrencyValue;
        if (balance < total) return false;

        var name = product.name;
        var owned = GetUnlockedProducts().Count;
        CloudServicesManager.SendEvents("ItemBrought",
        [
            new("ItemBrought", name),
            new("Price", price),
            new("Money", balance),
        ]);
        var attribution = new AttributionEvent(AttributionKeys.KeysFile.ItemPurchase_Android);
        attribution.AddPartnerParameter("ItemBrought", name);
        attribution.AddPartnerParameter("Price", price.ToString(CultureInfo.InvariantCulture));
        AttributionSdk.TrackEvent(attribution);
        CloudServicesManager.SendEngineAnalitics("Total_Items", new Dictionary<string, object?>
        {
            ["IdStore"] = idStore,
            ["StoreName"] = storeName,
            ["Money"] = balance,
        });
        CloudServicesManager.SendEngineAnalitics("ItemBrought", new Dictionary<string, object?>
        {
            ["Name"] = name,
            ["Price"] = price,
            ["TotalItems"] = owned,
        });
        CloudServicesManager.SendEvents("TotalItems",
        [
            new("IdStore", idStore),
            new("StoreName", storeName),
            new("TotalItems", owned),
        ]);

        product.CurrencyValue = (int)(balance - total);
        GetInventoryItem(slot)?.AddPersistent(quantity);
        // Written now rather than at the next timed save: once the screen says "bought", a kill loses nothing.
        SaveManager.Serialize();
        return true;
    }

    public bool buyProduct(ProductObject product, int quantity) => buyProduct(GetIndexOfProduct(product), quantity);

    /// <summary>Buys the service of that service slot <paramref name="quantity"/> times.</summary>
    public bool buyService(int slot, int quantity)
    {
        if (quantity <= 0) return false;
        var price = ChargedPrice(slot, NTimeManager.CurrentTime, false, out var inRange);
        if (!inRange || GetService(slot) is not { } service) return false;
        var total = (long)quantity * price;
        if (total > int.MaxValue) return false;
        var balance = service.CurrencyValue;
        if (balance < total) return false;

        CloudServicesManager.SendEvents("ServiceBrought",
        [
            new("ServiceBrought", service.name),
            new("Price", price),
            new("Money", balance),
        ]);
        var attribution = new AttributionEvent(AttributionKeys.KeysFile.ItemPurchase_Android);
        attribution.AddPartnerParameter("ServiceBrought", service.name);
        attribution.AddPartnerParameter("Price", price.ToString(CultureInfo.InvariantCulture));
        AttributionSdk.TrackEvent(attribution);
        CloudServicesManager.SendEngineAnalitics(service.name + "_ServiceBrought");

        service.CurrencyValue = (int)(balance - total);
        SaveManager.Serialize();
        return true;
    }
}
