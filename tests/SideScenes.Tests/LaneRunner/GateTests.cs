/*
 * Runs the coin gates of the lane scene and checks what each does to the held coins, the stored
 * CurrencyCount and its own label. Each test loads its own LaneHost and takes its gates and coins
 * from the scene's pools through Gate, Hold and GetPooledObjects, so the pools' free counts shape
 * the results. Pool and spawner settings go in through the tweak callback before Load; a gate's
 * own fields are set after Load but before OnInitialized, which writes the label and lays an
 * adder's coins from them. Effects that need time, such as coins leaving the list, show only after
 * the host has been stepped.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class GateTests
{
    /// <summary>
    /// Takes the first inactive pooled copy that carries a T; First throws when there is none. The
    /// copy is not switched on, so a second call gives the same gate until someone activates it.
    /// </summary>
    static T Gate<T>() where T : CollectibleModifier
        => LaneHost.Find<CollectibleModifierPool>().pooledObjects.Values.SelectMany(l => l)
            .Select(g => g.GetComponent<T>()).First(g => g is not null && !g.gameObject.activeSelf)!;

    /// <summary>The hero picks up <paramref name="count"/> free pooled coins.</summary>
    static void Hold(Character hero, int count)
    {
        // Goes through Collect, so the manager's list and the stored total both move. Tests that
        // compare the stored total read it after this call.
        foreach (var coin in LaneHost.Find<CollectiblePool>().GetPooledObjects(count)) coin.Collect(hero);
    }

    /// <summary>Switches on every free coin but <paramref name="free"/>, as coins lying on the road.</summary>
    static void LeaveFree(int free)
    {
        var pool = LaneHost.Find<CollectiblePool>();
        // Asking for the whole pool size yields the coins that are free now, since the pool gives
        // no more than that.
        var spare = pool.GetPooledObjects(pool.poolSize);
        // With free at 300 and no more than 300 spare coins, Skip leaves nothing to switch on and
        // the pool stays as it was.
        foreach (var coin in spare.Skip(free))
        {
            // Moved far below and behind the start before being switched on, so the hero never
            // runs into them. Being active is what makes the pool treat them as taken.
            coin.transform.position = new Vector3(0f, -50f, -200f);
            coin.gameObject.SetActive(true);
        }
    }

    [Theory]
    [InlineData(7, 300, 7)]
    [InlineData(7, 3, 3)]     // no more than the pool has free
    [InlineData(0, 300, 0)]
    public void A_multiplier_gate_adds_as_many_coins_as_are_held(int held, int free, int added)
    {
        using var lane = new LaneHost();
        lane.Load();
        var hero = lane.Hero;
        var manager = LaneHost.Find<CollectibleManager>();
        Hold(hero, held);
        lane.Host.Step();   // the tail shows the coins it took in
        // Must follow Hold: the limit applies to what is still free once the held coins are out of
        // the pool.
        LeaveFree(free);
        // Read after Hold, so the difference below is the gate's doing alone.
        int stored = Prefs.GetInt("CurrencyCount");
        var gate = Gate<CollectibleMultiplier>();
        gate.OnInitialized();
        Assert.Equal("x2", gate.modifierText!.text);
        gate.collectibleManager = manager;
        gate.Collect(hero);
        // With 7 held and 300 allowed free the total is 14; with only 3 free it stops at 10.
        Assert.Equal(held + added, manager.Collectibles.Count);
        Assert.Equal(stored + added, Prefs.GetInt("CurrencyCount"));
        Assert.Equal(held + added, LaneHost.Find<CharacterTail>().pieces.Count);
        // The new coins show up where they lay and fly into the line behind the hero.
        lane.Host.Step(60);
        Assert.All(manager.Collectibles, c => Assert.True(c.gameObject.activeSelf));
        // Allows 1.6 units of line per coin and 3 units of slack: 14 coins may trail at most 25.4
        // units behind the hero, and none may be ahead of it.
        Assert.All(manager.Collectibles, c => Assert.InRange(c.transform.position.Z, hero.transform.position.Z - 1.6f * (held + added) - 3f, hero.transform.position.Z));
    }

    [Theory]
    [InlineData(3, 5, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(8, 3, 5)]
    public void A_subtractor_gate_destroys_the_oldest_held_coins_and_hurts_the_hero(int held, int remove, int left)
    {
        using var lane = new LaneHost();
        lane.Load();
        var hero = lane.Hero;
        var manager = LaneHost.Find<CollectibleManager>();
        Hold(hero, held);
        // The list runs from oldest to newest, so 8 held with 5 left skips the first 3. Asking to
        // remove 5 of 3 leaves an empty list. ToList takes a snapshot, because the manager's list
        // shrinks later.
        var newest = manager.Collectibles.Skip(held - left).ToList();
        int stored = Prefs.GetInt("CurrencyCount");
        var own = hero.bodyRenderer!.material.color;

        var gate = Gate<CollectibleSubstractor>();
        gate.removeAmount = remove;
        gate.OnInitialized();
        Assert.Equal($"-{remove}", gate.modifierText!.text);
        // The hero runs through it.
        gate.transform.position = hero.transform.position + new Vector3(0f, 0f, 6f);
        // Switched on by hand, since Gate returns an inactive copy, and only once it stands 6
        // units ahead of the hero.
        gate.gameObject.SetActive(true);
        Assert.True(lane.Host.StepUntil(() => hero.bodyRenderer.material.color != own, 30), "the hero did not blink");
        Assert.Equal(held, manager.Collectibles.Count);            // they leave 0.6 s later
        // Just past the 0.6 s delay, so the removed coins are gone from the list.
        lane.Host.StepSeconds(0.7f);
        Assert.Equal(newest, manager.Collectibles);
        Assert.Equal(stored, Prefs.GetInt("CurrencyCount"));       // the stored total never goes down
        Assert.Equal(left.ToString(), LaneHost.Find<CharacterTail>().collectibleCounter!.text);
    }

    [Fact]
    public void An_adder_gate_lays_its_coins_in_a_line_ahead_from_the_gate_itself()
    {
        using var lane = new LaneHost();
        lane.Load();
        var gate = Gate<CollectibleAdder>();
        gate.addAmount = 4;
        gate.spacingBetweenCollectibles = 2f;
        gate.startingYPosition = 1f;
        // The level has laid coins of its own by now; this set keeps them out of the comparison
        // below.
        var before = LaneHost.Find<CollectiblePool>().poleedObjects.Where(c => c.gameObject.activeSelf).ToHashSet();
        gate.transform.position = new Vector3(3.75f, 0f, 400f);
        gate.OnInitialized();
        Assert.Equal("+4", gate.modifierText!.text);
        // No frame is stepped after OnInitialized: the adder must place and activate its coins
        // within that call.
        var laid = LaneHost.Find<CollectiblePool>().poleedObjects.Where(c => c.gameObject.activeSelf && !before.Contains(c))
            .Select(c => c.transform.position).OrderBy(p => p.Z).ToList();
        // The first coin lies at the gate's own z, the others 2 units apart: 400, 402, 404, 406. X
        // comes from the gate and y from startingYPosition.
        Assert.Equal([new(3.75f, 1f, 400f), new(3.75f, 1f, 402f), new(3.75f, 1f, 404f), new(3.75f, 1f, 406f)], laid);
    }

    [Fact]
    public void A_held_coin_is_not_counted_again()
    {
        using var lane = new LaneHost();
        lane.Load();
        var coin = LaneHost.Find<CollectiblePool>().GetPooledObject()!;
        int stored = Prefs.GetInt("CurrencyCount");
        coin.Collect(lane.Hero);
        coin.Collect(lane.Hero);
        Assert.Equal(stored + 1, Prefs.GetInt("CurrencyCount"));
        Assert.Single(LaneHost.Find<CollectibleManager>().Collectibles, coin);
        // Once it has left (destroyed, 0.6 s), the pool hands it out again and it counts anew.
        coin.Destroy();
        lane.Host.StepSeconds(0.7f);
        Assert.Empty(LaneHost.Find<CollectibleManager>().Collectibles);
        coin.Collect(lane.Hero);
        // Two counted pickups in all: the repeat while held added nothing, and leaving took
        // nothing off.
        Assert.Equal(stored + 2, Prefs.GetInt("CurrencyCount"));
    }

    [Fact]
    public void Gates_stand_past_the_free_tiles_a_tile_range_apart_never_on_the_finish_and_follow_the_designer_sequences()
    {
        var placed = new List<(int tile, string kind)>();
        // 45 tiles is less than the 50 laid on the first frame, so the whole road and its gates
        // exist without running.
        using var lane = new LaneHost(levelLength: 45, tweak: s =>
        {
            var spawner = LaneHost.InBuilt<CollectibleModifierSpawner>(s);
            spawner.startingFreeTiles = 3;
            // The upper bound is exclusive: 4 to 7 gives gaps of 4, 5 or 6 tiles.
            spawner.tileRangeBetweenObjects = new Ostra_Framework.IntRange(4, 7);
            var pool = LaneHost.InBuilt<CollectibleModifierPool>(s);
            pool.returningOrder = [new() { returningOrder = [1, 2] }, new() { returningOrder = [3] }];
        });
        Action<FloorTileSpawnEventArgs> watch = null!;
        // Records each pooled copy the first time it is seen active. A copy used twice would be
        // logged once, so the watch must end before gates are recycled.
        var gatePoolCopies = new HashSet<SceneObject>();
        watch = e =>
        {
            // Tile n is centred at 30 + 15n, so a gate at z 90 belongs to tile 4. Rounding absorbs
            // float error.
            foreach (var g in LaneHost.Find<CollectibleModifierPool>().pooledObjects.SelectMany(p => p.Value))
                if (g.activeSelf && gatePoolCopies.Add(g)) placed.Add(((int)MathF.Round((g.transform.position.Z - 30f) / 15f), g.name));
        };
        // Added before Load, because the tiles are laid during it. The channel is static, hence
        // the removal in the finally block.
        GameEvents.FloorTileSpawn.AddListener(watch);
        try
        {
            lane.Load();
            lane.Host.Step();   // the last tile's gate is placed after this watcher has heard that tile
        }
        finally { GameEvents.FloorTileSpawn.RemoveListener(watch); }

        Assert.Equal(4, placed[0].tile);
        for (int i = 1; i < placed.Count; i++) Assert.InRange(placed[i].tile - placed[i - 1].tile, 4, 6);
        Assert.All(placed, p => Assert.True(p.tile < 45));
        // Each pass of the bag plays {1, 2} and {3} once, in either order.
        var kinds = placed.Select(p => p.kind.StartsWith("AdderGate5") ? 1 : p.kind.StartsWith("AdderGate10") ? 2 : 3).ToList();
        // Steps through whole passes of three; an unfinished pass at the end is not judged.
        for (int pass = 0; pass + 3 <= kinds.Count; pass += 3)
        {
            var three = kinds.Skip(pass).Take(3).ToList();
            // 1 and 2 form one sequence and stay together in order, with 3 before or after them;
            // 1, 3, 2 would fail.
            Assert.True(three.SequenceEqual([1, 2, 3]) || three.SequenceEqual([3, 1, 2]), string.Join(",", kinds));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 6)]
    [InlineData(4, 4)]
    public void A_group_gate_keeps_its_count_within_its_pivots(int asked, int stored)
    {
        using var lane = new LaneHost();
        lane.Load();
        var gate = Gate<ChickenGroupAdder>();
        // The setter itself clamps, so the value read back at once is already in range: 0 becomes
        // 1 and 9 becomes 6.
        gate.SpawnCount = asked;
        Assert.Equal(stored, gate.SpawnCount);
    }
}
