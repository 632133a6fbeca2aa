using System.Numerics;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The soccer scene played through the test host: a finger swipes and taps on the screen.</summary>
public sealed class SoccerSceneTests : IDisposable
{
    readonly SoccerFixture soccer = new();
    TestHost host => soccer.Host;

    public void Dispose() => soccer.Dispose();

    Ball Ball => soccer.Ball;
    SoccerTargetManager Target => soccer.Target;
    SoccerHitUIManager Screen => soccer.Screen;
    BallStats Stats => soccer.Stats;
    Vector2 BallOnScreen() => soccer.BallOnScreen();
    void Ready() => soccer.Ready();
    void Swipe(Direction d) => soccer.Swipe(d);

    Direction BestSlot()
    {
        var slots = Target.powerUpsSlots;
        int best = 8;
        for (int i = 0; i < 8; i++)
            if (slots[i].item == PowerUp.Positive && slots[i].value > slots[best].value) best = i;
        return (Direction)best;
    }

    /// <summary>Waits until the ball comes back into the kick zone after a miss, so a kick catches it before it is lost.</summary>
    void WaitForCatch()
    {
        Assert.True(host.StepUntil(() =>
            Ball.stateMachine.CurrentState == Ball.comingBackState && Ball.PreviousState == Ball.landingState && Ball.rb.position.Z < 1.5f, 120),
            "the ball never came back");
    }

    [Fact]
    public void A_tap_kicks_the_ball_to_the_centre_slot_which_always_adds_one()
    {
        Ready();
        var changes = Probe.On(Stats.powerChangedGameEvent);

        var at = BallOnScreen();
        host.Tap(at.X, at.Y);
        host.Step();

        Assert.True(host.Logged("Tap"));
        Assert.Equal(Direction.None, Ball.HitDirection);
        Assert.Same(Ball.shootingState, Ball.stateMachine.CurrentState);
        Assert.Equal(SoccerScene.TargetPoint, Ball.shootingState.toPosition);
        Assert.True(host.StepUntil(() => Ball.stateMachine.CurrentState == Ball.comingBackState, 60), Ball.stateMachine.CurrentState.GetType().Name);
        Assert.Equal(SoccerScene.TargetPoint.Z, Ball.impactPosition.Z, 0.2f);
        Assert.Equal(1, Stats.power);
        Assert.Equal(1, changes.Count);
        Assert.Equal(PowerUp.Positive, Stats.lastPowerUpUsed);
        Assert.Equal("+1", Screen.powerUpText.text);
        Assert.Contains(Screen.powerUpLabelText.text, Screen.positiveLabels);
        Assert.Equal("1", SceneObject.FindFirst<BallHUD>()!.powerText.text);

        // Not caught on its way back: the ball lands, loses the power and rises again at the spot.
        Assert.True(host.StepUntil(() => Ball.stateMachine.CurrentState == Ball.readyState, 120));
        Assert.Equal(0, Stats.power);
        Assert.Equal(2, changes.Count);   // the lost power is told too
        Assert.Equal(SoccerScene.StartPoint, Ball.rb.position);
    }

    [Fact]
    public void Swipes_at_the_best_slots_break_the_target_and_the_next_one_rises_with_the_power_reset()
    {
        Ready();
        Assert.True(Target.hudCanvas.activeSelf);
        Assert.Equal("10", Target.powerText.text);

        var kicks = 0;
        while (!Target.destroyed)
        {
            Assert.True(++kicks < 12, "the target never broke");
            var aim = BestSlot();
            var expected = Stats.power + Target.powerUpsSlots[(int)aim].value;
            Swipe(aim);
            Assert.Equal(aim, Ball.HitDirection);
            Assert.True(host.StepUntil(() => Ball.stateMachine.CurrentState == Ball.impactState || Target.destroyed, 60));
            host.Step();
            Assert.Equal(Math.Max(expected, 0), Stats.power);
            Assert.Equal(aim, Stats.currentHitDirection);
            Assert.Equal("+" + Stats.lastPowerUpValueUsed, Screen.powerUpText.text);
            if (!Target.destroyed) WaitForCatch();
        }

        // The shatter: the ball flies on through, the board is replaced by falling pieces.
        Assert.True(Stats.power >= Target.power);
        Assert.True(host.StepUntil(() => Ball.stateMachine.CurrentState == Ball.targetDestroyedState, 30));
        Assert.False(Target.fullModel.activeSelf);
        Assert.False(Target.powerUpsCanvas.activeSelf);
        var piece = Target.rigidbodies[8];   // the top right piece
        var restY = piece.position.Y;
        host.StepSeconds(2.5f);
        Assert.True(piece.gameObject.activeSelf);
        Assert.True(piece.position.Y < restY - 2f, $"the piece did not fall: {piece.position.Y}");
        Assert.True(Ball.rb.position.Z > 20f);
        Assert.False(Target.hudCanvas.activeSelf);

        // Three seconds after the shatter the next board rises, the power back at 0, and the ball with it.
        Assert.True(host.StepUntil(() => Ball.stateMachine.CurrentState == Ball.readyState, 120));
        Assert.True(Target.fullModel.activeSelf);
        Assert.False(piece.gameObject.activeSelf);
        Assert.Equal(0, Stats.power);
        Assert.False(Stats.targetDestroyed);
        Assert.True(Target.powerUpsCanvas.activeSelf);
        Assert.DoesNotContain(host.Errors, e => true);
    }

    [Fact]
    public void A_kick_before_the_first_target_is_up_only_shakes()
    {
        host.LoadScene(SoccerScene.Name);
        // The scene fades in (the fade layer takes every touch until then); the first target is up after 1 s.
        host.StepUntil(() => FadeScreenUI.ObjectInstance is not { canvasGroup.blocksRaycasts: true }, 30);
        var shakes = Probe.On(SoccerAssets.Current.GestureHitShake);
        Swipe(Direction.North);

        Assert.Same(Ball.standByState, Ball.stateMachine.CurrentState);
        Assert.Equal(Direction.North, SceneObject.FindFirst<SoccerPlayer>()!.hitDirection);
        Assert.True(Ball.started, "the ball was never touched");
        Assert.Equal(1, shakes.Count);
        Assert.Same(Ball.standByState, Ball.stateMachine.CurrentState);
    }
}
