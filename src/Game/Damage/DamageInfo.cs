namespace Trelvo.Runtime;

/// <summary>One hit: what kind of damage and how much (the amount plays no part for runners: any hit kills).</summary>
public class DamageInfo
{
    public enum Type { Any = 0, Cut = 1, Burn = 2, Melee = 3, Smash = 4 }

    public Type type;
    public int amount;

    public DamageInfo(Type type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}
