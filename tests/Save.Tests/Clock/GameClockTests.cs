/*
 * Checks how the game time is built from the device clock, a restored snapshot and an offset. With
 * a snapshot, the current time is the snapshot plus the device time passed since the restore plus
 * the offset; without one, it is the device time plus the offset. Today is worked out separately,
 * from calendar days and the offset's whole days, so it can differ from the date of the current
 * time. Each test creates its ClockScene first, because that clears the keys and the offset and
 * would wipe values set earlier.
 */
using Engine;
using Quorvik.TimeManager;
using Xunit;

namespace Save.Tests.Clock;

public class GameClockTests
{
    static readonly DateTime Snapshot = new(2021, 3, 1, 10, 0, 0);

    /// <summary>
    /// The device clock runs on between computing the expected value and reading the actual one, so
    /// two seconds either way are allowed.
    /// </summary>
    static void Near(DateTime expected, DateTime actual)
        => Assert.True((actual - expected).Duration() < TimeSpan.FromSeconds(2), $"expected about {expected:O}, got {actual:O}");

    [Fact]
    public void Without_snapshot_or_offset_the_clock_is_the_device_clock()
    {
        using var scene = new ClockScene();
        Near(DeviceClock.Now, NTimeManager.CurrentTime);
        Assert.Equal(DeviceClock.Now.Date, NTimeManager.Today);
        Assert.Equal(DateTime.MinValue, NTimeManager.SnapShotTime);
    }

    [Theory]
    [InlineData(0, "2021-03-01 12:05:00")]
    [InlineData(3, "2021-03-01 15:05:00")]
    public void A_restored_snapshot_runs_on_from_its_time_plus_the_offset(int offsetHours, string expected)
    {
        using var scene = new ClockScene();
        // Restored 2 h 5 min ago, so 10:00 has become 12:05; an offset of 3 hours makes it 15:05.
        ClockScene.RestoreSnapshot(Snapshot, DeviceClock.Now - new TimeSpan(2, 5, 0));
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(offsetHours));

        Near(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), NTimeManager.CurrentTime);
        Assert.Equal(Snapshot, NTimeManager.SnapShotTime);
    }

    [Fact]
    public void Today_after_a_snapshot_advances_by_calendar_days_since_the_restore()
    {
        using var scene = new ClockScene();
        // Restored at 23:50 the previous day: one calendar day has passed, though only minutes have.
        ClockScene.RestoreSnapshot(Snapshot, DeviceClock.Now.Date - TimeSpan.FromMinutes(10));
        Assert.Equal(new DateTime(2021, 3, 2), NTimeManager.Today);
    }

    [Fact]
    public void On_a_set_device_clock_the_snapshot_clock_is_exact_across_midnight()
    {
        using var scene = new ClockScene();
        // A frozen clock allows exact comparison. From 23:50 to 00:10 is 20 minutes, giving 10:20,
        // yet one calendar day, giving March 2.
        DeviceClock.Freeze(new DateTime(2021, 3, 10, 0, 10, 0));
        ClockScene.RestoreSnapshot(Snapshot, new DateTime(2021, 3, 9, 23, 50, 0));

        Assert.Equal(new DateTime(2021, 3, 1, 10, 20, 0), NTimeManager.CurrentTime);
        Assert.Equal(new DateTime(2021, 3, 2), NTimeManager.Today);

        DeviceClock.Advance(TimeSpan.FromDays(1));
        // Now 1 day and 20 minutes have passed: March 2 10:20 minus 30 hours is March 1 04:20.
        // Today counts two calendar days less one whole offset day, which is March 2.
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(-30));
        Assert.Equal(new DateTime(2021, 3, 1, 4, 20, 0), NTimeManager.CurrentTime);
        Assert.Equal(new DateTime(2021, 3, 2), NTimeManager.Today);
    }

    /// <summary>
    /// Part days are cut towards zero, not rounded down: -20 hours leaves Today alone and -30 hours
    /// moves it back one day, not two.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(20, 0)]
    [InlineData(-30, -1)]
    [InlineData(-20, 0)]
    public void The_offset_moves_the_clock_and_Today_by_its_whole_days(int hours, int days)
    {
        using var scene = new ClockScene();
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(hours));
        Assert.Equal(TimeSpan.FromHours(hours), NTimeManager.OverwrittenTime);
        Near(DeviceClock.Now + TimeSpan.FromHours(hours), NTimeManager.CurrentTime);
        Assert.Equal(DeviceClock.Now.Date.AddDays(days), NTimeManager.Today);
    }

    [Fact]
    public void A_damaged_snapshot_time_reads_as_no_snapshot_and_is_reported_once()
    {
        using var scene = new ClockScene();
        Prefs.SetString(NTimeManager.SnapShotDateTimeKey, "01.03.2021 kaputt");
        Prefs.SetString(NTimeManager.SnapShotRealTimeKey, "also not a date");

        Near(DeviceClock.Now, NTimeManager.CurrentTime);
        Near(DeviceClock.Now, NTimeManager.CurrentTime);
        Assert.Equal(DeviceClock.Now.Date, NTimeManager.Today);
        // Three reads went through the damaged text above, but only one error may be logged for
        // the key.
        Assert.Single(scene.Host.Errors, e => e.Message.Contains("\"SnapShotDateTime\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_restore_time_counts_as_restored_just_now()
    {
        using var scene = new ClockScene();
        Prefs.SetString(NTimeManager.SnapShotDateTimeKey, "2021-03-01 10:00:00.0000000");
        Prefs.SetString(NTimeManager.SnapShotRealTimeKey, "garbage");

        // The snapshot itself is readable, so it still counts; with no usable restore time the
        // elapsed time starts at zero.
        Near(Snapshot, NTimeManager.CurrentTime);
        Assert.Contains(scene.Host.Errors, e => e.Message.Contains("\"SnapShotRealTime\"", StringComparison.Ordinal));
    }
}
