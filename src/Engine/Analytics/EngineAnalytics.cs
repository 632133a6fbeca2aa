using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>The answer of the engine's analytics module to a custom event.</summary>
public enum AnalyticsResult
{
    Ok,
    NotInitialized,
    AnalyticsDisabled,
    TooManyItems,
    SizeLimitReached,
    TooManyRequests,
    InvalidData,
    UnsupportedPlatform,
}

/// <summary>One custom event as the module recorded it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters, Vector3? Position, DateTime At);

/// <summary>
/// The engine's own analytics module. Nothing leaves the machine: events are recorded in order (readable
/// by tests and the QA tools) and appended as JSON lines to "engine-analytics.jsonl" in the data path.
/// While <see cref="enabled"/> is off, events are dropped and the call answers
/// <see cref="AnalyticsResult.AnalyticsDisabled"/>. The "initialize on startup" switch is kept across runs in
/// "engine-analytics.json".
/// </summary>
public static class EngineAnalytics
{
    const int MaxParameters = 10;
    const int MaxNameLength = 100;

    sealed class State
    {
        public readonly List<AnalyticsEvent> Events = new();
        public bool Enabled = true;
        public bool LimitUserTracking;
        public bool DeviceStatsEnabled = true;
        public bool PerformanceReporting = true;
        public bool InitializeOnStartup = true;
        public string? UserId;
        public bool SettingsLoaded;
    }

    static State S => GameLoop.Current.GetService(() => new State());
    static readonly object Gate = new();

    public static bool enabled { get => S.Enabled; set => S.Enabled = value; }
    public static bool limitUserTracking { get => S.LimitUserTracking; set => S.LimitUserTracking = value; }
    public static bool deviceStatsEnabled { get => S.DeviceStatsEnabled; set => S.DeviceStatsEnabled = value; }
    public static bool performanceReportingEnabled { get => S.PerformanceReporting; set => S.PerformanceReporting = value; }

    /// <summary>Whether the module starts at the next launch; stored in the data path.</summary>
    public static bool initializeOnStartup
    {
        get { LoadSettings(); return S.InitializeOnStartup; }
        set { LoadSettings(); S.InitializeOnStartup = value; SaveSettings(); }
    }

    /// <summary>The module's own user id: a GUID made once and kept in its settings file.</summary>
    public static string userId
    {
        get
        {
            LoadSettings();
            if (S.UserId is null) { S.UserId = Guid.NewGuid().ToString("N"); SaveSettings(); }
            return S.UserId;
        }
    }

    public static AnalyticsResult CustomEvent(string customEventName) => Record(customEventName, null, null);

    public static AnalyticsResult CustomEvent(string customEventName, Vector3 position) => Record(customEventName, null, position);

    public static AnalyticsResult CustomEvent(string customEventName, IDictionary<string, object?>? eventData) => Record(customEventName, eventData, null);

    /// <summary>Every event recorded in this run, in order.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (Gate) return S.Events.ToArray(); }
    }

    static AnalyticsResult Record(string name, IDictionary<string, object?>? data, Vector3? position)
    {
        if (!S.Enabled) return AnalyticsResult.AnalyticsDisabled;
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return AnalyticsResult.InvalidData;
        if (data is not null && data.Count > MaxParameters) return AnalyticsResult.TooManyItems;
        var pars = data is null ? new List<KeyValuePair<string, object?>>() : data.ToList();
        var e = new AnalyticsEvent(name, pars, position, DeviceClock.UtcNow);
        lock (Gate) S.Events.Add(e);
        Append(e);
        return AnalyticsResult.Ok;
    }

    static void Append(AnalyticsEvent e)
    {
        try
        {
            var line = LogLine(e);
            lock (Gate) File.AppendAllText(DataPaths.Combine("", "engine-analytics.jsonl"), line + "\n");
        }
        catch (IOException ex) { Log.Warning($"Engine analytics could not write its event log: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { Log.Warning($"Engine analytics could not write its event log: {ex.Message}"); }
    }

    /// <summary>
    /// The event as one line of JSON: name, time, position (or null) and the parameters as text. Written field by
    /// field rather than by the reflection serializer, whose first use in a run compiles its converters and
    /// accessors for the event's shape (measured at about 4 MB of the game's working set for this one line).
    /// </summary>
    static string LogLine(AnalyticsEvent e)
    {
        var w = new JsonLine().StartObject();
        w.String("name", e.Name);
        w.String("at", e.At.ToString("O"));
        if (e.Position is { } p)
        {
            w.StartArray("position");
            Number(w, p.X); Number(w, p.Y); Number(w, p.Z);
            w.EndArray();
        }
        else w.Null("position");
        // The parameters come from a dictionary, so each key is written once.
        w.StartObject("parameters");
        foreach (var (key, value) in e.Parameters) w.String(key, value?.ToString());
        w.EndObject();
        return w.EndObject().ToString();
    }

    // JSON has no NaN or infinity: a position that holds one is written as its text rather than losing the event.
    static void Number(JsonLine w, float v)
    {
        if (float.IsFinite(v)) w.Number(v);
        else w.String(null, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    sealed class Settings
    {
        public bool InitializeOnStartup { get; set; } = true;
        public string? UserId { get; set; }
    }

    static string SettingsPath => DataPaths.Combine("", "engine-analytics.json");

    static void LoadSettings()
    {
        var s = S;
        if (s.SettingsLoaded) return;
        s.SettingsLoaded = true;
        try
        {
            if (!File.Exists(SettingsPath)) return;
            var st = JsonSerializer.Deserialize<Settings>(File.ReadAllText(SettingsPath));
            if (st is null) return;
            s.InitializeOnStartup = st.InitializeOnStartup;
            s.UserId = st.UserId;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Engine analytics settings unreadable, using defaults: {ex.Message}");
        }
    }

    static void SaveSettings()
    {
        try
        {
            // The temporary copy is removed when the write fails, so nothing is left behind in the data folder.
            AtomicFile.WriteAllText(SettingsPath, JsonSerializer.Serialize(new Settings { InitializeOnStartup = S.InitializeOnStartup, UserId = S.UserId }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Engine analytics settings could not be saved: {ex.Message}");
        }
    }
}
