/*
 * Runs the desktop host with real scenes and judges the result from the screenshot, the scene's
 * state or the exit code. The window tests build a scene in code, run it for a fixed number of
 * frames and sample pixels; two of them go through WindowShot, while the start scene test sets up
 * its own loop because it also replays a click and counts quit events. The two attributes skip
 * window tests where no display is found. The last test needs no display, since it clears the
 * display variables itself.
 */
using App.Scenes_;
using Engine;
using Engine.Desktop;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>Runs only where a display exists (CI runs the tests under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when xunit builds the attribute; a Skip text that is not null makes xunit
    /// report the test as skipped with that reason, not as passed.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): the window test needs one, e.g. xvfb-run -a dotnet test.";
    }
}

/// <summary>A table of window cases, run only where a display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A test with data rows needs an attribute derived from TheoryAttribute, so the check is made
    /// here too.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): the window test needs one, e.g. xvfb-run -a dotnet test.";
    }
}

public class WindowSmokeTests
{
    [WindowFact]
    public void The_start_scene_draws_in_a_window_and_a_replayed_click_changes_its_label()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The "shots" folder is not created here: the host has to make it, and the File.Exists
            // check below depends on that.
            var shot = Path.Combine(dir, "shots", "frame.png");
            // The button's centre: canvas (0, -560) of 1080x1920, in a 540x960 window (scale 0.5), y up.
            var replay = Path.Combine(dir, "click.txt");
            // The point follows from the layout above: x = 540 / 2 + 0 * 0.5 = 270, y = 960 / 2 -
            // 560 * 0.5 = 200. If the button moves in the start scene, these numbers must follow.
            // Both steps come well before the 40 frames run out, so the label has changed by the
            // last one.
            File.WriteAllLines(replay, new[] { "# press the button", "10 down 270 200", "11 up 270 200" });

