using Engine;

namespace Quorvik.Inventory.UI;

/// <summary>
/// A page of a paged item window. Page numbers run from 0 to <see cref="PageLimit"/> and wrap round at both
/// ends: past the last comes the first, before the first the last.
/// </summary>
public abstract class ItemLogPageBase : Component
{
    /// <summary>Raised with the page number when this page comes to rest in the middle of the window.</summary>
    public event Action<int>? OnPageChanged;

    [SerializeField] protected int _CurrentPage;

    public int CurrentPage
    {
        get => _CurrentPage;
        set
        {
            int limit = PageLimit();
            _CurrentPage = value > limit ? 0 : value < 0 ? limit : value;
        }
    }

    /// <summary>The last page number (the page count less one).</summary>
    public abstract int PageLimit();

    public abstract int TotalSlots();

    public abstract int TotalItems();

    protected void RaisePageChanged(int page) => OnPageChanged?.Invoke(page);
}
