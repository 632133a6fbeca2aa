/*
 * Tests that an earlier price, availability or modifier answer is reused only while what it rests
 * on is unchanged. The usual path is to open an EconomyHost at a fixed moment, ask so that an
 * answer is remembered, change one thing and ask again. That thing is the clock, a persistent
 * variable, a modifier, an entry, a list or the run itself. Noon serves where time plays no part,
 * because the evening sale is then off and slot 0 costs a plain 40. The last test measures that
 * remembered answers allocate no memory.
 */
using Engine;
using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

/// <summary>A store asked about every slot again and again answers from what it remembered, and only while that still holds.</summary>
public class StoreQueryTests
{
    static DateTime At(int day, int hour, int minute = 0) => new(2026, 3, day, hour, minute, 0);

    [Fact]
    public void Remembered_answers_follow_the_clock_forward_and_back()
    {
        // Wednesday 4 March; the evening sale runs 18:00-19:59 and takes 5 off.
        using var run = new EconomyHost(At(4, 17, 30));
        var store = TradingManager.GetStore("Coop shop")!;
        Assert.Equal(40, store.getPrice(0, EconomyHost.Now, true));
        // The answer "not yet" stands until the hour it was given for has passed.
        DeviceClock.Freeze(At(4, 18, 0).AddSeconds(1));
        // One second past the hour is needed, because the earlier answer still stands at 18:00:00
        // itself. The sale then gives 40 - 5 = 35.
        Assert.Equal(35, store.getPrice(0, EconomyHost.Now, true));
        Assert.Equal("Evening sale", store.GetModifier(0, EconomyHost.Now, true)!.name);
        DeviceClock.Freeze(At(4, 19, 59));
        Assert.Equal(35, store.getPrice(0, EconomyHost.Now, true));
        DeviceClock.Freeze(At(4, 20, 0));
        Assert.Equal(40, store.getPrice(0, EconomyHost.Now, true));
        DeviceClock.Freeze(At(4, 18, 30)); // moved back into the sale
        Assert.Equal(35, store.getPrice(0, EconomyHost.Now, true));
        // The clock says 18:30 but the argument says noon, and the argument decides: a sale price
        // remembered for the present must not leak into it.
        Assert.Equal(40, store.getPrice(0, At(4, 12), true)); // a question about another time
    }

    [Fact]
    public void Remembered_answers_give_way_to_edits_new_modifiers_and_variables()
    {
        using var run = new EconomyHost(At(4, 12));
        var store = TradingManager.GetStore("Coop shop")!;
        var now = EconomyHost.Now;
        Assert.Equal(40, store.getPrice(0, now, true));

        var half = new NEconomyModifier { name = "half", costPriceMultiplier = 0.5f };
        store.storeModifier.Add(half);
        Assert.Equal(20, store.getPrice(0, now, true));

        // Edits the modifier itself while the list that holds it stays the same. At noon a window
        // from 20 to 21 is closed, which brings back 40.
        half.timeLapse.AddHours(20, 21);
        Assert.Equal(40, store.getPrice(0, now, true));

        half.timeLapse.RemoveLapse(0);
        // With the window gone only the variable condition is left, Level above 1. The level then
        // crosses it both ways: 2 gives 20 and 0 gives 40.
        half.variable.AddVariable(Guid.Parse(EconomyHost.Level), operation.greater, "1");
        Assert.Equal(40, store.getPrice(0, now, true));
        EconomyHost.Set(EconomyHost.Level, 2);
        Assert.Equal(20, store.getPrice(0, now, true));
        EconomyHost.Set(EconomyHost.Level, 0);
        Assert.Equal(40, store.getPrice(0, now, true));

        // The slot now holds another product.
        store.itemIds[0] = 12;
        // The half price is still in the store list, but its level condition fails, so 120 is the
        // top hat's plain cost.
        Assert.Equal(120, store.getPrice(0, now, true));
        TradingManager.tradingObject!.GetProduct(12)!.costAmmount = 130;
        Assert.Equal(130, store.getPrice(0, now, true));
    }

    // Lists put in the place of others, rather than edited, must void what was remembered as surely as edits do.
    public static TheoryData<string, int> Replacements => new()
    {
        { "slot list", 20 },
        { "slot lists", 20 },
        { "store list", 20 },
        { "entry list", 20 },
        { "trading ids", 120 },
    };

