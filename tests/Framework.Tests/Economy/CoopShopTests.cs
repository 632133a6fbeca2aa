/*
 * Plays the showcase's shop through taps and checks what a purchase, a sale or a gift leaves in
 * the save store, the preferences, the panel and the attribution calls. Shop starts the showcase,
 * freezes the clock and opens the screen, so a test begins with an offer already drawn and
 * recorded. View and Record address the same position, one on the screen and one in the
 * preferences. Reopening restores those records or draws a new offer, depending on the clock and
 * the stored restock date.
 */
using Engine;
using Engine.Testing;
using Lexary;
using Platform;
using Quorvik.Inventory;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

/// <summary>The showcase's coop shop played as a player would: open it, tap buy, close and open it again.</summary>
public class CoopShopTests
{
    const string Coins = EconomyHost.Coins;
    /// <summary>
    /// Noon on a weekday falls outside the evening sale and the weekend treat, and the restock
    /// dates below are counted from it.
    /// </summary>
    static readonly DateTime Wednesday = new(2026, 3, 4, 12, 0, 0);

    /// <summary>
    /// Returns with the shop open; the caller disposes the host. The clock is frozen before the tap
    /// on Open because opening writes the restock date from the current time.
    /// </summary>
    static TestHost Shop(out CoopShopShowcase.Parts shop, DateTime? now = null)
    {
        var host = ShellFixture.Showcase(out _);
        DeviceClock.Freeze(now ?? Wednesday);
        shop = CoopShopShowcase.Last!;
        var more = Quorvik.CentrilizedManager.ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        host.Step(2);
        host.TapOn(shop.Open);
        host.Step(2);
        return host;
    }

    static CoopShopItemView View(CoopShopShowcase.Parts shop, int row) => (CoopShopItemView)shop.Screen.views[row];

    /// <summary>
    /// The leading 1 is this screen's number, and position counts the shown places from 0. An
    /// absent record reads as "".
    /// </summary>
    static string Record(int position) => Prefs.GetString("1_Item_" + position, "");

    [Fact]
    public void A_purchase_with_enough_coins_takes_them_gives_the_item_and_marks_the_position_sold()
    {
        using var host = Shop(out var shop);
        EconomyHost.Set(Coins, 100);
        var view = View(shop, 0);
        var item = view.Model!;
        var price = item.Cost;
        // item.index is a slot of the store; the saved record holds the product id found in that
        // slot, so the expected text needs this translation.
        var slotId = shop.Screen.store!.itemIds[item.index];
        var before = item.inventoryItem!.GetUnitsFromSaveManager();

        host.TapOn(view.buyButton!);
        host.Step();

        Assert.Equal(100 - price, EconomyHost.Int(Coins));
        Assert.Equal(before + 1, item.inventoryItem.GetUnitsFromSaveManager());
        Assert.Equal($"{{\"itemId\":{slotId},\"tierUnlocked\":true,\"prefId\":0}}", Record(0));
        Assert.Equal(Lexary.Localization.Get("Store_Sold", new List<string>()), view.price!.text);
        Assert.Equal(Lexary.Localization.Get("STORE_BOUGHT", new List<string>()), shop.Panel.message!.text);
        Assert.False(view.buyButton!.gameObject.activeSelf);
        Assert.True(view.soldBadge!.enabled);
        host.StepSeconds(3);
        Assert.Equal("", shop.Panel.message.text);

        // One purchase sends two events, compared in the order sent. Joining key and value makes
        // the order of the arguments count too.
        var purchase = SdkRecorder.Calls(AttributionSdk.Name).Where(c => c.Call == "TrackEvent").Select(c => c.Args.Select(a => a.Key + "=" + a.Value)).ToList();
        Assert.Equal(2, purchase.Count);
        Assert.Equal(["token=" + AttributionKeys.KeysFile.ItemPurchase_Android, "ItemBrought=" + item.inventoryItem.objectName, "Price=" + price], purchase[0]);
        // ItemID is the slot index here, not the product id in the record, and AmountOnInventory
        // is the count after the purchase.
        Assert.Equal(["token=" + AttributionKeys.KeysFile.ItemPurchase_Android, "Store=Coop shop", "ItemID=" + item.index,
            "AmountOnInventory=" + (before + 1), "Cost=" + price, "Currency=No premium"], purchase[1]);

        // Written through: the stored document already holds the new balance, without waiting for the timed save.
        Assert.False(SaveController.dirty);
    }

    [Fact]
    public void A_purchase_without_enough_coins_gives_nothing_charges_nothing_and_reports_nothing()
    {
        using var host = Shop(out var shop);
        var view = View(shop, 0);
        // One coin short is the closest failing balance: a price of 40 would be met with 39 coins.
        EconomyHost.Set(Coins, view.Model!.Cost - 1);
        // The restock has already written this record as unsold, so a refused purchase must leave
        // the text as it was.
        var record = Record(0);
        var shown = view.price!.text;

        host.TapOn(view.buyButton!);
        host.Step();

        Assert.Equal(view.Model.Cost - 1, EconomyHost.Int(Coins));
        Assert.Equal(0, view.Model.inventoryItem!.GetUnitsFromSaveManager());
        Assert.Equal(record, Record(0));
        Assert.Contains("\"tierUnlocked\":false", record);
        Assert.Equal(shown, view.price.text);
        Assert.Equal(Lexary.Localization.Get("STORE_NO_COINS", new List<string>()), shop.Panel.message!.text);
        Assert.Empty(SdkRecorder.Calls(AttributionSdk.Name).Where(c => c.Call == "TrackEvent"));
    }

