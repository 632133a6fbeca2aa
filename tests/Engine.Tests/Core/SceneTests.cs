/*
 * Drives scene loading through a host that knows three small scenes, each holding one object with
 * a Recorder. The tests load, reload, hold or merge scenes, step the host frame by frame, and then
 * read the shared journal and the scene manager to see what happened and in what order. A load
 * asked for between frames takes effect at once, one asked for inside a handler waits for the
 * handler to end, and an async load needs further steps.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly TestHost host;
    static readonly List<string> J = Recorder.Journal;

    public SceneTests()
    {
        // The journal is static and still holds entries from earlier tests; it is emptied before
        // the host is built so that positions and Take(4) count from this test's own calls.
        J.Clear();
        // The order of the definitions gives the build index: Main is 0, Level 1, Other 2. The
        // merge test loads by index 2, and index 7 is out of range.
        host = new TestHost(new[]
        {
            new SceneDefinition("Main", _ => new SceneObject("main", typeof(Recorder), typeof(ReloadsOnClick))),
            new SceneDefinition("Level", _ => new SceneObject("level", typeof(Recorder))),
            new SceneDefinition("Other", _ => new SceneObject("other", typeof(Recorder))),
        });
    }

    public void Dispose() => host.Dispose();

    sealed class ReloadsOnClick : Component
    {
        public static bool Go;
        public static string? WrittenAfterReload;
        protected override void OnFrame()
        {
            if (!Go) return;
            // Cleared before the reload because the flag is static: the fresh copy of this
            // component in the reloaded scene would otherwise see it still set and reload again on
            // its own first frame call.
            Go = false;
            SceneManager.ReloadActiveScene();
            // the reload must not happen inside this call: this still runs first
            WrittenAfterReload = gameObject.IsAlive() ? "written" : "lost";
            J.Add("handler.after-reload");
        }
    }

    [Fact]
    public void A_reload_asked_for_inside_a_handler_happens_after_the_handler_finishes()
    {
        host.LoadScene("Main");
        host.Step();
        // Drops the entries of the first load, so the only "main.created" left to find is the one
        // from the reload.
        J.Clear();
        ReloadsOnClick.Go = true;
        host.Step();
        Assert.Equal("written", ReloadsOnClick.WrittenAfterReload);
        var after = J.IndexOf("handler.after-reload");
        // The old object's teardown starts with "disabled", so the handler's own entry must stand
        // before it.
        Assert.True(after >= 0 && after < J.IndexOf("main.disabled"), string.Join(",", J));
        Assert.True(J.IndexOf("main.destroyed") < J.LastIndexOf("main.created"));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_additive_load_completes_on_a_later_frame_and_keeps_the_active_scene()
    {
        host.LoadScene("Main");
        var op = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        Assert.False(op.isDone);
        host.Step();
        Assert.False(op.isDone);
        Assert.True(host.StepUntil(() => op.isDone, 10));
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal("Level", SceneManager.GetSceneAt(1).name);
        Assert.NotNull(SceneObject.Find("level"));
    }

    [Fact]
    public void Held_activation_stops_at_point_nine_until_allowed()
    {
        host.LoadScene("Main");
        var op = SceneManager.LoadSceneAsync("Other");
        op.allowSceneActivation = false;
        host.Step(10);
        // Ten frames are ample for the load, so progress resting at 0.9 shows it is held by the
        // flag alone, with the old scene still in place.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.NotNull(SceneObject.Find("main"));
        op.allowSceneActivation = true;
        Assert.True(host.StepUntil(() => op.isDone, 5));
        Assert.Null(SceneObject.Find("main"));
        Assert.NotNull(SceneObject.Find("other"));
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void The_scene_loaded_event_comes_after_enabled_calls_and_before_first_frame_calls()
    {
        SceneManager.sceneLoaded += (s, m) => J.Add($"loaded:{s.name}:{m}");
        host.LoadScene("Level");
        host.Step();
        // Only the first four entries are compared; the step may add frame calls after
        // "level.first".
        Assert.Equal(new[] { "level.created", "level.enabled", "loaded:Level:Single", "level.first" }, J.Take(4));
    }

    [Fact]
    public void A_single_load_destroys_everything_but_surviving_objects()
    {
        host.LoadScene("Main");
        var keeper = new SceneObject("keeper", typeof(Recorder));
        EngineObject.DontDestroyOnSceneLoad(keeper);
        var loose = new SceneObject("loose");
        SceneManager.LoadScene("Other");
        Assert.True(keeper.IsAlive());
        Assert.False(loose.IsAlive());
        Assert.DoesNotContain(SceneObject.FindAll<Recorder>(), r => r.name == "main");
        Assert.Same(keeper.GetComponent<Recorder>(), SceneObject.FindAll<Recorder>().Single(r => r.name == "keeper"));
        // Surviving means staying enabled throughout, not being switched off and on again around
        // the load.
        Assert.DoesNotContain("keeper.disabled", J);
    }

    [Fact]
    public void Merge_moves_objects_and_unloads_the_source()
    {
        host.LoadScene("Main");
        var op = SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
        host.StepUntil(() => op.isDone, 10);
        // The source scene goes away, taking the count from 2 to 1, while its object changes scene
        // without a disable call.
        SceneManager.MergeScenes(op.Scene!, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Main", SceneObject.Find("other")!.scene.name);
        Assert.DoesNotContain("other.disabled", J);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.Contains("Nope", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }
}
