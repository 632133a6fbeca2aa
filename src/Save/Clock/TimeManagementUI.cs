using Engine;

namespace Quorvik.TimeManager;

/// <summary>How one period of the day is shown: its colours and how many consecutive blocks it owns.</summary>
[Serializable]
public class TimeManagementUI
{
    public Color periodColor = Color.white;
    public Color textColor = Color.black;
    public int blocksOnDay = 1;
    /// <summary>Written by <see cref="TimeConfiguration.GetArrangedTimeDay"/>.</summary>
    public eDayPeriods ownerPeriod = eDayPeriods.none;
}
