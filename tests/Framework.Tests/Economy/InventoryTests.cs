/*
 * Checks how inventories are looked up, how owned counts reach the save store, and which item wins
 * when ids or guids repeat. The tests run inside an EconomyHost because a count isn't kept in the
 * item: its save guid names a variable that is read and written through SaveManager. Some tests
 * use the sample inventories, one builds an inventory in memory, and the last two replace the
 * resource root, with files from the Inventory helper or with none.
 */
using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

public class InventoryTests
{
    [Fact]
    public void The_sample_inventories_find_items_by_type_id_and_save_guid()
    {
        using var run = new EconomyHost();

        var egg = InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Items, 2);
        Assert.NotNull(egg);
        Assert.Equal("Golden egg", egg.objectName);
        Assert.Equal(5, egg.topAmmountLimit);
        // Both lookups give the same object, so a change made through one is seen through the
        // other.
        Assert.Same(egg, InventoriesRecord.GetItemFromGUID(Guid.Parse(EconomyHost.GoldenEgg)));
        Assert.Equal("Items_2_Golden egg", egg.VariableCompositeName());

        Assert.Equal("Coins", InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Currency, 0)?.objectName);
        Assert.Equal(6, InventoriesRecord.GetLastItemIdFromInventory(eInventoryType.Items));
        Assert.Equal(["Inventory_Currency", "Inventory_Items"], InventoriesRecord.GetAllInventoryNames());

        // A lookup that finds nothing gives null, but the last id of a missing inventory is 0,
        // which is also a real id: Coins has id 0 in its inventory.
        Assert.Null(InventoriesRecord.GetInventoryDictionary(eInventoryType.Inventory));
        Assert.Null(InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Items, 99));
        Assert.Null(InventoriesRecord.GetItemFromGUID(Guid.NewGuid()));
        Assert.Equal(0, InventoriesRecord.GetLastItemIdFromInventory(eInventoryType.System));
        // Each sample item's count is a variable of the save definitions.
        foreach (var item in InventoriesRecord.GetInventoryDictionary(eInventoryType.Items)!.InventoryObjects)
            Assert.True(SaveManager.ExistPersistentVariable(item.SaveManagerId), item.objectName);
    }

    [Fact]
    public void Owned_counts_are_read_and_raised_in_the_save_store_without_bounds()
    {
        using var run = new EconomyHost();
        var items = InventoriesRecord.GetInventoryDictionary(eInventoryType.Items)!;
        var egg = items.GetItemById(2)!;

        Assert.False(items.IsItemUnlocked(2));
        items.AddAmmountToItem(3, egg);
        Assert.Equal(3, EconomyHost.Int(EconomyHost.GoldenEgg));
        Assert.True(egg.IsUnlocked());
        Assert.Equal(3, items.ItemAmmount(2));

        // Nothing stops at 0 on the way down: 3 minus 5 is stored as -2, and adding 10 then gives
        // 8.
        egg.AddPersistent(-5);
        Assert.Equal(-2, egg.GetUnitsFromSaveManager());
        Assert.True(items.IsItemUnlocked(2)); // owned means "not 0"

        egg.AddPersistent(10);
        Assert.Equal(8, items.ItemAmmount(2)); // past its limit of 5
        Assert.Equal("8", SaveManager.GetPersistentVariableBase(EconomyHost.GoldenEgg)!.Value);
        // An id the inventory doesn't hold counts as 0 instead of failing.
        Assert.Equal(0, items.ItemAmmount(42));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a guid")]
    public void An_item_without_a_save_guid_reads_0_and_ignores_writes(string text)
    {
        using var run = new EconomyHost();
        // Text that isn't a guid reads as Guid.Empty, so there is no variable to write to and the
        // 4 added below is lost without an error.
        var item = new InventoryItemBase(1, "Ghost", 1) { smidSerializable = text };

        Assert.Equal(Guid.Empty, item.SaveManagerId);
        item.AddPersistent(4);
        Assert.Equal(0, item.GetUnitsFromSaveManager());
        if (text.Length == 0) Assert.Equal("00000000-0000-0000-0000-000000000000", item.smidSerializable);
    }

    [Fact]
    public void Inventory_queries_sort_items_by_limit_and_ownership_in_inventory_order()
    {
        using var run = new EconomyHost();
        var owned = Guid.Parse(EconomyHost.GoldenEgg);
        var inventory = Engine.DataAsset.Create<InventoryRecordBase>();
        inventory.inventoryType = eInventoryType.Items;
        // The list isn't sorted by id, and id 2 appears twice, so the queries below show whether
        // they keep list order and what they do with duplicates. The limit sorts the items: 0 is
        // not shown, 1 is unique, 5 is consumable.
        inventory.InventoryObjects.AddRange(
        [
            new InventoryItemBase(4, "Zero", 0),
            new InventoryItemBase(9, "Hat", 1),
            new InventoryItemBase(eInventoryType.Items, 2, "Gem", 1, null),
            new InventoryItemBase(7, "Corn", 5),
            new InventoryItemBase(2, "Second gem", 1),
            new InventoryItemBase(3, "Owned", 1, owned),
        ]);
        // Raises the count of the item sharing this guid; that alone makes it owned.
        EconomyHost.Set(EconomyHost.GoldenEgg, 1);

        Assert.Equal(4, inventory.ItemsToShowAmmount()); // Hat, Gem, Second gem, Corn; not Zero, not Owned
        Assert.Equal(["Corn"], inventory.GetConsumableItems().Select(i => i.objectName));
        Assert.Equal(["Hat", "Gem", "Second gem"], inventory.GetUniqueUnpurchasedItems().Select(i => i.objectName));
        Assert.Equal(["Owned"], inventory.GetUnlockedItems().Select(i => i.objectName));
        // GetItemById gives the first match, while GetItemsByIds returns both items with id 2 and
        // follows the list, not the order of the ids asked for.
        Assert.Equal("Gem", inventory.GetItemById(2)!.objectName);
        Assert.Equal(["Gem", "Corn", "Second gem"], inventory.GetItemsByIds([7, 2]).Select(i => i.objectName));
        // The highest id, not the last in the list; an inventory without items gives 0.
        Assert.Equal(9, inventory.GetTopId());
        Assert.True(inventory.ItemGuidExists(owned));
        Assert.Equal(6, inventory.GetTotalItems());
        Assert.Equal("Items_2_Gem", inventory.GetItemById(2)!.VariableCompositeName());
        Assert.Equal(0, Engine.DataAsset.Create<InventoryRecordBase>().GetTopId());
    }

    const string Shared = "aaaaaaaa-0000-4000-8000-000000000001";

    /// <summary>
    /// Builds the JSON of one inventory asset; $type names the class to create. Names and guids go
    /// in unescaped, so they mustn't hold quotes or backslashes.
    /// </summary>
    static string Inventory(string type, params (int id, string name, string guid)[] items) =>
        "{\"$type\":\"Quorvik.Inventory.InventoryRecordBase\",\"inventoryType\":\"" + type + "\",\"inventoryObjects\":["
        + string.Join(",", items.Select(i => $"{{\"type\":\"{type}\",\"id\":{i.id},\"objectName\":\"{i.name}\",\"smidSerializable\":\"{i.guid}\"}}"))
        + "]}";

    [Fact]
    public void The_first_loaded_inventory_of_a_type_and_the_first_item_of_a_guid_win()
    {
        using var run = new EconomyHost(files: new Dictionary<string, string>
        {
            ["InventoryRecord/A_Items.json"] = Inventory("Items", (1, "First hat", Shared)),
            ["InventoryRecord/B_Items.json"] = Inventory("Items", (1, "Second hat", Shared), (2, "Only in B", "aaaaaaaa-0000-4000-8000-000000000002")),
        });

        Assert.Equal("First hat", InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Items, 1)!.objectName);
        // A search by type and id looks in the first loaded inventory of the type and no further,
        // while the guid search below reaches items of B too.
        Assert.Null(InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Items, 2));
        Assert.Equal("First hat", InventoriesRecord.GetItemFromGUID(Guid.Parse(Shared))!.objectName);
        Assert.Equal("Only in B", InventoriesRecord.GetItemFromGUID(Guid.Parse("aaaaaaaa-0000-4000-8000-000000000002"))!.objectName);

        // A forced reload that finds nothing keeps what was loaded.
        foreach (var f in Directory.GetFiles(Path.Combine(Engine.Resources.Root, "InventoryRecord"))) File.Delete(f);
        Assert.Equal(2, InventoriesRecord.RefreshData(true)!.Count);
    }

    [Fact]
    public void Without_inventory_assets_every_lookup_finds_nothing_quietly()
    {
        // An empty dictionary, not null, makes the host build a root that has the save definitions
        // but no inventories.
        using var run = new EconomyHost(files: new Dictionary<string, string>());

        Assert.Null(InventoriesRecord.GetInventoryList());
        Assert.Null(InventoriesRecord.GetAllInventoryNames());
        Assert.Null(InventoriesRecord.GetItemFromGUID(Guid.Parse(Shared)));
        Assert.Equal(0, InventoriesRecord.GetLastItemIdFromInventory(eInventoryType.Items));
        Assert.Empty(run.Host.Warnings.Concat(run.Host.Errors));
    }
}
