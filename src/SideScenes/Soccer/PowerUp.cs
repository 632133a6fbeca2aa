namespace Trelvo.Runtime;

/// <summary>The kind of a target's power-up slot.</summary>
public enum PowerUp
{
    Positive = 0,
    Negative = 1,
    None = 2,
}

/// <summary>One slot of a target's face: its kind and the power it adds (with its own sign); (None, 0) changes nothing.</summary>
public class PowerUpSlot(PowerUp item, int value)
{
    public PowerUp item = item;
    public int value = value;
}
