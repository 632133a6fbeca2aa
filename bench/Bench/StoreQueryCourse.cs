using Engine;
using Quorvik.Inventory;
using Quorvik.ZephFramework;

namespace Bench;

/// <summary>
/// A store of <c>count</c> product slots over a trading file of as many products, with modifiers at every level:
/// two store-wide ones (an evening sale, a year window), one or two of its own on each slot (hour and weekday
/// windows; every tenth slot also a level condition), and one of its own on each entry (a day-of-year window).
/// </summary>
public static class StoreQueryCourse
{
    public static NStoreObject Make(int count)
    {
        var trading = TradingManager.tradingObject ?? throw new InvalidOperationException("The trading file is missing.");
        trading.Products.Clear();
        trading.indexProducts.Clear();
        var store = DataAsset.Create<NStoreObject>("Bench store");
        store.storeModifier.Add(Windows(new NEconomyModifier { name = "evening", costAdditive = true, costAdditiveAmount = -5 }, Modifier.hour, 18, 19));
        store.storeModifier.Add(Windows(new NEconomyModifier { name = "this year", costPriceMultiplier = 1.1f }, Modifier.year, 1990, 1990));
        for (int i = 0; i < count; i++)
        {
            var product = new ProductObject(eInventoryType.Items, 1 + i % 6) { costAmmount = 10 + i, sellAmmount = 5 };
            product.modifiers.Add(Windows(new NEconomyModifier { name = "spring", costPriceMultiplier = 0.9f }, Modifier.date, 80, 171));
            trading.Products.Add(product);
            trading.indexProducts.Add(1000 + i);
            store.itemIds.Add(1000 + i);

            var own = new List<NEconomyModifier>
            {
                Windows(new NEconomyModifier { name = "early", costPriceMultiplier = 0.5f }, Modifier.hour, 6, 7),
            };
            if (i % 2 == 0) own.Add(Windows(new NEconomyModifier { name = "weekend", available = false }, Modifier.day, 6, 0));
            if (i % 10 == 0)
            {
                var levelled = new NEconomyModifier { name = "level", costAdditive = true, costAdditiveAmount = 3 };
                levelled.variable.AddVariable(Guid.Parse("5d3e6f42-55fe-49cd-adf5-d9aa6887a8af"), operation.greaterEqual, "2");
                own.Add(levelled);
            }
            store.modifiers.arrayModifiers.Add(new NStoreObject.ListContainer(own));
        }
        return store;
    }

    static NEconomyModifier Windows(NEconomyModifier m, Modifier kind, int from, int to)
    {
        m.timeLapse.AddLapse(new NewGenericTimeInfo(kind, from, to));
        return m;
    }

    /// <summary>The query: the charged price of every slot that is offered now.</summary>
    public static long PricesOfOffered(NStoreObject store, DateTime now)
    {
        long sum = 0;
        var slots = store.itemIds.Count;
        for (int s = 0; s < slots; s++)
            if (store.IsAvailable(s, now, true)) sum += store.getPrice(s, now, true);
        return sum;
    }

    /// <summary>Makes every time window of the store forget its cached answer, as on the first query of a run.</summary>
    public static void Forget(NStoreObject store)
    {
        foreach (var m in store.storeModifier) Refresh(m);
        foreach (var list in store.modifiers.arrayModifiers) foreach (var m in list.modifiers) Refresh(m);
        foreach (var p in TradingManager.tradingObject!.Products) foreach (var m in p.modifiers) Refresh(m);
    }

    // Putting a window back in its place counts as an edit, which clears the cache.
    static void Refresh(NEconomyModifier m)
    {
        if (m.timeLapse.lapses.Count > 0) m.timeLapse.ChangeLapse(0, m.timeLapse.lapses[0]);
    }
}
