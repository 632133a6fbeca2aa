/*
 * Plays levels through GameHost and checks how runners enter and leave the crowd, and which
 * effects and events go with it. A test builds its own host, starts a level, then changes the
 * crowd by calling the pickup, the hurtbox or the edge directly instead of waiting for a
 * collision. The static helpers look objects up in the running scene, so StartLevel has to come
 * before them. Effects and events are gathered in lists, which makes their order part of what is
 * checked.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

public class PickupAndDeathTests
{
    [Fact]
    public void Touching_an_egg_brings_a_pooled_chicken_that_hops_into_the_crowd_and_an_empty_pool_brings_none()
    {
        using var game = new GameHost();
        game.StartLevel();
        var crowd = game.Crowd;
        var eggs = SceneObject.FindAll<Egg>();
        var pool = SceneObject.FindFirst<ChickenSpawnManager>()!.chickensPool;
        // Peek leaves the chicken in the pool, so it has to be read before OnCollect takes it out;
        // Assert.Same below then proves the egg used that very one.
        var pooled = pool.Peek().GetComponent<Runner>()!;

        eggs[0].OnCollect(crowd.leader!.gameObject);
        Assert.False(eggs[0].gameObject.activeSelf);
        Assert.True(pooled.gameObject.activeSelf);
        Assert.Same(pooled, Assert.Single(crowd.followers));
        Assert.IsType<RunnerJoinState>(pooled.stateMachine.CurrentState);
        Assert.Equal(2, game.Assets.RuntimeVars.chickenCount);
        game.Host.Step(12);                     // the 0.33 s hop
        Assert.IsType<RunnerIdleState>(pooled.stateMachine.CurrentState);

        // Emptying the pool by hand forces the failure path: the second egg is still used up and a
        // message is logged, but the crowd keeps the one follower it had.
        pool.Clear();
        eggs[1].OnCollect(crowd.leader!.gameObject);
        Assert.True(game.Host.Logged("Cannot dequeue from pool because  the queue is empty."));
        Assert.False(eggs[1].gameObject.activeSelf);
        Assert.Single(crowd.followers);
    }

    /// <summary>
    /// A row gives the damage, the pool tags in the order they must spawn, and the suffix of the
    /// death model, null for none. Burn, for example, spawns three effects and leaves neither
    /// model.
    /// </summary>
    [Theory]
    [InlineData(DamageInfo.Type.Cut, new[] { "ChickenExplosion" }, "Cut")]
    [InlineData(DamageInfo.Type.Smash, new string[0], "Smashed")]
    [InlineData(DamageInfo.Type.Burn, new[] { "ChickenNugget", "ChickenExplosion", "Puff" }, null)]
    [InlineData(DamageInfo.Type.Melee, new[] { "Puff", "ChickenExplosion" }, null)]
    [InlineData(DamageInfo.Type.Any, new[] { "Puff", "ChickenExplosion" }, null)]
    public void Each_damage_type_kills_a_runner_with_its_effects_and_death_model(DamageInfo.Type type, string[] effects, string? model)
    {
        using var game = new GameHost();
        game.StartLevel();
        var follower = Join(game);
        var spawned = new List<string>();
        // Watching starts after Join, so anything spawned by the pickup itself stays out of the
        // list.
        Watch(spawned);

        Assert.True(follower.hurtbox.TakeDamage(new DamageInfo(type, 1)));
        // A second hit on the same runner is refused, and since the effects are compared after it,
        // it must not spawn them twice either.
        Assert.False(follower.hurtbox.TakeDamage(new DamageInfo(type, 1)));
        Assert.False(follower.gameObject.activeSelf);
        Assert.Empty(game.Crowd.followers);
        Assert.Equal(effects, spawned);
        // Both model names are looked up whatever the damage type, so a wrong extra model fails
        // the row too.
        var shown = new[] { "Smashed", "Cut" }.Where(m => SceneObject.Find($"Chicken_Classic_{m}(Clone)") is not null);
        Assert.Equal(model is null ? Array.Empty<string>() : new[] { model }, shown);
        if (type == DamageInfo.Type.Cut) Assert.True(SceneObject.FindFirst<CutRunnerVFX>()!.active);
    }

    [Fact]
    public void Losing_the_leader_hands_the_hat_to_the_next_runner_while_game_time_stands_still()
    {
        using var game = new GameHost();
        game.StartLevel();
        var crowd = game.Crowd;
        StartRun(game);
        var next = Join(game);
        // The leader and two followers make 3 chickens; the first to join inherits the lead and
        // the count drops to 2.
        Join(game);
        var order = new List<string>();
        game.ListenTo(game.Assets.ChangeLeaderStart, () => order.Add("start"));
        game.ListenTo(game.Assets.RunnerDeath, () => order.Add("death"));
        game.ListenTo(game.Assets.ChangeLeaderEnd, () => order.Add("end"));

        crowd.leader!.hurtbox.TakeDamage(new DamageInfo(DamageInfo.Type.Melee, 1));
        Assert.Same(next, crowd.leader);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(2, game.Assets.RuntimeVars.chickenCount);
        Assert.Equal(new[] { "start", "death" }, order);
        float gameTime = Time.time;
        // Frames pass but Time.time does not, so the handover has to advance without game time, or
        // ChangeLeaderEnd would never arrive.
        game.Host.Step(10);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(game.Host.StepUntil(() => order.Count == 3, 20));
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(next.hatPoint, crowd.hat.transform.parent);
    }

    [Fact]
    public void Losing_the_last_runner_raises_game_over_before_its_death()
    {
        using var game = new GameHost();
        game.StartLevel();
        StartRun(game);
        var order = new List<string>();
        game.ListenTo(game.Assets.GameOver, () => order.Add("over"));
        game.ListenTo(game.Assets.RunnerDeath, () => order.Add("death"));
        // The leader is alone here, so nobody can inherit: game over is raised inside this call,
        // before any frame, and time is not stopped.
        game.Crowd.leader!.hurtbox.TakeDamage(new DamageInfo(DamageInfo.Type.Cut, 1));
        Assert.Equal(new[] { "over", "death" }, order);
        Assert.False(game.Crowd.hat.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_void_edge_removes_a_runner_with_no_death()
    {
        using var game = new GameHost();
        game.StartLevel();
        var follower = Join(game);
        int deaths = 0;
        game.ListenTo(game.Assets.RunnerDeath, () => deaths++);
        var edge = new SceneObject("edge").AddComponent<JumpVoidTrigger>();
        edge.transform.position = follower.RigidbodyPosition + new Vector3(3, -1, 2);
        edge.TriggerJump(follower.gameObject);
        // A repeated trigger for the same runner must change nothing: it stays in the jump state,
        // outside the crowd.
        edge.TriggerJump(follower.gameObject);
        Assert.Empty(game.Crowd.followers);
        Assert.IsType<RunnerJumpIntoVoidState>(follower.stateMachine.CurrentState);
        game.Host.Step(15);
        // By now the body has been handed over to physics. The deaths are read last so that the
        // count covers these frames too.
        Assert.False(follower.rb.isKinematic);
        Assert.Equal(0, deaths);
    }

    [Fact]
    public void A_runner_that_dies_before_the_game_started_still_leaves_the_crowd()
    {
        using var game = new GameHost();
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);  // the crowd then waits for the game-started event
        game.StartLevel();
        Assert.False(game.Crowd.isGameStarted);
        var follower = Join(game);
        follower.hurtbox.TakeDamage(new DamageInfo(DamageInfo.Type.Burn, 1));
        Assert.Empty(game.Crowd.followers);
    }

    /// <summary>
    /// Starts the run with a press and release, then waits up to 60 frames until movement is
    /// unlocked and the opening hat animation is over; a timeout fails the test.
    /// </summary>
    static void StartRun(GameHost game)
    {
        game.Press(540);
        game.Release();
        Assert.True(game.Host.StepUntil(() => !game.Crowd.lockMovement && !game.Crowd.isInitialHatAnimationPlaying, 60));
    }

    /// <summary>
    /// Adds a follower by way of a real egg. Collected eggs are inactive, so repeated calls use up
    /// different ones; an active egg and a pooled chicken must be left. The 12 frames let the hop
    /// end, so the returned runner is idle.
    /// </summary>
    static Runner Join(GameHost game)
    {
        var egg = SceneObject.FindAll<Egg>().First(e => e.gameObject.activeSelf);
        var joined = SceneObject.FindFirst<ChickenSpawnManager>()!.chickensPool.Peek().GetComponent<Runner>()!;
        egg.OnCollect(game.Crowd.leader!.gameObject);
        game.Host.Step(12);
        return joined;
    }

    /// <summary>
    /// Swaps the hooks on the pooled copies for probes that write to one shared list, so spawns
    /// from different tags land in it in the order they happen. The copies lose their own spawn
    /// behaviour for the rest of the test.
    /// </summary>
    static void Watch(List<string> spawned)
    {
        var pooler = ObjectFinder.Find<ObjectPooler>()!;
        foreach (var (tag, queue) in pooler.poolDictionary)
            foreach (var copy in queue)
            {
                // The pooler calls the copy's first pooled-object hook: make it the probe's.
                foreach (var own in copy.GetComponents<IPooledObject>()) EngineObject.DestroyImmediate((Component)own);
                copy.AddComponent<SpawnProbe>().Init(tag, spawned);
            }
    }

    sealed class SpawnProbe : Component, IPooledObject
    {
        /// <summary>
        /// The log is null until Init runs, so Init has to follow AddComponent before the copy can
        /// spawn.
        /// </summary>
        string poolTag = ""; List<string> log = null!;
        public void Init(string t, List<string> l) { poolTag = t; log = l; }
        public void OnSpawn() => log.Add(poolTag);
    }
}
