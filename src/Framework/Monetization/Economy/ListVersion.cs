using System.Runtime.CompilerServices;

namespace Quorvik.Inventory;

/// <summary>
/// The change count a list keeps of itself (it moves on every add, remove, sort and element replaced), so that
/// what a store remembered about a list can be checked against the list as it is now with one read.
/// </summary>
internal static class ListVersion<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    internal static extern ref int Field(List<T> list);

    public static int Of(List<T>? list) => list is null ? -1 : Field(list);
}
