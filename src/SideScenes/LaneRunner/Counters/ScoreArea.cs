using Engine;

namespace Trelvo.Runtime;

/// <summary>A trigger across the road behind an obstacle row: passing it scores a point and frees it for the pool.</summary>
public class ScoreArea : Component, ICollectible
{
    public void Collect(Character collector)
    {
        CurrencyManager.Score.UpdateValue(CurrencyManager.Score.GetValue() + 1);
        gameObject.SetActive(false);
    }
}
