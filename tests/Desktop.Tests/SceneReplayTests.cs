using System.Globalization;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The game's own scenes, replayed in a window that is slow on purpose and headless: the stored results match.
/// A window that went by real time would run its frames longer than a headless run's, and its waits and loads
/// would end at other frames, so the crowd would reach other coins and the cuts other boxes.
/// </summary>
public class SceneReplayTests
{
    /// <summary>Makes each frame of a window run take a varying while longer, as a loaded machine does.</summary>
    sealed class Slowness : Component
    {
        public static bool On;
        int frame;

        protected override void OnFrame()
        {
            if (On) Thread.Sleep(10 + frame * 17 % 50);
            frame++;
        }
    }

    static Dictionary<string, string> Stored(string scene, IEnumerable<string> play, int frames, bool window)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-scene-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var replay = InputReplay.Parse(play);
            // As the program makes its loop: a headless run's real time follows its frames, a window's does not.
            using (var loop = new GameLoop(new GameLoopOptions { Seed = 5, DataPath = dir, RealTimeFollowsFrames = !window }))
            {
                loop.Scenes.SetBuildList(App.BuildList.Scenes);
                var slow = new SceneObject("Slowness");
                slow.AddComponent<Slowness>();
                EngineObject.DontDestroyOnSceneLoad(slow);
                Slowness.On = window;
                SceneManager.LoadScene(scene);
                var code = window ? DesktopHost.Run(loop, new DesktopOptions { Frames = frames, Replay = replay }) : HeadlessHost.Run(loop, frames, replay);
                Assert.Equal(0, code);
            }
            using var store = new PrefsStore(dir);
            // A text as it is; a number as "float/int" (the store answers the other kind with 0).
            return store.Keys.Order(StringComparer.Ordinal).ToDictionary(k => k, k => store.GetString(k) is { Length: > 0 } s ? s
                : store.GetFloat(k).ToString(CultureInfo.InvariantCulture) + "/" + store.GetInt(k).ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            Slowness.On = false;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The crowd run from the splash: two holds sweeping the crowd across the road, then "Next" on the level-complete card.</summary>
    static IEnumerable<string> CrowdRun()
    {
        yield return "# hold and sweep, twice, then tap Next";
        foreach (var (from, to) in new[] { (150, 500), (520, 880) })
        {
            yield return $"{from} down 270 300";
            for (int f = from + 1; f < to; f += 2)
                yield return string.Create(CultureInfo.InvariantCulture, $"{f} move {270 + 150 * Math.Sin((f - from) / 35.0):0} 300");
            yield return $"{to} up 270 300";
        }
        yield return "890 down 270 120";
        yield return "892 up 270 120";
    }

    /// <summary>The cutting scene: a swipe from the middle every 15 frames, turning through the four directions.</summary>
    static IEnumerable<string> Cutting()
    {
        (int x, int y)[] ways = [(0, 1), (1, 0), (0, -1), (-1, 0)];
        int i = 0;
        for (int f = 30; f < 580; f += 15, i++)
        {
            var (dx, dy) = ways[i % 4];
            yield return $"{f} down 270 480";
            yield return $"{f + 1} move {270 + dx * 60} {480 + dy * 60}";
            yield return $"{f + 2} move {270 + dx * 150} {480 + dy * 150}";
            yield return $"{f + 3} up {270 + dx * 150} {480 + dy * 150}";
        }
    }

    [Fact]
    public void The_replays_earn_something_headless()
    {
        Assert.Equal("0/2", Stored("Splash", CrowdRun(), 960, window: false)["CURRENCY"]);
        Assert.Equal("0/1", Stored("Cutting", Cutting(), 600, window: false)["MAXCOMBO"]);
    }

    [WindowTheory]
    [InlineData("Splash", 960)]
    [InlineData("Cutting", 600)]
    public void A_slow_window_stores_what_a_headless_run_of_the_same_replay_stores(string scene, int frames)
    {
        var play = scene == "Cutting" ? Cutting() : CrowdRun();
        var headless = Stored(scene, play, frames, window: false);
        Assert.Equal(headless, Stored(scene, play, frames, window: true));
    }
}
