using Engine;

namespace Quorvik.Inventory.UI;

/// <summary>A paged item window: knows how many items its pages show.</summary>
public abstract class ItemLogWindowCore : Component
{
    /// <summary>The page number shown in the middle; -1 until a page first comes to rest there.</summary>
    public int mainPage = -1;
    public ItemLogPageBase? currentPage;

    public abstract int TotalOrderedItems();
}
