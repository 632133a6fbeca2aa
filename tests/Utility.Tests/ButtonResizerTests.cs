/*
 * Checks that ButtonResizer gives a button a larger, invisible touch area and draws a matching
 * outline as a gizmo. The tests build a menu scene in a TestHost, load it, and find the button
 * again by its name. With a multiplier of 2, the 200 by 100 button centred on (500, 300) must give
 * a rectangle from (300, 200) to (700, 400), both as a child object and as recorded debug lines.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class ButtonResizerTests
{
    /// <summary>
    /// The button is built inside the scene callback, so it exists only once a test has loaded
    /// "Menu".
    /// </summary>
    static TestHost WithButton(float multiplier) => new(new[]
    {
        new SceneDefinition("Menu", _ =>
        {
            var button = new SceneObject("Play", new RectTransform(), typeof(Image), typeof(ButtonResizer));
            var rect = (RectTransform)button.transform;
            rect.sizeDelta = new Vector2(200f, 100f);
            rect.anchoredPosition = new Vector2(500f, 300f);
            button.GetComponent<ButtonResizer>()!.scaleMutiplier = multiplier;
        }),
    });

    static Vector3[] Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    [Fact]
    public void A_button_gets_one_transparent_touch_area_grown_by_a_quarter_of_its_scaled_size_each_side()
    {
        using var host = WithButton(2f);
        host.LoadScene("Menu");
        host.Step();
        var button = (RectTransform)SceneObject.Find("Play")!.transform;
        Assert.Equal(1, button.childCount);

        var area = (RectTransform)button.GetChild(0);
        Assert.Equal("ResizedButton", area.name);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)), (area.anchorMin, area.anchorMax, area.pivot));
        // The anchors stretch over the whole parent, so sizeDelta is added to the button's size:
        // 200 + 200 by 100 + 100 gives 400 by 200, which is 100 and 50 more on each side.
        Assert.Equal((Vector2.Zero, new Vector2(200f, 100f)), (area.anchoredPosition, area.sizeDelta));
        var image = area.gameObject.GetComponent<Image>()!;
        Assert.Equal(new Color(0, 0, 0, 0), image.color);
        Assert.True(image.raycastTarget);

        // Corners 0 and 2 are bottom left and top right, enough to fix an upright rectangle.
        var corners = Corners(area);
        Near.Equal(new Vector3(300, 200, 0), corners[0]);
        Near.Equal(new Vector3(700, 400, 0), corners[2]);

        // Create does not look for an existing area, so a second call adds a second child.
        button.gameObject.GetComponent<ButtonResizer>()!.Create();
        Assert.Equal(2, button.childCount);
    }

    [Fact]
    public void The_selection_outline_is_the_button_scaled_about_its_centre()
    {
        using var host = WithButton(2f);
        host.LoadScene("Menu");
        var resizer = SceneObject.Find("Play")!.GetComponent<ButtonResizer>()!;
        using var rec = new LineRecorder();
        // Blue differs from the green of the outline, so the check after the call shows that the
        // previous gizmo colour is put back.
        DebugDraw.GizmoColor = Color.blue;
        resizer.DrawSelectedGizmos();
        Assert.Equal(Color.blue, DebugDraw.GizmoColor);
        Assert.Equal(4, rec.Lines.Count);
        Assert.All(rec.Lines, l => Assert.Equal(Color.green, l.Color));
        var expected = new[] { new Vector3(300, 200, 0), new Vector3(300, 400, 0), new Vector3(700, 400, 0), new Vector3(700, 200, 0) };
        for (int i = 0; i < 4; i++)
        {
            Near.Equal(expected[i], rec.Lines[i].Start);
            Near.Equal(expected[(i + 1) % 4], rec.Lines[i].End);
        }
    }

    [Fact]
    public void A_resizer_without_a_rect_transform_says_so()
    {
        using var host = new TestHost();
        new SceneObject("Plain", typeof(ButtonResizer));
        Assert.True(host.Logged("has no rect transform to grow"));
    }
}
