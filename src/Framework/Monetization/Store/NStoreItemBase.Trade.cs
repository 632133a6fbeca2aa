using Quorvik.ZephFramework;

namespace Quorvik.Inventory;

public partial class NStoreItemBase
{
    /// <summary>
    /// Buys <paramref name="quantity"/> of the item from the controller's store: refused when its position is
    /// sold already. A product is bought by the id of its slot, a service by its slot. The position is not marked sold here.
    /// </summary>
    public virtual bool OnBuy(NStoreControllerBase controller, int quantity)
    {
        if (serialized is { tierUnlocked: true }) return false;
        if (controller.store is not { } store) return false;
        if (item is ProductObject)
        {
            if ((uint)index >= (uint)store.itemIds.Count) return false;
            return store.buyProduct(store.itemIds[index], quantity);
        }
        return store.buyService(index, quantity);
    }

    /// <summary>Sells one unit of the item's product back; nothing happens when the player owns none (or the entry is a service).</summary>
    public virtual void OnSell()
    {
        if (item is not ProductObject product || inventoryItem is null) return;
        if (inventoryItem.GetUnitsFromSaveManager() < 1) return;
        product.CurrencyValue += product.sellAmmount;
        inventoryItem.AddPersistent(-1);
        SaveManager.Serialize();
    }
}
