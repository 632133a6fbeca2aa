using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// What the ball, the target and the HUDs share about the current target: the power gathered on it, whether it
/// shattered, the direction of the last kick taken and the last slot hit. Lives in memory only.
/// </summary>
public class BallStats : DataAsset
{
    public int power;
    public GameEvent powerChangedGameEvent = null!;
    public bool targetDestroyed;
    public Direction currentHitDirection;
    public PowerUp lastPowerUpUsed = PowerUp.None;
    public int lastPowerUpValueUsed;

    /// <summary>Never below 0; every write raises the change event, even one that changes nothing.</summary>
    public int Power
    {
        get => power;
        set
        {
            power = value < 0 ? 0 : value;
            powerChangedGameEvent?.Raise();
        }
    }

    /// <summary>Starts a new target: no power, not destroyed, no power-up; raises nothing.</summary>
    public void Reset()
    {
        targetDestroyed = false;
        power = 0;
        lastPowerUpUsed = PowerUp.None;
        lastPowerUpValueUsed = 0;
    }
}
