namespace Quorvik.Inventory;

/// <summary>A store item as a store screen holds it: the entry of a slot, its inventory item, and the modifier that governed the slot when the item was made.</summary>
public partial class NStoreItemBase
{
    /// <summary>What an item without an entry shows.</summary>
    public const int NoEntryCost = 1000;

    public GenericObject? item;
    public InventoryItemBase? inventoryItem;
    public int index = -1;
    public NEconomyModifier? modifier;
    public NStoreItemSerializable? serialized;

    public NStoreItemBase(InventoryItemBase? inventoryItem, GenericObject? item, NEconomyModifier? modifier, int slot)
    {
        this.inventoryItem = inventoryItem;
        this.item = item;
        this.modifier = modifier;
        index = slot;
    }

    public GenericObject? Item => item;
    public InventoryItemBase? InventoryItem => inventoryItem;
    public NStoreItemSerializable? SerializedData => serialized;

    /// <summary>
    /// The price shown and sorted by, from the modifier kept when the item was made (not evaluated again):
    /// cost plus the truncated amount, or truncate(factor × cost).
    /// </summary>
    public int Cost => item is null ? NoEntryCost : Prices.Shown(modifier, item.costAmmount, out _);

    public virtual void SetSerializableData(NStoreItemSerializable record) => serialized = record;
}
