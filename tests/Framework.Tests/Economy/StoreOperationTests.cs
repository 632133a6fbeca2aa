/*
 * Checks what buying and selling do to balances, owned amounts and reported events. Each test
 * opens its own EconomyHost, makes its trades and reads the variables back, so a refused trade is
 * seen to leave them as they were. Products are bought by id or by entry, services by slot. The
 * prices that recur are 25 coins for a golden egg, which sells for 12, and 50 for the first
 * service.
 */
using Engine;
using Platform;
using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

public class StoreOperationTests
{
    const string Coins = EconomyHost.Coins;

    /// <summary>
    /// Looked up on each read, so it has to be used while a host is open and gives that run's
    /// store.
    /// </summary>
    static NStoreObject Shop => TradingManager.GetStore("Coop shop")!;

    /// <summary>
    /// In the last row 25 × 100,000,000 is 2,500,000,000, above the int limit of 2,147,483,647.
    /// Wrapped to 32 bits it would become -1,794,967,296, which the balance would seem to cover, so
    /// the total has to be worked out beyond 32 bits.
    /// </summary>
    [Theory]
    // quantity, balance → bought, balance after, golden eggs after (slot 1: the golden egg, 25 coins)
    [InlineData(1, 25, true, 0, 1)]     // exactly enough leaves 0
    [InlineData(2, 100, true, 50, 2)]
    [InlineData(1, 24, false, 24, 0)]
    [InlineData(0, 100, false, 100, 0)] // nothing bought for free
    [InlineData(-3, 100, false, 100, 0)] // nor refunded
    [InlineData(100_000_000, int.MaxValue, false, int.MaxValue, 0)] // 2.5e9: beyond 32 bits
    public void A_product_is_bought_only_for_a_positive_quantity_that_the_balance_covers(int quantity, int balance, bool bought, int after, int eggs)
    {
        using var run = new EconomyHost();
        EconomyHost.Set(Coins, balance);
        Assert.Equal(bought, Shop.buyProduct(11, quantity));
        Assert.Equal(after, EconomyHost.Int(Coins));
        Assert.Equal(eggs, EconomyHost.Int(EconomyHost.GoldenEgg));
        Assert.Equal(bought ? 1 : 0, SdkRecorder.Calls(AttributionSdk.Name).Count);
    }

    [Fact]
    public void A_purchase_reports_the_unit_price_and_the_balance_before_paying()
    {
        using var run = new EconomyHost();
        EconomyHost.Set(Coins, 100);
        Shop.GetInventoryItem(0)!.AddPersistent(1); // one product of the store owned before
        Assert.True(Shop.buyProduct(Shop.GetProduct(11)!, 2));

        var engine = EngineAnalytics.Events;
        Assert.Equal(["Total_Items", "ItemBrought"], engine.Select(e => e.Name));
        Assert.Equal(["IdStore=1", "StoreName=Coop shop", "Money=100"], engine[0].Parameters.Select(p => p.Key + "=" + p.Value));
        // Two eggs cost 50, yet the reported price is 25 for one unit. TotalItems counts the one
        // product owned beforehand, without the eggs just bought.
        Assert.Equal(["Name=Golden egg", "Price=25", "TotalItems=1"], engine[1].Parameters.Select(p => p.Key + "=" + p.Value));
        var attribution = Assert.Single(SdkRecorder.Calls(AttributionSdk.Name));
        Assert.Equal("50", EconomyHost.Int(Coins).ToString());
        Assert.Equal("25", attribution["Price"]);
        Assert.Equal("Golden egg", attribution["ItemBrought"]);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(99, false)] // no such product
    [InlineData(13, false)] // the crown's slot is off sale below level 3, but it is still for sale by id: gems decide
    public void Buying_needs_a_product_the_store_offers(int id, bool offered)
    {
        using var run = new EconomyHost();
        EconomyHost.Set(Coins, 1000);
        Assert.Equal(offered, Shop.buyProduct(id, 1));
        Assert.False(Shop.buyProduct(16, 1));
    }

