namespace Quorvik.Inventory;

/// <summary>
/// A price and availability rule of the store. It applies while its time windows and its variable conditions
/// hold; while it applies it may take the entry off sale, add an amount to the price or multiply it.
/// </summary>
[Serializable]
public class NEconomyModifier
{
    public string name = "";
    public bool available = true;
    public bool costAdditive;
    public float costPriceMultiplier = 1f;
    public float costAdditiveAmount;
    public bool sellAdditive;
    public float sellpriceMultiplier = 1f;
    public float sellAdditiveAmount;
    public NTimeModifier timeLapse = new();
    public NVarModifier variable = new();

    public string Name { get => name; set => name = value; }
    public bool Available { get => available; set => available = value; }
    public bool CostAdditive { get => costAdditive; set => costAdditive = value; }
    public float CostAdditiveAmount { get => costAdditiveAmount; set => costAdditiveAmount = value; }
    public float CostPriceMultiplier { get => costPriceMultiplier; set => costPriceMultiplier = value; }
    public bool SellAdditive { get => sellAdditive; set => sellAdditive = value; }
    public float SellAdditiveAmount { get => sellAdditiveAmount; set => sellAdditiveAmount = value; }
    public float SellpriceMultiplier { get => sellpriceMultiplier; set => sellpriceMultiplier = value; }

    /// <summary>The modifier applies: its windows hold, and then its conditions.</summary>
    public bool Evaluate(DateTime date)
    {
        var span = AnswerSpan.Always;
        return Evaluate(date, ref span);
    }

    /// <summary>Evaluates, and narrows <paramref name="span"/> to the dates the answer stands for.</summary>
    internal bool Evaluate(DateTime date, ref AnswerSpan span)
    {
        if (!(timeLapse ??= new()).Evaluate(date, ref span)) return false;
        var conditions = variable ??= new();
        if (conditions.variables is not { Count: > 0 }) return true;
        return conditions.Evaluate(ref span);
    }

    public bool Evaluate(DateTime date, int cost, out int price)
    {
        price = GetPrice(cost);
        return Evaluate(date);
    }

    /// <summary>The charged price: truncate(cost + amount) or truncate(factor × cost), in 32-bit floats.</summary>
    public int GetPrice(int cost) => Prices.Charged(this, cost, out _);
}

/// <summary>
/// The price formulas. A price below 0 is charged as 0 (a discount never pays the player), and one beyond the
/// 32-bit range, or not a number at all, is held at the top of the range and marked out of range, so that a
/// purchase at it is refused.
/// </summary>
public static class Prices
{
    /// <summary>The charged price of <paramref name="cost"/> under <paramref name="modifier"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Charged(NEconomyModifier modifier, int cost, out bool inRange)
    {
        float c = cost;
        float f = modifier.costAdditive ? c + modifier.costAdditiveAmount : modifier.costPriceMultiplier * c;
        return Truncate(f, out inRange);
    }

    /// <summary>
    /// The shown price: the base cost plus the truncated amount, or truncate(factor × cost); with a fractional
    /// amount it differs from the charged price (cost 10, amount -2.5: shown 8, charged 7).
    /// </summary>
    public static int Shown(NEconomyModifier? modifier, int cost, out bool inRange)
    {
        if (modifier is null) return Clamp(cost, out inRange);
        if (!modifier.costAdditive) return Truncate(modifier.costPriceMultiplier * (float)cost, out inRange);
        var amount = modifier.costAdditiveAmount;
        if (float.IsNaN(amount) || amount >= 2147483648f) { inRange = false; return int.MaxValue; }
        if (amount < -2147483648f) { inRange = true; return 0; }
        return Clamp((long)cost + (int)amount, out inRange);
    }

    /// <summary>A whole price: below 0 is 0; beyond the 32-bit range it is held at the top and out of range.</summary>
    public static int Clamp(long price, out bool inRange)
    {
        inRange = price <= int.MaxValue;
        if (price < 0) return 0;
        return inRange ? (int)price : int.MaxValue;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static int Truncate(float f, out bool inRange)
    {
        // 2^31 is the first float above the range; every float below it truncates to a 32-bit integer.
        if (float.IsNaN(f) || f >= 2147483648f) { inRange = false; return int.MaxValue; }
        inRange = true;
        return f <= 0f ? 0 : (int)f;
    }
}
