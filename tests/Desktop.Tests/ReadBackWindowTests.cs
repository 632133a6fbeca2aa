using System.Collections;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// The frame is drawn in the loop's render step: a routine waiting for the end of the frame reads what was drawn
/// (screen and render target, top row first), a panel hidden just before it is missing from that read, and a
/// second camera drawing into a texture does not end the window's frame early. The clipboard is the system's.
/// </summary>
public class ReadBackWindowTests
{
    /// <summary>Reads the screen and the target at the end of frame 3, then hides the panel for one read and brings it back.</summary>
    sealed class Probe : Component
    {
        public RenderTexture Target = null!;
        public SceneObject Panel = null!;
        public Texture? Screen1, Target1, WithoutPanel, PanelBack;
        public bool PanelActiveAfterRead;
        public string? SystemClipboard, ClipboardBack;
        public readonly List<double> FrameTimes = new();
        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        double last = -1;

        // Wall-clock time between frames: the window's own frame time does not see an extra present in the frame.
        protected override void OnFrame()
        {
            var now = clock.Elapsed.TotalSeconds;
            if (last >= 0) FrameTimes.Add(now - last);
            last = now;
        }

        protected override void OnFirstFrame() => StartRoutine(Run());

        IEnumerator Run()
        {
            // The window's clipboard is the system's.
            DeviceInfo.Clipboard = "copied in the window";
            SystemClipboard = Raylib_cs.Raylib.GetClipboardText_();
            ClipboardBack = DeviceInfo.Clipboard;
            yield return null;
            yield return null;
            yield return WaitEndOfFrame.Instance;
            Screen1 = WindowShot.ReadScreen();
            RenderTexture.active = Target;
            Target1 = new Texture(Target.width, Target.height);
            Target1.ReadPixels(new Rect(0, 0, Target.width, Target.height), 0, 0);
            RenderTexture.active = null;

            Panel.SetActive(false);
            yield return WaitEndOfFrame.Instance;
            WithoutPanel = WindowShot.ReadScreen();
            Panel.SetActive(true);
            PanelActiveAfterRead = Panel.activeSelf;

            yield return null;
            yield return WaitEndOfFrame.Instance;
            PanelBack = WindowShot.ReadScreen();
        }
    }

    static void Band(string name, float y, Color color)
    {
        var o = Primitives.Create(PrimitiveType.Cube, name, new Material("Unlit") { color = color }, collider: false);
        o.transform.position = new Vector3(0f, y, 0f);
        o.transform.localScale = new Vector3(40f, 5f, 1f);
    }

    static Camera Eye(string name)
    {
        var c = new SceneObject(name).AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 5f;
        c.backgroundColor = Color.black;
        c.transform.position = new Vector3(0f, 0f, -10f);
        return c;
    }

    static (bool red, bool green, bool blue) Kind(Texture t, int x, int row)
    {
        var i = (row * t.width + x) * 4;
        int r = t.pixels[i], g = t.pixels[i + 1], b = t.pixels[i + 2];
        return (r > 180 && g < 80 && b < 80, g > 180 && r < 80 && b < 80, b > 180 && r < 80 && g < 80);
    }

    [WindowFact]
    public void End_of_frame_reads_see_the_drawn_frame_the_right_way_up_and_a_second_camera_keeps_one_frame_per_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-readback-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Probe? probe = null;
            void Build(Scene scene)
            {
                Eye("Main").gameObject.tag = Camera.MainCameraTag;
                var second = Eye("Second");
                second.depth = -1;
                second.targetTexture = new RenderTexture(64, 96);
                Band("Top", 2.5f, new Color(1f, 0f, 0f));
                Band("Bottom", -2.5f, new Color(0f, 0f, 1f));
                var canvas = Ui.Canvas("Canvas").transform;
                var panel = Ui.Image(canvas, "Panel", new Color(0f, 1f, 0f), new Vector2(0, 400), new Vector2(300, 300)).gameObject;
                probe = new SceneObject("Probe").AddComponent<Probe>();
                probe.Target = second.targetTexture;
                probe.Panel = panel;
            }

            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition("Bands", Build) });
            SceneManager.LoadScene("Bands");
            Engine.Time.targetFrameRate = 30;
            Assert.Equal(0, DesktopHost.Run(loop, new DesktopOptions { Frames = 30 }));

            var p = probe!;
            Assert.NotNull(p.PanelBack);
            var s = p.Screen1!;
            Assert.Equal((540, 960), (s.width, s.height));
            int left = 40, mid = s.width / 2;
            // The panel sits in the upper half, 400 canvas units above the middle (half the 1080x1920 reference).
            int panelRow = s.height / 2 - 200;
            Assert.True(Kind(s, left, 5).red, "top of the screen is red");
            Assert.True(Kind(s, left, s.height - 5).blue, "bottom of the screen is blue");
            Assert.True(Kind(s, mid, panelRow).green, "the panel is drawn");
            var t = p.Target1!;
            Assert.True(Kind(t, 2, 2).red, "top of the target is red");
            Assert.True(Kind(t, 2, t.height - 3).blue, "bottom of the target is blue");

            Assert.True(Kind(p.WithoutPanel!, mid, panelRow).red, "hidden before the end of the frame, the panel is not in that frame");
            Assert.True(p.PanelActiveAfterRead);
            Assert.True(Kind(p.PanelBack!, mid, panelRow).green, "the next frame shows the panel again");

            Assert.Equal(("copied in the window", "copied in the window"), (p.SystemClipboard, p.ClipboardBack));

            // One frame shown per engine frame, at the frame rate: no second present for the camera drawing into a
            // texture. Each present waits for the frame rate and polls input, so two a frame would make frames 1/15 s;
            // the bound sits just below that, since a loaded machine stretches single-present frames past 1/30 s.
            Assert.Equal(30, DesktopHost.PresentedFrames);
            var times = p.FrameTimes.Skip(5).Order().ToList();
            Assert.InRange(times[times.Count / 2], 0.025, 2.0 / 30 - 0.002);
        }
        finally
        {
            Engine.Time.targetFrameRate = -1;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
