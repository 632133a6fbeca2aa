namespace Trelvo.Runtime;

/// <summary>
/// The "xN" gate: collects as many free pooled coins as the hero already holds, so the held count doubles (as far
/// as the pool has coins), whatever number the label shows.
/// </summary>
public class CollectibleMultiplier : CollectibleModifier
{
    public int multipier = 2;
    public CollectibleManager? collectibleManager;

    protected override void OnFirstFrame() => collectibleManager = ObjectFinder.Find<CollectibleManager>();

    public override void OnInitialized()
    {
        if (modifierText is not null) modifierText.text = Label("x{0}", multipier);
    }

    public override void Collect(Character collector)
    {
        if (collectibleManager is null) return;
        int held = collectibleManager.Collectibles.Count;
        var coins = ObjectFinder.Find<CollectiblePool>()?.GetPooledObjects(held) ?? [];
        foreach (var coin in coins) coin.Collect(collector);
    }
}
