using Engine;

namespace Quorvik.Inventory.UI;

/// <summary>One slot of a paged item window: shows one item of the window's ordered list, or nothing.</summary>
public abstract class ItemLogCore : Component
{
    /// <summary>Shows the item at position <paramref name="startIndex"/> + <paramref name="i"/> of the ordered list.</summary>
    public abstract void Configure(int i, int startIndex);

    /// <summary>Shows the slot empty.</summary>
    public abstract void DisableSlot();
}
