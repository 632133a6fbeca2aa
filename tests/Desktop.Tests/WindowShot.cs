using System.Numerics;
using Engine;
using Engine.Desktop;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>A scene built in code, run in the window for a few frames, and the last frame's screenshot checked.</summary>
static class WindowShot
{
    /// <summary>
    /// Runs the scene until <paramref name="frames"/> and hands its screenshot to <paramref name="check"/> while the
    /// loop is still alive (so cameras can still place world points on the screen).
    /// </summary>
    public static void Check(string sceneName, Action<Scene> build, int frames, Action<ImageResult> check)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition(sceneName, build) });
            SceneManager.LoadScene(sceneName);
            Assert.Equal(0, DesktopHost.Run(loop, new DesktopOptions { Frames = frames, ScreenshotPath = shot }));
            check(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The window's pixels as drawn so far (read in a routine waiting for the end of the frame).</summary>
    public static Texture ReadScreen()
    {
        var t = new Texture(Engine.Screen.width, Engine.Screen.height);
        t.ReadPixels(new Rect(0, 0, t.width, t.height), 0, 0);
        return t;
    }

    /// <summary>The colour on the screenshot where the camera shows a world point.</summary>
    public static (int r, int g, int b) At(ImageResult img, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        int x = (int)p.X, y = img.Height - 1 - (int)p.Y, i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
