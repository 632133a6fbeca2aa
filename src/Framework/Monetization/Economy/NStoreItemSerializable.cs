namespace Quorvik.Inventory;

/// <summary>The saved record of one shown position of a store screen, e.g. {"itemId":7,"tierUnlocked":false,"prefId":0}.</summary>
[Serializable]
public class NStoreItemSerializable
{
    /// <summary>The product id of the item's slot.</summary>
    public int itemId;
    /// <summary>The position was bought.</summary>
    public bool tierUnlocked;
    /// <summary>The shown position, also the number in the record's key.</summary>
    public int prefId;

    public NStoreItemSerializable() { }

    public NStoreItemSerializable(int itemId, bool tierUnlocked, int prefId)
    {
        this.itemId = itemId;
        this.tierUnlocked = tierUnlocked;
        this.prefId = prefId;
    }
}
