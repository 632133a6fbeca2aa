using Engine;

namespace Trelvo.Runtime;

/// <summary>Every chicken (skin) and hat, in browsing order.</summary>
public class ChickenDatabase : DataAsset
{
    public Chicken[] chickens = Array.Empty<Chicken>();
    public Hat[] hats = Array.Empty<Hat>();

    /// <summary>
    /// The skins come from this list and the next egg's hit points from the world's: they must hold the same
    /// chickens in the same order, or an egg is counted for one chicken and built around another. Warns when not.
    /// </summary>
    public bool CheckSameChickens(WorldInfo world)
    {
        if (chickens.AsSpan().SequenceEqual(world.chickens)) return true;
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
