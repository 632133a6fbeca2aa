/*
 * Pins how the shop's lookups fit together: a store slot holds an entry id, the id finds an entry
 * in the trading object, and the entry leads to an inventory item and to the variable that holds
 * its currency. Apart from the product group test, each test opens an EconomyHost first, because
 * TradingManager and the persistent variables are static and answer for that run. Two tests hand
 * the host their own store files instead of the sample shop. Lookups that miss are expected to
 * give null, 0, false or -1 and not to throw.
 */
using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

public class StoreModelTests
{
    [Fact]
    public void A_sample_slot_leads_to_its_id_entry_item_and_currency_variable()
    {
        using var run = new EconomyHost();
        var store = TradingManager.GetStore("Coop shop")!;
        var trading = TradingManager.tradingObject!;

        // Slot 3 holds id 13: the crown, priced in gems.
        Assert.Equal(13, store.itemIds[3]);
        // Slot 3, id 13 and position 3 in Products all lead to the crown. GetProduct on the store
        // takes the id, so the slot goes through itemIds first, while GetInventoryItem and
        // GetInventoryType take the slot itself.
        var crown = store.GetProduct(store.itemIds[3])!;
        Assert.Same(trading.Products[3], crown);
        Assert.Equal("Crown", crown.name);
        Assert.Same(store.GetInventoryItem(3), crown.GetInventoryItem());
        Assert.Equal(eInventoryType.Items, store.GetInventoryType(3));
        Assert.Equal(Guid.Parse(EconomyHost.Gems), trading.GetCurrency(13, isProduct: true));

        // CurrencyValue works straight on the variable: 40 written to gems is read through the
        // crown, and 10 written through the crown lands in gems.
        EconomyHost.Set(EconomyHost.Gems, 40);
        Assert.Equal(40, crown.CurrencyValue);
        crown.CurrencyValue = 10;
        Assert.Equal(10, EconomyHost.Int(EconomyHost.Gems));
        Assert.Same(SaveManager.GetPersistentVariableBase(EconomyHost.Gems), crown.currencyVariable);

        // Slot 0 (id 10, the straw hat) and the services use the default currency, coins.
        Assert.Equal(Guid.Parse(EconomyHost.Coins), trading.GetCurrency(store.itemIds[0], isProduct: true));
        Assert.Equal(Guid.Parse(EconomyHost.Coins), trading.GetCurrency(1, isProduct: false));
        Assert.Equal("Refill", store.GetService(0)!.name);
        Assert.Equal("StoreReload_1", store.StorePref);
        Assert.Equal(600, store.RestockTimeInSeconds);
    }

    [Fact]
    public void Entries_are_found_by_id_never_by_position()
    {
        using var run = new EconomyHost();
        var trading = TradingManager.tradingObject!;
        // 0 is a valid position but not an id here, so a lookup that fell back to positions would
        // be caught.
        Assert.Null(trading.GetProduct(0));
        Assert.Equal(2, trading.GetProduct(11)!.inventoryId);
        // Despite its name the call returns the entry's id, 11, and not its position, 1. An
        // unlisted entry gives -1.
        Assert.Equal(11, trading.GetProductIndex(trading.GetProduct(11)!));
        Assert.Equal(-1, trading.GetProductIndex(new ProductObject()));
        Assert.Equal("SpeedBoost", trading.GetService(2)!.name);
        Assert.Null(trading.GetService(0));

        // Reordered in place, the ids still find their entries.
        (trading.Products[0], trading.Products[1]) = (trading.Products[1], trading.Products[0]);
        (trading.indexProducts[0], trading.indexProducts[1]) = (trading.indexProducts[1], trading.indexProducts[0]);
        // Products and indexProducts run parallel, so the swap moved both. Had only one moved, id
        // 11 would lead to the straw hat.
        Assert.Equal(2, trading.GetProduct(11)!.inventoryId);
        Assert.Equal(1, trading.GetProduct(10)!.inventoryId);

        // The out value depends on who is asked: the trading object reports the id, the store
        // reports the slot. A miss sets it to -1, overwriting the 1 left by the hit before.
        Assert.Same(trading.GetProduct(11), trading.GetProductByGUID(Guid.Parse(EconomyHost.GoldenEgg), out var id));
        Assert.Equal(11, id);
        var store = TradingManager.GetStore(0)!;
        Assert.Equal(2, store.GetProductByGUID(Guid.Parse(EconomyHost.GoldenEgg), out var slot)!.inventoryId);
        Assert.Equal(1, slot);
        Assert.Null(store.GetProductByInventoryID(eInventoryType.Currency, 0, out slot));
        Assert.Equal(-1, slot);
    }

