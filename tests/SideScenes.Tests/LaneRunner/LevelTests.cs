/*
 * Checks how the road is laid: tile counts and the finish tile, the lanes of obstacle rows, the
 * timing and return of coins, and what happens when a pool runs dry. The tests load a LaneHost,
 * step it until the hero has run far enough, then read the spawner and the pools. TileLog gathers
 * tiles through the static GameEvents.FloorTileSpawn channel and so has to exist before Load, when
 * the first 50 are laid. Pool sizes are set in the tweak callback.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class LevelTests
{
    /// <summary>
    /// Listens from construction to disposal. The channel is static, so a log left undisposed would
    /// go on hearing the tiles of later tests.
    /// </summary>
    sealed class TileLog : IDisposable
    {
        public readonly List<(int count, bool finish, float z)> Tiles = new();
        public TileLog() => GameEvents.FloorTileSpawn.AddListener(OnTile);
        /// <summary>
        /// Copies the position when the tile is laid; tiles are pooled and may stand elsewhere by
        /// the time the test looks.
        /// </summary>
        void OnTile(FloorTileSpawnEventArgs e) => Tiles.Add((e.TileCount, e.WasFinishLineSpawned, e.SpawnedTile.transform.position.Z));
        public void Dispose() => GameEvents.FloorTileSpawn.RemoveListener(OnTile);
    }

    [Theory]
    [InlineData(60, 50, 60)]   // 50 on the first frame, ten more as the hero runs, the finish tile last
    [InlineData(20, 50, 50)]   // the finish tile is laid in the first frame's loop and ordinary tiles follow it
    public void Tile_counts_for_two_level_lengths(int length, int firstFrame, int total)
    {
        using var tiles = new TileLog();
        using var lane = new LaneHost(length);
        lane.Load();
        Assert.Equal(firstFrame, tiles.Tiles.Count);
        var spawner = LaneHost.Find<LevelSpawner>();
        Assert.True(lane.Host.StepUntil(() => spawner.isLevelFinished, 2000));
        // Two more seconds of frames, to show that no tile is laid after the finish.
        lane.Host.Step(60);
        Assert.Equal(total, tiles.Tiles.Count);
        Assert.Equal(Enumerable.Range(1, total), tiles.Tiles.Select(t => t.count));
        // The flag stays on once the finish is down: at length 20 it is true for tiles 20 to 50.
        Assert.All(tiles.Tiles, t => Assert.Equal(t.count >= length, t.finish));
        // Tiles are 15 units apart and the first is centred at 45.
        Assert.Equal(Enumerable.Range(1, total).Select(i => 30f + 15f * i), tiles.Tiles.Select(t => t.z));
        Assert.False(spawner.CanKeepSpawning);
        // Finished where the finish tile begins: 7.5 units before its centre.
        Assert.Equal(30f + length * 15f - 7.5f, spawner.finishLinePosition.Z);
        Assert.Single(SceneObject.FindAll<FinishLine>(true));
    }

    [Fact]
    public void Obstacle_rows_take_each_lane_once_per_three_never_start_in_the_middle_and_never_repeat_across_groups()
    {
        // The lane order is random, so the rules are tried on twelve seeds.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var lane = new LaneHost(seed: seed);
            lane.Load();
            var pool = LaneHost.Find<ObstaclePool>();
            var lanes = new List<float>();
            var seen = new HashSet<Obstacle>();
            lane.Host.StepUntil(() =>
            {
                // Notes each obstacle's lane the first time it is seen active; the set keeps it
                // from being added again on later frames.
                foreach (var o in pool.poleedObstacles)
                    if (o.gameObject.activeSelf && seen.Add(o)) lanes.Add(o.transform.position.X);
                return lanes.Count >= 6;
            }, 600);
            Assert.NotEqual(0f, lanes[0]);
            // Sorted, so any order passes as long as each lane comes up once.
            Assert.Equal([-5f, 0f, 5f], lanes.Take(3).Order());
            // The last lane of one group of three may not open the next: -5, 0, 5 followed by 5
            // would fail.
            Assert.NotEqual(lanes[2], lanes[3]);
            Assert.Equal([-5f, 0f, 5f], lanes.Skip(3).Take(3).Order());
        }
    }

    [Fact]
    public void A_row_coin_appears_0_6_s_after_its_row_and_uncollected_coins_go_back_to_the_pool_out_of_view()
    {
        using var lane = new LaneHost();
        lane.Load();
        var coins = LaneHost.Find<CollectiblePool>();
        var pool = LaneHost.Find<ObstaclePool>();
        Assert.True(lane.Host.StepUntil(() => pool.poleedObstacles.Any(o => o.gameObject.activeSelf), 200));
        var row = pool.poleedObstacles.First(o => o.gameObject.activeSelf);
        // The coin is placed at its row's z at once but stays inactive, so it is found by
        // position.
        var coin = coins.poleedObjects.FirstOrDefault(c => !c.gameObject.activeSelf && MathF.Abs(c.transform.position.Z - row.transform.position.Z) < 0.01f);
        Assert.NotNull(coin);
        Assert.Contains(coin, coins.GetPooledObjects(coins.poolSize));   // still counted free while it waits
        // 0.5 s is short of the 0.6 s delay and the 0.2 s that follow go past it, which pins the
        // moment between the two.
        lane.Host.StepSeconds(0.5f);
        Assert.False(coin.gameObject.activeSelf);
        lane.Host.StepSeconds(0.2f);
        Assert.True(coin.gameObject.activeSelf);

        // Run on for a while: nothing left behind the camera stays out of its pool unless the hero holds it.
        lane.Host.StepSeconds(12f);
        var cameraZ = LaneHost.Find<CameraController>().transform.position.Z;
        // The 2 units behind the camera give leeway for the frames between leaving the view and
        // going back.
        Assert.DoesNotContain(coins.poleedObjects, c => c.gameObject.activeSelf && !c.IsHeld && c.transform.position.Z < cameraZ - 2f);
        Assert.DoesNotContain(pool.poleedObstacles, o => o.gameObject.activeSelf && o.transform.position.Z < cameraZ - 2f);
        var tilePool = LaneHost.Find<ObjectPool>();
        // A tile reaches 7.5 units past its centre, so its far edge is what must still be near the
        // view.
        Assert.DoesNotContain(tilePool.poleedObjects, t => t.activeSelf && t.transform.position.Z + 7.5f < cameraZ - 2f);
    }

    [Fact]
    public void A_pool_with_no_free_copy_skips_the_placement_with_a_warning()
    {
        using var lane = new LaneHost(tweak: s =>
        {
            LaneHost.InBuilt<ObjectPool>(s).amountByObject = 10;       // 20 tiles for a road of 50
            LaneHost.InBuilt<ObstaclePool>(s).amountByObstacle = 1;     // two rows at a time
            LaneHost.InBuilt<CollectiblePool>(s).poolSize = 4;
        });
        lane.Load();
        var spawner = LaneHost.Find<LevelSpawner>();
        // The count stops at the 20 tiles the pool has; a skipped placement is not counted.
        Assert.Equal(20, spawner.SpawnedTilesCount);
        // Nor does it move the road's end: the last tile stays at 30 + 20 * 15 = 330, leaving no
        // gap for the next one.
        Assert.Equal(30 + 20 * 15, (int)spawner.lastSpawnedTilePosition.Z);
        Assert.Contains(lane.Host.Warnings, w => w.Message.Contains("floor tile pool has no free tile"));
        lane.Host.StepSeconds(6f);
        Assert.Contains(lane.Host.Warnings, w => w.Message.Contains("obstacle pool has no free obstacle"));
        Assert.Contains(lane.Host.Warnings, w => w.Message.Contains("coin pool has no free coin"));
        Assert.Empty(lane.Host.Errors);
        Assert.True(lane.Hero.transform.position.Z > 80f, "the run goes on");
    }
}
