using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

public class PriceTests
{
    [Theory]
    // additive, amount, factor, cost → charged, shown
    [InlineData(false, 0f, 1f, 100, 100, 100)]     // a fresh modifier changes nothing
    [InlineData(true, 5f, 1f, 100, 105, 105)]
    [InlineData(true, -2.5f, 1f, 10, 7, 8)]        // the two formulas part on a fraction
    [InlineData(false, 0f, 0.8f, 15, 12, 12)]
    [InlineData(false, 0f, 0.7f, 10, 7, 7)]        // 0.7f × 10 is 7 in 32-bit floats (6.99999... in 64)
    [InlineData(true, 0.1f, 1f, 16777217, 16777216, 16777217)] // the charged sum is a float: 2^24 + 1 is not one
    [InlineData(true, -50f, 1f, 10, 0, 0)]         // never below 0
    [InlineData(false, 0f, -2f, 10, 0, 0)]
    public void Both_price_formulas_work_in_32_bit_floats_and_never_go_below_0(bool additive, float amount, float factor, int cost, int charged, int shown)
    {
        var m = new NEconomyModifier { costAdditive = additive, costAdditiveAmount = amount, costPriceMultiplier = factor };
        Assert.Equal(charged, m.GetPrice(cost));
        Assert.Equal(shown, new NStoreItemBase(null, new ProductObject { costAmmount = cost }, m, 0).Cost);
    }

    [Theory]
    [InlineData(false, 0f, 1e10f)]
    [InlineData(false, 0f, float.NaN)]
    [InlineData(true, 3e9f, 1f)]
    [InlineData(false, 0f, float.PositiveInfinity)]
    public void A_price_beyond_32_bits_is_held_at_the_top_and_marked_out_of_range(bool additive, float amount, float factor)
    {
        var m = new NEconomyModifier { costAdditive = additive, costAdditiveAmount = amount, costPriceMultiplier = factor };
        Assert.Equal(int.MaxValue, Prices.Charged(m, 10, out var chargedInRange));
        Assert.False(chargedInRange);
        Assert.Equal(int.MaxValue, Prices.Shown(m, 10, out var shownInRange));
        Assert.False(shownInRange);
    }

    [Fact]
    public void An_item_without_an_entry_shows_1000_and_one_without_a_modifier_its_cost()
    {
        Assert.Equal(1000, new NStoreItemBase(null, null, null, 0).Cost);
        Assert.Equal(40, new NStoreItemBase(null, new ProductObject { costAmmount = 40 }, null, 0).Cost);
    }

    static NEconomyModifier Always(string name, float price, bool available = true) =>
        new() { name = name, costAdditive = true, costAdditiveAmount = price, available = available };

    static NEconomyModifier Never(string name) => new() { name = name, timeLapse = { lapses = { new NewGenericTimeInfo(Modifier.year, 1, 1) } } };

    /// <summary>A store of one product slot over a trading file with one product (id 5, cost 100).</summary>
    static (NStoreObject store, ProductObject product) OneSlot(NEconomyModifier[] slot, NEconomyModifier[] store, NEconomyModifier[] entry, bool entryAvailable = true)
    {
        var product = new ProductObject(eInventoryType.Items, 1) { costAmmount = 100, available = entryAvailable };
        product.modifiers.AddRange(entry);
        var trading = TradingManager.tradingObject!;
        trading.Products.Clear();
        trading.indexProducts.Clear();
        trading.Products.Add(product);
        trading.indexProducts.Add(5);
        var s = Engine.DataAsset.Create<NStoreObject>();
        s.itemIds.Add(5);
        s.modifiers.arrayModifiers.Add(new NStoreObject.ListContainer(slot.ToList()));
        s.storeModifier.AddRange(store);
        return (s, product);
    }

    [Fact]
    public void A_slot_takes_its_own_modifier_first_then_the_store_one_then_the_entry_ones()
    {
        using var run = new EconomyHost();
        var now = EconomyHost.Now;

        var (store, _) = OneSlot([Never("slot never"), Always("slot", 1), Always("slot later", 2), Never("slot never 2")], [Always("store", 3)], [Always("entry", 4)]);
        Assert.Equal("slot later", store.GetModifier(0, now, true)!.name);
        Assert.Equal(102, store.getPrice(0, now, true));
        Assert.Equal(2, store.Evaluate(0, now, true));

        (store, _) = OneSlot([Never("slot never")], [Always("store", 3), Always("store later", 6)], [Always("entry", 4)]);
        Assert.Equal("store later", store.GetModifier(0, now, true)!.name);
        Assert.Equal(106, store.getPrice(0, now, true));
        Assert.Equal(-1, store.Evaluate(0, now, true));
        Assert.Equal(1, store.EvaluateStoreModifier(now));

        // The entry's own: the last applying one prices, the first applying one decides availability.
        (store, var product) = OneSlot([], [], [Always("entry off", 4, available: false), Always("entry later", 7)]);
        Assert.Equal("entry later", store.GetModifier(0, now, true)!.name);
        Assert.False(store.IsAvailable(0, now, true));
        Assert.Equal(100, store.getPrice(0, now, true)); // off sale: the base cost
        Assert.Equal(107, product.GetPurchasePrice(now));
        Assert.Empty(store.GetAvailableProducts(now));
    }