    /// <summary>
    /// The entry's own currency counts only with defaultCurrency off and a usable id in the text;
    /// "gems please" does not parse as a Guid, so coins are used.
    /// </summary>
    [Theory]
    // defaultCurrency, currency text → the currency used
    [InlineData(true, EconomyHost.Gems, EconomyHost.Coins)]
    [InlineData(false, EconomyHost.Gems, EconomyHost.Gems)]
    [InlineData(false, "gems please", EconomyHost.Coins)]
    [InlineData(false, "", EconomyHost.Coins)]
    [InlineData(false, "00000000-0000-0000-0000-000000000000", EconomyHost.Coins)]
    public void An_entry_reads_and_charges_its_own_currency_or_else_the_default(bool defaultCurrency, string currency, string expected)
    {
        using var run = new EconomyHost();
        var trading = TradingManager.tradingObject!;
        var egg = trading.GetProduct(11)!;
        egg.defaultCurrency = defaultCurrency;
        egg.currency = currency;
        EconomyHost.Set(EconomyHost.Coins, 100);
        EconomyHost.Set(EconomyHost.Gems, 7);

        Assert.Equal(Guid.Parse(expected), trading.GetCurrency(11, isProduct: true));
        Assert.Equal(EconomyHost.Int(expected), egg.CurrencyValue);
        egg.CurrencyValue = 1;
        Assert.Equal(1, EconomyHost.Int(expected));
        // The other balance must stay untouched: gems still hold 7 when coins are expected, and
        // coins still hold 100 when gems are.
        Assert.Equal(expected == EconomyHost.Coins ? 7 : 100, EconomyHost.Int(expected == EconomyHost.Coins ? EconomyHost.Gems : EconomyHost.Coins));
    }

    [Fact]
    public void A_currency_without_a_variable_reads_0_and_ignores_writes()
    {
        using var run = new EconomyHost();
        var egg = TradingManager.tradingObject!.GetProduct(11)!;
        egg.defaultCurrency = false;
        // The id is well formed but no variable stands behind it. Unlike text that cannot be
        // parsed, it does not fall back to coins: the write of 50 is dropped and the value reads
        // 0.
        egg.currency = "0f0f0f0f-0000-4000-8000-000000000000";
        egg.CurrencyValue = 50;
        Assert.Equal(0, egg.CurrencyValue);
        Assert.Null(egg.currencyVariable);
    }

    [Fact]
    public void A_dangling_slot_is_dropped_together_with_its_own_modifiers()
    {
        using var run = new EconomyHost();
        var store = Engine.DataAsset.Create<NStoreObject>();
        store.itemIds.AddRange([10, 99, 12]);
        var half = new NEconomyModifier { name = "top hat half price", costPriceMultiplier = 0.5f };
        // The lists run parallel to itemIds, so the third belongs to id 12. No entry has id 99,
        // and reading the products removes that slot from both lists; dropping only the id would
        // part the half price from its product.
        store.modifiers.arrayModifiers.AddRange([new(null), new(null), new([half])]);

        Assert.Equal([1, 3], store.GetAllProducts().Select(p => p.inventoryId));
        Assert.Equal([10, 12], store.itemIds);
        // The top hat moved to slot 1 and kept its own modifier.
        Assert.Same(half, store.GetModifier(1, EconomyHost.Now, true));
        Assert.Equal(60, store.getPrice(1, EconomyHost.Now, true));
        Assert.Null(store.GetModifier(0, EconomyHost.Now, true));
    }

    [Fact]
    public void Slots_outside_the_store_find_nothing_and_offer_nothing()
    {
        using var run = new EconomyHost();
        var store = TradingManager.GetStore("Coop shop")!;
        var now = EconomyHost.Now;
        foreach (var slot in new[] { -1, 6, 1000 })
        {
            Assert.Null(store.GetInventoryItem(slot));
            Assert.False(store.IsAvailable(slot, now, true));
            // A price of 0 alone cannot tell a missing slot from a free product, so a caller has
            // to look at inRange too.
            Assert.Equal(0, store.ChargedPrice(slot, now, true, out var inRange));
            Assert.False(inRange);
            Assert.Null(store.GetModifier(slot, now, true));
        }
        Assert.Null(store.GetService(2));
        Assert.Equal(6, store.GetAllInventoryItems().Count);
        Assert.Equal(2, store.GetAllServices().Count);
    }

