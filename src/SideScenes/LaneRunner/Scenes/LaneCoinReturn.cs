using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Scene glue on a coin: a coin nobody picked up goes back to its pool once no camera sees it, so a long level
/// cannot run the pool dry. A held coin stays: it trails the hero, also out of view.
/// </summary>
public class LaneCoinReturn : Component
{
    public Collectible? coin;

    public void OnModelBecomingInvisible()
    {
        if (coin is not null && !coin.IsHeld) coin.gameObject.SetActive(false);
    }
}
