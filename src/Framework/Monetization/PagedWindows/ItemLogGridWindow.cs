using Engine;

namespace Quorvik.Inventory.UI;

/// <summary>
/// A paged item window: its pages (a linked pair in a carousel), a row of page circles with a marker on the
/// circle of the page in the middle, and left and right arrows that turn every page. The swipe pager that moves
/// the pages' container is set in scene data; the window itself never calls it.
/// </summary>
public abstract class ItemLogGridWindow<P, I, W> : ItemLogWindowCore
    where P : ItemLogPageCore<W, I>
    where I : ItemLogCore
    where W : ItemLogGridWindow<P, I, W>
{
    public P[] pages = [];
    public Transform[] PageCircles = [];
    public Transform? PageIndexToken;
    public UIDragger? dragger;
    public Button? leftArrow, rightArrow;
    public bool isInitialized;

    protected override void OnCreated() => Configure();

    protected override void OnFirstFrame()
    {
        leftArrow?.onClick.AddListener(OnLeftArrow);
        rightArrow?.onClick.AddListener(OnRightArrow);
    }

    protected override void OnEnabled() { }

    /// <summary>Connects the pages to this window, once.</summary>
    public virtual void Configure()
    {
        if (isInitialized) return;
        foreach (var page in pages)
        {
            page.OnPageChanged += UpdatePageCounter;
            page.SetParentWindow((W)this);
        }
        isInitialized = true;
    }

    /// <summary>Puts the marker on the circle of <paramref name="Page"/>, or hides it when that page has no circle.</summary>
    public virtual void UpdatePageCounter(int Page)
    {
        if (PageCircles.Length == 0 || PageIndexToken is null) return;
        if (Page < 0 || Page >= PageCircles.Length)
        {
            PageIndexToken.gameObject.SetActive(false);
            return;
        }
        PageIndexToken.SetParent(PageCircles[Page], false);
        PageIndexToken.localPosition = System.Numerics.Vector3.Zero;
        PageIndexToken.gameObject.SetActive(true);
    }

    public void OnLeftArrow() => Turn(-1);

    public void OnRightArrow() => Turn(+1);

    void Turn(int direction)
    {
        foreach (var page in pages)
        {
            page.ForceToPage(direction);
            page.DrawItems();
        }
    }
}
