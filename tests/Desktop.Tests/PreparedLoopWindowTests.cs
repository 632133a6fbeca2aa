/*
 * Exercises the DesktopHost.Run overload that takes a function making the loop instead of a
 * finished loop. The function returns a loop and an exit code, and runs on a different thread from
 * the caller's. The tests follow which thread each component call lands on, compare the first
 * frame's pixels with those of a loop made beforehand, and cover the ways out: a failed build, a
 * throwing build and a run refused before any build.
 */
using App.Scenes_;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>The window opens while another thread builds the first scene; every frame then runs on the window's thread.</summary>
public class PreparedLoopWindowTests
{
    /// <summary>
    /// Records the thread of each call and whether the loop takes that thread for its main one, so
    /// the handover from the building thread to the window's thread shows up in the list.
    /// </summary>
    sealed class ThreadProbe : Component
    {
        /// <summary>
        /// Static so the test can read it without holding the component; it outlives a run, so the
        /// test clears it first.
        /// </summary>
        public static readonly List<(string call, int thread, bool main)> Calls = new();
        void Note(string call) => Calls.Add((call, Environment.CurrentManagedThreadId, GameLoop.Current.IsMainThread));
        protected override void OnCreated() => Note("created");
        protected override void OnFirstFrame() => Note("first frame");
        protected override void OnFrame() => Note("frame");
    }

    /// <summary>
    /// Returns the thread it ran on along with the loop, because the caller cannot otherwise tell
    /// where the host invoked it.
    /// </summary>
    static (GameLoop loop, int thread) Build(string dir)
    {
        var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
        loop.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Start", scene =>
            {
                StartScene.Build(scene);
                new SceneObject("Probe").AddComponent<ThreadProbe>();
            }),
        });
        SceneManager.LoadScene("Start");
        return (loop, Environment.CurrentManagedThreadId);
    }

    [WindowFact]
    public void The_scene_is_built_on_a_helper_and_its_frames_run_on_the_calling_thread()
    {
        var dir = Directory.CreateTempSubdirectory("flock-prepared-").FullName;
        GameLoop? loop = null;
        int builtOn = 0;
        ThreadProbe.Calls.Clear();
        try
        {
            // The captured loop and builtOn are set on the helper thread and read here only after
            // Run has returned.
            var code = DesktopHost.Run(() => { (loop, builtOn) = Build(dir); return (loop, 0); }, new DesktopOptions { Frames = 3 });

            Assert.Equal(0, code);
            int me = Environment.CurrentManagedThreadId;
            Assert.NotEqual(me, builtOn);
            // The building thread counts as the main thread while it builds, though it is not the
            // window's.
            Assert.Equal(("created", builtOn, true), ThreadProbe.Calls[0]);
            // Three frames give four calls after the creation: one first frame, then three frame
            // calls.
            Assert.Equal(new[] { "first frame", "frame", "frame", "frame" }, ThreadProbe.Calls.Skip(1).Select(c => c.call));
            Assert.All(ThreadProbe.Calls.Skip(1), c => Assert.Equal((me, true), (c.thread, c.main)));
            Assert.True(loop!.IsMainThread);
        }
        finally
        {
            // Still null if the build threw before returning a loop.
            loop?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void The_programs_first_scene_draws_the_same_first_frame_either_way()
    {
        var dir = Directory.CreateTempSubdirectory("flock-prepared-").FullName;
        try
        {
            // Each run gets its own data directory, so nothing stored by the first can change what
            // the second draws; the seed is the same for both.
            byte[] Shot(bool prepared)
            {
                var path = Path.Combine(dir, prepared ? "prepared.png" : "plain.png");
                var data = Path.Combine(dir, prepared ? "data-prepared" : "data-plain");
                GameLoop Make()
                {
                    var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = data });
                    loop.Scenes.SetBuildList(App.BuildList.Scenes);
                    SceneManager.LoadScene(App.BuildList.Scenes[0].Name);
                    return loop;
                }
                var options = new DesktopOptions { Frames = 1, ScreenshotPath = path };
                GameLoop? made = null;
                // The plain run makes its loop on this thread before Run is entered; the prepared
                // one makes it inside the callback. Either way the loop is disposed before the
                // next shot makes another.
                try { Assert.Equal(0, prepared ? DesktopHost.Run(() => (made = Make(), 0), options) : DesktopHost.Run(made = Make(), options)); }
                finally { made?.Dispose(); }
                // Decoded to RGBA so that pixels are compared, not the bytes of the PNG file.
                return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
            }
            var plain = Shot(false);
            var prepared = Shot(true);
            Assert.True(plain.AsSpan().SequenceEqual(prepared), "the first frame differs when the scene is built while the window opens");
            // A frame of one flat colour has at most four distinct byte values, so two equal but
            // blank shots fail here.
            Assert.True(plain.Distinct().Count() > 8, "the splash drew something");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_first_scene_that_failed_closes_the_window_with_its_exit_code_and_a_throw_reaches_the_caller()
    {
        Assert.Equal(1, DesktopHost.Run(() => (null, 1), new DesktopOptions { Frames = 3 }));

        var e = Assert.Throws<InvalidOperationException>(() => DesktopHost.Run(() => throw new InvalidOperationException("no loop"), new DesktopOptions { Frames = 3 }));
        Assert.Equal("no loop", e.Message);
    }

    [WindowFact]
    public void Nothing_is_prepared_when_the_run_cannot_start()
    {
        var prepared = 0;
        var dir = Directory.CreateTempSubdirectory("flock-prepared-").FullName;
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // The callback would give exit code 1, so the 2 below can only come from the host
            // itself.
            var code = DesktopHost.Run(() => { prepared++; return (null, 1); }, new DesktopOptions { ReplayPath = Path.Combine(dir, "missing.txt") });
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(old);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Assert.Equal(0, prepared);
        Assert.Contains("Cannot read the replay file", err.ToString());
    }
}
