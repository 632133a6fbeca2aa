/*
 * Steers the crowd with an injected finger and checks where the anchor, the followers and the
 * animator end up. Every test starts from an empty store, so the first press starts the run and
 * movement stays locked until the hat has landed; tests step past that lock before they measure
 * steering. Expected distances come from one scale: a drag across the full screen width is worth
 * 15 units sideways. AddFollower supplies extra chickens without an egg on the course.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

public class CrowdTests
{
    [Fact]
    public void Dragging_moves_the_anchor_sideways_within_its_limits_and_followers_keep_their_places()
    {
        using var game = new GameHost();
        game.StartLevel();
        var crowd = game.Crowd;
        for (int i = 0; i < 3; i++) AddFollower(game);
        // Places are offsets from a point behind the anchor: two side by side at half a unit, then
        // the third one unit further back.
        Assert.Equal(new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -1) }, crowd.gridPositions);

        game.Press(540);                     // the first press of the first level starts the run: the hat flies first
        game.Host.Step(10);
        Assert.True(crowd.lockMovement);
        Assert.True(crowd.position.Z < 0.5f);
        Assert.True(game.Host.StepUntil(() => !crowd.lockMovement, 40));
        Assert.Same(crowd.leader!.hatPoint, crowd.hat.transform.parent);
        game.Host.Step(10);
        Assert.True(crowd.position.Z > 2f);
        Assert.Equal(0f, crowd.position.X, 3);

        // 10.5 pixels lies between two thresholds: over the 10 that make a drag, under a hundredth
        // of 1080, which is 10.8.
        game.Drag(540 + 10.5f);              // a drag to the event system, but under a hundredth of the screen: no sideways move
        // Shows that the drag did arrive, so the unchanged x below comes from the dead zone and
        // not from lost input.
        Assert.NotEqual(crowd.pointerXPivot, crowd.pointerX);
        game.Host.Step(5);
        Assert.Equal(0f, crowd.position.X, 3);

        // Half the width would be 7.5 units, which is past the limit of 6.5.
        game.Drag(1080);                     // far right: pinned at the limit
        game.Host.Step(40);
        Assert.Equal(6.5f, crowd.position.X, 3);
        // The crowd's transform takes half the sideways move, 6.5 / 2, while the leader's body
        // stands on the anchor itself.
        Assert.Equal(3.25f, crowd.transform.position.X, 3);
        Assert.Equal(crowd.position, crowd.leader!.RigidbodyPosition);

        game.Drag(1000);                     // back left: moves at once, the pivot was reset at the edge
        // 80 of 1080 pixels is about 1.1 units, so passing 6.4 within three frames is enough to
        // show an immediate response.
        game.Host.Step(3);
        Assert.True(crowd.position.X < 6.4f);
        game.Release();
        // Read after Release has run its frame, so the stop has already taken effect.
        float z = crowd.position.Z;
        game.Host.Step(5);
        Assert.Equal(z, crowd.position.Z, 3);

        // Followers trail while running and settle on their own places once the finger is up.
        game.Host.Step(60);
        for (int i = 0; i < crowd.followers.Count; i++)
        {
            // The formation starts 1.5 units behind the anchor, and follower i owns place i. The
            // third one, for example, belongs 2.5 units back.
            var place = crowd.position - new Vector3(0, 0, 1.5f) + crowd.gridPositions[i];
            Assert.True(Vector3.Distance(place, crowd.followers[i].RigidbodyPosition) < 0.75f, $"follower {i} is off its place");
            Assert.IsType<RunnerIdleState>(crowd.followers[i].stateMachine.CurrentState);
        }
    }

    [Fact]
    public void A_drag_after_the_window_was_resized_spans_the_new_width()
    {
        using var game = new GameHost();
        game.StartLevel();
        var crowd = game.Crowd;
        // Fixes the starting width the test relies on. If the old 1080 were still used after the
        // resize, 54 pixels would give 0.75 units instead of 1.5.
        Assert.Equal(1080, game.Host.ScreenSize.width);
        game.Press(540);
        Assert.True(game.Host.StepUntil(() => !crowd.lockMovement, 60));
        game.Release();

        game.Host.ScreenSize = (540, 960);       // the player narrows the window mid-run
        // A fresh press after the resize, in the middle of the new width, gives the drag its
        // starting point.
        game.Press(270);
        game.Drag(270 + 54);                     // a tenth of the new width: 1.5 units sideways at 15 units a width
        game.Host.Step(90);
        Assert.Equal(1.5f, crowd.position.X, 1);
    }

    [Fact]
    public void The_runners_animator_plays_the_state_of_each_runner_state_and_moves_the_pose()
    {
        using var game = new GameHost();
        game.StartLevel();
        var crowd = game.Crowd;
        var leader = crowd.leader!;
        var animator = leader.animator!;
        var states = new RunnerState[] { leader.idleState, leader.waitingState, leader.joinState, leader.jumpIntoVoidState, leader.movingState,
            leader.becomingLeaderState, leader.jumpingIntoLauncherState, leader.waitingLaunchState, leader.bulletState, leader.launchImpactState,
            leader.impactBounceState, leader.levelCompleteState };
        // Each runner state names an animator state by its trigger id. A state left out of the
        // list above is not checked, so a new one has to be added there.
        Assert.All(states, s => Assert.NotNull(animator.runtimeAnimatorController!.FindState(s.mainAnimatorTriggerId)));
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Wait"));

        game.Press(540);
        Assert.True(game.Host.StepUntil(() => leader.stateMachine.CurrentState == leader.becomingLeaderState, 30));
        // The runner's state changes first; the animator is checked one frame later.
        game.Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("BecomingLeader"));
        // Putting on the hat is animated in unscaled time, so it can play while game time is
        // stopped. Running switches to the physics clock.
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.updateMode);
        Assert.True(game.Host.StepUntil(() => !crowd.lockMovement, 30));
        game.Host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Run"));
        Assert.Equal(AnimatorUpdateMode.AnimatePhysics, animator.updateMode);
        // running hops: the pose leaves the ground and comes back
        var pose = leader.transform.Find(RunnerAnimations.PosePath)!;
        var heights = new List<float>();
        // Twelve frames are sampled so that both the high and the low part of a hop are seen.
        for (int i = 0; i < 12; i++) { game.Host.Step(); heights.Add(pose.localPosition.Y); }
        Assert.True(heights.Max() > 0.05f && heights.Min() < 0.05f);

        var follower = AddFollower(game);
        game.Host.Step(2);
        Assert.True(follower.animator!.GetCurrentAnimatorStateInfo().IsName("Join"));
        game.Release();
        Assert.True(game.Host.StepUntil(() => leader.stateMachine.CurrentState == leader.idleState, 30));
        game.Host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // Checked last, so it covers the animator warnings of all the changes above.
        Assert.DoesNotContain(game.Host.Warnings, w => w.Message.Contains("Animator"));
    }

    /// <summary>
    /// Takes one frame between creating the chicken and joining, which adds to the caller's frame
    /// count. Join merely starts the hop; the runner lands some frames later.
    /// </summary>
    static Runner AddFollower(GameHost game)
    {
        var runner = EngineObject.Instantiate(game.Assets.Classic.template, Vector3.Zero, Quaternion.Identity).GetComponent<Runner>()!;
        game.Host.Step();
        runner.Join(game.Crowd.leader!);
        return runner;
    }
}