    [Fact]
    public void The_offer_puts_a_cheap_item_first_and_stands_until_its_restock_date()
    {
        using var host = Shop(out var shop);
        var store = shop.Screen.store!;
        // ToList copies the slots now; a lazy query could read the list after the shop is reopened
        // and compare it with itself.
        var offer = shop.Screen.itemsOnStore.Select(i => i!.index).ToList();
        Assert.Equal(3, offer.Count);
        Assert.True(host.Logged("Reloading"));

        // The candidates are every product slot but the crown's (level 0): the first shown is one of the 3 cheapest.
        var cheapest = new[] { 0, 1, 2, 4, 5 }.OrderBy(s => store.getPrice(s, EconomyHost.Now, true)).Take(3);
        Assert.Contains(offer[0], cheapest);
        // The date is 600 seconds after the frozen noon, which is why the test reopens at 599 and
        // 601 seconds.
        Assert.Equal("2026-03-04 12:10:00.0000000", Prefs.GetString("StoreReload_1", ""));
        for (int p = 0; p < 3; p++)
            Assert.Equal($"{{\"itemId\":{store.itemIds[offer[p]]},\"tierUnlocked\":false,\"prefId\":{p}}}", Record(p));

        // Closed and opened again before the date: the same items in the same places.
        host.TapOn(shop.Close);
        host.Step();
        DeviceClock.Freeze(Wednesday.AddSeconds(599));
        host.TapOn(shop.Open);
        host.Step(2);
        Assert.True(host.Logged("Persistent"));
        Assert.Equal(offer, shop.Screen.itemsOnStore.Select(i => i!.index));
        Assert.Equal(3, shop.Screen.itemsHolder!.childCount);

        // After it: a new offer, with a new date.
        host.TapOn(shop.Close);
        host.Step();
        DeviceClock.Freeze(Wednesday.AddSeconds(601));
        host.TapOn(shop.Open);
        host.Step(2);
        // One entry for the first opening and one for this; the reopening at 599 seconds added
        // none.
        Assert.Equal(2, host.Logs.Count(l => l.Message == "Reloading"));
        Assert.Equal("2026-03-04 12:20:01.0000000", Prefs.GetString("StoreReload_1", ""));
    }

    [Fact]
    public void A_bought_position_stays_sold_when_the_shop_is_opened_again()
    {
        using var host = Shop(out var shop);
        // Position 1 may hold a dearer item than the first place, and 500 coins cover the sample
        // prices, which reach 120.
        EconomyHost.Set(Coins, 500);
        host.TapOn(View(shop, 1).buyButton!);
        host.Step();
        host.TapOn(shop.Close);
        host.Step();
        host.TapOn(shop.Open);
        host.Step(2);

        // Fetched again because the sold state must now come from the stored record; the clock
        // hasn't moved, so reopening restores the offer.
        var again = View(shop, 1);
        Assert.True(again.Model!.serialized!.tierUnlocked);
        Assert.Equal(Lexary.Localization.Get("Store_Sold", new List<string>()), again.price!.text);
        Assert.False(again.itemImage!.enabled);
        Assert.False(again.buyButton!.gameObject.activeSelf);
        Assert.False(shop.Screen.IsStoreSoldOut());
    }

    [Fact]
    public void Selling_an_egg_pays_its_sale_price_and_without_one_does_nothing()
    {
        using var host = Shop(out var shop);
        host.TapOn(shop.Sell);
        host.Step();
        Assert.Equal(0, EconomyHost.Int(Coins));
        Assert.Equal(Lexary.Localization.Get("STORE_NOTHING_TO_SELL", new List<string>()), shop.Panel.message!.text);

        // One tap sells one egg: 2 become 1, and the balance goes from 0 to the sale price of 12.
        EconomyHost.Set(EconomyHost.GoldenEgg, 2);
        host.TapOn(shop.Sell);
        host.Step();
        Assert.Equal(12, EconomyHost.Int(Coins));
        Assert.Equal(1, EconomyHost.Int(EconomyHost.GoldenEgg));
        Assert.Equal(Lexary.Localization.GetFormat("STORE_EGGS_OWNED", ["1"]), shop.Panel.eggs!.text);
    }

    [Fact]
    public void The_gift_button_adds_coins_that_the_wallet_shows()
    {
        using var host = Shop(out var shop);
        host.TapOn(shop.AddCoins);
        host.Step();
        Assert.Equal(100, EconomyHost.Int(Coins));
        Assert.Equal("100", shop.Panel.coins!.text);
    }
}
