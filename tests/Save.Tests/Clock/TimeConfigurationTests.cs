/*
 * Checks how a day is divided into blocks, which period owns each block, and which block a given
 * time falls in. Periods take their blocks one after another in the order they were added, and
 * blocks beyond the last period belong to none. Most tests build a small configuration in memory
 * through Config. The asset test at the end reads the authored configuration through the running
 * clock instead.
 */
using Engine;
using Quorvik.TimeManager;
using Xunit;

namespace Save.Tests.Clock;

public class TimeConfigurationTests
{
    /// <summary>
    /// Adds the periods in argument order, and that order decides which blocks they own. Called
    /// without arguments it gives a configuration with no periods and the default durations.
    /// </summary>
    static TimeConfiguration Config(params (eDayPeriods period, int blocks)[] periods)
    {
        var c = DataAsset.Create<TimeConfiguration>();
        foreach (var (p, n) in periods) c.colorByPeriod.Add(p, new TimeManagementUI { blocksOnDay = n });
        return c;
    }

    /// <summary>
    /// With 12 blocks each, Day owns 0 to 11 and Night 12 to 23. Index 24 is the first without an
    /// owner, and a negative index has none either. Listing Night first swaps the two halves.
    /// </summary>
    [Theory]
    [InlineData(0, eDayPeriods.Day)]
    [InlineData(11, eDayPeriods.Day)]
    [InlineData(12, eDayPeriods.Night)]
    [InlineData(23, eDayPeriods.Night)]
    [InlineData(24, eDayPeriods.none)]
    [InlineData(25, eDayPeriods.none)]
    [InlineData(-1, eDayPeriods.none)]
    public void Blocks_belong_to_the_periods_in_their_listed_order(int block, eDayPeriods expected)
    {
        Assert.Equal(expected, Config((eDayPeriods.Day, 12), (eDayPeriods.Night, 12)).GetPeriobByBlockIndex(block));
        var nightFirst = Config((eDayPeriods.Night, 12), (eDayPeriods.Day, 12));
        Assert.Equal(eDayPeriods.Night, nightFirst.GetPeriobByBlockIndex(0));
        Assert.Equal(eDayPeriods.Night, nightFirst.GetPeriobByBlockIndex(11));
    }

    [Fact]
    public void A_period_without_blocks_owns_none_and_shifts_nothing()
    {
        // Day takes no blocks, so Night starts at 0 and ends at 9, which leaves 10 without an
        // owner.
        var c = Config((eDayPeriods.Day, 0), (eDayPeriods.Night, 10));
        Assert.Equal(eDayPeriods.Night, c.GetPeriobByBlockIndex(0));
        Assert.Equal(eDayPeriods.none, c.GetPeriobByBlockIndex(10));
        Assert.Equal(0, c.GetBlocksPerPeriod(eDayPeriods.Day));
        Assert.Equal(10, c.GetBlocksPerPeriod(eDayPeriods.Night));
        // Asking for a period that isn't listed gives 0 rather than an exception.
        Assert.Equal(0, Config((eDayPeriods.Day, 12)).GetBlocksPerPeriod(eDayPeriods.Night));
        Assert.Equal(10, c.GetArrangedTimeDay().Count(e => e.ownerPeriod == eDayPeriods.Night));
    }

    [Fact]
    public void The_arranged_day_repeats_each_period_entry_and_fills_up_with_gray_entries()
    {
        var c = Config((eDayPeriods.Day, 10));
        var day = c.GetArrangedTimeDay();

        Assert.Equal(24, day.Count);
        var dayEntry = c.colorByPeriod[eDayPeriods.Day];
        // The same object stands in all ten places, so changing the entry changes all of its
        // blocks at once.
        Assert.All(day.Take(10), e => Assert.Same(dayEntry, e));
        Assert.Equal(eDayPeriods.Day, dayEntry.ownerPeriod);
        var fillers = day.Skip(10).ToList();
        // 10 authored blocks leave 14 to fill up to 24. Each filler is an object of its own,
        // unlike the repeated period entry.
        Assert.Equal(14, fillers.Distinct().Count());
        Assert.All(fillers, f =>
        {
            Assert.Equal(eDayPeriods.none, f.ownerPeriod);
            Assert.Equal(Color.white, f.periodColor);
            Assert.Equal(Color.gray, f.textColor);
            Assert.Equal(1, f.blocksOnDay);
        });

        // 20 + 10 blocks exceed the day of 24; the list then keeps all 30 and is neither cut nor
        // filled up.
        Assert.Equal(30, Config((eDayPeriods.Day, 20), (eDayPeriods.Night, 10)).GetArrangedTimeDay().Count);
    }

    /// <summary>
    /// 15:30 is 930 minutes into the day: block 15 at 60 minutes each, block 31 at 30. One hour
    /// before 2000 gives -1, since a negative count is not wrapped round to 23.
    /// </summary>
    [Theory]
    [InlineData("2021-03-01 15:30", 60, 24, 15)]
    [InlineData("2021-03-01 15:30", 30, 48, 31)]
    [InlineData("1999-12-31 23:00", 60, 24, -1)]
    public void The_block_of_a_time_counts_from_2000(string time, int minutesPerBlock, int blocksPerDay, int expected)
    {
        var c = Config();
        c.hourDurationInMinutes = minutesPerBlock;
        c.dayDuration = blocksPerDay;
        Assert.Equal(expected, c.GetCurrentTimePeriod(DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Defaults_are_a_24_hour_day_of_60_minute_blocks()
    {
        var c = Config();
        // The block duration is in seconds, 60 minutes × 60, while hourDurationInMinutes is in
        // minutes.
        Assert.Equal(3600, c.blockDuration);
        Assert.Equal(24, c.dayLenght);
        Assert.Equal(new[] { "Day", "Night" }, c.DayPeriodNames);
        Assert.Equal("Assets/Resources/TimeConfig/TimeConfig.asset", TimeConfiguration.AssetDef);
        Assert.Equal(new TimeManagementUI().periodColor, Color.white);
        Assert.Equal(new TimeManagementUI().textColor, Color.black);
    }
}

public class TimeConfigAssetTests
{
    [Fact]
    public void The_clock_loads_the_authored_day_configuration_once()
    {
        using var scene = new ClockScene();
        var config = NTimeManager.Config;
        Assert.NotNull(config);
        Assert.Same(config, NTimeManager.Config);
        Assert.Equal(24, scene.Clock.DayLenght);
        // The key order matters here: Day listed first is what gives it blocks 0 to 11 in the
        // checks below.
        Assert.Equal(new[] { eDayPeriods.Day, eDayPeriods.Night }, config!.colorByPeriod.keys);
        Assert.Equal(eDayPeriods.Day, config.GetPeriobByBlockIndex(11));
        Assert.Equal(eDayPeriods.Night, config.GetPeriobByBlockIndex(12));
        Assert.Equal(24, config.GetArrangedTimeDay().Count);
        // One second before 18:00 is still block 17, because a started block is not rounded up.
        Assert.Equal(17, config.GetCurrentTimePeriod(new DateTime(2024, 6, 1, 17, 59, 59)));
    }
}
