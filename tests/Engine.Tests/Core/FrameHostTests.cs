/*
 * Checks how a frame host fits into the loop: when it is told to draw, and where the pixels it
 * gives for the screen land in a texture. FakeHost writes its drawings into Recorder.Journal, the
 * list the recorders use too, so one sequence shows component calls, drawing and end-of-frame
 * routines in order. The second test also sets Loop.Host to null, and the read then shows the
 * camera's background.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class FrameHostTests
{
    /// <summary>Stands for the window: notes each drawing and answers screen reads with row numbers (top row first).</summary>
    sealed class FakeHost : IFrameHost
    {
        public byte[] ReadScreen(int width, int height)
        {
            var p = new byte[width * height * 4];
            // Four bytes per pixel, with the row in the first and 255 in the fourth. A row above
            // 255 would wrap in the byte; the tests use six rows.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) { p[(y * width + x) * 4] = (byte)y; p[(y * width + x) * 4 + 3] = 255; }
            return p;
        }

        public void DrawFrame(GameLoop loop) => Recorder.Journal.Add("draw " + SceneManager.GetActiveScene().name);
    }

    sealed class Switcher : Component
    {
        /// <summary>
        /// Static because the component that fills it is destroyed with scene A before the test
        /// looks at the texture.
        /// </summary>
        public static Texture? Read;
        protected override void OnFirstFrame() => StartRoutine(AtEnd());

        IEnumerator AtEnd()
        {
            yield return WaitEndOfFrame.Instance;
            Recorder.Journal.Add("end of frame");
            Read = new Texture(Screen.width, Screen.height);
            Read.ReadPixels(new Rect(0, 0, Screen.width, Screen.height), 0, 0);
            SceneManager.LoadScene("B");
        }
    }

    [Fact]
    public void The_host_draws_after_the_late_calls_and_before_end_of_frame_routines_and_a_scene_loaded_then_is_drawn_after_its_first_frame()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost(new[]
        {
            new SceneDefinition("A", _ => new SceneObject("a", typeof(Recorder), typeof(Switcher))),
            new SceneDefinition("B", _ => new SceneObject("b", typeof(Recorder))),
        });
        host.ScreenSize = (4, 6);
        host.Loop.Host = new FakeHost();
        host.LoadScene("A");
        // Drops the created and enabled entries from loading A, so the expected list can start at
        // a.first.
        Recorder.Journal.Clear();
        host.Step(2);

        Assert.Equal(new[]
        {
            "a.first", "a.frame", "a.late", "draw A", "end of frame", "a.disabled", "a.destroyed", "b.created", "b.enabled",
            "b.first", "b.frame", "b.late", "draw B",
        }, Recorder.Journal.Where(j => !j.EndsWith(".step")));
        // Row 5 times 4 pixels times 4 bytes is index 80, the start of the last row.
        Assert.Equal((0, 5), (Switcher.Read!.pixels[0], Switcher.Read.pixels[5 * 4 * 4]));
    }

    [Fact]
    public void Screen_reads_keep_rows_the_right_way_up_and_rectangles_count_from_the_bottom()
    {
        using var host = new TestHost();
        host.ScreenSize = (4, 6);
        host.Loop.Host = new FakeHost();
        var whole = new Texture(4, 6);
        whole.ReadPixels(new Rect(0, 0, 4, 6), 0, 0);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5 }, Enumerable.Range(0, 6).Select(y => whole.pixels[y * 4 * 4]).ToArray());
        // The bottom row of the screen (y 0 counted from the bottom) into the bottom row of the texture.
        var one = new Texture(4, 2);
        one.ReadPixels(new Rect(0, 0, 4, 1), 0, 0);
        // Index 16 starts the lower of the two rows and holds 5, the bottom row of the screen. The
        // upper row was not written and stays 0.
        Assert.Equal((0, 5), (one.pixels[0], one.pixels[1 * 4 * 4]));
        host.Loop.Host = null;
        Camera? cam = null;
        var o = new SceneObject("Cam");
        o.tag = Camera.MainCameraTag;
        cam = o.AddComponent<Camera>();
        cam.backgroundColor = Color.red;
        host.Step();
        whole.ReadPixels(new Rect(0, 0, 4, 6), 0, 0);
        Assert.Equal((255, 0, 0), (whole.pixels[0], whole.pixels[1], whole.pixels[2]));
    }
}
