namespace Ostra_Framework;

public enum TimeObjectType
{
    Miliseconds = 0,
    Seconds = 1,
    Minutes = 2,
    Hours = 3,
    Days = 4,
}

/// <summary>An amount of time with its unit, as set in scene data; converts to a span of whole milliseconds.</summary>
[Serializable]
public struct TimeObject
{
    public double value;
    public TimeObjectType type;

    public TimeObject(double value, TimeObjectType type)
    {
        this.value = value;
        this.type = type;
    }

    /// <summary>
    /// The amount in whole milliseconds, rounded half away from zero; zero for an unknown unit. A value that is not
    /// a number throws <see cref="ArgumentException"/>, one too large for a span <see cref="OverflowException"/>.
    /// </summary>
    public readonly TimeSpan TimeSpan
    {
        get
        {
            double unit = type switch
            {
                TimeObjectType.Miliseconds => 1d,
                TimeObjectType.Seconds => 1000d,
                TimeObjectType.Minutes => 60_000d,
                TimeObjectType.Hours => 3_600_000d,
                TimeObjectType.Days => 86_400_000d,
                _ => 0d,
            };
            if (unit == 0d) return TimeSpan.Zero;
            if (double.IsNaN(value)) throw new ArgumentException("A time value must be a number.", nameof(value));
            double ms = value * unit + (value >= 0d ? 0.5d : -0.5d);
            if (ms > MaxMilliseconds || ms < -MaxMilliseconds) throw new OverflowException("The time value is too long for a time span.");
            return new TimeSpan((long)ms * TimeSpan.TicksPerMillisecond);
        }
    }

    const double MaxMilliseconds = long.MaxValue / TimeSpan.TicksPerMillisecond;

    public static implicit operator TimeSpan(TimeObject time) => time.TimeSpan;
}
