/*
 * Tests the soccer scene's rules separately: kick geometry, ball stats, power-up layouts, target
 * impacts, labels and gestures. The test framework makes a new instance for each case, so each
 * case has its own fixture and host, disposed afterwards. Pure calculations are called directly;
 * scene tests first call Ready, or Load when the ball need not be ready. They then either write
 * state and call one method, or send pointer input and step the host. Probes count event raises
 * only from the moment they are attached.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The soccer scene's rules one by one, on the real scene's objects.</summary>
public sealed class SoccerPartsTests : IDisposable
{
    readonly SoccerFixture soccer = new();

    public void Dispose() => soccer.Dispose();

    [Theory]
    [InlineData(Direction.East, 2.75f, 0f, 2f)]
    [InlineData(Direction.NorthEast, 2.75f, 2.75f, 2f)]
    [InlineData(Direction.North, 0f, 2.75f, 2f)]
    [InlineData(Direction.NorthWest, -2.75f, 2.75f, 2f)]
    [InlineData(Direction.West, -2.75f, 0f, 2f)]
    [InlineData(Direction.SouthWest, -2.75f, -2.75f, 1f)]
    [InlineData(Direction.South, 0f, -2.75f, 1f)]
    [InlineData(Direction.SouthEast, 2.75f, -2.75f, 1f)]
    [InlineData(Direction.None, 0f, 0f, 0.5f)]
    public void Kicks_aim_at_a_three_by_three_grid_and_bulge_outwards(Direction d, float x, float y, float bulge)
    {
        // The target is off the origin in Y and Z, so an aim that ignored its position would fail.
        // South, for example, must end at (0, 1.25, 15).
        var target = new Vector3(0f, 4f, 15f);
        var (offset, along, to) = BallShootingState.Aim(d, target);
        Assert.Equal(bulge, offset);
        Assert.Equal(target.X + x, to.X, 1e-4f);
        Assert.Equal(target.Y + y, to.Y, 1e-4f);
        Assert.Equal(target.Z, to.Z);
        // Directions are numbered counter-clockwise from East in steps of 45 degrees, so
        // NorthWest, 3, points along 135 degrees. None has no angle and bulges straight up.
        var expected = d == Direction.None ? Vector3.UnitY : new Vector3(MathF.Cos(MathF.PI / 4f * (int)d), MathF.Sin(MathF.PI / 4f * (int)d), 0f);
        Assert.True(Vector3.Distance(expected, along) < 1e-5f);
        // Mid-flight the arc stands out by the bulge along the kick's own direction.
        var from = Vector3.Zero;
        // For North the ends are (0, 0, 0) and (0, 6.75, 15); their midpoint (0, 3.375, 7.5) plus
        // a bulge of 2 upwards gives (0, 5.375, 7.5).
        var mid = BallState.Arc(from, to, 0.5f, offset, along);
        Assert.True(Vector3.Distance((from + to) / 2f + offset * along, mid) < 1e-4f);
    }

    /// <summary>
    /// Y takes v and Z takes 2 - v. X follows Z when squashing on contact, but follows Y when
    /// forwardOnly is set: 0.75 gives (0.75, 0.75, 1.25).
    /// </summary>
    [Theory]
    [InlineData(0.85f, false, 1.15f, 0.85f, 1.15f)]
    [InlineData(0.75f, true, 0.75f, 0.75f, 1.25f)]
    [InlineData(0.65f, true, 0.65f, 0.65f, 1.35f)]
    [InlineData(1f, false, 1f, 1f, 1f)]
    public void Squash_flattens_on_contact_and_stretches_forward_in_flight(float v, bool forwardOnly, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Ball.CalculateSquashScale(v, forwardOnly));

    [Fact]
    public void Ball_stats_never_store_a_negative_power_and_tell_every_write_but_a_reset()
    {
        soccer.Load();
        var stats = SoccerAssets.Current.Stats;
        var changes = Probe.On(stats.powerChangedGameEvent);
        stats.Power = -4;
        Assert.Equal(0, stats.power);
        // Writing the value already held still raises the event, which brings the count to 2.
        stats.Power = 0;
        Assert.Equal(2, changes.Count);
        // These writes go to the fields and bypass the Power setter, so they raise no power
        // change. Reset must then clear all of them except the hit direction, also without raising
        // the event.
        stats.power = 7; stats.targetDestroyed = true; stats.currentHitDirection = Direction.West;
        stats.lastPowerUpUsed = PowerUp.Negative; stats.lastPowerUpValueUsed = -2;
        stats.Reset();
        Assert.Equal((0, false, PowerUp.None, 0, Direction.West), (stats.power, stats.targetDestroyed, stats.lastPowerUpUsed, stats.lastPowerUpValueUsed, stats.currentHitDirection));
        Assert.Equal(2, changes.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(42)]
    [InlineData(2026)]
    public void A_layout_holds_the_centre_one_two_positives_and_a_negative_at_distinct_directions_the_same_for_the_same_seed(int seed)
    {
        soccer.Ready();
        var target = soccer.Target;
        (PowerUp, int)[] Layout()
        {
            // The generator is reseeded inside Layout, before each draw; otherwise the second
            // layout would continue the random sequence and differ from the first.
            Rng.InitState(seed);
            target.SetUpPowerUps();
            return target.powerUpsSlots.Select(s => (s.item, s.value)).ToArray();
        }
        var first = Layout();
        Assert.Equal(first, Layout());

        // Slots are indexed by direction number, with the centre last at 8. The centre is +1
        // whatever the seed, so only the outer eight are counted below.
        Assert.Equal((PowerUp.Positive, 1), first[8]);
        var outer = first.Take(8).ToArray();
        Assert.Equal(2, outer.Count(s => s.Item1 == PowerUp.Positive));
        Assert.Equal(1, outer.Count(s => s.Item1 == PowerUp.Negative));
        Assert.Equal(5, outer.Count(s => s == (PowerUp.None, 0)));
        Assert.All(outer.Where(s => s.Item1 == PowerUp.Positive), s => Assert.Contains(s.Item2, target.powerUpPositiveValues));
        Assert.All(outer.Where(s => s.Item1 == PowerUp.Negative), s => Assert.Contains(s.Item2, target.powerUpNegativeValues));
        Assert.Equal(3, target.indexesUsed.Distinct().Count());

        // The moving labels sit on their slots and say their values.
        string Label(int i) => first[i].Item1 == PowerUp.Positive ? "+" + first[i].Item2 : first[i].Item2.ToString();
        foreach (var label in new[] { target.positive1PowerUpText, target.positive2PowerUpText, target.negativePowerUpText })
        {
            // IndexOf gives -1 when a label's parent is not a slot; the range check catches that
            // before the index is used, and also rules out the centre.
            var slot = Array.IndexOf(target.slotsRects, label.rectTransform.parent);
            Assert.InRange(slot, 0, 7);
            Assert.Equal(Label(slot), label.text);
            Assert.Equal(Vector2.Zero, label.rectTransform.anchoredPosition);
        }
    }

    [Fact]
    public void A_layout_with_no_free_direction_left_says_so_and_puts_its_label_on_the_first_slot()
    {
        soccer.Ready();
        var target = soccer.Target;
        // Three slots: two directions and the centre, for three drawn slots.
        target.slotsRects = target.slotsRects.Take(2).Append(target.slotsRects[8]).ToArray();
        // The slot array must shrink along with the rects, since both are read by the same index.
        target.powerUpsSlots = new PowerUpSlot[3];
        target.SetUpPowerUps();

        Assert.True(soccer.Host.Logged("Should never see this"));
        Assert.Same(target.slotsRects[0], target.negativePowerUpText.rectTransform.parent);
        // The plus sign is trimmed because the slot holds a bare number while a label may carry a
        // sign.
        Assert.Equal(target.powerUpsSlots[0].value.ToString(), target.negativePowerUpText.text.TrimStart('+'));
    }

    public static TheoryData<int, PowerUp, int, int, int, bool, int> Impacts => new()
    {
        // power before, slot kind, slot value, target power -> power after, shattered, power-up events
        { 0, PowerUp.Positive, 1, 10, 1, false, 1 },
        { 7, PowerUp.Positive, 3, 10, 10, true, 1 },    // exactly the target's power breaks it
        { 8, PowerUp.Positive, 5, 10, 13, true, 1 },
        { 9, PowerUp.None, 0, 10, 9, false, 0 },        // an empty slot changes nothing and says nothing
        { 5, PowerUp.Negative, -2, 10, 3, false, 1 },
        { 1, PowerUp.Negative, -3, 10, 0, false, 1 },   // never below 0
        { 0, PowerUp.None, 0, 0, 0, true, 0 },          // a board of no power breaks at any impact
    };

    [Theory, MemberData(nameof(Impacts))]
    public void An_impact_adds_the_aimed_slot_to_the_power_and_breaks_the_board_once_it_reaches_the_target(
        int before, PowerUp kind, int value, int targetPower, int after, bool shattered, int powerUps)
    {
        soccer.Ready();
        var target = soccer.Target;
        var stats = soccer.Stats;
        var events = Probe.On(target.hitPowerUpGameEvent);
        // Power is written through the fields, and the aimed slot is replaced after Ready has laid
        // its random layout, so the table row alone decides the result.
        target.power = targetPower;
        stats.power = before;
        stats.currentHitDirection = Direction.NorthWest;
        target.powerUpsSlots[(int)Direction.NorthWest] = new PowerUpSlot(kind, value);

        // The impact is called directly, without a flight, so the ball's states play no part in
        // the outcome.
        target.OnTargetHit();

        Assert.Equal(after, stats.power);
        Assert.Equal(shattered, target.destroyed);
        Assert.Equal(shattered, stats.targetDestroyed);
        Assert.Equal(powerUps, events.Count);
        // The last power-up is recorded even for an empty slot, although that slot raises no
        // power-up event.
        Assert.Equal((kind, value), (stats.lastPowerUpUsed, stats.lastPowerUpValueUsed));
        Assert.True(target.animateBar && target.up);
        // A target power of 0 would make this 0 / 0, which is NaN, so it counts as full. Otherwise
        // 3 of 10 gives 0.3, and 13 of 10 is clamped to 1.
        var fraction = targetPower <= 0 ? 1f : Math.Clamp(after / (float)targetPower, 0f, 1f);
        Assert.Equal(fraction, target.powerAverage);
        Assert.False(float.IsNaN(target.powerAverage));
        // Short of the target a fresh layout is laid; a break lays none.
        if (!shattered) Assert.Equal(3, target.indexesUsed.Count);
        Assert.Equal(!shattered, target.powerUpsCanvas.activeSelf);
    }

    [Fact]
    public void The_bar_climbs_to_the_gathered_fraction_and_drains_and_climbs_again_from_where_it_is()
    {
        soccer.Ready();
        var target = soccer.Target;
        var stats = soccer.Stats;
        stats.currentHitDirection = Direction.None;   // the centre: +1
        // The board needs 10, so this first point fills a tenth of the bar.
        target.OnTargetHit();
        Assert.True(soccer.Host.StepUntil(() => !target.up, 30));
        Assert.Equal(0.1f, target.bar.fillAmount, 1e-4f);
        soccer.Host.StepSeconds(0.3f);
        var draining = target.lerpBar;
        // The bar must be caught part-way down: at either end, the check after the next impact
        // could not tell a kept position from a restarted one.
        Assert.InRange(draining, 0.01f, 0.99f);
        target.OnTargetHit();
        Assert.Equal(draining, target.lerpBar);
        Assert.True(soccer.Host.StepUntil(() => !target.up, 30));
        // The second impact also hits the centre, which the new layout keeps at +1, so the bar now
        // climbs to 2 / 10.
        Assert.Equal(0.2f, target.bar.fillAmount, 1e-4f);
        Assert.Equal("10", target.powerText.text);   // set once per rise, not by impacts
    }

    [Theory]
    [InlineData(PowerUp.Positive, 3, "+3", true)]
    [InlineData(PowerUp.Negative, -2, "-2", false)]
    public void The_power_up_label_shows_the_value_and_a_word_in_the_slot_colour_then_rises_and_fades(PowerUp kind, int value, string text, bool positive)
    {
        soccer.Ready();
        var ui = soccer.Screen;
        // ShowPowerUpLabel takes its text and colour from these stats, so no kick is needed.
        soccer.Stats.lastPowerUpUsed = kind;
        soccer.Stats.lastPowerUpValueUsed = value;
        ui.ShowPowerUpLabel();

        Assert.Equal(text, ui.powerUpText.text);
        if (positive) Assert.Contains(ui.powerUpLabelText.text, new[] { "Great!", "Perfect!", "Nice!" });
        else Assert.Equal("Oops!", ui.powerUpLabelText.text);
        var colour = positive ? ui.successColor : ui.failedColor;
        Assert.Equal(colour, ui.powerUpText.color);
        Assert.Equal(colour, ui.powerUpLabelText.color);

        soccer.Host.StepSeconds(0.2f);
        Assert.Equal(1f, ui.powerUpGroup.alpha);
        Assert.Equal(new Vector2(0f, 200f), ui.powerUpGroupRect.anchoredPosition);
        // This is 1.2 seconds after the label appeared: it has risen from 200 to 300 and faded out
        // completely.
        soccer.Host.StepSeconds(1.0f);
        Assert.Equal(0f, ui.powerUpGroup.alpha);
        Assert.Equal(new Vector2(0f, 300f), ui.powerUpGroupRect.anchoredPosition);
    }

    [Fact]
    public void The_ball_label_shows_the_plain_power_first_and_the_big_number_text_after_each_change()
    {
        soccer.Ready();
        var hud = SceneObject.FindFirst<BallHUD>()!;
        Assert.Equal("0", hud.powerText.text);
        soccer.Stats.Power = 1500;
        // No step is run after the write, so the label must be updated by the change event itself,
        // not by a later frame.
        Assert.Equal("1.5K", hud.powerText.text);
        Assert.Equal(soccer.Ball.rb.position, hud.transform.position);
    }

    [Fact]
    public void A_slow_drag_is_a_tap_once_its_time_runs_out_and_a_held_finger_kicks_again_after_the_window()
    {
        soccer.Ready();
        var host = soccer.Host;
        var at = soccer.BallOnScreen();
        host.PointerDown(at.X, at.Y); host.Step();
        // Speed is measured from the last fast point (here the press): a finger wiggling within 20 pixels of it
        // (0.17 world units, 5 units a second at most) never swipes.
        for (int i = 1; i <= 20 && !soccer.Player.gestureExecuted; i++) { host.PointerMove(at.X + (i % 2 == 0 ? 12f : 20f), at.Y); host.Step(); }
        Assert.True(soccer.Player.gestureExecuted);
        // A gesture executed without being started marks a tap; a swipe sets gestureStarted.
        Assert.False(soccer.Player.gestureStarted);
        Assert.Equal(Direction.None, soccer.Player.hitDirection);
        Assert.True(host.Logged("Tap"));
        host.Step();
        Assert.Same(soccer.Ball.shootingState, soccer.BallState);

        // The window closes after a quarter second; the next drag event of the same finger kicks again.
        host.StepSeconds(0.3f);
        // The finger is still down here, so the flag is cleared by time and not by lifting.
        Assert.False(soccer.Player.gestureExecuted);
        host.PointerMove(at.X + 14f, at.Y); host.Step();
        Assert.True(soccer.Player.gestureExecuted);
        host.PointerUp(at.X + 14f, at.Y); host.Step();   // lifted during the window: nothing more
        Assert.Equal(2, host.Logs.Count(l => l.Message == "Tap"));
    }

    [Fact]
    public void A_swipe_whose_shifted_angle_is_exactly_zero_is_still_a_swipe_east()
    {
        soccer.Ready();
        // Player angles are shifted by 27.5 degrees, so a swipe at -27.5 gives a raw angle of 0.
        // That value must not be taken for a missing angle, which would turn the swipe into a tap.
        soccer.Swipe(-27.5f);
        Assert.True(soccer.Player.gestureStarted);
        Assert.Equal(0f, soccer.Player.rawHitAngle, 0.05f);
        Assert.Equal(Direction.East, soccer.Player.hitDirection);
        Assert.False(soccer.Host.Logged("Tap"));
    }

    [Fact]
    public void Kicks_are_refused_while_the_ball_flies_and_a_refused_kick_changes_nothing_but_the_shake()
    {
        soccer.Ready();
        soccer.Swipe(Direction.North);
        Assert.Same(soccer.Ball.shootingState, soccer.BallState);
        // The probe is attached after the accepted kick, so it counts only the refused one.
        var shakes = Probe.On(soccer.Ball.gestureHitShakeEvent);
        // 207.5 is West's 180 degrees plus the 27.5 shift.
        Assert.False(soccer.Ball.Hit(new HitInfo(Direction.West, 207.5f, 1)));
        Assert.Equal(1, shakes.Count);
        Assert.Equal(Direction.North, soccer.Stats.currentHitDirection);
        Assert.Equal(Direction.North, soccer.Ball.HitDirection);
        Assert.Same(soccer.Ball.shootingState, soccer.BallState);
    }

    [Fact]
    public void A_missed_ball_bounces_once_half_way_then_lands_at_the_failed_point_and_rises_again()
    {
        soccer.Ready();
        var ball = soccer.Ball;
        var seen = new List<State>();
        soccer.Swipe(Direction.West);
        soccer.Host.StepUntil(() =>
        {
            // Only changes of state are recorded, so a state lasting many frames appears once.
            // comingBackState is listed twice because landingState comes between. The empty-list
            // test must come first, as seen[^1] would throw.
            if (seen.Count == 0 || seen[^1] != soccer.BallState) seen.Add(soccer.BallState);
            return soccer.BallState == ball.readyState;
        }, 200);
        // The result of StepUntil is not checked above, but a timeout still fails here because
        // readyState would be missing from the end.
        Assert.Equal(new State[] { ball.shootingState, ball.impactState, ball.comingBackState, ball.landingState, ball.comingBackState,
            ball.failedLandingState, ball.failedState, ball.spawnState, ball.readyState }, seen);
        // A NaN rotation throws nothing by itself, so it has to be looked for explicitly.
        Assert.False(float.IsNaN(ball.transform.rotation.X));
    }
}
