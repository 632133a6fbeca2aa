using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>What the window host is asked to do.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Flock";
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Capture the last frame to this PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Feed recorded input from this file: one event a line, "frame kind x y".</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Recorded input already read (it takes the place of <see cref="ReplayPath"/>).</summary>
    public InputReplay? Replay { get; init; }
}

/// <summary>
/// The native window: each frame it reads the window's input into the engine and runs one engine frame with the
/// real frame time (a replay runs on the headless host's fixed frame time instead, fed only its recorded input). It is the loop's <see cref="IFrameHost"/>, so the frame is worked out in the loop's render step (3D
/// scene, then world-space labels, then the UI canvases) and drawn on a GL thread of its own while the game goes
/// on, and read-backs of the end of the frame wait for it and see it; after the
/// frame it writes the capture, shows the frame once (which waits for the frame rate and polls input), and
/// mirrors the engine's sounds. It is also the loop's clipboard (the system's). Minimising and restoring the window pause and resume the app,
/// focus changes reach it as focus, and closing the window quits it (components hear it before the window goes).
/// </summary>
public static class DesktopHost
{
    /// <summary>True when a display is reachable; the native window init crashes the process without one.</summary>
    public static bool HasDisplay() => DisplayProblem() is null;

    /// <summary>The one check for a display: null when there is one, else what to tell the user.</summary>
    public static string? DisplayProblem()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? null
            : "No display found (DISPLAY and WAYLAND_DISPLAY are unset): cannot open the game window. Run with --headless, or under a display server (e.g. xvfb-run -a).";

    /// <summary>
    /// Runs the loop in a window until it quits; returns the exit code: the loop's, 3 without a display, 4 when
    /// the window cannot open, 7 when a screenshot was asked for and could not be written.
    /// </summary>
    public static int Run(GameLoop loop, DesktopOptions options) => Run(() => new FirstScene(loop), options);

    /// <summary>
    /// Like <see cref="Run(GameLoop, DesktopOptions)"/>, but the loop and its first scene are made by
    /// <paramref name="prepare"/> on a helper thread while the window opens on this one (the two take about as
    /// long). The loop then moves to this thread, which runs every frame. When <paramref name="prepare"/> gives
    /// no loop, the window closes and its exit code is returned; its exceptions are rethrown on this thread.
    /// Nothing is prepared when the run fails before the window (no display, an unreadable replay file).
    /// </summary>
    public static int Run(Func<(GameLoop? Loop, int ExitCode)> prepare, DesktopOptions options)
        => Run(() => new FirstScene(prepare), options);

