using Engine;

/// <summary>
/// The time windows of an economy modifier, with a cached result. Windows of one kind are alternatives;
/// different kinds must all hold. A true result stays valid from the instant it was worked out for until
/// <see cref="finishDate"/>, a false one until <see cref="retryDate"/>; a date outside that span (the clock moved
/// back, or a caller asking about another day) is worked out again.
/// </summary>
[Serializable]
public class NTimeModifier
{
    public enum lapseState
    {
        excluded = -1,
        notExist = 0,
        included = 1,
    }

    /// <summary>What the windows of one kind say during an evaluation.</summary>
    public struct timeDescription
    {
        public lapseState state;
        public int timeEndDistance;
        public int timeAproxStartDistance;
        public int timeMinStartDistance;

        public static timeDescription Start => new()
        {
            state = lapseState.notExist,
            timeEndDistance = -1,
            timeAproxStartDistance = 1000,
            timeMinStartDistance = 1000,
        };
    }

    public List<NewGenericTimeInfo> lapses = new();
    public List<DateTime> startLapses = new();
    public List<DateTime> endLapses = new();
    public DateTime finishDate;
    public DateTime retryDate;
    public bool dateInRange;
    public Modifier newData;

    // The instant the cached result was worked out for; the cache serves nothing before it.
    [NonSerialized] DateTime evaluatedFor;
    [NonSerialized] bool evaluated;

    public bool Evaluate(DateTime date)
    {
        var span = Quorvik.Inventory.AnswerSpan.Always;
        return Evaluate(date, ref span);
    }

    /// <summary>Evaluates, and narrows <paramref name="span"/> to the dates this answer stands for.</summary>
    internal bool Evaluate(DateTime date, ref Quorvik.Inventory.AnswerSpan span)
    {
        if (evaluated && date >= evaluatedFor)
        {
            if (dateInRange)
            {
                if (date <= finishDate) { span.Narrow(evaluatedFor, finishDate); return true; }
            }
            else if (date <= retryDate)
            {
                // In an editor preview a false result must never come from the cache.
                if (Application.isPlaying) { span.Narrow(evaluatedFor, retryDate); return false; }
                retryDate = DateTime.MinValue;
            }
        }
        var result = EvaluateAfresh(date);
        if (result)
        {
            // With no windows it holds at every date; a true result without a finish date holds for this moment only.
            if (lapses.Count > 0) span.Narrow(date, finishDate == default ? date : finishDate);
        }
        else span.Narrow(date, Application.isPlaying ? retryDate : DateTime.MinValue);
        return result;
    }

    bool EvaluateAfresh(DateTime date)
    {
        var hours = timeDescription.Start;
        var days = timeDescription.Start;
        var dates = timeDescription.Start;
        var years = timeDescription.Start;

        lapses ??= new();
        foreach (var lapse in lapses)
        {
            switch (lapse.lapseType)
            {
                case Modifier.hour: hours = checkLapse(lapse, date, hours); break;
                case Modifier.day: days = checkLapse(lapse, date, days); break;
                case Modifier.date: dates = checkLapse(lapse, date, dates); break;
                case Modifier.year: years = checkLapse(lapse, date, years); break;
            }
        }

        var result = lapses.Count == 0
            || (hours.state != lapseState.excluded && days.state != lapseState.excluded
                && dates.state != lapseState.excluded && years.state != lapseState.excluded);

        finishDate = default;
        retryDate = default;
        if (result)
        {
            // The result holds until the first of its kinds stops holding (a window of another kind may end
            // sooner than the hour window: 22-2 on Fridays to Mondays ends at Monday midnight).
            var end = DateTime.MaxValue;
            var any = false;
            if (hours.timeEndDistance != -1)
            {
                var t = AddTicks(date, hours.timeEndDistance * TimeSpan.TicksPerHour);
                end = Min(end, AtEndOfHour(t));
                any = true;
            }
            if (days.timeEndDistance != -1)
            {
                end = Min(end, AtEndOfDay(AddTicks(date, days.timeEndDistance * TimeSpan.TicksPerDay)));
                any = true;
            }
            if (dates.timeEndDistance != -1)
            {
                end = Min(end, LastDayOnScale(date, dates.timeEndDistance));
                any = true;
            }
            if (years.timeEndDistance != -1)
            {
                var lastYear = (long)date.Year + years.timeEndDistance;
                end = Min(end, lastYear >= DateTime.MaxValue.Year ? DateTime.MaxValue : new DateTime((int)lastYear, 12, 31, 23, 59, 59));
                any = true;
            }
            if (any) finishDate = end;
        }
        else
        {
            // Windows change only on whole hours, so the answer stands until the next one begins.
            var hourStart = new DateTime(date.Year, date.Month, date.Day, date.Hour, 0, 0, date.Kind);
            retryDate = AddTicks(hourStart, TimeSpan.TicksPerHour);
        }

        dateInRange = result;
        evaluatedFor = date;
        evaluated = true;
        return result;
    }

