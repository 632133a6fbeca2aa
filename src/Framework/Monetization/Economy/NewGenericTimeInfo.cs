using Quorvik.TimeManager;

/// <summary>The kind of a time window. Ends are inclusive: hours 0-23, weekdays 0 (Sunday)-6, days of the year 1-366 on a leap-year scale, years.</summary>
public enum Modifier
{
    none = -1,
    hour = 0,
    day = 1,
    date = 2,
    year = 3,
}

/// <summary>One time window of an economy modifier.</summary>
[Serializable]
public class NewGenericTimeInfo
{
    // Day-of-year windows use a 366-day scale (60 is February 29 in every year), so they wrap over 366
    // days: with 365, January 1 lifted past the year end would land on day 366 and count as December 31.
    const int DaysOnScale = 366;

    public int fromLapse;
    public int toLapse = 1;
    public Modifier lapseType = Modifier.hour;
    public bool isDateTIme;
    public long startDate;
    public long endDate;

    public NewGenericTimeInfo() { }

    public NewGenericTimeInfo(Modifier type)
    {
        lapseType = type;
        if (type == Modifier.year)
        {
            var year = NTimeManager.CurrentTime.Year;
            fromLapse = year;
            toLapse = year;
        }
        else
        {
            fromLapse = 0;
            toLapse = 1;
        }
    }

    public NewGenericTimeInfo(Modifier type, int from, int to)
    {
        lapseType = type;
        fromLapse = from;
        toLapse = to;
    }

    public Modifier LapseType => lapseType;
    public int FromLapse => fromLapse;
    public int ToLapse => toLapse;

    /// <summary>
    /// Whether the window holds at <paramref name="date"/>. <paramref name="diference"/>: while it holds, how many
    /// units of its kind are left after the current one (hours, days or years); else the distance to its start.
    /// </summary>
    public bool Evaluate(DateTime date, out int diference)
    {
        switch (lapseType)
        {
            case Modifier.hour:
                return circularRange(fromLapse, toLapse, 24, date.Hour, out diference);
            case Modifier.day:
                return circularRange(fromLapse, toLapse, 7, (int)date.DayOfWeek, out diference);
            case Modifier.date:
                return circularRange(fromLapse, toLapse, DaysOnScale, DayOnScale(date), out diference);
            case Modifier.year:
                var y = date.Year;
                if (y < fromLapse) { diference = y - fromLapse; return false; }
                if (y <= toLapse) { diference = toLapse - y; return true; }
                diference = y - fromLapse;
                return false;
            default:
                diference = 0;
                return false;
        }
    }

    /// <summary>The day of the year on the leap-year scale: from March on, a common year skips day 60.</summary>
    internal static int DayOnScale(DateTime date)
    {
        var v = date.DayOfYear;
        if (v >= 60 && !DateTime.IsLeapYear(date.Year)) v++;
        return v;
    }

    public bool circularRange(int first, int last, int elements, int numToTest, out int diference)
    {
        if (numToTest < first) numToTest += elements;
        if (last < first) last += elements;
        if (first <= numToTest && numToTest <= last)
        {
            diference = last - numToTest;
            return true;
        }
        diference = first - numToTest;
        return false;
    }
}
