/*
 * Keeps the list of held coins in step with the static Collected and Destroyed events of
 * Collectible, so that its readers can take the held count and the oldest coins from it.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>The coins the hero holds, in the order they were collected.</summary>
public class CollectibleManager : Component, ISearchableObject
{
    public List<Collectible> collectibles = new();

    public List<Collectible> Collectibles => collectibles;

    protected override void OnCreated()
    {
        Collectible.Collected += OnCollectibleCollected;
        Collectible.Destroyed += OnCollectibleDestroyed;
    }

    protected override void OnDestroyed()
    {
        // The events are static, so a handler left on them would keep this object reachable after
        // its scene.
        Collectible.Collected -= OnCollectibleCollected;
        Collectible.Destroyed -= OnCollectibleDestroyed;
    }

    public void OnCollectibleCollected(Collectible collectible) => collectibles.Add(collectible);

    public void OnCollectibleDestroyed(Collectible collectible) => collectibles.Remove(collectible);
}