    [Theory, MemberData(nameof(Replacements))]
    public void Remembered_answers_give_way_to_a_list_put_in_place_of_another(string replaced, int price)
    {
        using var run = new EconomyHost(At(4, 12));
        var store = TradingManager.GetStore("Coop shop")!;
        var trading = TradingManager.tradingObject!;
        var now = EconomyHost.Now;
        Assert.Equal(40, store.getPrice(0, now, true));
        Assert.True(store.IsAvailable(0, now, true));

        var half = new List<NEconomyModifier> { new() { name = "half", costPriceMultiplier = 0.5f } };
        switch (replaced)
        {
            // The cases swap a list at different depths: inside a slot's container, the containers
            // as a whole, the store's own, the entry's own and the trading ids. The first four
            // halve 40 to 20.
            case "slot list": store.modifiers.arrayModifiers[0].modifiers = half; break;
            case "slot lists": store.modifiers.arrayModifiers = [new NStoreObject.ListContainer(half)]; break;
            case "store list": store.storeModifier = half; break;
            case "entry list": store.GetProduct(10)!.modifiers = half; break;
            case "trading ids":
                // Ids 10 and 12 trade places: slot 0 now offers the entry that cost 120.
                var ids = new List<int>(trading.indexProducts);
                int a = ids.IndexOf(10), b = ids.IndexOf(12);
                (ids[a], ids[b]) = (ids[b], ids[a]);
                // The new list is as long as the old one, and the old one was not edited, so the
                // change shows only in the reference or the contents.
                trading.indexProducts = ids;
                break;
        }
        Assert.Equal(price, store.getPrice(0, now, true));
        Assert.True(store.IsAvailable(0, now, true));
    }

    // Every list a remembered answer rests on, edited where it stands: each edit alone must void the answer.
    public static TheoryData<string, int> EditsInPlace => new()
    {
        { "slot's own list", 20 },
        { "per-slot lists", 20 },
        { "entry's own list", 20 },
        { "trading entries", 77 },
        { "trading ids", 120 },
        { "store's slot ids", 120 },
    };

    [Theory, MemberData(nameof(EditsInPlace))]
    public void Remembered_answers_give_way_to_an_edit_of_any_list_they_rest_on(string edited, int price)
    {
        using var run = new EconomyHost(At(4, 12));
        var store = TradingManager.GetStore("Coop shop")!;
        var trading = TradingManager.tradingObject!;
        var now = EconomyHost.Now;
        Assert.Equal(40, store.getPrice(0, now, true));
        // The second call is the one that can be served from memory, so the edit below meets an
        // answer already in use.
        Assert.Equal(40, store.getPrice(0, now, true));

        var half = new NEconomyModifier { name = "half", costPriceMultiplier = 0.5f };
        // Positions are taken before the edit. Entries and ids share them, so trading.Products[a]
        // is the entry with id 10.
        int a = trading.indexProducts.IndexOf(10), b = trading.indexProducts.IndexOf(12);
        switch (edited)
        {
            case "slot's own list": store.modifiers.arrayModifiers[0].modifiers.Add(half); break;
            case "per-slot lists": store.modifiers.arrayModifiers[0] = new NStoreObject.ListContainer([half]); break;
            case "entry's own list": store.GetProduct(10)!.modifiers.Add(half); break;
            // Assigning by index leaves the count as it was, so a check of list lengths alone
            // would miss this case and the two after it.
            case "trading entries": trading.Products[a] = new ProductObject(eInventoryType.Items, 1) { costAmmount = 77 }; break;
            case "trading ids": (trading.indexProducts[a], trading.indexProducts[b]) = (12, 10); break;
            case "store's slot ids": store.itemIds[0] = 12; break;
        }
        Assert.Equal(price, store.getPrice(0, now, true));
        Assert.True(store.IsAvailable(0, now, true));
    }

    // The same for service slots and for a slot past the per-slot lists: change, product slot, slot, price before and after.
    public static TheoryData<string, bool, int, int, int> OtherSlots => new()
    {
        { "list given to a slot past the lists", true, 4, 15, 7 },
        { "per-slot lists replaced as a whole", true, 0, 40, 20 },
        { "per-slot lists' holder removed", true, 0, 40, 40 },
        { "store list", false, 0, 50, 25 },
        { "service slot id", false, 0, 50, 80 },
        { "service entry replaced", false, 0, 50, 65 },
    };

    [Theory, MemberData(nameof(OtherSlots))]
    public void Remembered_answers_of_services_and_of_slots_without_lists_give_way_too(string change, bool isItem, int slot, int before, int after)
    {
        using var run = new EconomyHost(At(4, 12));
        var store = TradingManager.GetStore("Coop shop")!;
        var trading = TradingManager.tradingObject!;
        var now = EconomyHost.Now;
        // Asked twice, so that the second answer is a remembered one.
        Assert.Equal(before, store.getPrice(slot, now, isItem));
        Assert.Equal(before, store.getPrice(slot, now, isItem));

        var half = new List<NEconomyModifier> { new() { name = "half", costPriceMultiplier = 0.5f } };
        switch (change)
        {
            case "list given to a slot past the lists":
                while (store.modifiers.arrayModifiers.Count < slot) store.modifiers.arrayModifiers.Add(new());
                // The loop above pads the lists up to the slot, so the new container lands at
                // index 4. Half of 15 is 7.5, and the price expected is 7, not 8.
                store.modifiers.arrayModifiers.Add(new NStoreObject.ListContainer(half));
                break;
            case "per-slot lists replaced as a whole": store.modifiers = new() { arrayModifiers = [new NStoreObject.ListContainer(half)] }; break;
            // Without the holder, slot 0 has no list of its own. The query must cope with null and
            // still give 40.
            case "per-slot lists' holder removed": store.modifiers = null!; break;
            case "store list": store.storeModifier.AddRange(half); break;
            case "service slot id": store.servicesIds[slot] = 2; break;
            // Services and indexServices run parallel, so the position of id 1 is that of the
            // entry slot 0 leads to.
            case "service entry replaced": trading.Services[trading.indexServices.IndexOf(1)] = new ServiceObject { costAmmount = 65 }; break;
        }
        Assert.Equal(after, store.getPrice(slot, now, isItem));
        Assert.True(store.IsAvailable(slot, now, isItem));
    }

