namespace Engine;

/// <summary>
/// The device's clock, read through one seam that tests and the QA tools can set. Settings belong to the
/// current loop, so a new loop (a new test) starts on the real clock. Full 100-ns tick precision is kept.
/// </summary>
public static class DeviceClock
{
    sealed class State
    {
        public Func<DateTime>? Source;
        public TimeSpan Offset;
        public DateTime? Frozen;
    }

    static State? CurrentState => GameLoop.HasCurrent ? GameLoop.Current.GetService(static () => new State()) : null;

    /// <summary>Local wall-clock time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    public static DateTime UtcNow
    {
        get
        {
            var s = CurrentState;
            if (s is null) return DateTime.UtcNow;
            Func<DateTime>? source; DateTime? frozen; TimeSpan offset;
            lock (s) { source = s.Source; frozen = s.Frozen; offset = s.Offset; }
            var baseTime = frozen ?? (source is not null ? ToUtc(source()) : DateTime.UtcNow);
            return baseTime + offset;
        }
    }

    /// <summary>Replaces the real clock; a local or unspecified time counts as local, a UTC one as UTC. Null: the real clock.</summary>
    public static Func<DateTime>? Source
    {
        get { var s = Need(); lock (s) return s.Source; }
        set { var s = Need(); lock (s) { s.Source = value; s.Frozen = null; } }
    }

    /// <summary>Added to whatever the clock reads (real or replaced).</summary>
    public static TimeSpan Offset
    {
        get { var s = Need(); lock (s) return s.Offset; }
        set { var s = Need(); lock (s) s.Offset = value; }
    }

    /// <summary>Stops the clock at <paramref name="at"/> (local unless its kind is UTC); <see cref="Advance"/> moves it.</summary>
    public static void Freeze(DateTime at)
    {
        var s = Need();
        lock (s) { s.Frozen = ToUtc(at); s.Source = null; }
    }

    /// <summary>Moves a frozen clock on; on a running clock it adds to <see cref="Offset"/>.</summary>
    public static void Advance(TimeSpan by)
    {
        var s = Need();
        lock (s)
        {
            if (s.Frozen is { } f) s.Frozen = f + by;
            else s.Offset += by;
        }
    }

    /// <summary>Back to the real clock with no offset.</summary>
    public static void Reset()
    {
        var s = Need();
        lock (s) { s.Source = null; s.Frozen = null; s.Offset = TimeSpan.Zero; }
    }

    static State Need() => GameLoop.Current.GetService(static () => new State());

    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime();
}
