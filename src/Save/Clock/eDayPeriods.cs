/// <summary>The named periods of the game day.</summary>
public enum eDayPeriods
{
    none = 0,
    Day = 1,
    Night = 2,
}