    [Fact]
    public void A_store_asked_again_in_a_new_run_reads_that_run_s_trading_file()
    {
        // Outlives the first run and so carries its remembered 99 into the second, where id 10
        // must be looked up in the new trading object and cost 40 again.
        NStoreObject store;
        using (new EconomyHost(At(4, 12)))
        {
            store = TradingManager.GetStore("Coop shop")!;
            TradingManager.tradingObject!.GetProduct(10)!.costAmmount = 99;
            Assert.Equal(99, store.getPrice(0, EconomyHost.Now, true));
            Assert.Equal(99, store.getPrice(0, EconomyHost.Now, true));
        }
        using var second = new EconomyHost(At(4, 12));
        Assert.Equal(40, store.getPrice(0, EconomyHost.Now, true));
    }

    [Fact]
    public void An_answer_resting_on_a_variable_follows_it_and_not_writes_to_others()
    {
        using var run = new EconomyHost(At(4, 12));
        var store = TradingManager.GetStore("Coop shop")!;
        var now = EconomyHost.Now;
        // Slot 3 is off sale below level 3.
        Assert.False(store.IsAvailable(3, now, true));
        // Coins have no part in the slot's condition, so this write must leave the answer alone,
        // here while it is false and later, at 400, while it is true.
        EconomyHost.Set(EconomyHost.Coins, 500);
        Assert.False(store.IsAvailable(3, now, true));
        EconomyHost.Set(EconomyHost.Level, 3);
        Assert.True(store.IsAvailable(3, now, true));
        EconomyHost.Set(EconomyHost.Coins, 400);
        Assert.True(store.IsAvailable(3, now, true));
        EconomyHost.Set(EconomyHost.Level, 1);
        Assert.False(store.IsAvailable(3, now, true));
    }

    [Fact]
    public void A_query_over_200_slots_with_modifiers_allocates_nothing_once_its_answers_are_remembered()
    {
        using var run = new EconomyHost(At(4, 12));
        var trading = TradingManager.tradingObject!;
        var store = DataAsset.Create<NStoreObject>();
        var evening = new NEconomyModifier { costAdditive = true, costAdditiveAmount = -5 };
        evening.timeLapse.AddHours(18, 19);
        store.storeModifier.Add(evening);
        for (int i = 0; i < 200; i++)
        {
            var product = new ProductObject(eInventoryType.Items, 1 + i % 6) { costAmmount = 10 + i };
            var spring = new NEconomyModifier { costPriceMultiplier = 0.9f };
            // Days are numbered as in a leap year, so 4 March is day 64 and this window is closed.
            // The evening, early and level modifiers do not apply either: they give the query
            // something to examine yet leave the price at 10 + i.
            spring.timeLapse.AddDates(80, 171);
            product.modifiers.Add(spring);
            // Entry and id go in together so that they share a position, and ids from 1000 up stay
            // clear of the sample ones.
            trading.Products.Add(product);
            trading.indexProducts.Add(1000 + i);
            store.itemIds.Add(1000 + i);
            var early = new NEconomyModifier { costPriceMultiplier = 0.5f };
            early.timeLapse.AddHours(6, 7);
            var own = new List<NEconomyModifier> { early };
            if (i % 10 == 0)
            {
                var levelled = new NEconomyModifier { costAdditive = true, costAdditiveAmount = 3 };
                levelled.variable.AddVariable(Guid.Parse(EconomyHost.Level), operation.greaterEqual, "2");
                own.Add(levelled);
            }
            store.modifiers.arrayModifiers.Add(new NStoreObject.ListContainer(own));
        }
        var now = EconomyHost.Now;
        // Room for 256 keeps the list from growing when 200 products go in, which would count as
        // an allocation.
        var offered = new List<ProductObject>(256);

        long Query()
        {
            long sum = 0;
            for (int s = 0; s < 200; s++)
                if (store.IsAvailable(s, now, true)) sum += store.getPrice(s, now, true);
            // The list is reused, so the call must refill it and not append; otherwise the second
            // pass would count 400 products and the total would not match.
            store.GetAvailableProducts(now, offered);
            return sum + offered.Count;
        }

        // Fills the memory before the byte count is taken, as the first pass may allocate.
        var expected = Query();
        var before = GC.GetAllocatedBytesForCurrentThread();
        long total = 0;
        // The asserts stay outside the loop, so nothing they allocate is measured.
        for (int i = 0; i < 50; i++) total += Query();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50 * expected, total);
        // 2000 for the base cost of 10, 19900 for the sum of 0 to 199 and 200 for the products
        // offered make 22100.
        Assert.Equal(200 * 10 + 199 * 200 / 2 + 200, expected);
    }
}
