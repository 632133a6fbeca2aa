namespace Engine;

/// <summary>
/// The tags objects have been given, each kept once: an object holds its tag's place here, since nearly every
/// object has the same one and a scene holds thousands of objects.
/// </summary>
internal static class TagTable
{
    /// <summary>The place of "Untagged", which every object starts with.</summary>
    public const int Untagged = 0;
    const int NullTag = -1;

    static readonly object gate = new();
    static readonly Dictionary<string, int> places = new() { ["Untagged"] = Untagged };
    // Replaced, never changed in place where a reader may look, so reading needs no lock.
    static volatile string[] tags = ["Untagged"];
    static int count = 1;

    public static string Tag(int place) => place == NullTag ? null! : tags[place];

    public static int PlaceOf(string? tag)
    {
        if (tag is null) return NullTag;
        lock (gate)
        {
            if (places.TryGetValue(tag, out var place)) return place;
            var all = tags;
            if (count == all.Length)
            {
                Array.Resize(ref all, all.Length * 2);
                tags = all;
            }
            all[count] = tag;
            places[tag] = count;
            return count++;
        }
    }
}
