/*
 * Checks how a store screen draws an offer, records it in the preferences, restores it and decides
 * when to draw again. Screen builds a small store over the sample products and enables the
 * controller, and enabling is what restocks or restores. Preferences, owned counts and the random
 * seed must therefore be set before Screen is called. With enable set to false a test can call the
 * controller's steps itself.
 */
using Engine;
using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

/// <summary>Restocks of a store screen over a store made for the case; screen number 7.</summary>
public class RestockTests
{
    /// <summary>A screen over a store of the sample products in the given slots; enabled when asked, as a scene would.</summary>
    static NStoreController Screen(int[] ids, int shown = 3, int cheap = 1, bool enable = true)
    {
        var store = DataAsset.Create<NStoreObject>("Case store");
        store.storeName = "Case store";
        store.itemIds.AddRange(ids);
        store.numberOfShowedItems = shown;
        store.minNumberOfCheapItems = cheap;
        store.restockTimeInSeconds = 60;
        var o = new SceneObject("Screen");
        // Kept inactive until the fields are set, since activation starts the restock, which needs
        // the store.
        o.SetActive(false);
        var holder = Ui.Element(o.transform, "Items", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        var screen = o.AddComponent<NStoreController>();
        // This number begins the record keys, as in 7_Item_0, and ends the date key,
        // StoreReload_7.
        screen.storeName = 7;
        screen.store = store;
        screen.itemsHolder = (RectTransform)holder.transform;
        if (enable) o.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Gives store slots, not product ids, with -1 for a place left empty.
    /// </summary>
    static IEnumerable<int> Shown(NStoreController screen) => screen.itemsOnStore.Select(i => i?.index ?? -1);

    [Fact]
    public void Only_two_candidates_fill_two_positions_and_the_third_record_is_deleted()
    {
        using var run = new EconomyHost();
        // A sold record left from an earlier offer. No date is stored, so enabling draws a new
        // offer and must not leave this record behind.
        Prefs.SetString("7_Item_2", "{\"itemId\":10,\"tierUnlocked\":true,\"prefId\":2}");
        var screen = Screen([10, 11]);

        Assert.Equal(3, screen.itemsOnStore.Count);
        Assert.Null(screen.itemsOnStore[2]);
        Assert.True(Prefs.HasKey("7_Item_0"));
        Assert.True(Prefs.HasKey("7_Item_1"));
        Assert.False(Prefs.HasKey("7_Item_2"));

        // Restoring reads the records, and position 2 has none, so the list has two items and no
        // null where the restock left three entries.
        screen.SetUpItemsFromPersistentData();
        Assert.Equal(2, screen.itemsOnStore.Count);
        Assert.All(screen.itemsOnStore, i => Assert.NotNull(i));
    }

    [Fact]
    public void No_candidates_store_the_date_and_delete_every_record()
    {
        using var run = new EconomyHost();
        Prefs.SetString("7_Item_0", "{\"itemId\":10,\"tierUnlocked\":false,\"prefId\":0}");
        EconomyHost.Set("e1c0a001-51a7-4c2e-9d10-6a1f00000004", 1);
        var screen = Screen([13]); // the crown, owned already
        Assert.Equal([-1, -1, -1], Shown(screen));
        Assert.False(Prefs.HasKey("7_Item_0"));
        // The date is stored even for an empty offer, so the next draw waits for it.
        Assert.True(Prefs.HasKey("StoreReload_7"));
        Assert.True(screen.IsStoreSoldOut()); // no records at all
    }

    [Fact]
    public void The_cheap_place_takes_one_of_the_three_cheapest_candidates()
    {
        // Six candidates (corn 15, egg 25, crown 30, straw hat 40, party hat 60, top hat 120), one cheap place.
        var firsts = new HashSet<int>();
        for (int seed = 0; seed < 24; seed++)
        {
            // A new host per seed, so no record or date from the last round stops the draw. The
            // seed must be set before Screen, which draws as it enables.
            using var run = new EconomyHost();
            Rng.InitState(seed);
            var screen = Screen([10, 11, 12, 13, 14, 15], shown: 6, cheap: 1);
            var prices = screen.itemsOnStore.Select(i => i!.Cost).ToList();
            // Six places for six candidates show them all, so sorting must give the full price
            // list; the draw changes just the order.
            Assert.Equal([15, 25, 30, 40, 60, 120], prices.Order());
            firsts.Add(prices[0]);
        }
        Assert.Equal([15, 25, 30], firsts.Order());
    }

    [Fact]
    public void More_cheap_places_than_candidates_keep_the_exchanged_order_and_none_shuffles_them_all()
    {
        using var run = new EconomyHost();
        Rng.InitState(3);
        var a = Screen([10, 11, 12], cheap: 10);
        Assert.Equal([25, 40, 120], a.itemsOnStore.Select(i => i!.Cost).Order());

        var seen = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++)
        {
            using var again = new EconomyHost();
            Rng.InitState(seed);
            seen.Add(string.Join(",", Shown(Screen([10, 11, 12, 14], shown: 4, cheap: 0))));
        }
        // Four items have 24 orders; a sort by price would give one, so more than 4 in 20 seeds
        // shows a shuffle.
        Assert.True(seen.Count > 4, "unsorted restocks should vary with the draw");
    }

    [Theory]
    // owned, renewable → offered
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)] // at its limit of 5
    public void An_owned_product_is_offered_again_only_when_renewable_and_below_its_limit(int owned, bool renewable, bool offered)
    {
        using var run = new EconomyHost();
        TradingManager.tradingObject!.GetProduct(11)!.isRenewable = renewable;
        EconomyHost.Set(EconomyHost.GoldenEgg, owned);
        // Not enabled, so the candidates are asked for directly and no restock runs. Owning 4 of 5
        // leaves room for one more; owning 5 doesn't.
        var screen = Screen([11], enable: false);
        var candidates = screen.GetRandomUniqueItems(screen.store!.GetAllInventoryItems());
        Assert.Equal(offered, candidates.Count == 1);
    }

    [Theory]
    [InlineData("next Tuesday")]
    [InlineData("")]
    public void A_restock_date_that_does_not_read_counts_as_none(string stored)
    {
        using var run = new EconomyHost();
        Prefs.SetString("StoreReload_7", stored);
        var screen = Screen([10, 11], enable: false);
        Assert.True(screen.CanReload());
        screen.gameObject.SetActive(true);
        Assert.True(run.Host.Logged("Reloading"));
        Assert.NotEqual(stored, Prefs.GetString("StoreReload_7", ""));
    }

    [Fact]
    public void A_record_of_an_item_the_store_no_longer_holds_is_reported_and_left_out()
    {
        using var run = new EconomyHost();
        // A date still ahead makes enabling restore the records below instead of drawing a new
        // offer.
        Prefs.SetString("StoreReload_7", DateTime.Now.AddHours(1).ToString(SaveManager.StoreCulture));
        Prefs.SetString("7_Item_0", "{\"itemId\":99,\"tierUnlocked\":false,\"prefId\":0}");
        Prefs.SetString("7_Item_1", "{\"itemId\":11,\"tierUnlocked\":true,\"prefId\":1}");
        var screen = Screen([10, 11, 11]);

        Assert.True(run.Host.Logged("Persistent"));
        Assert.True(run.Host.Logged("The item 99 doesn't exist int the store \"Case store\""));
        var item = Assert.Single(screen.itemsOnStore);
        Assert.Equal(1, item!.index); // the first slot holding id 11
        // The unsold record of id 99 doesn't count: the one item kept is sold.
        Assert.True(screen.IsStoreSoldOut());
    }

    [Fact]
    public void Forgetting_the_date_restocks_at_once()
    {
        using var run = new EconomyHost();
        var screen = Screen([10, 11]);
        // The restock just set a date 60 seconds ahead and the clock stands still; OnTimeUp drops
        // that date and draws again without waiting.
        Assert.False(screen.CanReload());
        screen.OnTimeUp();
        Assert.Equal(2, run.Host.Logs.Count(l => l.Message == "Reloading"));
        Assert.Equal(2, screen.GetInventory().Count);
    }
}
