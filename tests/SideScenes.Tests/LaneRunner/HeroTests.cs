/*
 * Checks the hero's jump, steering, swipe reading, damage blink and slide in a loaded lane scene.
 * Some tests call the hero's input handlers directly to look at the movement alone; others send
 * keys and pointer events through the host, so the input controller takes part too. Hero and
 * controller settings are changed in the tweak callback, before the scene's first calls. Time
 * passes only when the host is stepped, so expected times are turned into frame counts or read
 * back from them.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class HeroTests
{
    /// <summary>
    /// Changes the hero in the built but unloaded scene, so the new values are in place when the
    /// jump constants are worked out.
    /// </summary>
    static void SetUp(Scene scene, Action<Character> change) => change(LaneHost.InBuilt<Character>(scene));

    [Theory]
    [InlineData(2.5f, 0.3f, -55.556f, 16.667f)]
    [InlineData(4f, 0.4f, -50f, 20f)]
    [InlineData(1f, 0.25f, -32f, 8f)]
    public void Jump_constants_come_from_the_apex_height_and_time_and_a_jump_peaks_there(float height, float apex, float gravity, float velocity)
    {
        using var lane = new LaneHost(tweak: s => SetUp(s, h => { h.jumpHeight = height; h.timeToJumpApex = apex; }));
        lane.Load();
        var hero = lane.Hero;
        // The constants follow gravity = -2h / t² and velocity = -gravity * t: height 2.5 and apex
        // 0.3 give -5 / 0.09 = -55.556, then 55.556 * 0.3 = 16.667.
        Assert.Equal(gravity, hero.gravity, 2);
        Assert.Equal(velocity, hero.jumpVelocity, 2);

        // A jump is ignored in the air, so the hero gets a few frames to stand on the road first.
        lane.Host.Step(5);
        hero.OnJumpInputTrigger();
        float peak = 0f;
        int peakFrame = 0, landFrame = 0;
        for (int f = 1; f <= 60 && landFrame == 0; f++)
        {
            lane.Host.Step();
            float y = hero.transform.position.Y;
            if (y > peak) { peak = y; peakFrame = f; }
            // The first two frames are left out, so the ground contact of the take-off is not
            // taken for the landing.
            if (f > 2 && hero.controller.collisionsInfo.Below) landFrame = f;
        }
        // Each frame adds gravity before it moves, so at 30 frames a second the apex falls short by about v dt / 2.
        Assert.InRange(peak, height - velocity * LaneHostFrame / 2f - 0.02f, height);
        // 0.07 s is about two frames, the grain at which a peak can be seen here.
        Assert.InRange(peakFrame * LaneHostFrame, apex - 0.07f, apex + 0.07f);
        // Rise and fall take the same time, so the landing comes at twice the apex time. If the
        // hero never lands, landFrame stays 0 and falls below the range.
        Assert.InRange(landFrame * LaneHostFrame, 2f * apex - 0.07f, 2f * apex + 0.07f);
    }

    const float LaneHostFrame = Engine.Testing.TestHost.FrameTime;

    [Theory]
    [InlineData(false, "D,D", 5f)]        // the second lane change is clamped
    [InlineData(false, "A", -5f)]
    [InlineData(false, "A,A,D", 0f)]
    [InlineData(false, "W", 0f)]          // up jumps, it does not steer
    public void Lane_swipes_step_the_target_five_units_within_the_road(bool free, string keys, float target)
    {
        using var lane = new LaneHost(tweak: s => LaneHost.InBuilt<CharacterInputController>(s).useFreeHorizontalMovement = free);
        lane.Load();
        // One key per frame. "A,A,D" goes 0, -5, -5, 0: without the clamp the second A would reach
        // -10 and the D would end at -5.
        foreach (var key in keys.Split(','))
        {
            lane.Host.PressKey(Enum.Parse<KeyCode>(key));
            lane.Host.Step();
        }
        Assert.Equal(target, lane.Hero.xTargetPosition);
        // The target jumps at once, while the body needs some frames to get there.
        lane.Host.Step(20);
        Assert.Equal(target, lane.Hero.transform.position.X, 1);
    }

    [Fact]
    public void Free_mode_keys_move_half_a_unit_a_frame_up_to_seven_and_a_drag_follows_the_finger()
    {
        using var lane = new LaneHost(tweak: s => LaneHost.InBuilt<CharacterInputController>(s).useFreeHorizontalMovement = true);
        lane.Load();
        var hero = lane.Hero;
        lane.Host.Step(20);   // the fade layer takes every touch until it has faded out
        hero.OnSwipeInputTrigger(Vector2.UnitX);   // left and right swipes do nothing in free mode
        Assert.Equal(0f, hero.xTargetPosition);
        lane.Host.KeyDown(KeyCode.D);
        // Four frames at half a unit each make 2.
        lane.Host.Step(4);
        Assert.Equal(2f, hero.xTargetPosition, 3);
        // 34 frames in all would make 17; the target stops at the limit of 7.
        lane.Host.Step(30);
        Assert.Equal(7f, hero.xTargetPosition);
        // The key must be up before the drag, or it would go on pushing the target and spoil the
        // measured travel.
        lane.Host.KeyUp(KeyCode.D);
        lane.Host.Step();

        // A horizontal drag moves the target by the finger's travel at the hero's depth, never with a swipe.
        float before = hero.xTargetPosition;
        lane.Host.PointerDown(400f, 300f);
        lane.Host.Step();
        // Six moves of 40 pixels take the finger from 400 to 160, leftwards and away from the
        // limit the target stands at.
        for (int i = 1; i <= 6; i++) { lane.Host.PointerMove(400f - 40f * i, 300f); lane.Host.Step(); }
        lane.Host.PointerUp(160f, 300f);
        lane.Host.Step();
        float moved = hero.xTargetPosition - before;
        var cam = LaneHost.Find<CameraController>();
        // Projects both ends of the drag onto the plane at the hero's depth. Only the difference
        // in x counts, so the camera's own x drops out.
        float expected = cam.Camera!.ScreenToWorldPoint(new Vector3(160f, 300f, cam.CameraDepthToTargetPlane)).X
                       - cam.Camera.ScreenToWorldPoint(new Vector3(400f, 300f, cam.CameraDepthToTargetPlane)).X;
        Assert.True(moved < -2f, $"the drag moved the target by {moved}");
        // Precision 0 compares the two after rounding to whole units.
        Assert.Equal(expected, moved, 0);
        // Still on the ground: the drag set off no jump.
        Assert.Equal(0f, hero.transform.position.Y, 2);
    }

    /// <summary>
    /// The diagonal sectors belong to up and down, which are 135 degrees wide, against 45 for right
    /// and left. The edges 22.5 and 337.5 count as right, 157.5 as up and 202.5 as left. Negative
    /// angles wrap, so -90 reads as 270, and NaN gives no direction.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 1f)]
    [InlineData(20f, 1f, 0f)]
    [InlineData(22.5f, 1f, 0f)]
    [InlineData(22.51f, 0f, 1f)]
    [InlineData(157.5f, 0f, 1f)]
    [InlineData(157.51f, -1f, 0f)]
    [InlineData(202.5f, -1f, 0f)]
    [InlineData(202.51f, 0f, -1f)]
    [InlineData(337.49f, 0f, -1f)]
    [InlineData(337.5f, 1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Swipe_sectors_at_their_edges(float angle, float x, float y)
        => Assert.Equal(new Vector2(x, y), new CharacterInputController().GetSwipeDirectionFromAngle(angle));

    [Fact]
    public void A_swipe_is_read_in_screen_fractions_so_a_portrait_screen_flattens_it_and_one_press_swipes_once()
    {
        using var lane = new LaneHost();
        lane.Load();
        var hero = lane.Hero;
        var swipes = new List<Vector2>();
        hero.inputControllerController.SwipeTriggered += swipes.Add;
        lane.Host.Step(20);

        // 35 degrees in pixels is about 21.5 degrees in screen fractions of a 540 x 960 screen: right, not up.
        lane.Host.PointerDown(200f, 400f);
        lane.Host.Step();
        lane.Host.PointerMove(300f, 470f);
        lane.Host.Step();
        // the finger curls upward: still the one swipe of this press
        lane.Host.PointerMove(300f, 700f);
        lane.Host.Step();
        lane.Host.PointerUp(300f, 700f);
        lane.Host.Step();
        // The curl ends at 100 / 540 across and 300 / 960 up, about 59 degrees, which alone would
        // read as up. It adds nothing, as this press has already swiped.
        Assert.Equal([Vector2.UnitX], swipes);

        lane.Swipe(Vector2.UnitY);
        Assert.Equal([Vector2.UnitX, Vector2.UnitY], swipes);
    }

    [Fact]
    public void Hits_in_quick_succession_blink_the_hero_and_give_back_its_own_colour()
    {
        using var lane = new LaneHost();
        lane.Load();
        var hero = lane.Hero;
        // Read from the shared material before any hit, so it is the colour the hero must return
        // to.
        var own = hero.bodyRenderer!.sharedMaterial!.color;
        var shared = hero.bodyRenderer.sharedMaterial;
        hero.TakeDamage();
        lane.Host.Step(4);
        Assert.NotEqual(own, hero.bodyRenderer.material.color);
        hero.TakeDamage();                      // a second hit while the first blink is half way
        lane.Host.Step(3);
        hero.TakeDamage();
        lane.Host.StepSeconds(1f);
        // A blink that took the tinted colour of the moment as the one to restore would leave the
        // hero tinted after overlapping hits.
        Assert.Equal(own, hero.bodyRenderer.material.color);
        Assert.NotSame(shared, hero.bodyRenderer.sharedMaterial);   // the blink works on the body's own copy
        Assert.Equal(own, shared.color);
    }

    [Fact]
    public void A_slide_lasts_three_units_and_a_slide_or_second_jump_in_the_air_does_nothing()
    {
        using var lane = new LaneHost();
        lane.Load();
        var hero = lane.Hero;
        lane.Host.Step(3);
        hero.OnSlideInputTrigger();
        // Read after the trigger, which sets it to where this slide began.
        float start = hero.slideStartPosition;
        Assert.True(hero.characterState.sliding.Value);
        lane.Host.StepUntil(() => !hero.characterState.sliding.Value, 30);
        // The end is noticed on a frame, so the hero overshoots the 3 units by up to a frame's
        // run.
        Assert.InRange(hero.transform.position.Z - start, 3f, 3.6f);

        hero.OnJumpInputTrigger();
        lane.Host.Step(3);
        float vy = hero.velocity.Y;
        hero.OnSwipeInputTrigger(Vector2.UnitY);
        hero.OnSlideInputTrigger();
        // Exact equality holds because no frame is stepped after vy is read, so gravity has not
        // touched it.
        Assert.Equal(vy, hero.velocity.Y);
        Assert.False(hero.characterState.sliding.Value);
    }
}