    static int Run(Func<FirstScene> start, DesktopOptions options)
    {
        if (DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 3;
        }
        InputReplay? replay = options.Replay;
        if (replay is null && options.ReplayPath is { } rp)
        {
            try { replay = InputReplay.Load(rp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Cannot read the replay file: {e.Message}");
                return 2;
            }
        }
        // Before the first scene's helper thread starts allocating, so the whole run keeps the same heap rule.
        NativeHeap.KeepFreedTop();
        var first = start();
        try
        {
            return new Window(first, options, replay).Run();
        }
        catch (DllNotFoundException e)
        {
            if (first.Failed(out var sceneFailed)) return sceneFailed;
            Console.Error.WriteLine($"The native window library could not be loaded on this machine ({e.Message}); run with --headless.");
            return 4;
        }
        finally
        {
            // However the window ended, the helper is done before the caller disposes what it made.
            first.Wait();
        }
    }

    /// <summary>The loop to run: given, or being made on a helper thread.</summary>
    sealed class FirstScene
    {
        readonly Thread? helper;
        GameLoop? loop;
        int exitCode;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        public FirstScene(GameLoop loop) => this.loop = loop;

        public FirstScene(Func<(GameLoop? Loop, int ExitCode)> prepare)
        {
            // As deep a stack as the process's main thread, where scenes were always built.
            helper = new Thread(() =>
            {
                try
                {
                    (loop, exitCode) = prepare();
                    // The first frame's labels are laid out here and their font atlases rasterised, so that the
                    // window's thread lays them out again quickly and only uploads the atlases. Whatever goes wrong
                    // here goes wrong again in that frame, which reports it as it always did.
                    try
                    {
                        loop?.GetSystem<UiSystem>()?.PrimeTextLayouts();
                        FontAtlases.Prepare();
                    }
                    catch (Exception) { }
                    // The window's input source, which its first frame would otherwise add (in the same place, last).
                    if (loop is not null) InputSource.Of(loop);
                }
                catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            }, 8 * 1024 * 1024) { Name = "First scene", IsBackground = true };
            helper.Start();
        }

        public void Wait() => helper?.Join();

        /// <summary>Waits for the loop; null (with the exit code) when none was made.</summary>
        public GameLoop? Take(out int code)
        {
            if (Failed(out code)) return null;
            if (helper is not null) loop!.MoveToCallingThread();
            return loop;
        }

        /// <summary>
        /// True (with its exit code) when no loop was made. A window that cannot open reports this first: the
        /// scene used to be built before the window was tried, so its failure is what the run said.
        /// </summary>
        public bool Failed(out int code)
        {
            Wait();
            failure?.Throw();
            code = exitCode;
            return loop is null;
        }
    }

    /// <summary>Frames shown by the last run: one per engine frame, whatever its cameras draw into.</summary>
    internal static int PresentedFrames { get; private set; }

    /// <summary>Called on the GL thread as each frame is shown (the window benchmark stamps frames with it).</summary>
    internal static Action? FrameShown { get; set; }

    sealed class Window : IFrameHost, IClipboardHost
    {
        readonly FirstScene first; readonly DesktopOptions options; readonly InputReplay? replay;
        GameLoop loop = null!;

        public Window(FirstScene first, DesktopOptions options, InputReplay? replay)
        {
            this.first = first; this.options = options; this.replay = replay;
            showFrame = Present;
            clearFrame = ClearFrame;
            // The painters hold only tables until the GL thread starts them, and most of what making them costs is
            // the runtime readying their code: that is done on a side thread while this one opens the window.
            making = new Thread(MakeParts, 1024 * 1024) { Name = "Window parts", IsBackground = true };
            making.Start();
        }

        readonly Thread making;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? makingFailed;

        void MakeParts()
        {
            try
            {
                textures = new TextureCache();
                ui = new UiPainter(textures);
                scene = new ScenePainter(textures, ui);
                worldToScreen = scene.WorldToScreen;
                input = new RaylibInput();
            }
            catch (Exception e) { makingFailed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }

        /// <summary>Waits for the parts made on the side thread (the join is what makes them safe to use here).</summary>
        void TakeParts()
        {
            making.Join();
            makingFailed?.Throw();
        }

        RaylibInput input = null!;
        TextureCache textures = null!;
        UiPainter ui = null!;
        readonly AudioPlayer audio = new();
        ScenePainter scene = null!;
        // Made once: a method group passed each frame would be a new delegate each frame.
        Func<Vector3, Vector2?> worldToScreen = null!;
        readonly Action showFrame, clearFrame;
        bool drawing;
        // Every GL call is made on this thread once the window is open; see DrawFrame.
        GlThread gl = null!;

        public int Run()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            // The window's events are read on this thread while the GL thread draws into it.
            X11.InitThreads();
            // The sound device opens beside the window (after the call above, which comes before any other).
            audio.Open();
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                audio.Dispose();
                if (first.Failed(out var sceneFailed)) return sceneFailed;
                Console.Error.WriteLine("The game window could not be opened.");
                return 4;
            }
            // A frame whose drawing fails is reported as the loop reports one, and the run goes on.
            gl = GlThread.Take(e => Log.Exception(e, "Drawing the frame"));
            viewportWidth = options.Width; viewportHeight = options.Height;
            try
            {
                Raylib.SetWindowMinSize(180, 320);
                // Escape is the phone's back key here, never "close the window".
                Raylib.SetExitKey(KeyboardKey.Null);
                TakeParts();
                // The painters' GL side is made while the loop is taken over, and what they draw with is compiled
                // while the game works out its first frame, which the GL thread would otherwise wait for. A painter
                // that cannot start fails the run here, as it would have when made on the spot.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo? initFailed = null;
                var init = gl.Post(() =>
                {
                    try { ui.Init(); scene.Init(); }
                    catch (Exception e) { initFailed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
                });
                gl.Post(() => { if (initFailed is null) ui.WarmUp(); });
                var taken = first.Take(out var failed);
                gl.WaitFor(init);
                initFailed?.Throw();
                if (taken is not { } made) return failed;
                loop = made;
                // In a window, links really open (headless runs and tests only record them).
                UrlOpener.Launcher ??= UrlOpener.DesktopLauncher;
                return Loop();
            }
            finally
            {
                try { gl.Run(() => { scene?.Dispose(); ui?.Dispose(); textures?.Dispose(); }); }
                finally
                {
                    gl.Dispose();
                    audio.Dispose();
                    Raylib.CloseWindow();
                }
            }
        }

        int Loop()
        {
            var source = InputSource.Of(loop);
            bool minimised = false, focused = true;
            int frame = 0, loadsSeen = 0, collectAt = -1;
            double lastStarted = 0;
            PresentedFrames = 0;
            // A replay runs as a headless run does: on the fixed frame time, with real time following the frames
            // (so timed waits and scene loads end at the same frame), the recorded input the only input, and the
            // window's focus and minimising kept from the game. However slow the machine, it ends alike.
            bool replaying = replay is not null;
            if (replaying) loop.FollowFramesInRealTime();
            loop.Host = this;
            try
            {
                while (!loop.QuitRequested)
                {
                    if (Raylib.WindowShouldClose()) { loop.Quit(); break; }

                    var w = Raylib.GetScreenWidth(); var h = Raylib.GetScreenHeight();
                    Screen.SetSize(w, h);

                    if (!replaying)
                    {
                        var min = Raylib.IsWindowMinimized();
                        if (min != minimised) { minimised = min; loop.RaisePause(min); }
                        var foc = Raylib.IsWindowFocused();
                        if (foc != focused) { focused = foc; loop.RaiseFocus(foc); }
                        input.Poll(source, h);
                    }
                    frame++;
                    replay?.Feed(source, frame);

                    double started = Now();
                    var dt = (float)(started - lastStarted);
                    lastStarted = started;
                    if (replaying) dt = HeadlessHost.FrameTime;
                    else if (frame == 1 || dt <= 0f) dt = 1f / 60f;
                    drawing = false;
                    loop.Step(dt);
                    // A frame whose drawing failed is still shown (cleared), so every frame is shown once.
                    if (!drawing) { gl.Wait(); clearColor = scene.Background(loop); clearWidth = w; clearHeight = h; gl.Post(clearFrame); }
                    bool last = options.Frames is int n && frame >= n;
                    if (last && options.ScreenshotPath is { } shot) gl.Run(() => shotWritten = Capture(shot));
                    // A replay is shown at the pace it is stepped at, so it plays in real time where the machine keeps up.
                    // The last frame of a counted run waits for no next one: it is shown as the loop ends, below.
                    if (!last) EndFrame(started, replaying ? (int)MathF.Round(1f / HeadlessHost.FrameTime) : Engine.Time.targetFrameRate);
                    // Building a scene leaves most of what it allocated behind as garbage, and a heap that has
                    // grown keeps its pages. Once a new scene has run its first frame, that garbage is collected
                    // and its memory handed back, at a moment that is already a load rather than in play.
                    if (loop.Scenes.Loads != loadsSeen) { loadsSeen = loop.Scenes.Loads; collectAt = frame + 1; }
                    else if (frame == collectAt) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    audio.Sync(loop);

                    if (loop.QuitRequested && frame > 1) break;
                    if (last) { loop.Quit(); break; }
                }
            }
            finally
            {
                loop.Host = null;
                gl.Run(showFrame);
            }
            if (options.ScreenshotPath is { } asked && !shotWritten)
            {
                if (options.Frames is int wanted && frame < wanted)
                    Console.Error.WriteLine($"The run ended at frame {frame}, before frame {wanted}: no screenshot was written to {asked}.");
                return 7;
            }
            return loop.QuitCode;
        }

        bool shotWritten;

        // Drawing runs on the GL thread, behind the game: once the game has worked out what a frame draws
        // (DrawFrame), the GL thread shows the frame before (which waits for software GL's rasteriser threads to
        // finish it), draws the new one and hands it to them, while this thread reads input and runs the next
        // frame's update. That frame's drawing is queued behind, so the GL thread goes straight on to it; the one
        // after waits until the first is drawn, as the two plans take turns. A frame that uploads what the GPU does
        // not hold yet, or reads pixels back into the game, is waited for; so are read-backs of the screen and the
        // screenshot. The GL thread's own state:
        bool presentPending;
        int viewportWidth, viewportHeight;
        // What a cleared frame is drawn with (set while nothing else is queued):
        Raylib_cs.Color clearColor;
        int clearWidth, clearHeight;

        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

        double Now() => clock.Elapsed.TotalSeconds;

        void EndFrame(double started, int targetFps)
        {
            if (targetFps > 0)
            {
                double wait = started + 1.0 / targetFps - Now();
                if (wait > 0)
                {
                    // Time to spare: show the frame now, so the wait adds nothing to what the player sees.
                    gl.Run(showFrame);
                    wait = started + 1.0 / targetFps - Now();
                    if (wait > 0) Raylib.WaitTime(wait);
                }
            }
            Raylib.PollInputEvents();
        }

        void Present()
        {
            if (!presentPending) return;
            presentPending = false;
            Raylib.SwapScreenBuffer();
            PresentedFrames++;
            FrameShown?.Invoke();
        }

        // Shows the frame before and begins the next, its viewport following the window's size: the window's
        // resize notice sets it up on the thread that reads the events, where no GL context is current.
        void BeginFrame(int width, int height)
        {
            Present();
            Raylib.BeginDrawing();
            if (width == viewportWidth && height == viewportHeight) return;
            viewportWidth = width; viewportHeight = height;
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, height, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        // Hands what the frame drew to software GL's rasteriser threads; it is shown when the next one begins.
        void HandFrame()
        {
            Rlgl.DrawRenderBatchActive();
            GpuFlush.Hand();
            presentPending = true;
        }

        void DrawPlan(ScenePainter.FramePlan plan)
        {
            BeginFrame(plan.Width, plan.Height);
            // A frame whose drawing fails is still shown as far as it got, so every frame is shown once.
            try
            {
                Raylib.ClearBackground(plan.Background);
                scene.Draw(plan);
                ui.Play(plan.Ops, plan.UiStart, plan.UiCount, default);
                scene.DrawDebugOverlay();
            }
            finally { HandFrame(); }
        }

        void ClearFrame()
        {
            BeginFrame(clearWidth, clearHeight);
            Raylib.ClearBackground(clearColor);
            HandFrame();
        }

        public void DrawFrame(GameLoop frameLoop)
        {
            if (drawing) return;
            // The plan about to be written was drawn two frames ago; that drawing must be done.
            gl.WaitFor(scene.NextPlan.Ticket);
            var plan = scene.Prepare(frameLoop);
            plan.UiStart = plan.Ops.Count;
            ui.Record(frameLoop, worldToScreen, plan.Ops, plan.Height);
            plan.UiCount = plan.Ops.Count - plan.UiStart;
            FrameCapture.Current?.Finish(plan.Background);
            plan.Job ??= () => DrawPlan(plan);
            plan.Ticket = gl.Post(plan.Job);
            drawing = true;
            if (plan.Sync) gl.WaitFor(plan.Ticket);
        }

        public byte[] ReadScreen(int width, int height)
        {
            byte[] pixels = [];
            gl.Run(() => pixels = ScenePainter.ReadScreen(width, height));
            return pixels;
        }

        public string GetClipboardText() => Raylib.GetClipboardText_() ?? "";

        public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

        /// <summary>True when the file was written; says why not otherwise.</summary>
        static bool Capture(string path)
        {
            // Flush what is still queued in the batch, or the last 2D drawing is missing from the capture.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(img, path)) return true;
                Console.Error.WriteLine($"Could not write the screenshot to {path}.");
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not write the screenshot to {path}: {e.Message}");
                return false;
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