    [Fact]
    public void A_governing_modifier_off_sale_leaves_the_base_cost_and_an_entry_off_sale_is_never_available()
    {
        using var run = new EconomyHost();
        var now = EconomyHost.Now;

        var (store, _) = OneSlot([Always("slot off", 9, available: false)], [], [Always("entry", 4)]);
        Assert.False(store.IsAvailable(0, now, true));
        Assert.Equal(100, store.getPrice(0, now, true));
        Assert.Empty(store.GetAvailableProducts(now));

        // An entry switched off is not available at its slot, yet a slot modifier that says available still
        // lists it among the available products: the list only asks the entry when nothing governs the slot.
        (store, var product) = OneSlot([Always("slot on", 1)], [], [], entryAvailable: false);
        Assert.False(store.IsAvailable(0, now, true));
        Assert.Equal(101, store.getPrice(0, now, true)); // the governing modifier still prices it
        Assert.Equal([product], store.GetAvailableProducts(now));
        Assert.Empty(TradingManager.tradingObject!.GetAvailableProducts(now));

        // Off sale with nothing governing the slot: the base cost, whatever its own modifiers say.
        (store, _) = OneSlot([], [], [Always("entry", 4)], entryAvailable: false);
        Assert.Equal(100, store.getPrice(0, now, true));
        Assert.False(store.IsAvailable(0, now, true));
    }

    // A flag, amount or cost edited directly after the slot's answer was remembered: governed by a slot modifier
    // (+1) or by the entry's own (first +4, last +7). Edit, then offered and price.
    public static TheoryData<string, bool, int> FlagEdits => new()
    {
        { "governing off sale", false, 100 },
        { "governing amount", true, 105 },
        { "governing multiplies", true, 50 },
        { "entry off sale, governed", false, 101 },
        { "cost, governed", true, 51 },
        { "entry off sale", false, 100 },
        { "entry's first off sale", false, 100 },
        { "entry's last amount", true, 102 },
    };

    [Theory, MemberData(nameof(FlagEdits))]
    public void A_flag_amount_or_cost_edited_directly_shows_at_once(string edit, bool offered, int price)
    {
        using var run = new EconomyHost();
        var now = EconomyHost.Now;
        var governed = !edit.StartsWith("entry") || edit.EndsWith("governed");
        NEconomyModifier g = Always("slot", 1), first = Always("first", 4), last = Always("last", 7);
        var (store, product) = governed ? OneSlot([g], [], []) : OneSlot([], [], [first, last]);
        for (int i = 0; i < 2; i++) // the second answer is a remembered one
        {
            Assert.True(store.IsAvailable(0, now, true));
            Assert.Equal(governed ? 101 : 107, store.getPrice(0, now, true));
        }

        switch (edit)
        {
            case "governing off sale": g.available = false; break;
            case "governing amount": g.costAdditiveAmount = 5; break;
            case "governing multiplies": (g.costAdditive, g.costPriceMultiplier) = (false, 0.5f); break;
            case "entry off sale, governed": case "entry off sale": product.available = false; break;
            case "cost, governed": product.costAmmount = 50; break;
            case "entry's first off sale": first.available = false; break;
            case "entry's last amount": last.costAdditiveAmount = 2; break;
        }
        Assert.Equal(offered, store.IsAvailable(0, now, true));
        Assert.Equal(price, store.getPrice(0, now, true));
        Assert.Equal(price, store.ChargedPrice(0, now, true, out var inRange));
        Assert.True(inRange);
    }

    [Fact]
    public void A_product_the_player_owns_is_not_among_the_available_products()
    {
        using var run = new EconomyHost();
        var store = TradingManager.GetStore("Coop shop")!;
        var now = EconomyHost.Now;
        Assert.Contains(store.GetAvailableProducts(now), p => p.inventoryId == 2);
        EconomyHost.Set(EconomyHost.GoldenEgg, 1);
        Assert.DoesNotContain(store.GetAvailableProducts(now), p => p.inventoryId == 2);
        EconomyHost.Set(EconomyHost.GoldenEgg, -1); // a count below 0 is not owned here
        Assert.Contains(store.GetAvailableProducts(now), p => p.inventoryId == 2);
    }

    [Fact]
    public void The_sample_shop_follows_its_evening_sale_weekend_treat_and_level_rule()
    {
        // Wednesday 4 March 2026, noon: no sale. Slot 4 is the corn bag (15, 0.8 at weekends); slot 3 the crown.
        using var run = new EconomyHost(new DateTime(2026, 3, 4, 12, 0, 0));
        var store = TradingManager.GetStore("Coop shop")!;
        Assert.Equal(40, store.getPrice(0, EconomyHost.Now, true));
        Assert.Equal(15, store.getPrice(4, EconomyHost.Now, true));
        Assert.False(store.IsAvailable(3, EconomyHost.Now, true)); // level 0 < 3
        EconomyHost.Set(EconomyHost.Level, 3);
        Assert.True(store.IsAvailable(3, EconomyHost.Now, true));

        Engine.DeviceClock.Freeze(new DateTime(2026, 3, 4, 18, 30, 0));
        Assert.Equal(35, store.getPrice(0, EconomyHost.Now, true));
        Assert.Equal(45, store.getPrice(0, EconomyHost.Now, false)); // services too

        Engine.DeviceClock.Freeze(new DateTime(2026, 3, 7, 12, 0, 0)); // Saturday
        Assert.Equal(12, store.getPrice(4, EconomyHost.Now, true));
        Assert.Equal(12, TradingManager.tradingObject!.GetProductPrice(14, EconomyHost.Now));
    }
}
