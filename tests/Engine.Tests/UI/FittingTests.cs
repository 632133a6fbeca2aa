/*
 * Checks how text and canvases adapt to the room they have. The label test lays out long words
 * with and without automatic sizing and reads the result from GetLayout. The window tests start
 * the fixture at different sizes and compare each canvas's scale factor and rect with the 1080 by
 * 1920 reference layout.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Labels that shrink to fit their box, and the portrait layout in windows of every shape.</summary>
public class FittingTests
{
    [Fact]
    public void A_label_with_a_size_range_shrinks_until_its_longest_word_and_its_lines_fit()
    {
        Engine.Text? wide = null, tall = null, plain = null, floor = null;
        using var host = UiFixture.Start(canvas =>
        {
            // A single word cannot wrap, so the 400 unit width decides its size; the label named
            // Tall has short words that do wrap, so there the height of 100 decides.
            wide = Ui.Label(canvas, "Wide", "конфиденциальности", 80, Vector2.Zero, new Vector2(400, 100));
            wide.enableAutoSizing = true; wide.fontSizeMin = 20; wide.fontSizeMax = 80;
            tall = Ui.Label(canvas, "Tall", "one two three four five six", 80, new Vector2(0, 300), new Vector2(400, 100));
            tall.enableAutoSizing = true; tall.fontSizeMin = 20; tall.fontSizeMax = 80;
            plain = Ui.Label(canvas, "Plain", "конфиденциальности", 80, new Vector2(0, -300), new Vector2(400, 100));
            floor = Ui.Label(canvas, "Floor", "конфиденциальности", 80, new Vector2(0, -600), new Vector2(100, 100));
            floor.enableAutoSizing = true; floor.fontSizeMin = 30; floor.fontSizeMax = 80;
        });
        var w = wide!.GetLayout();
        Assert.False(w.WordCut);
        // The lower bound of 380 matters as much as the upper: the size must be close to the
        // largest that fits, not just any smaller one. The extra 0.5 allows for rounding.
        Assert.True(w.FontSize is < 80 and > 20 && w.Width <= 400.5f && w.Width > 380, $"{w.FontSize} {w.Width}");
        var t = tall!.GetLayout();
        Assert.True(t.Height <= 100.5f && t.FontSize < 80, $"{t.FontSize} {t.Height}");
        // Without a range the word keeps its size and is cut; below the range's floor it is cut too.
        Assert.True(plain!.GetLayout() is { WordCut: true, FontSize: 80 });
        Assert.EndsWith("\u2026", plain.GetLayout().VisualLines[0]);
        // Even at 30 the word is wider than 100, so the size stops at the minimum and the word is
        // cut.
        Assert.True(floor!.GetLayout() is { WordCut: true, FontSize: 30 });
    }

    /// <summary>
    /// Scale is the smaller of width / 1080 and height / 1920. For 960 by 540 that is 540 / 1920 =
    /// 0.28125, and the canvas keeps its 1080 by 1920 units in all of these windows.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(360, 640, 1f / 3f, 1080f, 1920f)]
    [InlineData(960, 540, 0.28125f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 1080f, 1920f)]
    public void A_window_wider_than_the_portrait_layout_scales_it_to_the_height_and_centres_it(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        RectTransform? corner = null;
        using var host = UiFixture.Start(canvas =>
        {
            // Anchor and pivot both at (1, 1) with no offset put this element's corner exactly on
            // the canvas's corner, so its world rect shows where the column ends.
            var o = Ui.Element(canvas, "TopRight", Vector2.Zero, new Vector2(100, 100), new Vector2(1, 1));
            ((RectTransform)o.transform).pivot = new Vector2(1, 1);
            corner = (RectTransform)o.transform;
        }, width, height);
        var root = corner!.parent!.gameObject.GetComponent<Canvas>()!;
        Assert.Equal(scale, root.scaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), ((RectTransform)root.transform).rect.size);
        // The column's top-right corner: half the scaled reference width right of the window's centre, at its top.
        var r = corner.WorldRect();
        // For 960 by 540 the right edge is 480 + 540 * 0.28125 = 631.875, well short of the
        // window's 960.
        Assert.Equal(width / 2f + 540f * scale, r.xMax, 2);
        Assert.Equal(height, r.yMax, 2);
    }

    [Fact]
    public void A_narrower_window_and_a_full_screen_cover_fill_the_window()
    {
        Canvas? cover = null;
        using var host = UiFixture.Start(canvas =>
        {
            var o = Ui.Canvas("Cover", 10);
            // Without the portrait column the canvas takes the window's whole width; rect width is
            // in canvas units, so it is multiplied by the scale before comparing with pixels.
            o.GetComponent<CanvasScaler>()!.keepPortraitColumn = false;
            cover = o.GetComponent<Canvas>();
        }, 960, 540);
        Assert.Equal(960f, ((RectTransform)cover!.transform).rect.width * cover.scaleFactor, 2);
        host.ScreenSize = (1080, 2400);
        // A changed screen size is picked up by running a frame, so the step must come before the
        // canvas is read.
        host.Step();
        var main = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!;
        // Narrower than the reference: the whole reference width, scaled to the window's width, and taller.
        Assert.Equal(1f, main.scaleFactor, 4);
        Assert.Equal(new Vector2(1080f, 2400f), ((RectTransform)main.transform).rect.size);
    }
}
