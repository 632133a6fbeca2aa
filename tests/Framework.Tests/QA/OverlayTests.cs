/*
 * Plays the manager test scene in a TestHost and checks four of its widgets: the touch overlay,
 * the clock overlay, the clock demo and the language demo. Screen() loads the scene and hands back
 * its parts; a test then feeds pointers, typed text or button calls, steps frames where the widget
 * needs them, and reads what is shown. The clock offset and the time scale are static, so the
 * tests that change them put them back.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Lexary;
using Quorvik;
using Quorvik.CentrilizedManager;
using Quorvik.TimeManager;
using Xunit;

namespace Framework.Tests.QA;

/// <summary>The manager test screen's overlays and demos, played in the screen itself.</summary>
public class OverlayTests
{
    /// <summary>
    /// ManagerTestScene.Last is static and is read only after the load and two frames, so it refers
    /// to the scene just built. The caller owns the returned host and must dispose it.
    /// </summary>
    static TestHost Screen(out ManagerTestScene.Parts parts)
    {
        var host = new TestHost(ShellFixture.BuildList());
        host.LoadScene(ManagerTestScene.Name);
        host.Step(2);
        parts = ManagerTestScene.Last!;
        return host;
    }

    // ---------------- touch overlay ----------------

    [Fact]
    public void Fingers_get_markers_in_creation_colours_and_a_lifted_finger_fades_alone()
    {
        using var host = Screen(out var parts);
        var overlay = parts.Touch;
        Assert.False(overlay.gameObject.activeSelf); // hidden from its first frame
        // The first flag turns the markers on, the second the lines, coordinates and frame-rate
        // label, which the next test leaves off.
        PointerInput.SetActive(true, true);

        host.PointerDown(100, 200, 0);
        host.PointerDown(300, 400, 1);
        host.Step();
        Assert.Equal(2, overlay.Lines.Count);
        Assert.Equal(new Color(0, 0, 0, 1), overlay.Lines[0].Line!.color);
        Assert.Equal(new Color(0, 0, 1, 1), overlay.Lines[1].Line!.color);
        // 540 x 960 pixels on a 1080 x 1920 canvas: two canvas units a pixel, about the centre.
        Assert.Equal(new Vector3(200 - 540, 400 - 960, 0), overlay.Lines[0].Pointer!.transform.localPosition);
        // Pixel 100 is canvas 200, less half the width 540 gives -340; pixel 200 is canvas 400,
        // less 960 gives -560.
        Assert.Equal("-340 X -560", overlay.Lines[0].Text!.GetComponent<Text>()!.text);
        // The line starts at the right edge, x 540 from the centre, at the height of the marker.
        Assert.Equal(new Vector2(540, 400 - 960), overlay.Lines[0].Line!.points[0]);
        Assert.True(overlay.Lines[0].Line!.enabled);

        host.PointerUp(300, 400, 1);
        // Eight frames at 30 a second are about 0.27 s, longer than the fade, while finger 0 stays
        // down and keeps its alpha.
        host.Step(8);
        Assert.True(overlay.Lines[0].visible);
        Assert.Equal(1f, overlay.Lines[0].CanvasG!.alpha);
        Assert.False(overlay.Lines[1].visible);
        Assert.Equal(0f, overlay.Lines[1].CanvasG!.alpha); // gone in about a sixth of a second

        host.PointerDown(310, 410, 1);
        host.Step();
        Assert.Equal(2, overlay.Lines.Count); // the same marker again, at full alpha at once
        Assert.Equal(1f, overlay.Lines[1].CanvasG!.alpha);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Markers are indexed by finger id, so id 10 alone creates indexes 0 to 10, eleven in all.
    /// Index 9 is yellow and index 10 has the black of index 0.
    /// </summary>
    [Fact]
    public void A_finger_id_past_the_markers_still_gets_one_and_the_eleventh_marker_is_black_again()
    {
        using var host = Screen(out var parts);
        PointerInput.SetActive(true, false);
        host.PointerDown(100, 100, 10);
        host.Step();
        var lines = parts.Touch.Lines;
        Assert.Equal(11, lines.Count);
        Assert.Equal(new Color(0, 0, 0, 1), lines[10].Line!.color);
        Assert.Equal(new Color(1, 0.92f, 0.016f, 1), lines[9].Line!.color);
        // Markers only: no lines, no coordinates, no frame-rate label.
        Assert.False(lines[10].Line!.enabled);
        Assert.False(lines[10].Text!.activeSelf);
        Assert.False(parts.Touch.txtFps!.gameObject.activeSelf);
    }

    [Fact]
    public void The_frame_rate_changes_at_most_four_times_a_second_and_counts_while_paused()
    {
        using var host = Screen(out var parts);
        PointerInput.SetActive(true, true);
        // Stops scaled time, so the label can change only if the overlay counts unscaled time.
        Time.timeScale = 0f;
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            var t = parts.Touch.txtFps!.text;
            // Keeps a text only when it differs from the one before, so the count is the number of
            // visible refreshes: 2 s / 0.25 s is 8, with one either way allowed below.
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
        }
        Time.timeScale = 1f;
        // Two seconds at 30 frames a second: a new figure every 0.25 s at most, each of them near 30.
        Assert.InRange(seen.Count, 7, 9);
        // Split on spaces, "540 x 960 30.0 FPS" has its figure at index 3. The first text is
        // skipped because it may date from before a full interval was measured.
        Assert.All(seen.Skip(1), t => Assert.InRange(float.Parse(t.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture), 26f, 34f));
        Assert.Matches(@"^540 x 960 \d+\.\d FPS$", seen[^1]);
    }

    // ---------------- clock overlay ----------------

    [Theory]
    [InlineData(5, "(+05:00:00)")]
    [InlineData(-3, "(-03:00:00)")]
    [InlineData(24, "(1.00:00:00)")]
    [InlineData(25, "(+1.01:00:00)")]
    [InlineData(0, "(00:00:00)")]
    public void The_clock_text_shows_the_offset_with_a_plus_from_one_hour(int hours, string tail)
        => Assert.Equal("2026/03/05 14:07:09 " + tail, TimeDebug.ClockText(new DateTime(2026, 3, 5, 14, 7, 9), TimeSpan.FromHours(hours)));

    [Fact]
    public void Typed_hours_move_the_clock_and_anything_else_keeps_the_offset()
    {
        using var host = Screen(out var parts);
        var clock = parts.Clock;
        parts.Pages.Show(2);
        try
        {
            void Enter(string text) { clock.OverwritenHours!.text = text; clock.OverwriteHours(); }
            Enter("5");
            Assert.Equal(TimeSpan.FromHours(5), NTimeManager.OverwrittenTime);
            host.Step(2);
            Assert.EndsWith("(+05:00:00)", clock.DateTimeUI!.text);
            // Refused texts leave the 5 hours in place. " 3" fails for its space and "1.5" for not
            // being whole; 100000000 hours fit a TimeSpan but run past the last DateTime year, and
            // 876001 is one beyond 876000, which is 36500 days or about a century.
            foreach (var bad in new[] { "abc", "", "1.5", " 3", "100000000", "876001", "-876001" })
            {
                Enter(bad);
                Assert.Equal(TimeSpan.FromHours(5), NTimeManager.OverwrittenTime);
            }
            Enter("-876000"); // a century back is still a date
            Assert.Equal(TimeSpan.FromHours(-876000), NTimeManager.OverwrittenTime);
            host.Step(2);
            Assert.Empty(host.Errors);
            Enter("0");
            Assert.Equal(TimeSpan.Zero, NTimeManager.OverwrittenTime);
        }
        finally { NTimeManager.OverwriteCurrentTime(TimeSpan.Zero); }
    }

    [Fact]
    public void The_show_switch_hides_and_shows_the_clock()
    {
        using var host = Screen(out var parts);
        var clock = parts.Clock;
        parts.Pages.Show(2);
        host.Step();
        Assert.True(clock.checkTimer!.isOn);
        clock.checkTimer.isOn = false;
        Assert.False(clock.DateTimeUI!.gameObject.activeSelf);
        clock.checkTimer.isOn = true;
        Assert.True(clock.DateTimeUI.gameObject.activeSelf);
    }

    // ---------------- clock demo ----------------

    [Fact]
    public void The_five_second_timer_is_stored_and_fires_at_once_under_a_positive_offset()
    {
        using var host = Screen(out var parts);
        var demo = parts.ClockDemo;
        try
        {
            // An hour ahead, a moment five seconds off has already passed, so SetTimer finishes
            // inside the call: the text is set and the stored key gone without a frame.
            NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(1));
            demo.SetTimer();
            Assert.Equal("Time Up", demo.feedback!.text);
            Assert.False(Prefs.HasKey("TIME_MANAGER_TEST"));
        }
        finally { NTimeManager.OverwriteCurrentTime(TimeSpan.Zero); }
    }

    [Fact]
    public void A_stored_moment_is_scheduled_again_on_the_next_start()
    {
        // Both hosts use this folder, so the second finds the preferences the first left, as a
        // restarted device would.
        var data = Path.Combine(Path.GetTempPath(), "flock-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestHost(ShellFixture.BuildList(), dataPath: data))
            {
                first.LoadScene(ManagerTestScene.Name);
                first.Step(2);
                ManagerTestScene.Last!.ClockDemo.SetTimer();
                Assert.True(Prefs.HasKey("TIME_MANAGER_TEST"));
                Assert.NotEqual("Time Up", ManagerTestScene.Last!.ClockDemo.feedback!.text);
            }
            // Declared inside the try, so it is disposed before the finally block deletes its
            // folder.
            using var second = new TestHost(ShellFixture.BuildList(), dataPath: data);
            // Restarted ten seconds later: the stored moment has passed, so it fires on the first frame.
            DeviceClock.Offset = TimeSpan.FromSeconds(10);
            second.LoadScene(ManagerTestScene.Name);
            second.Step(3);
            Assert.Equal("Time Up", ManagerTestScene.Last!.ClockDemo.feedback!.text);
            Assert.False(Prefs.HasKey("TIME_MANAGER_TEST"));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Day_periods_and_blocks_are_shown_and_logged()
    {
        using var host = Screen(out var parts);
        var demo = parts.ClockDemo;
        demo.GetPeriodNameByBlock(-1);
        Assert.Equal("none", demo.feedback!.text);
        demo.GetTotalDays();
        Assert.Equal(NTimeManager.Config!.dayDuration.ToString(), demo.feedback.text);
        demo.GetCurrentBlock();
        Assert.True(host.Logged("Curernt Block : " + NTimeManager.Config.GetCurrentTimePeriod(NTimeManager.CurrentTime)));
        Assert.True(host.Logged("Curren Period Name : "));
        // Counts from here, so only the lines of GetArrangedInfo are compared: one per entry of
        // the arranged day.
        int before = host.Logs.Count;
        demo.GetArrangedInfo();
        Assert.Equal(NTimeManager.Config.GetArrangedTimeDay().Count, host.Logs.Count - before);
    }

    // ---------------- language demo ----------------

    [Fact]
    public void Language_buttons_select_their_code_and_style_indexes_past_the_pack_take_its_first()
    {
        using var host = Screen(out var parts);
        var demo = parts.Languages;
        parts.Pages.Show(3);
        var core = Lexary.Localization.Instance!;
        demo.ChangeToRussian();
        host.Step();
        Assert.Equal(core.GetLanguageIndex("ru"), core.SelectedLanguage);
        Assert.StartsWith("Добро пожаловать", demo.Text!.text!.text);
        // Counts the Localize event, which selecting the current language again must not raise.
        int writes = 0;
        core.Localize.AddListener(() => writes++);
        demo.ChangeToRussian(); // already selected: nothing changes
        Assert.Equal(0, writes);

        demo.ChangeMaterialIndex(1);
        var second = demo.Text.text.fontMaterial;
        demo.ChangeMaterialIndex(99);
        var past = demo.Text.text.fontMaterial;
        demo.ChangeMaterialIndex(0);
        Assert.Equal(demo.Text.text.fontMaterial, past);
        // Shows that index 1 really has another material; without this the equality above would
        // hold even if the index were ignored.
        Assert.NotEqual(second, past);
        // Korean comes last, so it is what stays selected; the missing-language warnings are
        // checked for the whole run of buttons.
        foreach (var pick in new Action[] { demo.ChangeToJapanese, demo.ChangeToSpanish, demo.ChangeToEnglish, demo.ChangeToChineseSim,
                     demo.ChangeToChineseTrad, demo.ChangeToGerman, demo.ChangeToFrench, demo.ChangeToMalay, demo.ChangeToPortuguese, demo.ChangeToKorean })
            pick();
        Assert.Equal(core.GetLanguageIndex("ko"), core.SelectedLanguage);
        Assert.DoesNotContain(host.Warnings, w => w.Message.Contains("is not in the localization sheet"));
    }
}
