/// <summary>In-place shuffles and swaps of any indexable list.</summary>
public static class ListExtensionMethods
{
    /// <summary>A random permutation of the whole list (a new generator seeded from the millisecond tick count).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var rng = new System.Random(Environment.TickCount);
        int n = list.Count;
        if (n < 2) return;
        for (; n >= 2; n--)
        {
            int k = rng.Next(n);
            list.Swap(k, n - 1);
        }
    }

    /// <summary>The first <paramref name="keep"/> items stay; the items after them are permuted among themselves.</summary>
    public static void Shuffle<T>(this IList<T> list, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        var rng = new System.Random(Environment.TickCount);
        int n = list.Count;
        if (keep + 1 >= n) return;
        while (n > keep + 1)
        {
            int k = rng.Next(keep, n);
            n--;
            list.Swap(k, n);
        }
    }

    public static void Swap<T>(this IList<T> list, int itemA, int itemB)
    {
        (list[itemA], list[itemB]) = (list[itemB], list[itemA]);
    }
}
