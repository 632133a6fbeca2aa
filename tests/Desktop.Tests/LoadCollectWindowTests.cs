using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>The window host collects a scene load's garbage once, after the new scene's first frame, and not in play.</summary>
public class LoadCollectWindowTests
{
    sealed class Counter : Component
    {
        public static readonly List<(string scene, int gen2)> Frames = new();
        protected override void OnFrame()
        {
            Frames.Add((gameObject.scene.name, GC.CollectionCount(2)));
            if (gameObject.scene.name == "A" && Frames.Count == 8) SceneManager.LoadScene("B");
        }
    }

    [WindowFact]
    public void Each_load_is_collected_once_after_its_first_frame_and_play_is_left_alone()
    {
        var dir = Directory.CreateTempSubdirectory("flock-collect-").FullName;
        Counter.Frames.Clear();
        try
        {
            using (var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir }))
            {
                static SceneDefinition Scene(string name) => new(name, _ => new SceneObject("Counter").AddComponent<Counter>());
                loop.Scenes.SetBuildList(new[] { Scene("A"), Scene("B") });
                SceneManager.LoadScene("A");
                Assert.Equal(0, DesktopHost.Run(loop, new DesktopOptions { Frames = 20 }));
            }
            // Per scene: how many full collections came between one of its frames and the next.
            int[] Steps(string scene)
            {
                var counts = Counter.Frames.Where(f => f.scene == scene).Select(f => f.gen2).ToArray();
                return counts.Zip(counts.Skip(1), (a, b) => b - a).ToArray();
            }
            // The first scene was loaded before the first frame, so the host sees its load a frame late.
            var a = Steps("A"); var b = Steps("B");
            Assert.True(a.Take(2).Sum() >= 1 && a.Skip(2).All(d => d == 0), $"scene A's collections between frames: {string.Join(',', a)}");
            Assert.True(b[0] >= 1 && b.Skip(1).All(d => d == 0), $"scene B's collections between frames: {string.Join(',', b)}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
