/*
 * Runs a real game host over short purpose-built lanes and over three of the game's scenes, and
 * checks what contact with a piece does to the crowd. Lane wraps the pieces of one test in a
 * scene, and Play loads it and brings the crowd to the point where it can move. A test then
 * subscribes to the events it cares about, presses to run, and steps frames until they arrive, so
 * listeners have to be in place before that press. CourseTests needs no Lane: it holds the finger
 * down on a game scene until one of three ending events comes.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;
using static Trelvo.Runtime.CoursePieces;

namespace Game.Tests;

/// <summary>The crowd run into the course's pieces: contacts come from the physics' trigger pass.</summary>
public class ContactTests
{
    /// <summary>
    /// The pieces are placed inside the definition's callback, not when Lane is called. They have
    /// to sit ahead of the crowd's start at z 0 and before the end at 58.
    /// </summary>
    static SceneDefinition Lane(string name, Action pieces) => new(name, _ => { Track(-6f, 60f); pieces(); End(58f); });

    /// <summary>
    /// Returns with the finger up, the hat on and movement unlocked, so a test decides itself when
    /// the crowd runs. The caller disposes the host. The level list is set before StartLevel
    /// because that call loads the scene.
    /// </summary>
    static GameHost Play(SceneDefinition level)
    {
        var game = new GameHost(level);
        game.PlayWorldLevels(level.Name);
        game.StartLevel();
        // The first press of a player who has won no chicken yet starts the run; movement unlocks once the hat is on.
        game.Press(540);
        game.Release();
        // Both flags have to clear: the lock holds the crowd in place, and the hat animation may
        // still be running. Sixty frames is a limit, not a fixed wait.
        Assert.True(game.Host.StepUntil(() => !game.Crowd.lockMovement && !game.Crowd.isInitialHatAnimationPlaying, 60));
        return game;
    }

    [Fact]
    public void Running_into_an_egg_brings_a_chicken_that_hops_into_the_crowd()
    {
        using var game = Play(Lane("EggLane", () => Egg(new Vector3(0f, 0f, 4f))));
        // Peek leaves the chicken in the pool, so this names the one the egg should hand out. It
        // has to be read before the contact takes it.
        var joined = SceneObject.FindFirst<ChickenSpawnManager>()!.chickensPool.Peek().GetComponent<Runner>()!;
        int collected = 0;
        game.ListenTo(game.Assets.EggCollected, () => collected++);
        game.Press(540);
        Assert.True(game.Host.StepUntil(() => collected > 0, 60));
        Assert.Same(joined, Assert.Single(game.Crowd.followers));
        // At the moment of the event the newcomer is still hopping in. Twelve frames later, with
        // the finger still down, it has landed and runs.
        Assert.IsType<RunnerJoinState>(joined.stateMachine.CurrentState);
        game.Host.Step(12);
        Assert.IsType<RunnerMovingState>(joined.stateMachine.CurrentState);
        // The count includes the leader: one leader and one follower make 2.
        Assert.Equal(2, game.Assets.RuntimeVars.chickenCount);
    }

    /// <summary>
    /// A null model means that neither death model may appear; the runner still dies and the run
    /// still ends.
    /// </summary>
    [Theory]
    [InlineData(DamageInfo.Type.Cut, "Cut")]
    [InlineData(DamageInfo.Type.Smash, "Smashed")]
    [InlineData(DamageInfo.Type.Burn, null)]
    [InlineData(DamageInfo.Type.Melee, null)]
    [InlineData(DamageInfo.Type.Any, null)]
    public void A_hazard_kills_the_runner_that_touches_it_with_its_death_model(DamageInfo.Type type, string? model)
    {
        // The egg stays out of the crowd's way; it only makes the pools hold the leader's kind.
        using var game = Play(Lane("Hazard" + type, () => { Egg(new Vector3(5f, 0f, 30f)); Hazard(type, new Vector3(0f, 0f, 5f), new Vector3(3f, 1.2f, 0.6f)); }));
        // Taken before the contact, so the same object can be checked after its death.
        var leader = game.Crowd.leader!;
        var order = new List<string>();
        game.ListenTo(game.Assets.GameOver, () => order.Add("over"));
        game.ListenTo(game.Assets.RunnerDeath, () => order.Add("death"));
        game.Press(540);
        // The leader is alone, so its death ends the run and both events are due, game over first.
        Assert.True(game.Host.StepUntil(() => order.Count == 2, 60));
        Assert.Equal(new[] { "over", "death" }, order);
        Assert.False(leader.gameObject.activeSelf);
        // Looks for spawned copies by name. For Cut, Chicken_Classic_Cut(Clone) has to exist and
        // Chicken_Classic_Smashed(Clone) must not.
        var shown = new[] { "Smashed", "Cut" }.Where(m => SceneObject.Find($"Chicken_Classic_{m}(Clone)") is not null);
        Assert.Equal(model is null ? Array.Empty<string>() : new[] { model }, shown);
        Assert.DoesNotContain(game.Host.Errors, e => !e.Message.StartsWith("Metrica: "));   // the analytics reporter logs each event at error level
    }

    [Fact]
    public void A_hazard_that_takes_the_leader_hands_the_hat_on_while_game_time_stands_still()
    {
        using var game = Play(Lane("LeaderLane", () =>
        {
            // The egg comes six units before the hazard, so a follower is there to inherit the hat
            // when the leader dies.
            Egg(new Vector3(0f, 0f, 3f));
            Hazard(DamageInfo.Type.Melee, new Vector3(0f, 0f, 9f), new Vector3(1f, 1.2f, 0.4f));
        }));
        var crowd = game.Crowd;
        var order = new List<string>();
        game.ListenTo(game.Assets.ChangeLeaderStart, () => order.Add("start"));
        game.ListenTo(game.Assets.RunnerDeath, () => order.Add("death"));
        game.ListenTo(game.Assets.ChangeLeaderEnd, () => order.Add("end"));
        game.Press(540);
        Assert.True(game.Host.StepUntil(() => crowd.followers.Count == 1, 30));
        // With a single follower the successor is known before the hazard is reached.
        var next = crowd.followers[0];
        Assert.True(game.Host.StepUntil(() => order.Count > 0, 60));
        // Release runs a frame of its own, so the order below also shows that the hand-over has
        // not ended one frame later.
        game.Release();
        Assert.Equal(new[] { "start", "death" }, order);
        Assert.Same(next, crowd.leader);
        // Frames go on while game time stands still: after eight of them the clock must read
        // exactly the same. The hand-over therefore cannot depend on scaled time to finish.
        float gameTime = Time.time;
        game.Host.Step(8);
        Assert.Equal(gameTime, Time.time);
        Assert.True(game.Host.StepUntil(() => order.Count == 3, 20));
        Assert.Equal(1f, Time.timeScale);
        // The hat counts as handed over when it hangs from the new leader's own hat point.
        Assert.Same(next.hatPoint, crowd.hat.transform.parent);
    }

    [Fact]
    public void The_void_edge_takes_a_runner_out_of_the_crowd_with_no_death()
    {
        using var game = Play(Lane("VoidLane", () => VoidEdge(new Vector3(0f, 0f, 6f), new Vector3(13f, 2f, 2f))));
        // Kept from before the edge, since the runner leaves the crowd there and the crowd can no
        // longer be asked for it.
        var leader = game.Crowd.leader!;
        int deaths = 0, overs = 0;
        game.ListenTo(game.Assets.RunnerDeath, () => deaths++);
        game.ListenTo(game.Assets.GameOver, () => overs++);
        game.Press(540);
        Assert.True(game.Host.StepUntil(() => overs == 1, 60));
        Assert.IsType<RunnerJumpIntoVoidState>(leader.stateMachine.CurrentState);
        // A pause, a leap up and over, then the fall past the edge toward the trigger below the track.
        game.Host.Step(60);
        Assert.True(leader.RigidbodyPosition.Y < -1f, "the runner falls");
        Assert.False(float.IsNaN(leader.RigidbodyPosition.Y));
        // Checked after the sixty frames of leap and fall, so a late death event would be caught
        // too.
        Assert.Equal(0, deaths);
    }
}

public class CourseTests
{
    [Theory]
    [InlineData(GameScenes.IntroTutorial, false)]
    [InlineData(GameScenes.Level1, true)]
    [InlineData(GameScenes.Level2, true)]
    public void Holding_the_finger_down_runs_a_course_to_its_end_or_to_game_over_without_errors(string level, bool tutorialsDone)
    {
        using var game = new GameHost();
        // Without this call the store stays empty and the game picks the intro by itself; the
        // scene name check below confirms which level was loaded.
        if (tutorialsDone) game.PlayWorldLevels(level);
        game.StartLevel();
        Assert.Equal(level, game.LevelScene?.name);
        bool ended = false;
        game.ListenTo(game.Assets.LevelComplete, () => ended = true);
        game.ListenTo(game.Assets.GameOver, () => ended = true);
        game.ListenTo(game.Assets.Run.LauncherTransitionStart, () => ended = true);   // the launcher takes the crowd
        game.Press(540);
        // The first press is spent on starting the run. The finger then goes down a second time
        // and stays down until an ending event.
        game.Host.Step(2);
        game.Release();
        game.Press(540);
        // 30 * 40 is 1200 frames, or forty seconds at thirty frames a second.
        Assert.True(game.Host.StepUntil(() => ended, 30 * 40), "the run never ended");
        Assert.DoesNotContain(game.Host.Errors, e => !e.Message.StartsWith("Metrica: "));
        if (!tutorialsDone)
        {
            // the intro has no hazards: everyone arrives, and every egg on the way brought a chicken
            Assert.True(game.Crowd.followers.Count >= 3);
            // The leader is not among the followers, hence the extra one.
            Assert.Equal(game.Crowd.followers.Count + 1, game.Assets.RuntimeVars.chickenCount);
        }
    }
}
