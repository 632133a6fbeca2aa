/*
 * Runs the start scene for three frames with a screenshot path the host cannot write, and checks
 * that the run returns exit code 7 and names the path on standard error.
 */
using App.Scenes_;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

public class OutputFailureTests
{
    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_said_and_fails_the_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var err = Console.Error;
        var said = new StringWriter();
        try
        {
            // Console.Error is shared by the whole process, so the finally puts the old writer
            // back even when an assertion fails.
            Console.SetError(said);
            // Disposed on leaving the try, before the finally deletes its data directory.
            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList([new SceneDefinition("Start", StartScene.Build)]);
            SceneManager.LoadScene("Start");
            // No image format is known by this ending, so the file cannot be written.
            var code = DesktopHost.Run(loop, new DesktopOptions { Frames = 3, ScreenshotPath = Path.Combine(dir, "shot.unknown") });
            Assert.Equal(7, code);
            Assert.Contains("Could not write the screenshot to " + Path.Combine(dir, "shot.unknown"), said.ToString());
        }
        finally
        {
            Console.SetError(err);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