            // Declared inside the try, so the loop is disposed before the finally block deletes
            // its data folder.
            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition("Start", StartScene.Build) });
            SceneManager.LoadScene("Start");
            var quits = 0;
            // Counts the app events raised while a quit is requested; the test wants exactly one
            // over the whole run.
            loop.AfterAppEvent += () => { if (loop.QuitRequested) quits++; };

            var code = DesktopHost.Run(loop, new DesktopOptions { Frames = 40, ScreenshotPath = shot, ReplayPath = replay });

            Assert.Equal(0, code);
            Assert.Equal(1, quits);
            Assert.Equal("Pressed once", SceneObject.Find("Status")!.GetComponent<Engine.Text>()!.text);
            Assert.True(File.Exists(shot), "the screenshot was written where asked, folder included");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (img.Width, img.Height));
            // Not blank: many distinct colours (shaded mesh, text edges), and the button's yellow is there.
            var colours = new HashSet<int>();
            int yellow = 0;
            // Four bytes per pixel, red, green, blue, alpha. The three colours are packed into one
            // int so that the set counts distinct colours; alpha is left out.
            for (int i = 0; i < img.Data.Length; i += 4)
            {
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                colours.Add(r << 16 | g << 8 | b);
                if (r > 230 && g > 180 && g < 220 && b < 80) yellow++;
            }
            Assert.True(colours.Count > 500, $"only {colours.Count} colours in the capture");
            // The button's face is shaded, with a darker lip: well over half of its 260 x 70 pixels stay this yellow.
            Assert.True(yellow > 8000, $"only {yellow} button pixels");
        }
        finally
        {
            // A folder that can't be deleted must not turn a passing test into a failure or hide
            // the real one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Meshes_sharing_a_mesh_and_a_material_each_draw_in_place_and_lit()
    {
        var red = new Material("Lit") { color = new Engine.Color(0.9f, 0.1f, 0.1f, 1f) };
        var blue = new Material("Lit") { color = new Engine.Color(0.1f, 0.2f, 0.9f, 1f) };
        // Build sets the camera when the scene is built, and the check reads it after the run,
        // while the loop is still alive.
        Camera? cam = null;
        var places = new List<(System.Numerics.Vector3 at, bool red)>();
        void Build(Scene scene)
        {
            var c = new SceneObject("Cam").AddComponent<Camera>();
            c.transform.position = new System.Numerics.Vector3(0f, 0f, -10f);
            cam = c;
            new SceneObject("Sun").AddComponent<Light>().type = LightType.Directional;   // shines along +z, onto the faces we see
            // Records each cube's centre and colour as it is placed, so the check samples just
            // what was built.
            void Cube(float x, float y, bool isRed, System.Numerics.Vector3 scale)
            {
                var o = Primitives.Create(PrimitiveType.Cube, "Cube", isRed ? red : blue, collider: false);
                o.transform.position = new System.Numerics.Vector3(x, y, 0f);
                o.transform.localScale = scale;
                places.Add((o.transform.position, isRed));
            }
            // Five red ones share a mesh and a material (one of them stretched), with a blue one among them.
            Cube(-2f, 2f, true, System.Numerics.Vector3.One);
            // A scale of its own: drawing this cube with another one's transform would show the
            // wrong shape or place.
            Cube(2f, 2f, true, new System.Numerics.Vector3(1.5f, 0.5f, 2f));
            Cube(0f, 0f, false, System.Numerics.Vector3.One);
            Cube(-2f, -2f, true, System.Numerics.Vector3.One);
            Cube(2f, -2f, true, System.Numerics.Vector3.One);
            Cube(0f, -4f, true, System.Numerics.Vector3.One);
            // The camera stands at z = -10 and looks along +z, so z = -20 is behind it. This cube
            // shares the red mesh and material but is left out of places, as it has no point on
            // the screen to sample.
            Primitives.Create(PrimitiveType.Cube, "Behind", red, collider: false).transform.position = new System.Numerics.Vector3(0f, 0f, -20f);
        }

        WindowShot.Check("Cubes", Build, 5, img =>
        {
            (int r, int g, int b) At(System.Numerics.Vector3 world) => WindowShot.At(img, cam!, world);
            foreach (var (at, isRed) in places)
            {
                // Both a bright main channel and a clear lead over the others are needed: (200,
                // 40, 40) passes as red with a lead of 160, while a grey (200, 200, 200) has a
                // lead of 0 and fails.
                var (r, g, b) = At(at);
                // Lit, not ambient only: the faces turned to the light come out bright in their own colour.
                if (isRed) Assert.True(r > 150 && r - Math.Max(g, b) > 100, $"red cube at {at}: ({r}, {g}, {b})");
                else Assert.True(b > 150 && b - Math.Max(r, g) > 80, $"blue cube at {at}: ({r}, {g}, {b})");
            }
            // The top left pixel serves as the background colour, so no cube may be placed where
            // it would cover that corner.
            var clear = (img.Data[0], img.Data[1], img.Data[2]);
            Assert.Equal(clear, At(new System.Numerics.Vector3(0f, 2f, 0f)));   // nothing drawn between them
        });
    }

    [WindowFact]
    public void Lines_draw_whichever_way_they_run_across_the_view()
    {
        Camera? cam = null;
        void Build(Scene scene)
        {
            var c = new SceneObject("Cam").AddComponent<Camera>();
            c.transform.position = new System.Numerics.Vector3(0f, 0f, -10f);
            c.backgroundColor = new Engine.Color(0f, 0f, 0f, 1f);
            cam = c;
            // The same white line left to right and right to left: each gives its ribbon the other winding.
            void Line(float y, float from, float to)
            {
                var line = new SceneObject("Line").AddComponent<LineRenderer>();
                line.positionCount = 2;
                line.SetPosition(0, new System.Numerics.Vector3(from, y, 0f));
                line.SetPosition(1, new System.Numerics.Vector3(to, y, 0f));
                // With a width of 0.6 the line at y = 2 covers about 1.7 to 2.3, so the samples at
                // y = 2 and -2 hit the middle of a ribbon and the one at y = 0 is far from both.
                line.startWidth = line.endWidth = 0.6f;
                line.sharedMaterial = new Material("Unlit") { color = Engine.Color.white };
            }
            Line(2f, -3f, 3f);
            Line(-2f, 3f, -3f);
        }

        WindowShot.Check("Lines", Build, 5, img =>
        {
            // The lines are white on black, so the red channel alone tells them apart.
            int Brightness(float worldY) => WindowShot.At(img, cam!, new System.Numerics.Vector3(0f, worldY, 0f)).r;
            Assert.True(Brightness(2f) > 200, $"the left-to-right line is missing ({Brightness(2f)})");
            Assert.True(Brightness(-2f) > 200, $"the right-to-left line is missing ({Brightness(-2f)})");
            Assert.True(Brightness(0f) < 100, $"something was drawn between the lines ({Brightness(0f)})");
        });
    }

    [Fact]
    public void Without_a_display_the_host_says_so_and_returns_an_error()
    {
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block. By default xunit runs the tests of one class one after another,
        // which keeps the window tests above from running while the variables are cleared.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var loop = new GameLoop(new GameLoopOptions());
            var err = new StringWriter();
            // Console.Error is shared by the process too; it is restored before the text is
            // checked, even if the run throws.
            var old = Console.Error;
            Console.SetError(err);
            try { Assert.Equal(3, DesktopHost.Run(loop, new DesktopOptions { Frames = 1 })); }
            finally { Console.SetError(old); }
            Assert.Contains("No display", err.ToString());
        }
        finally
        {
            // A saved null removes the variable again, so one that was unset stays unset.
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
