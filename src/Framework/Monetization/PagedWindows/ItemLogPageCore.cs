using System.Numerics;
using Engine;

namespace Quorvik.Inventory.UI;

/// <summary>
/// A page of an endless horizontal carousel. Two pages, each linked to the other, sit in a container that the
/// swipe pager moves inside a fixed viewport (the page's grandparent). When a page drifts more than
/// <see cref="horizontalOffset"/> world units off the viewport's centre, it jumps to the far side of its
/// partner and shows the page number after (or before) the partner's, so the pair leapfrogs as the player
/// swipes. The page that comes to rest in the centre tells the window its number.
/// </summary>
public abstract class ItemLogPageCore<W, I> : ItemLogPageBase
    where W : ItemLogWindowCore
    where I : ItemLogCore
{
    public ItemLogPageBase? LinkedPage;
    public bool looped = true;
    public SceneObject? SlotsParent;
    /// <summary>World units off the centre beyond which the page jumps to the other side of its partner.</summary>
    public float horizontalOffset = 3f;
    /// <summary>Local units between the two pages of a pair.</summary>
    public float positionXOffset = 1000f;
    public W? parentWindow;
    public I[]? _slots;

    public void SetParentWindow(W p) => parentWindow = p;

    public W? ParentWindow => parentWindow;

    /// <summary>Every slot on <see cref="SlotsParent"/> and its active descendants, in hierarchy order; found once.</summary>
    public I[] slots => _slots ??= SlotsParent is { } parent ? parent.GetComponentsInChildren<I>() : [];

    /// <summary>Turns the page by <paramref name="Direction"/> (wrapping) without redrawing it.</summary>
    public void ForceToPage(int Direction)
    {
        CurrentPage += Direction;
        if (parentWindow is not null) OnPageHasChenged(parentWindow.mainPage);
    }

    /// <summary>Shows the page next to the linked page's (<paramref name="Direction"/> = -1 or +1), and redraws.</summary>
    public virtual void MoveToPage(int Direction)
    {
        if (LinkedPage is not null) CurrentPage = LinkedPage.CurrentPage + Direction;
        DrawItems();
    }

    public virtual void OnPageHasChenged(int i) { }

    /// <summary>Fills the slots with the items of the current page; slots past the last item show empty.</summary>
    public virtual void DrawItems()
    {
        var all = slots;
        int p = CurrentPage, n = all.Length;
        for (int i = 0; i < n; i++)
        {
            if (parentWindow is not null && (long)p * n + i < parentWindow.TotalOrderedItems()) all[i].Configure(i, p * n);
            else all[i].DisableSlot();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (transform.parent?.parent is not { } viewport) return;
        // Without a partner there is no other side to jump to.
        if (LinkedPage is not null)
        {
            float d = transform.position.X - viewport.position.X;
            if (d > horizontalOffset) Leapfrog(-1);
            else if (d < -horizontalOffset) Leapfrog(+1);
        }
        if (parentWindow is null || CurrentPage == parentWindow.mainPage) return;
        var offCentre = transform.position - viewport.position;
        if (new Vector2(offCentre.X, offCentre.Y).Length() < 1f)
        {
            parentWindow.mainPage = CurrentPage;
            RaisePageChanged(parentWindow.mainPage);
            OnPageHasChenged(parentWindow.mainPage);
        }
    }

    void Leapfrog(int direction)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(LinkedPage!.transform.localPosition.X + direction * positionXOffset, p.Y, p.Z);
        MoveToPage(direction);
    }

    /// <summary>
    /// Asks for the assets nothing uses any more to be let go. Our resource loader keeps one instance of each
    /// asset for the whole run, so there is nothing to release here; the hook stays for pages that own textures.
    /// </summary>
    protected override void OnDisabled() { }
}
