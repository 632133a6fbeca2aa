using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Platform;

/// <summary>Result of the analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public enum SdkTaskStatus { Running, Completed, Canceled, Faulted }

/// <summary>An SDK operation that finishes later; its continuation runs on the main thread.</summary>
public sealed class SdkTask
{
    public SdkTaskStatus Status { get; private set; } = SdkTaskStatus.Running;
    public IReadOnlyList<Exception> Errors { get; private set; } = [];
    public bool IsCompleted => Status != SdkTaskStatus.Running;
    public bool IsCanceled => Status == SdkTaskStatus.Canceled;
    public bool IsFaulted => Status == SdkTaskStatus.Faulted;
    readonly List<Action<SdkTask>> continuations = new();

    /// <summary>Runs <paramref name="then"/> on the main thread once the task has finished (at once, if it has).</summary>
    public void ContinueWithOnMainThread(Action<SdkTask> then)
    {
        if (IsCompleted) GameLoop.Current.Post(() => then(this));
        else continuations.Add(then);
    }

    internal static SdkTask Finish(SdkTaskStatus outcome, string operation)
    {
        var t = new SdkTask();
        var loop = GameLoop.Current;
        // The outcome arrives a frame later, as a real SDK's does.
        loop.Post(() =>
        {
            t.Status = outcome;
            if (outcome == SdkTaskStatus.Faulted) t.Errors = [new InvalidOperationException(operation + " failed in the stand-in")];
            foreach (var c in t.continuations) c(t);
            t.continuations.Clear();
        });
        return t;
    }
}

/// <summary>
/// Stand-in of the analytics SDK: the dependency check (finished on a worker thread), analytics events and user
/// properties, push messaging, a realtime database kept in a local JSON document, and remote configuration. Every
/// call is recorded (<see cref="SdkRecorder"/>, SDK name "cloud"); nothing is sent anywhere. Tests set
/// <see cref="Behaviour"/> to choose outcomes.
/// </summary>
public static class CloudSdk
{
    public const string Name = "cloud";

    public sealed class Settings
    {
        public DependencyStatus DependencyResult = DependencyStatus.Available;
        public int DependencyDelayMs = 20;
        public SdkTaskStatus TaskOutcome = SdkTaskStatus.Completed;
    }

    public static Settings Behaviour => GameLoop.Current.GetService(static () => new Settings());

    /// <summary>Checks the SDK's dependencies; the task completes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var settings = Behaviour;
        SdkRecorder.Record(Name, "CheckAndFixDependencies");
        return System.Threading.Tasks.Task.Run(async () =>
        {
            if (settings.DependencyDelayMs > 0) await System.Threading.Tasks.Task.Delay(settings.DependencyDelayMs).ConfigureAwait(false);
            return settings.DependencyResult;
        });
    }

    internal static SdkTask Operation(string operation) => SdkTask.Finish(Behaviour.TaskOutcome, operation);
}

/// <summary>Analytics events, user properties and the user id of the analytics SDK stand-in.</summary>
public static class CloudAnalytics
{
    public const string UserPropertySignUpMethod = "sign_up_method";
    public const string EventLogin = "login";
    public const string EventJoinGroup = "join_group";
    public const string ParameterGroupId = "group_id";

    public static void SetAnalyticsCollectionEnabled(bool enabled) => SdkRecorder.Record(CloudSdk.Name, "SetAnalyticsCollectionEnabled", ("enabled", enabled));
    public static void SetUserProperty(string name, string value) => SdkRecorder.Record(CloudSdk.Name, "SetUserProperty", ("name", name), ("value", value));
    public static void SetUserId(string id) => SdkRecorder.Record(CloudSdk.Name, "SetUserId", ("id", id));
    public static void SetSessionTimeoutDuration(TimeSpan timeout) => SdkRecorder.Record(CloudSdk.Name, "SetSessionTimeoutDuration", ("minutes", timeout.TotalMinutes));

    /// <summary>An event with its parameters in order (texts, 64-bit integers or doubles).</summary>
    public static void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        SdkRecorder.Record(CloudSdk.Name, "LogEvent", ("name", name), ("parameters", parameters.ToArray()));
}

/// <summary>A push message as the messaging stand-in delivers it.</summary>
public sealed record CloudMessage(string? From, string? Title, string? Body, string? ChannelId);

/// <summary>Push messaging of the analytics SDK stand-in: topics, permission, token and messages.</summary>
public static class CloudMessaging
{
    sealed class State
    {
        public Action<CloudMessage>? messageReceived;
        public bool TokenRegistrationOnInitEnabled = true;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static event Action<CloudMessage> MessageReceived
    {
        add => S.messageReceived += value;
        remove => S.messageReceived -= value;
    }

    /// <summary>Handlers get a made-up token a frame after they are added (the token itself is never recorded).</summary>
    public static event Action<string> TokenReceived
    {
        add { var loop = GameLoop.Current; loop.Post(() => value("stand-in-token-" + DeviceInfo.UniqueId[..8])); }
        remove { }
    }

    public static bool TokenRegistrationOnInitEnabled
    {
        get => S.TokenRegistrationOnInitEnabled;
        set { S.TokenRegistrationOnInitEnabled = value; SdkRecorder.Record(CloudSdk.Name, "TokenRegistrationOnInitEnabled", ("enabled", value)); }
    }

    public static SdkTask SubscribeAsync(string topic) { SdkRecorder.Record(CloudSdk.Name, "Subscribe", ("topic", topic)); return CloudSdk.Operation("Subscribe"); }
    public static SdkTask UnsubscribeAsync(string topic) { SdkRecorder.Record(CloudSdk.Name, "Unsubscribe", ("topic", topic)); return CloudSdk.Operation("Unsubscribe"); }
    public static SdkTask RequestPermissionAsync() { SdkRecorder.Record(CloudSdk.Name, "RequestPermission"); return CloudSdk.Operation("RequestPermission"); }

    /// <summary>Delivers a message to the handlers (for testers and tests), on the main thread.</summary>
    public static void Deliver(CloudMessage message) => S.messageReceived?.Invoke(message);
}

/// <summary>Remote configuration of the analytics SDK stand-in: the defaults the program gives, overridden by "remote-config.json" in the data path.</summary>
public static class CloudRemoteConfig
{
    public const string FileName = "remote-config.json";

    sealed class State { public readonly Dictionary<string, object> Defaults = new(StringComparer.Ordinal); }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static SdkTask SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        foreach (var (k, v) in defaults) S.Defaults[k] = v;
        SdkRecorder.Record(CloudSdk.Name, "SetDefaults", ("defaults", defaults.ToArray()));
        return CloudSdk.Operation("SetDefaults");
    }

    /// <summary>The value of a key: the local file's, else the default; null when neither has it.</summary>
    public static string? GetValue(string key)
    {
        try
        {
            var path = Path.Combine(DataPaths.PersistentDataPath, FileName);
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o && o[key] is { } v) return v.ToString();
        }
        catch (Exception e) when (e is IOException or JsonException) { Log.Warning("The remote configuration file is unreadable: " + e.Message); }
        return S.Defaults.TryGetValue(key, out var d) ? Convert.ToString(d, System.Globalization.CultureInfo.InvariantCulture) : null;
    }
}
