namespace Trelvo.Runtime;

/// <summary>What the lane pools share: a random order made by sorting on a fresh random GUID per element.</summary>
static class LanePools
{
    public static List<T> RandomOrder<T>(List<T> items)
    {
        var keyed = items.Select(item => (key: Guid.NewGuid(), item)).ToList();
        keyed.Sort((a, b) => a.key.CompareTo(b.key));
        return keyed.Select(k => k.item).ToList();
    }
}