    [Fact]
    public void A_price_out_of_range_is_refused_and_a_negative_price_is_free()
    {
        using var run = new EconomyHost();
        EconomyHost.Set(Coins, int.MaxValue);
        var store = Shop;
        // 25 × 1e12 does not fit an int, so the purchase is refused and not charged at a clipped
        // price.
        store.storeModifier.Add(new NEconomyModifier { costPriceMultiplier = 1e12f });
        Assert.False(store.buyProduct(11, 1));
        Assert.Equal(int.MaxValue, EconomyHost.Int(Coins));

        // Takes the place of the modifier just added, so the two do not combine. 25 - 1000 is
        // -975, and the charge stops at 0.
        store.storeModifier[^1] = new NEconomyModifier { costAdditive = true, costAdditiveAmount = -1000 };
        EconomyHost.Set(Coins, 10);
        Assert.True(store.buyProduct(11, 1));
        Assert.Equal(10, EconomyHost.Int(Coins)); // free, but never paying the player
    }

    [Theory]
    [InlineData(1, 100, true, 50)]
    [InlineData(2, 100, true, 0)]
    [InlineData(3, 100, false, 100)]
    [InlineData(0, 100, false, 100)]
    public void A_service_is_bought_with_its_slot_price(int quantity, int balance, bool bought, int after)
    {
        using var run = new EconomyHost();
        EconomyHost.Set(Coins, balance);
        // The argument is a slot, unlike the id that buyProduct takes: slot 0 holds the service
        // with id 1. Three at 50 need 150, more than the 100 held.
        Assert.Equal(bought, Shop.buyService(0, quantity));
        Assert.Equal(after, EconomyHost.Int(Coins));
        Assert.False(Shop.buyService(5, 1));
        if (bought)
            Assert.Equal(["Refill_ServiceBrought"], EngineAnalytics.Events.Select(e => e.Name));
    }

    [Theory]
    // sell, owned → sold, coins after, owned after (golden egg: 12 a unit)
    [InlineData(3, 2, false, 0, 2)]
    [InlineData(3, 3, true, 36, 0)]
    [InlineData(0, 3, false, 0, 3)]
    [InlineData(-2, 3, false, 0, 3)]
    public void Selling_needs_the_units_owned(int amount, int owned, bool sold, int coins, int left)
    {
        using var run = new EconomyHost();
        EconomyHost.Set(EconomyHost.GoldenEgg, owned);
        // A sale is all or nothing: 3 asked with 2 owned sells none, while 3 owned pay 3 × 12 =
        // 36.
        Assert.Equal(sold, TradingManager.tradingObject!.GetProduct(11)!.SellItem(amount));
        Assert.Equal(coins, EconomyHost.Int(Coins));
        Assert.Equal(left, EconomyHost.Int(EconomyHost.GoldenEgg));
    }

    [Fact]
    public void An_item_sold_from_the_screen_pays_only_when_owned()
    {
        using var run = new EconomyHost();
        var store = Shop;
        var item = new NStoreItemBase(store.GetInventoryItem(1), store.GetProduct(11), null, 1);
        // No egg is owned yet, so the call must neither pay 12 nor push the amount to -1.
        item.OnSell();
        Assert.Equal(0, EconomyHost.Int(Coins));
        Assert.Equal(0, EconomyHost.Int(EconomyHost.GoldenEgg));

        EconomyHost.Set(EconomyHost.GoldenEgg, 1);
        item.OnSell();
        Assert.Equal(12, EconomyHost.Int(Coins));
        Assert.Equal(0, EconomyHost.Int(EconomyHost.GoldenEgg));

        // An item built around a service entry goes through the same call without failing, and the
        // coins stay at 12.
        new NStoreItemBase(store.GetInventoryItem(0), store.GetService(0), null, 0).OnSell();
        Assert.Equal(12, EconomyHost.Int(Coins));
    }
}