    /// <summary>
    /// The last calendar day of a day-of-year window that holds at <paramref name="date"/> for <paramref name="scaleDays"/>
    /// more days on the leap-year scale. A common year has no day 60, so counting calendar days would overshoot
    /// by one once the window passes February; a window may run on into the next year.
    /// </summary>
    static DateTime LastDayOnScale(DateTime date, int scaleDays)
    {
        var year = date.Year;
        var target = NewGenericTimeInfo.DayOnScale(date) + scaleDays;
        while (target > 366)
        {
            if (year >= DateTime.MaxValue.Year) return DateTime.MaxValue;
            target -= 366;
            year++;
        }
        var dayOfYear = DateTime.IsLeapYear(year) || target < 60 ? target : target - 1;
        return new DateTime(year, 1, 1, 23, 59, 59, date.Kind).AddDays(dayOfYear - 1);
    }

    static DateTime AddTicks(DateTime date, long ticks) =>
        ticks >= DateTime.MaxValue.Ticks - date.Ticks ? DateTime.MaxValue : date.AddTicks(ticks);

    static DateTime AtEndOfHour(DateTime t) =>
        t == DateTime.MaxValue ? t : new DateTime(t.Year, t.Month, t.Day, t.Hour, 59, 59, t.Kind);

    static DateTime AtEndOfDay(DateTime t) =>
        t == DateTime.MaxValue ? t : new DateTime(t.Year, t.Month, t.Day, 23, 59, 59, t.Kind);

    static DateTime Min(DateTime a, DateTime b) => a <= b ? a : b;

    /// <summary>The time the true result has left from <paramref name="date"/>; zero when it has none.</summary>
    public TimeSpan TicksToConclude(DateTime date) => finishDate > date ? finishDate - date : TimeSpan.Zero;

    public timeDescription checkLapse(NewGenericTimeInfo lapse, DateTime date, timeDescription data)
    {
        if (lapse.Evaluate(date, out var diference))
        {
            data.timeEndDistance = Math.Max(data.timeEndDistance, diference);
            data.state = lapseState.included;
        }
        else
        {
            if (data.state != lapseState.included) data.state = lapseState.excluded;
            if (diference < data.timeAproxStartDistance)
            {
                data.timeMinStartDistance = diference;
                if (diference >= 0) data.timeAproxStartDistance = diference;
            }
        }
        return data;
    }

    // ---------------- editing ----------------

    // An edit makes the cached answer stale.
    public void AddHours(int from, int to) => AddLapse(new NewGenericTimeInfo(Modifier.hour, from, to));
    public void AddDays(int from, int to) => AddLapse(new NewGenericTimeInfo(Modifier.day, from, to));
    public void AddDates(int from, int to) => AddLapse(new NewGenericTimeInfo(Modifier.date, from, to));
    public void AddYears(int from, int to) => AddLapse(new NewGenericTimeInfo(Modifier.year, from, to));
    public void AddLapse(NewGenericTimeInfo lapse) { lapses.Add(lapse); Edited(); }
    public void ChangeLapse(int index, NewGenericTimeInfo lapse) { lapses[index] = lapse; Edited(); }
    public void RemoveLapse(int index) { lapses.RemoveAt(index); Edited(); }

    void Edited()
    {
        evaluated = false;
        Quorvik.Inventory.ModifierPick.Edits++;
    }

    public bool ChangeHours(int index, int from, int to) => Change(index, Modifier.hour, from, to);
    public bool ChangeDays(int index, int from, int to) => Change(index, Modifier.day, from, to);
    public bool ChangeDates(int index, int from, int to) => Change(index, Modifier.date, from, to);
    public bool ChangeYear(int index, int from, int to) => Change(index, Modifier.year, from, to);

    bool Change(int index, Modifier kind, int from, int to)
    {
        if (index < 0 || index >= lapses.Count) return false;
        lapses[index] = new NewGenericTimeInfo(kind, from, to);
        Edited();
        return true;
    }
}
