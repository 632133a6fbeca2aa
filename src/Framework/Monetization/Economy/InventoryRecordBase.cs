/*
 * Holds the items of one inventory type and answers questions about them by scanning the list,
 * with no index or cache to keep in step with edits. Owned counts are read through each item from
 * the save variables, so the same query can answer differently after a purchase or a sale. The
 * filtering methods return new lists whose elements are the inventory's own item objects, so
 * changing an item through a result changes the inventory.
 */
using Engine;

namespace Quorvik.Inventory;

/// <summary>
/// One inventory: the items of one kind the player can own. Queries walk the items in order; ownership goes
/// through the virtual <see cref="IsItemUnlocked"/>, so a derived inventory can redefine what "owned" means.
/// </summary>
public class InventoryRecordBase : DataAsset
{
    public bool autoUpdateOnSaveManager;
    public List<InventoryItemPersistentData> objectsAditionalVariables = new();
    public List<InventoryItemBase>? inventoryObjects = new();
    public eInventoryType inventoryType;

    /// <summary>
    /// A null list is replaced and stored on first access, so callers can add to the returned list
    /// and the scans need no null check.
    /// </summary>
    public List<InventoryItemBase> InventoryObjects => inventoryObjects ??= new();
    public List<InventoryItemPersistentData> ObjectsAditionalVariables => objectsAditionalVariables;
    public eInventoryType InventoryType => inventoryType;

    /// <summary>
    /// Owned means a count other than 0, so a negative count passes too; an id that is not in the
    /// list is not owned.
    /// </summary>
    public virtual bool IsItemUnlocked(int itemId) => GetItemById(itemId) is { } item && item.IsUnlocked();

    public virtual int ItemAmmount(int itemId) => GetItemById(itemId)?.GetUnitsFromSaveManager() ?? 0;

    public virtual int GetTotalItems() => InventoryObjects.Count;

    public virtual List<InventoryItemBase> GetUnlockedItems()
    {
        var result = new List<InventoryItemBase>();
        // Ownership is asked by id, which resolves to the first item with that id, so items
        // sharing an id all get that first item's answer.
        foreach (var item in InventoryObjects)
            if (IsItemUnlocked(item.id)) result.Add(item);
        return result;
    }

    public virtual bool ItemGuidExists(Guid g)
    {
        foreach (var item in InventoryObjects)
            if (item.SaveManagerId == g) return true;
        return false;
    }

    /// <summary>
    /// Writes to the item passed in, without checking that it belongs to this inventory; a negative
    /// amount lowers the count.
    /// </summary>
    public virtual void AddAmmountToItem(int ammount, InventoryItemBase obj) => obj.AddPersistent(ammount);

    public virtual List<InventoryItemBase> GetItemsByIds(List<int> ids)
    {
        var result = new List<InventoryItemBase>();
        // Results follow the inventory's order, not that of ids; unknown ids are skipped and a
        // repeated id does not repeat its item.
        foreach (var item in InventoryObjects)
            if (ids.Contains(item.id)) result.Add(item);
        return result;
    }

    /// <summary>Not-owned unique items plus not-owned consumables (items with a limit of 0 or less count as neither).</summary>
    public virtual int ItemsToShowAmmount()
    {
        int unique = 0, consumable = 0;
        foreach (var item in InventoryObjects)
        {
            // With nothing owned, limits of 1, 1, 5 and 0 give two unique and one consumable, so
            // 3.
            if (item.topAmmountLimit == 1 && !IsItemUnlocked(item.id)) unique++;
            else if (item.topAmmountLimit > 1 && !IsItemUnlocked(item.id)) consumable++;
        }
        return unique + consumable;
    }

    public virtual List<InventoryItemBase> GetConsumableItems()
    {
        var result = new List<InventoryItemBase>();
        foreach (var item in InventoryObjects)
            if (item.topAmmountLimit > 1) result.Add(item);
        return result;
    }

    public virtual InventoryItemBase? GetItemById(int id)
    {
        foreach (var item in InventoryObjects)
            if (item.id == id) return item;
        return null;
    }

    public virtual List<InventoryItemBase> GetUniqueUnpurchasedItems()
    {
        var result = new List<InventoryItemBase>();
        foreach (var item in InventoryObjects)
            if (item.topAmmountLimit == 1 && !IsItemUnlocked(item.id)) result.Add(item);
        return result;
    }

    public int GetTopId()
    {
        var top = 0;
        var any = false;
        foreach (var item in InventoryObjects)
        {
            // The first item sets the top whatever its id, so ids -5 and -2 give -2; only an empty
            // inventory falls back to 0.
            if (!any || item.id > top) top = item.id;
            any = true;
        }
        return top;
    }
}
