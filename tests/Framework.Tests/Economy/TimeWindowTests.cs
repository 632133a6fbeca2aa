/*
 * Checks when time windows hold and how long a result is reused. NewGenericTimeInfo answers for
 * one window, and NTimeModifier combines several: windows of one kind are alternatives, while
 * different kinds must hold together. NTimeModifier also remembers its result, a true one up to
 * finishDate and a false one up to retryDate, and the later tests probe those dates by freezing
 * the clock, editing windows or asking about another moment. Each test opens an EconomyHost before
 * it evaluates anything, as the device clock is static.
 */
using Engine;
using Xunit;

namespace Framework.Tests.Economy;

/// <summary>Time windows against the test host's device clock: each case stops the clock at its moment and asks at "now".</summary>
public class TimeWindowTests
{
    static DateTime At(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Both ends belong to the window and the last unit counts in full, so hours 22 to 2 end at
    /// 02:59:59. With from above to the window wraps: at 23:30 the end falls on the next day, at
    /// 01:59 on the same one. Dates keep leap-year numbers, so day 70 is 10 March in 2024 and in
    /// 2025 alike.
    /// </summary>
    [Theory]
    // kind, from, to, moment, holds, finish date while it holds
    [InlineData(Modifier.hour, 22, 2, "2026-03-04 23:30", true, "2026-03-05 02:59:59")]
    [InlineData(Modifier.hour, 22, 2, "2026-03-05 01:59", true, "2026-03-05 02:59:59")]
    [InlineData(Modifier.hour, 22, 2, "2026-03-05 03:00", false, null)]
    [InlineData(Modifier.hour, 10, 10, "2026-03-04 10:00:00", true, "2026-03-04 10:59:59")]
    [InlineData(Modifier.hour, 10, 10, "2026-03-04 10:59:59", true, "2026-03-04 10:59:59")]
    [InlineData(Modifier.hour, 10, 10, "2026-03-04 11:00:00", false, null)]
    [InlineData(Modifier.hour, 10, 10, "2026-03-04 09:59:59", false, null)]
    // 2026-03-06 is a Friday: Friday (5) to Monday (1).
    [InlineData(Modifier.day, 5, 1, "2026-03-06 08:00", true, "2026-03-09 23:59:59")]
    [InlineData(Modifier.day, 5, 1, "2026-03-08 08:00", true, "2026-03-09 23:59:59")]
    [InlineData(Modifier.day, 5, 1, "2026-03-09 23:59", true, "2026-03-09 23:59:59")]
    [InlineData(Modifier.day, 5, 1, "2026-03-10 00:00", false, null)]
    [InlineData(Modifier.day, 5, 1, "2026-03-12 12:00", false, null)]
    // Day 60 is February 29: a leap year has it, a common year has no such day (March 1 is 61).
    [InlineData(Modifier.date, 60, 60, "2024-02-29 12:00", true, "2024-02-29 23:59:59")]
    [InlineData(Modifier.date, 60, 60, "2025-02-28 12:00", false, null)]
    [InlineData(Modifier.date, 60, 60, "2025-03-01 12:00", false, null)]
    [InlineData(Modifier.date, 61, 61, "2025-03-01 12:00", true, "2025-03-01 23:59:59")]
    // A window over February in a common year ends on its real last day, not one day late.
    [InlineData(Modifier.date, 50, 70, "2025-02-24 12:00", true, "2025-03-10 23:59:59")]
    [InlineData(Modifier.date, 50, 70, "2024-02-24 12:00", true, "2024-03-10 23:59:59")]
    // Across the year end: day 360 to day 5.
    [InlineData(Modifier.date, 360, 5, "2025-12-31 20:00", true, "2026-01-05 23:59:59")]
    [InlineData(Modifier.date, 360, 5, "2026-01-05 20:00", true, "2026-01-05 23:59:59")]
    [InlineData(Modifier.date, 360, 5, "2026-01-06 00:00", false, null)]
    [InlineData(Modifier.date, 366, 366, "2026-12-31 08:00", true, "2026-12-31 23:59:59")]
    [InlineData(Modifier.date, 366, 366, "2027-01-01 08:00", false, null)]
    [InlineData(Modifier.year, 2024, 2026, "2025-06-01 12:00", true, "2026-12-31 23:59:59")]
    [InlineData(Modifier.year, 2024, 2026, "2023-12-31 23:59", false, null)]
    [InlineData(Modifier.year, 2024, 2026, "2027-01-01 00:00", false, null)]
    public void A_window_holds_inside_its_span_and_its_result_lasts_to_the_window_end(Modifier kind, int from, int to, string moment, bool holds, string? finish)
    {
        using var run = new EconomyHost(At(moment));
        var windows = new NTimeModifier();
        windows.AddLapse(new NewGenericTimeInfo(kind, from, to));

        Assert.Equal(holds, windows.Evaluate(EconomyHost.Now));
        if (finish is not null) Assert.Equal(At(finish), windows.finishDate);
    }

    [Fact]
    public void The_distance_of_a_holding_window_counts_what_is_left_of_it()
    {
        using var run = new EconomyHost();
        Assert.True(new NewGenericTimeInfo(Modifier.hour, 22, 2).Evaluate(At("2026-03-04 23:30"), out var hours));
        // The distance counts whole units of the window's kind, not elapsed time: hour 23 to hour
        // 2 is 3, though 02:59:59 is almost three and a half hours away.
        Assert.Equal(3, hours);
        Assert.True(new NewGenericTimeInfo(Modifier.year, 2024, 2026).Evaluate(At("2025-01-01"), out var years));
        Assert.Equal(1, years);

        // A window of no kind never holds and says nothing: the windows around it decide.
        var none = new NewGenericTimeInfo(Modifier.none, 0, 23);
        Assert.False(none.Evaluate(At("2026-03-04 12:00"), out var distance));
        Assert.Equal(0, distance);
        var windows = new NTimeModifier();
        windows.AddLapse(none);
        // The window that fails on its own is passed over in the list, so a list with nothing else
        // in it holds like an empty one.
        Assert.True(windows.Evaluate(At("2026-03-04 12:00")));
    }

    [Theory]
    [InlineData("2026-03-06 23:00", true)]  // Friday night
    [InlineData("2026-03-06 12:00", false)] // Friday noon: the hour window fails
    [InlineData("2026-03-11 23:00", false)] // Wednesday night: the day window fails
    public void Windows_of_different_kinds_must_all_hold(string moment, bool holds)
    {
        using var run = new EconomyHost(At(moment));
        var windows = new NTimeModifier();
        windows.AddHours(22, 2);
        windows.AddDays(5, 1);
        Assert.Equal(holds, windows.Evaluate(EconomyHost.Now));
    }

    [Theory]
    [InlineData("2026-03-04 09:30", true)]
    [InlineData("2026-03-04 15:30", true)]
    [InlineData("2026-03-04 12:30", false)]
    public void Windows_of_one_kind_are_alternatives(string moment, bool holds)
    {
        using var run = new EconomyHost(At(moment));
        var windows = new NTimeModifier();
        windows.AddHours(9, 10);
        windows.AddHours(15, 16);
        Assert.Equal(holds, windows.Evaluate(EconomyHost.Now));
    }

    [Fact]
    public void A_false_result_stands_until_the_next_whole_hour()
    {
        using var run = new EconomyHost(At("2026-03-04 14:20"));
        var windows = new NTimeModifier();
        windows.AddHours(10, 11);
        Assert.False(windows.Evaluate(EconomyHost.Now));
        Assert.Equal(At("2026-03-04 15:00"), windows.retryDate);

        // Changed behind the cache's back: the cached answer is given until the retry date has passed.
        windows.lapses[0].fromLapse = 0;
        windows.lapses[0].toLapse = 23;
        // The retry moment itself still gets the old answer; the windows are evaluated again only
        // once the clock is beyond it.
        DeviceClock.Freeze(At("2026-03-04 15:00:00"));
        Assert.False(windows.Evaluate(EconomyHost.Now));
        DeviceClock.Freeze(At("2026-03-04 15:00:01"));
        Assert.True(windows.Evaluate(EconomyHost.Now));
    }

    [Fact]
    public void A_clock_moved_back_is_not_served_from_the_cache()
    {
        using var run = new EconomyHost(At("2026-03-04 10:30"));
        var windows = new NTimeModifier();
        windows.AddHours(10, 11);
        Assert.True(windows.Evaluate(EconomyHost.Now));
        Assert.Equal(At("2026-03-04 11:59:59"), windows.finishDate);

        DeviceClock.Freeze(At("2026-03-04 09:30"));
        // 09:30 is before the remembered end of 11:59:59, so a check against finishDate alone
        // would still serve true.
        Assert.False(windows.Evaluate(EconomyHost.Now));
        // And a question about another day is answered for that day.
        Assert.False(windows.Evaluate(At("2026-03-03 09:30")));
        // The clock stands at 09:30 on 4 March, outside the window, but the question is about
        // 10:10 the next day.
        Assert.True(windows.Evaluate(At("2026-03-05 10:10")));
    }

    [Fact]
    public void A_result_over_several_kinds_lasts_until_the_first_of_them_ends()
    {
        // Monday 23:30: the hour window runs to 02:59, the Friday-to-Monday window only to midnight.
        using var run = new EconomyHost(At("2026-03-09 23:30"));
        var windows = new NTimeModifier();
        windows.AddHours(22, 2);
        windows.AddDays(5, 1);
        Assert.True(windows.Evaluate(EconomyHost.Now));
        // The earlier of the two ends is taken. With the later one, 02:59:59, the answer would
        // stay true at 00:30 on Tuesday, when the hour window is open but the day window is
        // closed.
        Assert.Equal(At("2026-03-09 23:59:59"), windows.finishDate);
        DeviceClock.Freeze(At("2026-03-10 00:30"));
        Assert.False(windows.Evaluate(EconomyHost.Now));
        // A result that does not hold has no time left, hence zero and not a negative span.
        Assert.Equal(TimeSpan.Zero, windows.TicksToConclude(EconomyHost.Now));
    }

    [Fact]
    public void No_windows_always_hold_and_an_editor_preview_never_serves_false_from_the_cache()
    {
        using var run = new EconomyHost(At("2026-03-04 14:20"));
        var none = new NTimeModifier();
        Assert.True(none.Evaluate(EconomyHost.Now));
        // With no window there is nothing to end the result, so the date stays at its default.
        Assert.Equal(default, none.finishDate);

        Application.isPlaying = false;
        var windows = new NTimeModifier();
        windows.AddHours(10, 11);
        Assert.False(windows.Evaluate(EconomyHost.Now));
        // A direct write, as in the retry test, yet the window from 10 to 23 is seen at once:
        // outside play mode a false answer is worked out anew.
        windows.lapses[0].toLapse = 23;
        Assert.True(windows.Evaluate(EconomyHost.Now));
    }

    [Fact]
    public void Editing_a_window_list_answers_for_the_new_windows()
    {
        using var run = new EconomyHost(At("2026-03-04 14:20"));
        var windows = new NTimeModifier();
        windows.AddHours(10, 11);
        Assert.False(windows.Evaluate(EconomyHost.Now));
        // Unlike a direct write to the lapse, ChangeHours voids the remembered false, so the
        // answer changes without waiting for 15:00.
        Assert.True(windows.ChangeHours(0, 14, 14));
        Assert.True(windows.Evaluate(EconomyHost.Now));
        // Only one window exists, so index 1 finds nothing: the call returns false and the end
        // stays that of the hour window.
        Assert.False(windows.ChangeDays(1, 0, 6));
        Assert.Equal(At("2026-03-04 14:59:59"), windows.finishDate);
        // 14:59:59 less 14:20:00 leaves 39 minutes and 59 seconds.
        Assert.Equal(TimeSpan.FromMinutes(39) + TimeSpan.FromSeconds(59), windows.TicksToConclude(EconomyHost.Now));
    }
}
