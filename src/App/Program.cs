using Engine;
using Engine.Desktop;

namespace App;

public static class Program
{
    /// <summary>The fixed frame time of headless runs.</summary>
    public const float HeadlessFrameTime = 1f / 30f;

    public static int Main(string[] args)
    {
        // Before anything else reads or writes a number or a date.
        AppStart.InstallCulture();
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cl.ListScenes)
        {
            for (int i = 0; i < BuildList.Scenes.Count; i++) Console.WriteLine($"{i}\t{BuildList.Scenes[i].Name}");
            return 0;
        }
        if (cl.Scene is not null && BuildList.Scenes.All(s => s.Name != cl.Scene))
        {
            Console.Error.WriteLine($"No scene named '{cl.Scene}' in the build list. Use --list-scenes to see them.");
            return 2;
        }
        if (!cl.Headless && !DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset): cannot open the game window. Run with --headless, or under a display server (e.g. xvfb-run -a).");
            return 3;
        }

        var dataDir = cl.DataDir ?? Environment.GetEnvironmentVariable("FLOCK_DATA_DIR");
        using var loop = new GameLoop(new GameLoopOptions
        {
            Seed = cl.Seed,
            DataPath = string.IsNullOrEmpty(dataDir) ? null : Path.GetFullPath(dataDir),
            RealTimeFollowsFrames = cl.Headless,
        });
        loop.Scenes.SetBuildList(BuildList.Scenes);
        try
        {
            SceneManager.LoadScene(cl.Scene ?? BuildList.Scenes[0].Name);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Loading the first scene");
            return 1;
        }

        if (cl.Headless) return RunHeadless(loop, cl);
        return DesktopHost.Run(loop, new DesktopOptions
        {
            Frames = cl.Frames,
            ScreenshotPath = cl.Screenshot is null ? null : Path.GetFullPath(cl.Screenshot),
            ReplayPath = cl.Replay,
        });
    }

    /// <summary>The same loop as the window, with no window, input or sound, at a fixed frame time.</summary>
    static int RunHeadless(GameLoop loop, CommandLine cl)
    {
        if (cl.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; ignored with --headless.");
        if (cl.Replay is not null) Console.Error.WriteLine("--replay needs a window; ignored with --headless.");
        long frame = 0;
        while (!loop.QuitRequested && (cl.Frames is not { } n || frame < n))
        {
            loop.Step(HeadlessFrameTime);
            frame++;
        }
        if (!loop.QuitRequested) loop.Quit();
        return loop.QuitCode;
    }
}
