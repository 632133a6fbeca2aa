using Engine;

namespace Quorvik.TimeManager;

/// <summary>
/// The game-day model: a day of <see cref="dayDuration"/> blocks, runs of consecutive blocks given to named periods
/// in the order <see cref="colorByPeriod"/> lists them, and the colours each period is shown in. The clock loads it
/// from "TimeConfig/TimeConfig" (<see cref="NTimeManager.Config"/>).
/// </summary>
public class TimeConfiguration : DataAsset
{
    public const string AssetConfigPath = "Assets/Resources/TimeConfig/";
    public const string AssetName = "TimeConfig.asset";
    public static string AssetDef => AssetConfigPath + AssetName;

    static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0);

    public int minuteDuration = 60;
    public int hourDurationInMinutes = 60;
    public int dayDuration = 24;
    public List<string> dayPeriodNames = new() { "Day", "Night" };
    public TimeManagementUIDictionary colorByPeriod = new();

    public List<string> DayPeriodNames => dayPeriodNames;
    public int blockDuration => minuteDuration * hourDurationInMinutes;
    public int dayLenght => dayDuration;

    public int GetBlocksPerPeriod(eDayPeriods period)
        => colorByPeriod.TryGetValue(period, out var ui) ? ui.blocksOnDay : 0;

    /// <summary>The period that owns block <paramref name="index"/>, laying the periods' blocks out from block 0.</summary>
    public eDayPeriods GetPeriobByBlockIndex(int index)
    {
        if (index < 0 || index > dayDuration) return eDayPeriods.none;
        int start = 0;
        foreach (var (period, ui) in colorByPeriod)
        {
            int n = ui.blocksOnDay;
            if (n <= 0) continue;
            if (index >= start && index < start + n) return period;
            start += n;
        }
        return eDayPeriods.none;
    }

    /// <summary>
    /// One display entry per block of the day: each period's own entry repeated once per block it owns (and marked
    /// with its period), then neutral gray-text fillers up to the day's length.
    /// </summary>
    public List<TimeManagementUI> GetArrangedTimeDay()
    {
        var list = new List<TimeManagementUI>();
        int sum = 0;
        foreach (var (period, ui) in colorByPeriod)
        {
            ui.ownerPeriod = period;
            sum += ui.blocksOnDay;
            for (int i = 0; i < ui.blocksOnDay; i++) list.Add(ui);
        }
        if (sum > dayDuration) return list;
        for (int i = sum; i < dayDuration; i++)
        {
            list.Add(new TimeManagementUI
            {
                periodColor = Color.white,
                textColor = Color.gray,
                blocksOnDay = 1,
                ownerPeriod = eDayPeriods.none,
            });
        }
        return list;
    }

    /// <summary>The block index of a time (with the defaults, its hour); dates before 2000 give 0 or less.</summary>
    public int GetCurrentTimePeriod(DateTime referenceTime)
    {
        var span = referenceTime - Epoch;
        int blocks = (int)(span.TotalMinutes / hourDurationInMinutes);
        return blocks % dayDuration;
    }
}
