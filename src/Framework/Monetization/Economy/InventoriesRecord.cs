using Engine;

namespace Quorvik.Inventory;

/// <summary>
/// The registry of inventories. Every inventory asset under "InventoryRecord/" is loaded on the first lookup
/// (or again when forced); lookups by type or GUID rebuild their dictionary from the loaded list first, so a
/// forced reload is seen at once. The first inventory of a type, and the first item of a GUID, win.
/// </summary>
public class InventoriesRecord : DataAsset
{
    public const string Folder = "InventoryRecord/";

    public List<string> inventoryNames = new() { "System", "Currency" };

    public List<string> InventoryNames => inventoryNames;

    // The registry belongs to the running loop, so every test run starts with nothing loaded.
    sealed class Registry
    {
        public List<InventoryRecordBase>? InventoryList;
        public readonly Dictionary<eInventoryType, InventoryRecordBase> Inventories = new();
        public readonly Dictionary<Guid, InventoryItemBase> Items = new();
        // The list and length the type dictionary was made from, so a lookup made again over the same list
        // (a store asking about each of its slots) does not rebuild it.
        public List<InventoryRecordBase>? MadeFrom;
        public int MadeCount = -1;
    }

    static Registry State => GameLoop.Current.GetService(static () => new Registry());

    /// <summary>The loaded inventories; none until the first load.</summary>
    public static List<InventoryRecordBase>? inventoryList => State.InventoryList;

    public static Dictionary<eInventoryType, InventoryRecordBase> inventories => State.Inventories;

    public static Dictionary<Guid, InventoryItemBase> items => State.Items;

    public static List<InventoryRecordBase>? RefreshData(bool force)
    {
        var state = State;
        if (state.InventoryList is null || force)
        {
            // The sample items' pictures are drawn in code: they must be loadable before the items naming them are read.
            StoreArt.Register();
            var found = Resources.LoadAll<InventoryRecordBase>(Folder);
            if (found.Length > 0) state.InventoryList = new List<InventoryRecordBase>(found);
        }
        return state.InventoryList;
    }

    public static List<string>? GetAllInventoryNames()
    {
        StoreArt.Register();
        var found = Resources.LoadAll<InventoryRecordBase>(Folder);
        if (found.Length == 0) return null;
        State.InventoryList = new List<InventoryRecordBase>(found);
        var names = new List<string>(found.Length);
        foreach (var inventory in found) names.Add(inventory.name);
        return names;
    }

    public static void MakeDictionary()
    {
        var state = State;
        state.Inventories.Clear();
        state.MadeFrom = state.InventoryList;
        state.MadeCount = state.InventoryList?.Count ?? -1;
        if (state.InventoryList is null) return;
        foreach (var inventory in state.InventoryList)
            state.Inventories.TryAdd(inventory.inventoryType, inventory);
    }

    public static void MakeGUIDDictionary()
    {
        var state = State;
        state.Items.Clear();
        if (state.InventoryList is null) return;
        foreach (var inventory in state.InventoryList)
            foreach (var item in inventory.InventoryObjects)
                state.Items.TryAdd(item.SaveManagerId, item);
    }

    public static List<InventoryRecordBase>? GetInventoryList()
    {
        RefreshData(false);
        return State.InventoryList;
    }

    public static InventoryRecordBase? GetInventoryDictionary(eInventoryType type)
    {
        var state = State;
        RefreshData(false);
        if (!ReferenceEquals(state.MadeFrom, state.InventoryList) || state.MadeCount != (state.InventoryList?.Count ?? -1)) MakeDictionary();
        return state.Inventories.GetValueOrDefault(type);
    }

    public static InventoryItemBase? GetItemFromInventoryTypeAndId(eInventoryType type, int itemId) =>
        GetInventoryDictionary(type)?.GetItemById(itemId);

    public static InventoryItemBase? GetItemFromGUID(Guid guid)
    {
        RefreshData(false);
        MakeGUIDDictionary();
        return State.Items.GetValueOrDefault(guid);
    }

    public static int GetLastItemIdFromInventory(eInventoryType type)
    {
        var list = GetInventoryDictionary(type)?.InventoryObjects;
        return list is { Count: > 0 } ? list[^1].id : 0;
    }
}
