using Engine;
using Engine.Desktop;

namespace App;

public static class Program
{
    /// <summary>The fixed frame time of headless runs.</summary>
    public const float HeadlessFrameTime = HeadlessHost.FrameTime;

    /// <summary>The exit codes, as --help lists them.</summary>
    public static class ExitCode
    {
        public const int Ok = 0;
        public const int FirstSceneFailed = 1;
        public const int BadOptions = 2;
        public const int NoDisplay = 3;
        public const int NoWindow = 4;
        public const int DataFolderUnusable = 5;
        public const int DataFolderInUse = 6;
        public const int OutputFailed = 7;
    }

    public static int Main(string[] args)
    {
        // Before anything else reads or writes a number or a date.
        AppStart.InstallCulture();
        ZephFramework.Cheats.QaSettings.StartLocalPeer = QaPeer.QaPeerServer.StartInProcess;
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCode.BadOptions;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return ExitCode.Ok; }
        if (cl.ListScenes)
        {
            for (int i = 0; i < BuildList.Scenes.Count; i++) Console.WriteLine($"{i}\t{BuildList.Scenes[i].Name}");
            return ExitCode.Ok;
        }
        if (cl.Scene is not null && BuildList.Scenes.All(s => s.Name != cl.Scene))
        {
            var meant = SceneNames.Meant(cl.Scene, BuildList.Scenes.Select(s => s.Name));
            Console.Error.WriteLine($"No scene named '{cl.Scene}' in the build list." + (meant is null ? "" : $" Did you mean '{meant}'?") + " Use --list-scenes to see them.");
            return ExitCode.BadOptions;
        }
        // Everything asked for is checked before the first frame, so a long run never fails at its end for a bad path.
        InputReplay? replay = null;
        if (cl.Replay is not null)
        {
            try { replay = InputReplay.Load(cl.Replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Cannot use the replay file: {e.Message}");
                return ExitCode.BadOptions;
            }
        }
        string? screenshot = null;
        if (cl.Screenshot is not null)
        {
            screenshot = Path.GetFullPath(cl.Screenshot);
            var problem = Directory.Exists(screenshot) ? $"{screenshot} is a folder" : DataPaths.FolderProblem(Path.GetDirectoryName(screenshot));
            if (problem is not null)
            {
                Console.Error.WriteLine($"Cannot write the screenshot to {screenshot}: {problem}.");
                return ExitCode.OutputFailed;
            }
        }

        if (!cl.Headless && DesktopHost.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCode.NoDisplay;
        }

        // An empty --data-dir is a mistake, not a request for the default folder; an empty variable is as good as unset.
        var dataDir = cl.DataDir is not null ? cl.DataDir : DataPaths.Resolve(null);
        if (DataPaths.FindProblem(dataDir) is { } unusable)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {unusable}. Choose another with --data-dir DIR.");
            return ExitCode.DataFolderUnusable;
        }
        dataDir = DataPaths.Resolve(dataDir);
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var locked);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Cannot start: {locked}. Close the other copy, or start this one with another --data-dir.");
            return ExitCode.DataFolderInUse;
        }


        var options = new GameLoopOptions
        {
            Seed = cl.Seed,
            DataPath = dataDir,
            RealTimeFollowsFrames = cl.Headless,
        };
        // The first scene is named on the loop's thread: the build list reaches into every scene's assembly.
        var scene = cl.Scene;
        if (cl.Headless)
        {
            using var headless = StartLoop(options, scene, out var failed);
            return headless is null ? failed : HeadlessHost.Run(headless, cl.Frames, replay);
        }
        // The first scene is built while the window opens (the host moves the loop to this thread after).
        GameLoop? loop = null;
        try
        {
            return DesktopHost.Run(() => (loop = StartLoop(options, scene, out var failed), failed), new DesktopOptions
            {
                Frames = cl.Frames,
                ScreenshotPath = screenshot,
                Replay = replay,
                Width = cl.Size?.Width ?? 540,
                Height = cl.Size?.Height ?? 960,
            });
        }
        finally { loop?.Dispose(); }
    }

    /// <summary>
    /// A new loop with the build list and its first scene (the build list's first when none is named) loaded; null
    /// (disposed) when the scene failed.
    /// </summary>
    static GameLoop? StartLoop(GameLoopOptions options, string? firstScene, out int failed)
    {
        var loop = new GameLoop(options);
        loop.Scenes.SetBuildList(BuildList.Scenes);
        DisableAnalyticsOnStartup.Install();
        try
        {
            SceneManager.LoadScene(firstScene ?? BuildList.Scenes[0].Name);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Loading the first scene");
            loop.Dispose();
            failed = ExitCode.FirstSceneFailed;
            return null;
        }
        failed = ExitCode.Ok;
        return loop;
    }
}
