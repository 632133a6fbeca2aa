using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// What the lane pools share: a random order made by sorting on a random GUID per element. The GUIDs come from
/// the engine's generator, so one seed lays one road.
/// </summary>
static class LanePools
{
    public static List<T> RandomOrder<T>(List<T> items)
    {
        var keyed = items.Select(item => (key: Rng.NewGuid(), item)).ToList();
        keyed.Sort((a, b) => a.key.CompareTo(b.key));
        return keyed.Select(k => k.item).ToList();
    }
}