    [Fact]
    public void Owned_products_of_a_store_are_its_unlocked_products()
    {
        using var run = new EconomyHost();
        var store = TradingManager.GetStore("Coop shop")!;
        Assert.Empty(store.GetUnlockedProducts());
        // Slots 2 and 5 hold items 3 and 6. The one given -1 is listed as well, so being unlocked
        // does not require an amount above zero.
        store.GetInventoryItem(2)!.AddPersistent(1);
        store.GetInventoryItem(5)!.AddPersistent(-1);
        Assert.Equal([3, 6], store.GetUnlockedProducts().Select(p => p.inventoryId));
    }

    [Fact]
    public void Stores_are_found_by_position_and_the_first_loaded_of_a_name_wins()
    {
        const string Store = "{{\"$type\":\"NStoreObject\",\"idStore\":{0},\"storeName\":\"{1}\"}}";
        using var run = new EconomyHost(files: new Dictionary<string, string>
        {
            ["Stores/Trading.json"] = "{\"$type\":\"TradingObject\"}",
            ["Stores/A.json"] = string.Format(Store, 1, "Twin"),
            ["Stores/B.json"] = string.Format(Store, 2, "Twin"),
            ["Stores/C.json"] = string.Format(Store, 3, "Solo"),
        });

        // Trading.json lies in the same folder but is not counted as a store, hence 3. The two
        // twins take positions 0 and 1, and a lookup by name stops at the first, whose id is 1.
        Assert.Equal(3, TradingManager.Stores.Count);
        Assert.Equal(1, TradingManager.GetStore("Twin")!.idStore);
        Assert.Equal(0, TradingManager.GetStoreIndex("Twin"));
        Assert.Equal(2, TradingManager.GetStoreIndex("Solo"));
        Assert.Equal(-1, TradingManager.GetStoreIndex("None"));
        Assert.Equal(3, TradingManager.GetStore(2)!.idStore);
        Assert.Null(TradingManager.GetStore(3));
        Assert.Null(TradingManager.GetStore(-1));
        Assert.Empty(run.Host.Errors);
    }

    [Fact]
    public void Without_a_trading_file_the_stores_load_and_find_no_entries()
    {
        using var run = new EconomyHost(files: new Dictionary<string, string>
        {
            ["Stores/Only.json"] = "{\"$type\":\"NStoreObject\",\"storeName\":\"Only\",\"itemIds\":[1]}",
        });

        var store = TradingManager.GetStore(0)!;
        Assert.True(run.Host.Logged("The trading file don't exist!"));
        Assert.Null(TradingManager.tradingObject);
        Assert.Null(store.GetProduct(1));
        Assert.Empty(store.GetAvailableProducts(EconomyHost.Now));
        // Asked again, the remembered answer (no entry) is given without reaching for a trading file.
        for (int i = 0; i < 2; i++)
        {
            Assert.False(store.IsAvailable(0, EconomyHost.Now, true));
            Assert.Equal(0, store.getPrice(0, EconomyHost.Now, true));
        }
    }

    [Fact]
    public void A_product_group_shows_shared_values_and_marks_differing_ones()
    {
        var a = new ProductObject(eInventoryType.Items, 1) { costAmmount = 10, sellAmmount = 3, nameKey = "k" };
        var b = new ProductObject(eInventoryType.Items, 2) { costAmmount = 20, sellAmmount = 3, nameKey = "k" };
        var group = new MultipleProductObjects([a, b]);

        // Costs 10 and 20 differ, so the flag is set and the shared value reads 0, which then
        // means mixed and not free. The sell amount 3 is common to both and is shown as it is.
        Assert.True(group.multiple_costAmmount);
        Assert.Equal(0, group.costAmmount);
        Assert.False(group.multiple_sellAmmount);
        Assert.Equal(3, group.sellAmmount);
        Assert.Equal("k", group.nameKey);

        // Applying a value writes it into the grouped products themselves and clears the flag, as
        // they now agree.
        group.ApplyCostAmmountChanges(50);
        Assert.Equal(50, a.costAmmount);
        Assert.Equal(50, b.costAmmount);
        Assert.False(group.multiple_costAmmount);
        Assert.Throws<ArgumentException>(() => new MultipleProductObjects([]));
    }
}
