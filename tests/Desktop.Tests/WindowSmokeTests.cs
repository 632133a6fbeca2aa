using App.Scenes_;
using Engine;
using Engine.Desktop;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>Runs only where a display exists (CI runs the tests under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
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
            var shot = Path.Combine(dir, "shots", "frame.png");
            // The button's centre: canvas (0, -560) of 1080x1920, in a 540x960 window (scale 0.5), y up.
            var replay = Path.Combine(dir, "click.txt");
            File.WriteAllLines(replay, new[] { "# press the button", "10 down 270 200", "11 up 270 200" });

            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition("Start", StartScene.Build) });
            SceneManager.LoadScene("Start");
            var quits = 0;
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
            for (int i = 0; i < img.Data.Length; i += 4)
            {
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                colours.Add(r << 16 | g << 8 | b);
                if (r > 230 && g > 180 && g < 220 && b < 80) yellow++;
            }
            Assert.True(colours.Count > 500, $"only {colours.Count} colours in the capture");
            Assert.True(yellow > 12000, $"only {yellow} button pixels");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_display_the_host_says_so_and_returns_an_error()
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var loop = new GameLoop(new GameLoopOptions());
            var err = new StringWriter();
            var old = Console.Error;
            Console.SetError(err);
            try { Assert.Equal(3, DesktopHost.Run(loop, new DesktopOptions { Frames = 1 })); }
            finally { Console.SetError(old); }
            Assert.Contains("No display", err.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
