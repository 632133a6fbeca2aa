/*
 * Runs a small scene in a real window and judges the drawing by the colours of single pixels. The
 * scene is a red upper half and a blue lower half, with a green panel showing and a yellow badge
 * hidden. While the loop runs, a routine takes a capture, reads the screen, triggers the share and
 * reads the screen again, leaving its results in fields. The test inspects those fields and the
 * shared PNG only after the loop has returned.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Platform;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// In the window: a capture holds the frame as drawn, the right way up, and a screenshot share puts the dressed
/// scene into the picture and leaves the next frames as they were before it.
/// </summary>
public class CaptureShareWindowTests
{
    sealed class Probe : Component
    {
        public ZuvTakeScreenshotAndShare Sharer = null!;
        public Texture? Captured, Before, After;

        protected override void OnFirstFrame() => StartRoutine(Run());

        /// <summary>
        /// The order matters: `Before` is read before the share starts, and `After` once its frames
        /// have passed, so the two can be compared.
        /// </summary>
        IEnumerator Run()
        {
            yield return null;
            yield return null;
            ScreenTaker.instance!.CaptureScreen(t => Captured = t, TextureFormat.RGB24);
            yield return WaitEndOfFrame.Instance;
            Before = WindowShot.ReadScreen();
            yield return null;
            Sharer.TakeScreenshot();
            // The capture frame, two flash frames, then the sheet; read a frame once it is all over.
            for (int i = 0; i < 6; i++) yield return null;
            yield return WaitEndOfFrame.Instance;
            After = WindowShot.ReadScreen();
        }
    }

    /// <summary>
    /// The camera sees y from -5 to 5, so a band 5 tall centred at 2.5 covers 0 to 5, the upper
    /// half. A width of 40 overfills the view.
    /// </summary>
    static void Band(string name, float y, Color color)
    {
        var o = Primitives.Create(PrimitiveType.Cube, name, new Material("Unlit") { color = color }, collider: false);
        o.transform.position = new Vector3(0f, y, 0f);
        o.transform.localScale = new Vector3(40f, 5f, 1f);
    }

    /// <summary>
    /// Pixels are four bytes each, with row 0 at the top: x 40, row 5 at width 540 starts at byte
    /// (5 * 540 + 40) * 4 = 10960. White and black match none of the four, so a flash caught in the
    /// picture would fail the colour checks.
    /// </summary>
    static (bool red, bool green, bool blue, bool yellow) Kind(byte[] px, int width, int x, int row)
    {
        var i = (row * width + x) * 4;
        int r = px[i], g = px[i + 1], b = px[i + 2];
        return (r > 180 && g < 80 && b < 80, g > 180 && r < 80 && b < 80, b > 180 && r < 80 && g < 80, r > 180 && g > 180 && b < 80);
    }

    [WindowFact]
    public void A_capture_is_the_drawn_frame_the_right_way_up_and_a_share_dresses_only_the_picture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-capture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Probe? probe = null;
            void Build(Scene scene)
            {
                var cam = new SceneObject("Main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.orthographic = true; cam.orthographicSize = 5f; cam.backgroundColor = Color.black;
                cam.transform.position = new Vector3(0f, 0f, -10f);
                Band("Top", 2.5f, new Color(1f, 0f, 0f));
                Band("Bottom", -2.5f, new Color(0f, 0f, 1f));
                new SceneObject("Taker").AddComponent<ScreenTaker>();
                var canvas = Ui.Canvas("Canvas").transform;
                var panel = Ui.Image(canvas, "Panel", new Color(0f, 1f, 0f), new Vector2(0, 400), new Vector2(300, 300)).gameObject;
                var badge = Ui.Image(canvas, "Badge", new Color(1f, 1f, 0f), new Vector2(0, -400), new Vector2(300, 300)).gameObject;
                // Starts hidden, so yellow in the picture can only come from the share showing it.
                badge.SetActive(false);
                var flashCanvas = Ui.Canvas("FlashCanvas", sortingOrder: 10).transform;
                var flash = Ui.Image(flashCanvas, "Flash", Color.white, Vector2.Zero, new Vector2(2000, 3000));
                flash.enabled = false;
                flash.gameObject.AddComponent<FlashEffect>();
                var sharer = new SceneObject("Sharer").AddComponent<ZuvTakeScreenshotAndShare>();
                sharer.goToHide.Add(panel);
                sharer.goToShow.Add(badge);
                probe = new SceneObject("Probe").AddComponent<Probe>();
                probe.Sharer = sharer;
            }

            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition("Capture", Build) });
            SceneManager.LoadScene("Capture");
            ShareSheet.AutoResult = ShareResult.NotShared;
            // The routine needs nine frame steps after it starts (2 + 1 + 6), so 20 leaves room;
            // with too few, `After` would still be null.
            Assert.Equal(0, DesktopHost.Run(loop, new DesktopOptions { Frames = 20 }));

            var p = probe!;
            var c = p.Captured!;
            Assert.Equal((540, 960), (c.width, c.height));
            // At 540x960 this gives mid 270, panelRow 280 and badgeRow 680. Column 40 lies clear
            // of the panel and badge, so it shows the bands alone.
            int left = 40, mid = c.width / 2, panelRow = c.height / 2 - 200, badgeRow = c.height / 2 + 200;
            Assert.True(Kind(c.pixels, c.width, left, 5).red, "top of the capture is red");
            Assert.True(Kind(c.pixels, c.width, left, c.height - 5).blue, "bottom of the capture is blue");
            Assert.True(Kind(c.pixels, c.width, mid, panelRow).green, "the panel is in the capture");
            // Even a capture asked for as RGB24 has a fourth byte per pixel, and it must be
            // opaque.
            Assert.Equal(255, c.pixels[3]);

            // The shared picture: the panel hidden, the badge shown, no flash in it.
            var shared = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "Share", "Image.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // With the panel gone, the red band behind it shows at the same pixel.
            Assert.True(Kind(shared.Data, shared.Width, mid, panelRow).red, "the panel is hidden in the picture");
            Assert.True(Kind(shared.Data, shared.Width, mid, badgeRow).yellow, "the badge is shown in the picture");
            Assert.True(Kind(shared.Data, shared.Width, left, 5).red, "the picture is the right way up");

            // Put back: the frame after the share is the frame before it.
            Assert.Equal(p.Before!.pixels, p.After!.pixels);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
