using Engine;

namespace Trelvo.Runtime;

/// <summary>Every chicken (skin) and hat, in browsing order.</summary>
public class ChickenDatabase : DataAsset
{
    public Chicken[] chickens = Array.Empty<Chicken>();
    public Hat[] hats = Array.Empty<Hat>();

    // One warning a run is enough: the lists do not change while it lasts.
    bool warnedAboutDifferentLists;

    /// <summary>
    /// The skins are browsed in this list's order, while the chicken won from the egg comes from the world's list.
    /// Authored apart, the two should hold the same chickens in the same order; warns once a run when they do not.
    /// </summary>
    public bool CheckSameChickens(WorldInfo world)
    {
        if (chickens.AsSpan().SequenceEqual(world.chickens)) return true;
        if (warnedAboutDifferentLists) return false;
        warnedAboutDifferentLists = true;
        Log.Warning($"The chicken database and the world '{world.name}' list different chickens or orders: [{string.Join(", ", chickens.Select(c => c.name))}] and [{string.Join(", ", world.chickens.Select(c => c.name))}].");
        return false;
    }

    /// <summary>The cheapest hat's price; with <paramref name="greaterThanZero"/>, free hats do not count. 0 when none qualifies.</summary>
    public int GetLowerHatPrice(bool greaterThanZero)
    {
        int? lowest = null;
        foreach (var hat in hats)
        {
            if (greaterThanZero && hat.price <= 0) continue;
            if (lowest is null || hat.price < lowest) lowest = hat.price;
        }
        return lowest ?? 0;
    }
}
