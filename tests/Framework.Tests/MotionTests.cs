/*
 * Checks timing and movement of the screen transition, the flying particles and the swipe pager by
 * stepping a test host and reading values between frames. The showcase tests build the scene
 * through ShellFixture and then take its parts from the static ShowcaseMore.Last, which is set by
 * that build, so it has to be read afterwards. The pager tests mostly use a small scene of their
 * own with round page sizes. Time scale and the current event system are static too, so a test
 * that changes the time scale has to put it back.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Quorvik.Particles;
using Xunit;

namespace Framework.Tests;

public class TransitionTests
{
    /// <summary>
    /// Opens the page that holds the transition and the particle buttons, so that taps can reach
    /// them. The caller owns the host and disposes it.
    /// </summary>
    static TestHost More(out ShowcaseScene.Parts shell, out ShowcaseMore.Parts more)
    {
        var host = ShellFixture.Showcase(out shell);
        more = ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        return host;
    }

    [Fact]
    public void Fade_in_covers_in_0_4_s_whatever_the_speed_with_input_blocked_then_fade_out_takes_its_speed()
    {
        using var host = More(out var shell, out var more);
        var t = more.Transition;
        // Kept from before the fade, because blocking input means switching this object off.
        var events = EventSystem.current!.gameObject;
        int endIn = 0, doneIn = 0, endOut = 0, doneOut = 0;
        t.EndFadeIn += () => endIn++;
        t.EndFadeOut += () => endOut++;
        // A speed of 2 is passed, yet the cover must be complete within 30 frames, one second:
        // covering ignores the argument.
        t.FadeIn(2f, () => doneIn++);
        host.Step();
        Assert.False(events.activeSelf);
        Assert.Equal(1f, more.Transition.fadeMaterial!.GetFloat("_Negative"));

        // A tap while covering reaches nothing.
        host.TapOn(more.Buttons["Coins"]);
        Assert.Empty(more.Particles.currencyPool);
        Assert.True(host.StepUntil(() => doneIn == 1, 30));
        Assert.Equal(1f, t.fadeMaterial!.GetFloat("_Threshold"));
        Assert.Equal((1, 1), (endIn, doneIn));
        Assert.False(events.activeSelf);
        // Input comes back one frame after the end callback, not together with it.
        host.Step();
        Assert.True(events.activeSelf);

        t.FadeOut(2f, () => doneOut++);
        host.StepSeconds(1f);
        // Uncovering runs from 1 down to 0 over the given seconds, so 1 - 1/2 = 0.5 here.
        Assert.InRange(t.fadeValue, 0.4f, 0.6f); // half way after a second of two
        Assert.Equal(0f, t.fadeMaterial.GetFloat("_Negative"));
        host.StepSeconds(1.1f);
        Assert.Equal((1, 1), (endOut, doneOut));
        Assert.Equal(0f, t.fadeMaterial.GetFloat("_Threshold"));
        host.Step();
        Assert.True(events.activeSelf);
        // The same tap that did nothing during the cover now launches coins, which shows that the
        // block was the cause.
        host.TapOn(more.Buttons["Coins"]);
        host.Step(3);
        Assert.NotEmpty(SceneObject.FindAll<CurvedAnimation>());
    }

    [Fact]
    public void Fade_in_lasts_0_4_s()
    {
        using var host = More(out _, out var more);
        int frames = 0;
        bool done = false;
        // If the speed counted, five seconds at 30 frames each would need 150 frames, and the loop
        // would stop at its limit of 100 with the range check failing.
        more.Transition.FadeIn(5f, () => done = true);
        while (!done && frames < 100) { host.Step(); frames++; }
        // 0.4 s at 30 frames a second, plus the frame that waits for its end.
        Assert.InRange(frames, 12, 14);
    }

    [Fact]
    public void Input_comes_back_when_the_controller_is_switched_off_midway_and_a_restart_jumps_back_to_full_cover()
    {
        using var host = More(out _, out var more);
        var t = more.Transition;
        var events = EventSystem.current!.gameObject;
        t.FadeIn(0.4f, null);
        // Past the 0.4 s cover and the frame after it, so the uncovering starts from a finished
        // transition.
        host.StepSeconds(0.6f);
        t.FadeOut(1f, null);
        host.StepSeconds(0.5f);
        var half = t.fadeValue;
        Assert.InRange(half, 0.3f, 0.7f);
        // A restart does not go on from the half-way value. Two frames later the value is still
        // near 1, about 1 - 2/30 = 0.93.
        t.FadeOut(1f, null);
        host.Step(2);
        Assert.True(t.fadeValue > half); // started again from full cover
        Assert.False(events.activeSelf);
        // Switching the object off stops the fade before its end, so input has to be given back
        // right there; no frame is stepped before the check.
        t.gameObject.SetActive(false);
        Assert.True(events.activeSelf);
    }

    [Fact]
    public void After_a_transition_duplicate_event_systems_are_gone_and_forcing_covers_at_once()
    {
        using var host = More(out _, out var more);
        // A second event system, as a newly loaded scene could bring. The one that was there first
        // must be the survivor.
        var extra = Ui.EventSystem("Extra");
        more.Transition.FadeIn(0.4f, null);
        host.StepSeconds(0.6f);
        Assert.True(extra.IsDestroyed);
        Assert.Single(SceneObject.FindAll<EventSystem>());
        more.Transition.FadeOut(0.1f, null);
        host.StepSeconds(0.3f);
        // Called when the cover has gone. Value and material must both be full with no frame
        // stepped.
        more.Transition.ForceTransition();
        Assert.Equal(1f, more.Transition.fadeValue);
        Assert.Equal(1f, more.Transition.fadeMaterial!.GetFloat("_Threshold"));
    }
}

public class ParticleTests
{
    [Fact]
    public void A_bunch_of_three_calls_back_per_arrival_and_the_particles_go_back_to_the_pool()
    {
        using var host = ShellFixture.Showcase(out _);
        var more = ShowcaseMore.Last!;
        var particles = more.Particles;
        int interval = 0, end = 0, spawned = 0;
        // Launches are 0.05 s apart, the first inside this call, so all three have left by 0.1 s.
        // None has landed at 0.2 s, and all have by 0.8 s.
        particles.SpawnBunch(3, Vector3.Zero, null, ParticleController.eParticleTarget.coins, 0.05f, () => end++, () => interval++, () => spawned++);
        Assert.Equal(1, spawned); // right after the first launch
        host.StepSeconds(0.2f);
        Assert.Equal(3, spawned);
        Assert.Equal(0, interval);
        host.StepSeconds(0.6f);
        // The last arrival calls the end callback in place of the interval one: three particles
        // give two and one.
        Assert.Equal(2, interval);
        Assert.Equal(1, end);
        Assert.Equal(3, particles.currencyPool.Count);
        Assert.All(particles.currencyPool, p => Assert.False(p.gameObject.activeSelf));

        // Reused particles carry no earlier callback.
        particles.SpawnParticle(Vector3.Zero, null, ParticleController.eParticleTarget.gems, null);
        host.StepSeconds(0.8f);
        Assert.Equal((2, 1), (interval, end));
        // Still three after a fourth launch, so a pooled particle was reused and came back.
        Assert.Equal(3, particles.currencyPool.Count);
    }

    [Fact]
    public void A_flight_takes_25_physics_steps_on_a_curve_and_freezes_at_time_scale_0()
    {
        using var host = ShellFixture.Showcase(out _);
        var particles = ShowcaseMore.Last!.Particles;
        var target = ShowcaseMore.Last!.Particles.ParticleTargets[0];
        bool landed = false;
        particles.SpawnParticle(Vector3.Zero, null, target, () => landed = true);
        // The pool keeps landed particles as inactive objects, so the active one is the particle
        // in flight.
        var flyer = SceneObject.FindAll<CurvedAnimation>().Single(p => p.gameObject.activeSelf);
        int steps = 0;
        var positions = new List<Vector3>();
        while (!landed && steps < 100)
        {
            // Steps the loop by exactly one physics step a time, so the count below is in physics
            // steps and not in frames.
            host.Loop.Step(Time.fixedDeltaTime);
            positions.Add(flyer.transform.position);
            steps++;
        }
        Assert.Equal(25, steps); // t = 0, 0.04, ..., 0.96 then the end
        Assert.True(Vector3.Distance(positions[^1], target.position) < Vector3.Distance(positions[0], target.position));

        // The scale is static, and the finally block restores it even when the check fails;
        // otherwise later tests would run with time standing still.
        Time.timeScale = 0f;
        try
        {
            bool second = false;
            particles.SpawnParticle(Vector3.Zero, null, target, () => second = true);
            host.StepSeconds(1f);
            Assert.False(second);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Coin_button_sends_ten_coins_that_count_up_on_the_counter()
    {
        using var host = ShellFixture.Showcase(out _);
        var more = ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        host.TapOn(more.Buttons["Coins"]);
        // Long enough for all ten coins to leave and land; each landing adds to the counter, which
        // ends at 10.
        host.StepSeconds(1.5f);
        Assert.Equal("10", more.Coins.text);
        Assert.Equal("All landed", more.Actions.status!.text);
    }
}

public class PagerTests
{
    /// <summary>A pager 1000 units a page, with its viewport filling the middle of the screen.</summary>
    static TestHost Pager(out UIDragger pager, bool looped = true)
    {
        // Filled in by the scene's build function, which runs on LoadScene, so it is null until
        // then.
        UIDragger? made = null;
        var host = new TestHost([new SceneDefinition("Pager", _ =>
        {
            Ui.EventSystem();
            var canvas = Ui.Canvas();
            var view = Ui.Element(canvas.transform, "View", Vector2.Zero, new Vector2(1000, 600));
            view.AddComponent<Image>().color = Color.clear;
            var content = Ui.Element(view.transform, "Content", Vector2.Zero, new Vector2(1000, 600));
            made = view.AddComponent<UIDragger>();
            made.DragTarget = content.transform;
            // With pages of 1000 units, limits from -2000 to 0 leave three pages.
            if (!looped) { made.Looped = false; made.MinX = -2000; made.MaxX = 0; }
        })]);
        host.LoadScene("Pager");
        host.Step();
        pager = made!;
        return host;
    }

    /// <summary>
    /// The drag is in screen units and the page in content units. A drag of 50 is too short and
    /// glides back to 0, while 150 either way moves one whole page.
    /// </summary>
    [Theory]
    [InlineData(150f, 1000f)]
    [InlineData(50f, 0f)]
    [InlineData(-150f, -1000f)]
    public void A_drag_glides_to_the_nearest_page_in_its_direction(float drag, float page)
    {
        using var host = Pager(out var pager);
        host.Drag(270, 480, 270 + drag, 480, frames: 10);
        host.StepSeconds(0.3f);
        Assert.Equal(page, pager.DragTarget!.localPosition.X, 1);
    }

    [Fact]
    public void Without_looping_the_limits_hold()
    {
        using var host = Pager(out var pager, looped: false);
        // Dragging right on the first page would lead to 1000, but the upper limit brings it back
        // to 0.
        host.Drag(270, 480, 420, 480);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, pager.DragTarget!.localPosition.X, 1);
        // Three drags for two steps: -1000, -2000, and the third is held at the lower limit.
        for (int i = 0; i < 3; i++)
        {
            host.Drag(400, 480, 250, 480);
            host.StepSeconds(0.3f);
        }
        Assert.Equal(-2000f, pager.DragTarget.localPosition.X, 1);
    }

    [Fact]
    public void A_fake_swipe_returns_to_its_page_on_wide_pages_and_reaches_the_next_on_narrow_ones_and_reset_jumps_home()
    {
        using var host = Pager(out var pager);
        pager.FakeSwipeLeft();
        // The fake swipe moves the content 25 units at once, with no frame stepped. On a page of
        // 1000 that is too little to turn it, so it glides back.
        Assert.Equal(-25f, pager.DragTarget!.localPosition.X, 1);
        host.Step();
        host.StepSeconds(0.3f);
        Assert.Equal(0f, pager.DragTarget.localPosition.X, 1);

        // With a limit of 800 the same nudge is enough, and the glide ends one such width away at
        // -800.
        pager.DeltaLimit = 800;
        pager.FakeSwipeLeft();
        host.StepSeconds(0.3f);
        Assert.Equal(-800f, pager.DragTarget.localPosition.X, 1);

        // A glide: half way, a reset ends it on page 0 at once; the glide then stays there.
        pager.FakeSwipeLeft();
        host.Step(2);
        pager.ResetContent();
        // Compared exactly, without rounding: the reset sets the position instead of gliding to
        // it.
        Assert.Equal(0f, pager.DragTarget.localPosition.X);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, pager.DragTarget.localPosition.X);
    }

    [Fact]
    public void The_showcase_pager_pages_with_its_arrows_and_stays_within_its_three_pages()
    {
        using var host = ShellFixture.Showcase(out _);
        var more = ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        // One tap more than there are steps: -800, -1600, and the third stays at -1600. Each glide
        // is given time to end before the next tap.
        for (int i = 0; i < 3; i++) { host.TapOn(more.Buttons["Next"]); host.StepSeconds(0.3f); }
        Assert.Equal(-1600f, more.PagerContent.localPosition.X, 1);
        host.TapOn(more.Buttons["Prev"]);
        host.StepSeconds(0.3f);
        Assert.Equal(-800f, more.PagerContent.localPosition.X, 1);
        host.TapOn(more.Buttons["Reset"]);
        // No time passes after the tap, so the reset must jump.
        Assert.Equal(0f, more.PagerContent.localPosition.X, 1);
    }
}

public class ShowcasePageTests
{
    [Fact]
    public void The_more_page_and_the_language_page_each_take_the_place_of_the_others()
    {
        using var host = ShellFixture.Showcase(out var shell);
        var more = ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        Assert.True(more.Page.activeSelf);
        Assert.False(shell.Page.gameObject.activeSelf);
        // The picture is checked apart from the page, because it has to be shown and hidden along
        // with it.
        Assert.True(more.Picture.gameObject.activeSelf);

        host.TapOn(Lexary.LanguageShowcase.Last!.Tab);
        host.Step();
        Assert.False(more.Page.activeSelf);
        Assert.False(more.Picture.gameObject.activeSelf);
        Assert.True(Lexary.LanguageShowcase.Last.Page.gameObject.activeSelf);

        host.TapOn(more.Tab);
        Assert.True(more.Page.activeSelf);
        Assert.False(Lexary.LanguageShowcase.Last.Page.gameObject.activeSelf);
        // A second tap on the open page's own tab closes it and brings the first page back.
        host.TapOn(more.Tab);
        Assert.True(shell.Page.gameObject.activeSelf);
        Assert.False(more.Page.activeSelf);
    }
}
