/*
 * Checks the arithmetic that turns anchors, pivot, size delta and anchored position into world
 * corners, and back again when a position is assigned or a parent changes. Expected values are in
 * pixels on a 1080 by 1920 screen, where one layout unit is one pixel. After start no frame is
 * stepped, so changes must show as soon as they are read.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void Anchors_pivot_and_anchored_position_place_the_corners_and_follow_a_parent_resize()
    {
        RectTransform parent = null!, child = null!;
        using var host = UiFixture.Start(canvas =>
        {
            parent = (RectTransform)Ui.Element(canvas, "Parent", Vector2.Zero, new Vector2(400, 200)).transform;
            // With anchors stretched horizontally, the size delta's x is added to the parent's
            // width: 400 - 20 = 380. The y anchors coincide, so 50 is the plain height.
            child = (RectTransform)Ui.Element(parent, "Child", Vector2.Zero, new Vector2(-20, 50)).transform;
            child.anchorMin = new Vector2(0, 1); child.anchorMax = new Vector2(1, 1);  // stretched along the top
            child.pivot = new Vector2(0.5f, 1);
            child.anchoredPosition = new Vector2(0, -10);
        });
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Parent spans x 340..740, y 860..1060; the child is 380 wide, 50 tall, 10 below the top.
        Assert.Equal(new Vector3(350, 1000, 0), corners[0]);
        // Corners run from the bottom left clockwise: 0 is bottom left, 1 top left and 2 top
        // right.
        Assert.Equal(new Vector3(730, 1050, 0), corners[2]);

        parent.sizeDelta = new Vector2(600, 400);
        Assert.Equal(new Vector2(0, -10), child.anchoredPosition);
        Assert.Equal(580, child.rect.width, 3);
        child.GetWorldCorners(corners);
        // The parent's top edge rises from 1060 to 1160, and the child stays 10 below it.
        Assert.Equal(1150, corners[1].Y, 3);

        // Placing by world position reads back as the matching anchored position.
        child.position = new Vector3(540, 1000, 0);
        Assert.Equal(new Vector2(0, -160), child.anchoredPosition);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_anchored_position()
    {
        RectTransform a = null!, b = null!, item = null!;
        using var host = UiFixture.Start(canvas =>
        {
            a = (RectTransform)Ui.Element(canvas, "A", new Vector2(-300, 0), new Vector2(200, 200)).transform;
            b = (RectTransform)Ui.Element(canvas, "B", new Vector2(300, 0), new Vector2(400, 400)).transform;
            item = (RectTransform)Ui.Element(a, "Item", Vector2.Zero, new Vector2(20, 20), anchor: new Vector2(1, 1)).transform;
            item.anchoredPosition = new Vector2(-5, -5);
        });
        item.SetParent(b, false);
        Assert.Equal(new Vector2(-5, -5), item.anchoredPosition);
        // B's top right corner is (840 + 200, 960 + 200) = (1040, 1160), and the offset of -5 is
        // measured from there. Keeping the world pose would have left the item at (335, 1055).
        Assert.Equal(new Vector2(1035, 1155), new Vector2(item.position.X, item.position.Y));
    }
}
