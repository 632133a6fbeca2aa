/*
 * Checks layout groups by the sizes and places they give their children: a horizontal group inside
 * a scroll view, moved by dragging, and a grid under its three constraints. Sizes are read only
 * after a host step, once a frame has run the layout.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_horizontal_scroll_list_of_a_horizontal_group_moves_with_the_finger_within_its_ends()
    {
        ScrollRect scroll = null!;
        var items = new List<Button>();
        using var host = UiFixture.Start(canvas =>
        {
            var view = Ui.Element(canvas, "View", Vector2.Zero, new Vector2(600, 300), null, typeof(Image), typeof(RectMask), typeof(ScrollRect));
            scroll = view.GetComponent<ScrollRect>()!;
            scroll.horizontal = true;
            scroll.vertical = false;
            var content = Ui.Element(view.transform, "Content", Vector2.Zero, Vector2.Zero, null, typeof(HorizontalLayoutGroup));
            content.GetComponent<HorizontalLayoutGroup>()!.spacing = 20;
            var crt = (RectTransform)content.transform;
            // Anchored to the left edge and stretched vertically, the content grows to the right,
            // and scrolling towards later items makes its anchored x negative.
            crt.anchorMin = new Vector2(0, 0); crt.anchorMax = new Vector2(0, 1); crt.pivot = new Vector2(0, 0.5f);
            crt.anchoredPosition = Vector2.Zero;
            scroll.content = crt;
            for (int i = 0; i < 8; i++) items.Add(Ui.Button(content.transform, "Item " + i, "Item " + i, Vector2.Zero, new Vector2(150, 0)));
        });
        host.Step();
        Assert.Equal(8 * 150 + 7 * 20, scroll.content!.rect.width, 1);
        // The buttons are created with height 0, so the 300 comes from the group stretching them
        // to the view's height.
        Assert.Equal(300, ((RectTransform)items[3].transform).rect.height, 1);
        var clicked = new List<int>();
        for (int i = 0; i < items.Count; i++) { var k = i; items[i].onClick.AddListener(() => clicked.Add(k)); }
        // The viewport is x 240..840; item 5 (850..1000 from the content's left) lies beyond it, under the mask.
        Assert.True(UiFixture.Centre(items[5]).X > 840);
        host.Tap(items[5]);
        Assert.Empty(clicked);

        host.Drag(700, 960, 300, 960, frames: 5);
        Assert.Equal(-400, scroll.content.anchoredPosition.X, 1);
        // The content is 1340 wide in a 600 wide view, so it can travel 740. Item 5 has its centre
        // at 240 + 925 = 1165 before the drag and at 765 after it, inside the viewport.
        Assert.Equal(400f / 740f, scroll.horizontalNormalizedPosition, 3);
        host.Tap(items[5]);
        Assert.Equal(new[] { 5 }, clicked);

        host.Drag(800, 960, 0, 960, frames: 5);
        // The drag asks for -400 - 800 = -1200 and is held at -740; the drag back asks for 60 and
        // is held at 0.
        Assert.Equal(-740, scroll.content.anchoredPosition.X, 1);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
        host.Drag(250, 960, 1050, 960, frames: 5);
        Assert.Equal(0, scroll.content.anchoredPosition.X, 1);
        scroll.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-370, scroll.content.anchoredPosition.X, 1);
    }

    /// <summary>
    /// Flexible fits four columns, as 10 + 4 * 100 + 3 * 20 = 470 is within 500, so cell 5 is in
    /// column 1 of row 1. Three fixed columns put it in column 2. Two fixed rows fill column by
    /// column: 5 / 2 gives column 2, remainder 1 gives row 1, and five columns need 10 + 500 + 80 =
    /// 590.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 1, 1, 3, 500)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 2, 1, 4, 500)]
    [InlineData(GridConstraint.FixedRowCount, 2, 2, 1, 2, 590)]
    public void A_grid_places_cells_row_by_row_and_grows_to_hold_them(GridConstraint constraint, int count, int col5, int row5, int rows, float width)
    {
        GridLayoutGroup grid = null!;
        var cells = new List<Image>();
        using var host = UiFixture.Start(canvas =>
        {
            var o = Ui.Element(canvas, "Grid", Vector2.Zero, new Vector2(500, 0), null, typeof(GridLayoutGroup));
            grid = o.GetComponent<GridLayoutGroup>()!;
            grid.cellSize = new Vector2(100, 80);
            grid.cellSpacing = new Vector2(20, 10);
            grid.paddingLeft = 10;
            grid.constraint = constraint;
            grid.constraintCount = count;
            // The images' own size of 30 by 30 must be overridden by the grid's cell size.
            for (int i = 0; i < 10; i++) cells.Add(Ui.Image(o.transform, "Cell " + i, Color.white, Vector2.Zero, new Vector2(30, 30)));
        });
        host.Step();
        var g = ((RectTransform)grid.transform).WorldRect();
        Assert.Equal(rows * 80 + (rows - 1) * 10, g.height, 1);
        Assert.Equal(width, g.width, 1);
        var c = ((RectTransform)cells[5].transform).WorldRect();
        Assert.Equal((100f, 80f), (c.width, c.height));
        Assert.Equal(g.xMin + 10 + col5 * 120, c.xMin, 1);
        // World y points up, so rows are counted down from the top edge, 80 of cell plus 10 of
        // spacing apiece.
        Assert.Equal(g.yMax - row5 * 90, c.yMax, 1);
    }
}
