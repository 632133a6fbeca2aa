/*
 * Builds a UiDrawList from a small masked scene and compares the names of the images and texts it
 * would draw, in order, with those that overlap their masks. Clip commands are filtered out of
 * that comparison and only checked for balance.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class DrawListClipTests
{
    [Fact]
    public void Rows_wholly_outside_their_lists_mask_are_not_drawn_and_nested_masks_clip_together()
    {
        using var host = UiFixture.Start(canvas =>
        {
            var view = Ui.Element(canvas, "View", Vector2.Zero, new Vector2(400, 300));
            view.AddComponent<RectMask>();
            for (int i = 0; i < 6; i++)
            {
                // Row centres lie at 100, 0, -100, -200 and so on from the view's centre, 90 tall.
                // The view ends at -150: row 2 reaches down to -145 and stays, while row 3 starts
                // at -155 and is dropped.
                var row = Ui.Image(view.transform, "Row" + i, Color.white, new Vector2(0, 100 - i * 100), new Vector2(380, 90));
                Ui.Label(row.transform, "Label" + i, "Row " + i, 30, Vector2.Zero, new Vector2(300, 60));
            }
            // A mask inside the list narrows it further: the right half of the list is outside this one.
            var inner = Ui.Element(view.transform, "Inner", new Vector2(-100, 0), new Vector2(200, 300));
            inner.AddComponent<RectMask>();
            // Spans x 10 to 90 in the view, which is within the outer mask but right of the inner
            // one, which ends at 0. Only the inner mask can remove it.
            Ui.Image(inner.transform, "RightOfInner", Color.white, new Vector2(150, 0), new Vector2(80, 80));
            Ui.Image(canvas, "Outside", Color.white, new Vector2(0, 700), new Vector2(100, 100));
        });
        var list = new UiDrawList();
        list.Build(host.Loop);
        var drawn = list.Commands.Where(c => c.Kind is UiDrawKind.Image or UiDrawKind.Text)
                                 .Select(c => c.Kind == UiDrawKind.Text ? c.Text!.name : c.Image!.name).ToList();
        // Rows 0..2 overlap the 300-unit view (row 2 by its edge); 3..5 lie below it.
        Assert.Equal(["Row0", "Label0", "Row1", "Label1", "Row2", "Label2", "Outside"], drawn);
        // A push without its pop would leave a clip active for whatever is drawn afterwards.
        Assert.Equal(list.Commands.Count(c => c.Kind == UiDrawKind.PushClip), list.Commands.Count(c => c.Kind == UiDrawKind.PopClip));
    }
}
