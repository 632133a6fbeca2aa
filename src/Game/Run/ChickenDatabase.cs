using Engine;

namespace Trelvo.Runtime;

/// <summary>Every chicken (skin) and hat, in browsing order.</summary>
public class ChickenDatabase : DataAsset
{
    public Chicken[] chickens = Array.Empty<Chicken>();
    public Hat[] hats = Array.Empty<Hat>();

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
