using App.Scenes_;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// A recorded play gives the same stored result with and without a window: the window's replay is the reference,
/// the headless one (which needs no display) must match it, so a replay can serve as a test anywhere.
/// </summary>
public class ReplayTests
{
    /// <summary>Notes every press and release with its frame and place, and stores them with the label when the run quits.</summary>
    sealed class Recorder : Component
    {
        readonly List<string> seen = new();

        protected override void OnFrame()
        {
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) seen.Add($"{Time.frameCount}:down@{p.X:0},{p.Y:0}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"{Time.frameCount}:up@{p.X:0},{p.Y:0}");
            if (Input.GetKeyDown(KeyCode.Space)) seen.Add($"{Time.frameCount}:space");
        }

        protected override void OnAppQuit()
            => Prefs.SetString("replay.result", string.Join(" ", seen) + " | " + SceneObject.Find("Status")!.GetComponent<Engine.Text>()!.text);
    }

    static readonly string[] Play =
    [
        "# press the button twice, a drag between, and a key",
        "10 down 270 200", "11 up 270 200",
        "14 down 100 700", "15 move 150 650", "17 move 200 600", "18 up 200 600",
        "20 key space",
        "24 down 270 200", "26 up 270 200",
    ];

    static string Result(bool window)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var replay = InputReplay.Parse(Play);
            using (var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir, RealTimeFollowsFrames = !window }))
            {
                loop.Scenes.SetBuildList([new SceneDefinition("Start", s => { StartScene.Build(s); new SceneObject("Recorder").AddComponent<Recorder>(); })]);
                SceneManager.LoadScene("Start");
                var code = window ? DesktopHost.Run(loop, new DesktopOptions { Frames = 40, Replay = replay }) : HeadlessHost.Run(loop, 40, replay);
                Assert.Equal(0, code);
            }
            using var store = new PrefsStore(dir);
            return store.GetString("replay.result");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_headless_replay_stores_what_the_same_replay_in_a_window_stores()
    {
        var inWindow = Result(window: true);
        Assert.Equal("10:down@270,200 11:up@270,200 14:down@100,700 18:up@200,600 20:space 24:down@270,200 26:up@270,200 | Pressed 2 times", inWindow);
        Assert.Equal(inWindow, Result(window: false));
    }

    [Fact]
    public void A_headless_replay_gives_the_result_recorded_in_the_window()
    {
        // The window's result, as the test above reads it from a window run.
        Assert.Equal("10:down@270,200 11:up@270,200 14:down@100,700 18:up@200,600 20:space 24:down@270,200 26:up@270,200 | Pressed 2 times", Result(window: false));
    }
}
