/*
 * Writes its amount on the label when placed, asks the oldest held coins to destroy themselves
 * when touched, and answers Collide with true so that the same touch also damages the hero.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>The "-N" gate: destroys up to N of the oldest held coins, and hurts the hero.</summary>
public class CollectibleSubstractor : CollectibleModifier, ICollidable
{
    public int removeAmount = 3;
    public CollectibleManager? collectibleManager;

    protected override void OnFirstFrame() => collectibleManager = ObjectFinder.Find<CollectibleManager>();

    public override void OnInitialized()
    {
        if (modifierText is not null) modifierText.text = Label("-{0}", removeAmount);
    }

    public override void Collect(Character collector)
    {
        if (collectibleManager is null) return;
        var held = collectibleManager.Collectibles;
        int k = Math.Min(removeAmount, held.Count);
        // Destroy removes a coin from the list only after its 0.6 s delay, so the indexes stay put
        // during this loop.
        for (int i = 0; i < k; i++)
            if (held[i].IsAlive()) held[i].Destroy();
    }

    public bool Collide() => true;
}
