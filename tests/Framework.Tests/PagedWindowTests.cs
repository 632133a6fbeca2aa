/*
 * Checks that a paged item window turns, wraps and redraws its pages and keeps its marker on the
 * right circle, using minimal window, page and slot classes. The carousel loads a scene in which
 * two linked pages sit side by side in one draggable container. Tests swipe, tap an arrow or move
 * that container, step the host, then compare slot texts, page numbers and the marker's parent.
 * The item count lives in the window; pages read it through their parent window and work out their
 * last page number from it.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Quorvik.Inventory.UI;
using Xunit;

namespace Framework.Tests;

// A concrete window, page and slot, as a game would write them: the window holds a number of items, a slot
// says which item it shows.
public sealed class CountWindow : ItemLogGridWindow<CountPage, CountSlot, CountWindow>
{
    public int items = 10;
    public override int TotalOrderedItems() => items;

    protected override void OnEnabled()
    {
        foreach (var page in pages) page.DrawItems();
    }
}

public sealed class CountPage : ItemLogPageCore<CountWindow, CountSlot>
{
    public override int TotalSlots() => slots.Length;
    /// <summary>
    /// A page without a parent window counts zero items, which is why it draws nothing but empty
    /// slots.
    /// </summary>
    public override int TotalItems() => parentWindow?.TotalOrderedItems() ?? 0;
    /// <summary>
    /// The last zero-based page number: items divided by slots, rounded up, minus one. Ten items on
    /// four slots give (10 + 3) / 4 - 1 = 2. No items give 3 / 4 - 1 = -1, which the outer Max
    /// lifts to 0; the inner Max prevents a division by zero when there are no slots.
    /// </summary>
    public override int PageLimit() => Math.Max(0, (TotalItems() + TotalSlots() - 1) / Math.Max(1, TotalSlots()) - 1);
    /// <summary>
    /// There is no range check here, so the caller must keep the number between 0 and PageLimit.
    /// </summary>
    public void SetPage(int page) => _CurrentPage = page;
}

public sealed class CountSlot : ItemLogCore
{
    public string shows = "";
    /// <summary>
    /// Adds the slot's place to the page's first item: slot 1 of page 2, with four slots a page,
    /// shows 8 + 1, "item 9".
    /// </summary>
    public override void Configure(int i, int startIndex) => shows = "item " + (startIndex + i);
    public override void DisableSlot() => shows = "empty";
}

/// <summary>
/// A carousel of two linked pages of four slots in a viewport 1000 units wide, moved by a looped swipe pager,
/// with page circles and a marker. The screen is 540 x 960, so a page is 500 pixels (world units) wide.
/// </summary>
sealed class Carousel : IDisposable
{
    public readonly TestHost Host;
    /// <summary>
    /// Stays null when the carousel is built without a window; the other fields are filled while
    /// the scene loads.
    /// </summary>
    public CountWindow Window = null!;
    public CountPage A = null!, B = null!;
    public Transform Container = null!, Marker = null!;
    public Transform[] Circles = [];
    public Button Left = null!, Right = null!;

    public Carousel(int items = 10, int circles = 3, bool withWindow = true)
    {
        // Build runs when the scene is loaded, so its fields are ready once the constructor
        // returns. The two steps after loading let the first page report itself to the window,
        // which tests read straight away.
        Host = new TestHost([new SceneDefinition("Carousel", _ => Build(items, circles, withWindow))]);
        Host.LoadScene("Carousel");
        Host.Step(2);
    }

    void Build(int items, int circles, bool withWindow)
    {
        Ui.EventSystem();
        var canvas = Ui.Canvas().transform;
        var viewport = Ui.Element(canvas, "Viewport", new Vector2(0, 200), new Vector2(1000, 400));
        viewport.AddComponent<Image>().color = Color.clear;
        viewport.AddComponent<RectMask>();
        var container = Ui.Element(viewport.transform, "Container", Vector2.Zero, new Vector2(1000, 400));
        Container = container.transform;
        CountPage Page(string name, float x)
        {
            var o = Ui.Element(container.transform, name, new Vector2(x, 0), new Vector2(1000, 400));
            var slots = Ui.Element(o.transform, "Slots", Vector2.Zero, new Vector2(1000, 400));
            // Slot centres fall at -375, -125, 125 and 375; at 230 wide they leave gaps of 20 and
            // fit the 1000-unit page.
            for (int i = 0; i < 4; i++) Ui.Element(slots.transform, "Slot" + i, new Vector2(-375 + 250 * i, 0), new Vector2(230, 380)).AddComponent<CountSlot>();
            var page = o.AddComponent<CountPage>();
            page.SlotsParent = slots;
            // Slightly more than the 500 pixels a page spans, so a neighbour resting one page away
            // stays where it is and only a page farther out leapfrogs.
            page.horizontalOffset = 510f;
            return page;
        }
        A = Page("PageA", 0);
        B = Page("PageB", 1000);
        A.LinkedPage = B;
        B.LinkedPage = A;
        // Page A starts at 0, so its right-hand neighbour must already hold page 1 for the first
        // swipe to the left to show the next items.
        B.SetPage(1);
        var dots = Ui.Element(canvas, "Circles", new Vector2(0, -100), new Vector2(400, 60));
        Circles = Enumerable.Range(0, circles).Select(i => Ui.Element(dots.transform, "Circle" + i, new Vector2(-100 + 100 * i, 0), new Vector2(40, 40)).transform).ToArray();
        Marker = Ui.Element(canvas, "Marker", Vector2.Zero, new Vector2(30, 30)).transform;
        var dragger = viewport.AddComponent<UIDragger>();
        dragger.DragTarget = container.transform;
        Left = Ui.Button(canvas, "Left", "<", new Vector2(-400, -300), new Vector2(160, 120));
        Right = Ui.Button(canvas, "Right", ">", new Vector2(400, -300), new Vector2(160, 120));
        if (!withWindow) return;
        var holder = new SceneObject("Window");
        // Keeping the holder inactive delays OnEnabled, which draws the pages, until the pages,
        // circles, arrows and dragger are assigned.
        holder.SetActive(false);
        Window = holder.AddComponent<CountWindow>();
        Window.items = items;
        Window.pages = [A, B];
        Window.PageCircles = Circles;
        Window.PageIndexToken = Marker;
        Window.dragger = dragger;
        Window.leftArrow = Left;
        Window.rightArrow = Right;
        holder.SetActive(true);
    }

    public string[] Shown(CountPage page) => page.slots.Select(s => s.shows).ToArray();

    /// <summary>The page resting in the viewport's centre.</summary>
    public CountPage Centre => MathF.Abs(A.transform.position.X - A.transform.parent!.parent!.position.X) < 1f ? A : B;

    /// <summary>
    /// Drags from the middle of the viewport, then waits 0.4 seconds for the pager to bring a page
    /// to rest. Centre answers B whenever A is not within one pixel of the middle, so it means
    /// something only after this wait. A 200-pixel drag covers two fifths of a page, yet makes a
    /// full turn.
    /// </summary>
    public void Swipe(float dx)
    {
        Host.Drag(270, 580, 270 + dx, 580, frames: 8);
        Host.StepSeconds(0.4f);
    }

    public void Dispose() => Host.Dispose();
}

public class PagedWindowTests
{
    [Fact]
    public void The_first_page_to_rest_in_the_centre_announces_itself_and_gets_the_marker()
    {
        using var c = new Carousel();
        Assert.Equal(0, c.Window.mainPage);
        Assert.Same(c.Circles[0], c.Marker.parent);
        Assert.Equal(["item 0", "item 1", "item 2", "item 3"], c.Shown(c.A));
        Assert.Equal(["item 4", "item 5", "item 6", "item 7"], c.Shown(c.B));
    }

    [Fact]
    public void Swiping_left_leapfrogs_the_pages_through_every_page_number_and_wraps_with_the_marker_following()
    {
        using var c = new Carousel(items: 10); // pages 0, 1 and 2
        var seen = new List<(int page, string[] shown, int marker)>();
        // Four swipes over three pages go once round and one further, so the two page objects must
        // take new numbers as they alternate in the centre.
        for (int i = 0; i < 4; i++)
        {
            c.Swipe(-200);
            var centre = c.Centre;
            seen.Add((c.Window.mainPage, c.Shown(centre), Array.IndexOf(c.Circles, c.Marker.parent)));
            Assert.Equal(centre.CurrentPage, c.Window.mainPage);
        }
        Assert.Equal([1, 2, 0, 1], seen.Select(s => s.page));
        Assert.Equal([1, 2, 0, 1], seen.Select(s => s.marker));
        // The last page shows its two items and two empty slots.
        Assert.Equal(["item 8", "item 9", "empty", "empty"], seen[1].shown);
        Assert.Equal(["item 0", "item 1", "item 2", "item 3"], seen[2].shown);
        Assert.True(c.Marker.gameObject.activeSelf);
    }

    [Fact]
    public void Swiping_right_from_the_first_page_shows_the_last()
    {
        using var c = new Carousel(items: 10);
        // The page before 0 wraps to PageLimit, 2, whose first item is 8.
        c.Swipe(200);
        Assert.Equal(2, c.Window.mainPage);
        Assert.Equal(["item 8", "item 9", "empty", "empty"], c.Shown(c.Centre));
        Assert.Same(c.Circles[2], c.Marker.parent);
    }

    [Fact]
    public void A_page_that_drifts_past_the_offset_jumps_to_the_far_side_of_its_partner_in_the_same_step()
    {
        using var c = new Carousel();
        // Move the container right by 520 px (1040 local units): page B is now 1020 px right of the centre.
        c.Container.localPosition = new Vector3(1040, 0, 0);
        c.Host.Step();
        // B stood at 1000, to the right of A at 0; pages are 1000 units wide, so the far side of A
        // is -1000.
        Assert.Equal(-1000f, c.B.transform.localPosition.X, 2);
        Assert.Equal(2, c.B.CurrentPage); // the page before A's 0, wrapped
        Assert.Equal(["item 8", "item 9", "empty", "empty"], c.Shown(c.B));
    }

    /// <summary>
    /// Five pages of four make 20 items and a PageLimit of 4; one page makes 4 items and a limit of
    /// 0, so both directions lead back to 0.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 4)] // PageLimit 4: left from the first page is the last
    [InlineData(5, +1, 1)]
    [InlineData(1, +1, 0)] // a single page turns onto itself
    public void The_arrows_turn_every_page_and_page_numbers_wrap_at_both_ends(int pagesOfItems, int direction, int expectedA)
    {
        using var c = new Carousel(items: pagesOfItems * 4, circles: 5);
        var button = direction < 0 ? c.Left : c.Right;
        c.Host.TapOn(button);
        Assert.Equal(expectedA, c.A.CurrentPage);
        Assert.Equal(c.Shown(c.A)[0], "item " + expectedA * 4);
        // The tap renumbers and redraws the pages, but the window is compared only after another
        // step.
        c.Host.Step();
        Assert.Equal(expectedA, c.Window.mainPage); // the centred page tells the window, the marker follows
        Assert.Same(c.Circles[expectedA], c.Marker.parent);
    }

    [Fact]
    public void Turning_right_from_the_last_page_shows_the_first()
    {
        using var c = new Carousel(items: 20, circles: 5);
        // Sets up the last page with the first as its neighbour. Each page wraps by its own
        // number: A goes from 4 to 0 while B goes from 0 to 1.
        c.A.SetPage(4);
        c.B.SetPage(0);
        c.Host.TapOn(c.Right);
        Assert.Equal(0, c.A.CurrentPage);
        Assert.Equal(1, c.B.CurrentPage);
    }

    [Fact]
    public void With_fewer_circles_than_pages_the_marker_hides_on_a_page_without_one()
    {
        // Ten items fill pages 0 to 2, but only circles 0 and 1 exist.
        using var c = new Carousel(items: 10, circles: 2);
        c.Swipe(200); // page 2 has no circle
        Assert.Equal(2, c.Window.mainPage);
        Assert.False(c.Marker.gameObject.activeSelf);
        c.Swipe(-200);
        Assert.True(c.Marker.gameObject.activeSelf);
        Assert.Same(c.Circles[0], c.Marker.parent);
    }

    [Fact]
    public void Without_a_window_every_slot_shows_empty()
    {
        using var c = new Carousel(withWindow: false);
        // Drawn by hand, since there is no window whose OnEnabled would do it.
        c.A.DrawItems();
        Assert.Equal(["empty", "empty", "empty", "empty"], c.Shown(c.A));
        c.Host.Step(3); // no window to tell, and nothing fails
        Assert.Empty(c.Host.Errors);
    }
}
