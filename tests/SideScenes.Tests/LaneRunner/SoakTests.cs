/*
 * Plays one level ten times the default length, start to finish, and checks that pools, component
 * count and managed memory stay level. A sample is taken at the start, every 1500 frames and at
 * the end; all are written to the test output before the assertions, so a failed run still shows
 * its figures. The pool sizes noted before the run are compared with those after it.
 */
using Engine;
using Trelvo.Runtime;
using Xunit.Abstractions;

namespace SideScenes.Tests.LaneRunner;

public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void A_level_ten_times_the_default_length_keeps_its_pools_and_memory_flat()
    {
        const int Length = PlumwickScene.DefaultLevelLength * 10;
        using var lane = new LaneHost(Length);
        lane.Load();
        var hero = lane.Hero;
        var spawner = LaneHost.Find<LevelSpawner>();
        var tiles = LaneHost.Find<ObjectPool>();
        var obstacles = LaneHost.Find<ObstaclePool>();
        var coins = LaneHost.Find<CollectiblePool>();
        var gates = LaneHost.Find<CollectibleModifierPool>();
        var held = LaneHost.Find<CollectibleManager>();
        // Sizes count all copies, active or not, so any copy made during play would show.
        var poolSizes = (tiles.poleedObjects.Count, obstacles.poleedObstacles.Count, obstacles.pooledScoreAreas.Count, coins.poleedObjects.Count, gates.pooledObjects.Values.Sum(l => l.Count));

        var samples = new List<(int frame, float z, long bytes, int objects, int tilesOut, int coinsOut, int held, int gatesOut)>();
        // Forces a full garbage collection and walks the whole scene, which is why it runs so
        // seldom.
        void Sample() => samples.Add((Engine.Time.frameCount, hero.transform.position.Z, Memory(), SceneObject.FindAll<Component>(true).Length,
            tiles.poleedObjects.Count(t => t.activeSelf), coins.poleedObjects.Count(c => c.gameObject.activeSelf), held.Collectibles.Count,
            gates.pooledObjects.Values.Sum(l => l.Count(g => g.activeSelf))));

        // Weave from lane to lane with the keys all the way, through gates and coin rows.
        var keys = new[] { KeyCode.A, KeyCode.D, KeyCode.D, KeyCode.A };
        // Counted up before use, so the first press, at frame 25, takes index 1. From x 0 the keys
        // D, D, A, A, D, D give 5, 5, 0, -5, 0, 5: the hero keeps crossing all three lanes.
        int frame = 0;
        Sample();
        // Ends when the level-complete screen shows. The cap of 21000 frames is 700 s at 30 frames
        // a second, so a run that gets stuck still stops.
        bool done = lane.Host.StepUntil(() =>
        {
            if (LaneHost.Find<UIManager>().levelCompleteScreen!.activeSelf) return true;
            if (++frame % 25 == 0) lane.Host.PressKey(keys[frame / 25 % keys.Length]);
            if (frame % 1500 == 0) Sample();
            return false;
        }, 21000);
        Sample();
        foreach (var s in samples)
            output.WriteLine($"frame {s.frame,6}  z {s.z,7:0}  managed {s.bytes / 1024,6} KiB  objects {s.objects,5}  tiles out {s.tilesOut,2}  coins out {s.coinsOut,3}  held {s.held,3}  gates out {s.gatesOut,2}");
        output.WriteLine($"pools (tiles, obstacles, score areas, coins, gates): {poolSizes}; warnings {lane.Host.Warnings.Count()}; coins stored {Prefs.GetInt("CurrencyCount")}; tiles laid {spawner.SpawnedTilesCount}");
        foreach (var w in lane.Host.Warnings.Select(w => w.Message).Distinct()) output.WriteLine("warning: " + w);
        Assert.True(done, $"the long level never ended; hero at {hero.transform.position.Z}");
        Assert.Equal(Length, spawner.SpawnedTilesCount);

        // The pools never grow, the only object made during play is the finish tile, and memory stays level.
        Assert.Equal(poolSizes, (tiles.poleedObjects.Count, obstacles.poleedObstacles.Count, obstacles.pooledScoreAreas.Count, coins.poleedObjects.Count, gates.pooledObjects.Values.Sum(l => l.Count)));
        // The finish tile adds all its components at once, so a sample may show the starting count
        // or that count plus these, nothing between.
        int finishTile = LaneTemplates.Current.FinishTile.GetComponentsInChildren<Component>(true).Length;
        Assert.All(samples, s => Assert.True(s.objects == samples[0].objects || s.objects == samples[0].objects + finishTile,
            $"{s.objects} components at frame {s.frame}, {samples[0].objects} at the start"));
        // Leaves out the sample before play and the one at the finish, where one-off work would
        // blur the trend.
        var steady = samples.Skip(1).SkipLast(1).ToList();
        long first = steady[0].bytes, last = steady[^1].bytes;
        // Up to 2 MiB of drift is accepted between the first and last steady samples.
        Assert.True(last - first < 2 * 1024 * 1024, $"managed memory grew from {first} to {last} bytes");
        // Until the finish tile is down the road stays about 50 tiles ahead of the hero.
        Assert.All(steady.Where(s => s.z < (Length - 52) * 15f), s => Assert.InRange(s.tilesOut, 50, tiles.poleedObjects.Count));
        Assert.DoesNotContain(lane.Host.Warnings, w => w.Message.Contains("tile pool", StringComparison.Ordinal));
        Assert.Empty(lane.Host.Errors);
    }

    /// <summary>
    /// The second collection takes what the finalizers of the first have let go, so the figure
    /// covers live objects rather than garbage waiting to be freed.
    /// </summary>
    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
