/*
 * Checks screen capture through ScreenTaker: the whole screen, a screen rectangle and the
 * rectangle of a UI element. The constructor builds a scene with a coloured camera, two services
 * and one 100 x 100 UI area, and xUnit creates the class anew for each test, so none of them
 * shares a host. A capture is requested first and delivered through a callback during a later
 * Step, which is why the tests step before they look at the result.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Framework.Tests.Web;

public class CaptureTests : IDisposable
{
    readonly TestHost host;
    ScreenTaker taker = null!;
    RectTransform area = null!;

    public CaptureTests()
    {
        // The scene builder assigns taker and area while the scene loads, so both fields are
        // usable once the constructor returns.
        host = new TestHost([new SceneDefinition("Capture", _ =>
        {
            var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
            taker = new SceneObject("Taker").AddComponent<ScreenTaker>();
            // A second service, added later, is there to show that it does not replace the first
            // as the instance.
            new SceneObject("Second").AddComponent<ScreenTaker>();
            area = (RectTransform)Ui.Element(Ui.Canvas("Canvas").transform, "Area", Vector2.Zero, new Vector2(100, 100)).transform;
        })]);
        // Set before loading so that the canvas is laid out at this size, where one canvas unit is
        // one pixel.
        host.ScreenSize = (1080, 1920);
        host.LoadScene("Capture");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_service_is_the_instance_and_a_full_capture_is_the_screen_at_the_end_of_the_frame()
    {
        Assert.Same(taker, ScreenTaker.instance);
        var got = new List<(Texture t, int frame)>();
        var asked = Time.frameCount;
        taker.CaptureScreen(t => got.Add((t, Time.frameCount)), TextureFormat.RGB24);
        taker.CaptureScreen(t => got.Add((t, Time.frameCount)), TextureFormat.RGB24);
        // Nothing may arrive inside the call itself: the picture is taken when the frame ends.
        Assert.Empty(got);
        host.Step();
        Assert.Equal(2, got.Count);
        Assert.NotSame(got[0].t, got[1].t);
        Assert.Equal((1080, 1920), (got[0].t.width, got[0].t.height));
        var c = got[0].t.GetPixel(10, 10);
        // The camera's background in bytes: 0.2 x 255 = 51, 0.4 x 255 = 102 and 0.6 x 255 = 153,
        // with full alpha.
        Assert.Equal((51, 102, 153, 255), ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255), (int)MathF.Round(c.a * 255)));
        Assert.True(host.Logged("Taker (ScreenTaker)-CaptureScreen"));
        Assert.True(host.Logged("Taker (ScreenTaker)-ScreenCapture"));
    }

    /// <summary>
    /// In the first row a y of 200.6 gives 200, and the height 400.4 - 200.6 = 199.8 gives 200. In
    /// the second the size is measured from the clipped corner, 50 - 0, not 50 + 50. In the third
    /// the screen's edge leaves 1080 - 1000 = 80 by 1920 - 1800 = 120.
    /// </summary>
    [Theory]
    [InlineData(100.4f, 200.6f, 300.6f, 400.4f, 100, 200, 200, 200)]   // halves to even, read from the lower-left corner
    [InlineData(-50f, -50f, 50f, 50f, 0, 0, 50, 50)]                    // clipped to the screen
    [InlineData(1000f, 1800f, 1200f, 2000f, 1000, 1800, 80, 120)]
    public void A_screen_rectangle_is_rounded_and_clipped_to_the_screen(float x0, float y0, float x1, float y1, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), ScreenTaker.Area(new Vector2(x0, y0), new Vector2(x1, y1), 1080, 1920));
        Texture? got = null;
        taker.CaptureRect(new Vector2(x0, y0), new Vector2(x1, y1), t => got = t, TextureFormat.RGB24, null);
        host.Step();
        Assert.Equal((w, h), (got!.width, got.height));
    }

    /// <summary>
    /// The rows are an area wholly off the screen, one of zero width, and one whose second corner
    /// lies below and left of the first.
    /// </summary>
    [Theory]
    [InlineData(2000f, 2000f, 2100f, 2100f)]
    [InlineData(300f, 300f, 300f, 500f)]
    [InlineData(300f, 300f, 200f, 200f)]
    public void An_area_with_no_pixels_on_the_screen_is_logged_and_calls_nobody(float x0, float y0, float x1, float y1)
    {
        var called = false;
        taker.CaptureRect(new Vector2(x0, y0), new Vector2(x1, y1), _ => called = true, TextureFormat.RGB24, null);
        host.Step(2);
        Assert.False(called);
        Assert.Contains(host.Warnings, w => w.Message.Contains("nothing to capture"));
    }

    [Fact]
    public void A_ui_rectangle_is_captured_from_its_corners_whatever_camera_is_passed()
    {
        // This camera is moved well away, so projecting the corners through it would change the
        // captured size.
        var other = new SceneObject("Other").AddComponent<Camera>();
        other.transform.position = new Vector3(100, 50, -10);
        var sizes = new List<(int, int)>();
        taker.CaptureRect(area, t => sizes.Add((t.width, t.height)), TextureFormat.RGB24, other);
        taker.CaptureRect(area, t => sizes.Add((t.width, t.height)), TextureFormat.RGB24, null);
        host.Step();
        // 100 x 100 canvas units on a 1080 x 1920 screen of the 1080 x 1920 reference.
        Assert.Equal([(100, 100), (100, 100)], sizes);
        Assert.True(host.Logged("-RectCapture E"));
    }

    [Fact]
    public void A_service_deactivated_before_the_end_of_the_frame_drops_its_capture()
    {
        var called = false;
        taker.CaptureScreen(_ => called = true, TextureFormat.RGB24);
        // The request is already accepted here, so this covers a capture that is pending when its
        // owner is switched off.
        taker.gameObject.SetActive(false);
        host.Step(2);
        Assert.False(called);
    }
}
