using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Lexary;
using Platform;
using Quorvik;
using Quorvik.ZephFramework;

/// <summary>
/// The framework's one gateway to analytics: events with common parameters (time stamp, level, user id), user
/// properties, push messaging, the mirror of this device's "Cloud" database section, and remote-configuration
/// defaults. Everything but the remote configuration, the topic calls and the attribution events waits for consent
/// (read at every call). Events made before the analytics service is ready wait in a queue and go out, in order,
/// after "OnOpenApp". The SDK's dependency check finishes on a worker thread; everything after it runs on the main
/// thread. The hub also reports tutorial progress ("FTUE").
/// </summary>
public class CloudServicesManager : Component
{
    public const int kMaxLogSize = 16382;
    /// <summary>Events kept while the service is not ready; beyond it the oldest is dropped.</summary>
    public const int MaxQueuedEvents = 1000;
    public const string QuitPauseKey = "ApplicationQuitPause";
    public const string TutorialTrackingKey = "tutorialTracking";
    /// <summary>Where an older mirror listed the keys it had written; read once and replaced by <see cref="MirroredValuePrefix"/> notes.</summary>
    public const string MirroredKeysKey = "CloudMirror.Keys";

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public string topic = "TestTopic";
    public Guid FinishedTuto = new("91e28a3b-9a88-47c6-8d8c-975327751534");
    public DateTime startingAppTime;
    public string logText = "";

    sealed class State
    {
        public string UserID = "";
        public readonly List<(string name, List<KeyValuePair<string, object>> parameters)> FIFOEvents = new();
        public bool MessagingInitialized, AnalyticsInitialized, DatabaseInitialized, RemoteConfigInitialized;
        public CloudServicesManager? Instance;
        public bool setupStarted, ftueRegistered, completionSent, queueWarned;
        public bool verbose;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static string UserID => S.UserID;
    public static IReadOnlyList<(string name, List<KeyValuePair<string, object>> parameters)> FIFOEvents => S.FIFOEvents;
    public static bool MessagingInitialized => S.MessagingInitialized;
    public static bool AnalyticsInitialized => S.AnalyticsInitialized;
    public static bool DatabaseInitialized => S.DatabaseInitialized;
    public static bool RemoteConfigInitialized => S.RemoteConfigInitialized;
    public static CloudServicesManager? Instance => S.Instance;

    /// <summary>
    /// Debug-level lines: each event's "Analytic: …" line (it carries the user id) and push-message contents are
    /// written to the log only while this is on.
    /// </summary>
    public static bool VerboseLog { get => S.verbose; set => S.verbose = value; }

    public static bool IsEnabled() => !Consent.Refused;

    DatabaseReference? databaseNode;
    bool destroyed;
    VariableBase? finishedVariable;

    // ---------------- moments ----------------

    protected override void OnCreated()
    {
        InitCloudServices();
        S.Instance = this;
        startingAppTime = DeviceClock.Now;
        SendEngineAnalitics("AppStart");
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused) SendEvents("OnFocusApp", null);
        else TutorialAbandon();
    }

    protected override void OnAppQuit() => TutorialAbandon();

    protected override void OnDestroyed()
    {
        destroyed = true;
        mirrorPass = null;
        CloudMessaging.MessageReceived -= OnMessageReceived;
        if (databaseNode is not null) databaseNode.ValueChanged -= HandleValueChanged;
        if (finishedVariable is not null) finishedVariable.ChangeVariableEvent -= FTUE;
        if (ReferenceEquals(S.Instance, this)) S.Instance = null;
    }

    // ---------------- set-up ----------------

    /// <summary>Starts the set-up once per run; a second start (the hub's own and a tool registry's) is ignored.</summary>
    public void InitCloudServices()
    {
        var s = S;
        if (s.setupStarted)
        {
            Log.Info("Cloud services are already being set up; the second start is ignored.");
            return;
        }
        s.setupStarted = true;
        var loop = GameLoop.Current;
        // The check completes on a worker thread; only the result crosses over, and the set-up runs on the main thread.
        CloudSdk.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            loop.Post(() => OnDependencyChecked(status));
        }, TaskScheduler.Default);
    }

    void OnDependencyChecked(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Cloud dependencies: " + status);
            return;
        }
        InitializeMessaging();
        InitializeAnalitics();
        InitializeDatabase();
        InitializeRemoteConfig();
    }

    void InitializeMessaging()
    {
        if (Consent.Refused) return;
        CloudMessaging.MessageReceived += OnMessageReceived;
        CloudMessaging.TokenReceived += OnTokenReceived;
        CloudMessaging.SubscribeAsync(topic).ContinueWithOnMainThread(t => LogTaskCompletion(t, "SubscribeAsync"));
        DebugLog("Cloud Messaging Initialized");
        CloudMessaging.RequestPermissionAsync().ContinueWithOnMainThread(t => LogTaskCompletion(t, "RequestPermissionAsync"));
        S.MessagingInitialized = true;
    }

    void InitializeAnalitics()
    {
        if (Consent.Refused) return;
        var s = S;
        s.UserID = MakeUserId(DeviceInfo.UniqueId);
        CloudAnalytics.SetAnalyticsCollectionEnabled(true);
        CloudAnalytics.SetUserProperty(CloudAnalytics.UserPropertySignUpMethod, "Google");
        CloudAnalytics.SetUserId(s.UserID);
        CloudAnalytics.SetUserProperty("engineAnaliticsUserID", EngineAnalytics.userId);
        CloudAnalytics.SetUserProperty("userTimeZone", TimeZoneInfo.Local.BaseUtcOffset.ToString());
        CloudAnalytics.SetUserProperty("Language", LanguageDetect.GetISODevice());
        CloudAnalytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        s.AnalyticsInitialized = true;
        DebugLog("Cloud Analitics Initialized");

        finishedVariable = SaveManager.GetPersistentVariableBase(FinishedTuto);
        if (finishedVariable is null)
            Log.Warning("The tutorial-finished variable " + FinishedTuto + " is not defined; tutorial completion will not be reported.");
        else if (!s.ftueRegistered && !SaveManager.GetPersistentVariable(FinishedTuto, false))
        {
            finishedVariable.ChangeVariableEvent += FTUE;
            s.ftueRegistered = true;
        }
        else finishedVariable = null;

        SendEvents("OnOpenApp", null);
        // Taken out as they are sent, so nothing goes out twice.
        var queued = s.FIFOEvents.ToArray();
        s.FIFOEvents.Clear();
        foreach (var (name, parameters) in queued) Deliver(name, parameters);
    }

    /// <summary>The user id: the device identifier's characters in a fixed reordering, without its hyphens.</summary>
    public static string MakeUserId(string identifier)
    {
        var chars = identifier.ToList();
        var id = new System.Text.StringBuilder(chars.Count);
        for (int i = 0; chars.Count > 0; i++)
        {
            var k = i % chars.Count;
            if (chars[k] != '-') id.Append(chars[k]);
            chars.RemoveAt(k);
        }
        return id.ToString();
    }

    public virtual void InitializeDatabase()
    {
        if (Consent.Refused) return;
        PrepareMirror();
        databaseNode = CloudDatabase.GetReference("Users/" + DeviceInfo.UniqueId);
        databaseNode.ValueChanged += HandleValueChanged;
        S.DatabaseInitialized = true;
    }

    void InitializeRemoteConfig()
    {
        var defaults = new Dictionary<string, object>
        {
            ["config_test_string"] = "default local string",
            ["config_test_int"] = 1L,
            ["config_test_float"] = 1.0,
            ["config_test_bool"] = false,
        };
        CloudRemoteConfig.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ =>
        {
            DebugLog("RemoteConfig configured and ready!");
            S.RemoteConfigInitialized = true;
        });
    }

    // ---------------- events ----------------

    public static void SendEvents(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (Consent.Refused) return;
        var list = new List<KeyValuePair<string, object>>
        {
            new("timeStamp", DeviceClock.Now.ToString("G", CultureInfo.CurrentCulture)),
            new("Level", SaveManager.GetPersistentVariable("System", "Level", 0).ToString(CultureInfo.InvariantCulture)),
            new("userID", S.UserID),
        };
        if (parameters is not null) list.AddRange(parameters);
        var s = S;
        if (s.AnalyticsInitialized)
        {
            Deliver(eventName, list);
            return;
        }
        if (s.FIFOEvents.Count >= MaxQueuedEvents)
        {
            s.FIFOEvents.RemoveAt(0);
            if (!s.queueWarned)
            {
                s.queueWarned = true;
                Log.Warning("More than " + MaxQueuedEvents + " analytics events wait for the analytics service; the oldest are dropped.");
            }
        }
        s.FIFOEvents.Add((eventName, list));
    }

    static void Deliver(string eventName, List<KeyValuePair<string, object>> parameters)
    {
        CloudAnalytics.LogEvent(eventName, parameters);
        if (VerboseLog) Log.Info("Analytic: " + eventName + " Data: " + JsonSerializer.Serialize(parameters.ToDictionary(p => p.Key, p => p.Value)));
    }

    public static void SendEngineAnalitics(string eventName)
    {
        if (!Consent.Refused) EngineAnalytics.CustomEvent(eventName);
    }

    public static void SendEngineAnalitics(string eventName, System.Numerics.Vector3 position)
    {
        if (!Consent.Refused) EngineAnalytics.CustomEvent(eventName, position);
    }

    public static void SendEngineAnalitics(string eventName, IDictionary<string, object?> data)
    {
        if (!Consent.Refused) EngineAnalytics.CustomEvent(eventName, data);
    }

    public void SendEvent(string eventName, string subName, float value)
    {
        if (Consent.Refused) return;
        CloudAnalytics.LogEvent(eventName, [new(subName, (double)value)]);
    }

    public void EventLogin()
    {
        if (!Consent.Refused) CloudAnalytics.LogEvent(CloudAnalytics.EventLogin, []);
    }

    public void GroupJoin(string groupName)
    {
        if (!Consent.Refused) CloudAnalytics.LogEvent(CloudAnalytics.EventJoinGroup, [new(CloudAnalytics.ParameterGroupId, groupName)]);
    }

    public void SetUserProperty(string property, string value)
    {
        if (!Consent.Refused) CloudAnalytics.SetUserProperty(property, value);
    }

    public static void SubscribeNotification(string topic) =>
        CloudMessaging.SubscribeAsync(topic).ContinueWithOnMainThread(t => Instance?.LogTaskCompletion(t, "SubscribeAsync"));

    public static void UnsubscribeNotification(string topic) =>
        CloudMessaging.UnsubscribeAsync(topic).ContinueWithOnMainThread(t => Instance?.LogTaskCompletion(t, "UnsubscribeAsync"));

    public void ToggleTokenOnInit() => CloudMessaging.TokenRegistrationOnInitEnabled = !CloudMessaging.TokenRegistrationOnInitEnabled;

    public void AppStartEvent()
    {
        var now = DeviceClock.Now;
        // A time written in another culture, or damaged, counts as missing.
        var last = DateTime.TryParse(Prefs.GetString(QuitPauseKey, ""), CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var at) ? at : now;
        SendEvents("appStart",
        [
            new("loadingTime", (now - startingAppTime).TotalSeconds),
            new("time_since_last_session", (now - last).TotalSeconds),
        ]);
        DebugLog("appStart");
    }

    // ---------------- tutorial progress ----------------

    void TutorialAbandon()
    {
        if (finishedVariable is null && SaveManager.GetPersistentVariableBase(FinishedTuto) is null) return;
        if (SaveManager.GetPersistentVariable(FinishedTuto, false) || TutorialManager.LastFinishedBlock is not { } block) return;
        TutorialEvent(block, complete: false);
    }

    /// <summary>The tutorial's completion: reported once, when the variable is written true.</summary>
    void FTUE()
    {
        var s = S;
        if (s.completionSent || !SaveManager.GetPersistentVariable(FinishedTuto, false)) return;
        s.completionSent = true;
        if (finishedVariable is not null) finishedVariable.ChangeVariableEvent -= FTUE;
        // With no block finished yet there is no step to report: step 0 and an empty name.
        var block = TutorialManager.LastFinishedBlock;
        TutorialEvent(block, complete: true);
        AttributionSdk.TrackEvent(new AttributionEvent(AttributionKeys.KeysFile.Tutorial_Completed_Android));
    }

    void TutorialEvent(TutorialBlock? block, bool complete)
    {
        var order = block?.order ?? 0;
        Prefs.SetString(QuitPauseKey, DeviceClock.Now.ToString("G", CultureInfo.CurrentCulture));
        var parameters = new List<KeyValuePair<string, object>> { new("complete", complete ? "true" : "false"), new("stepTutorial", (long)order) };
        Prefs.SetString(TutorialTrackingKey, "true");
        SendEvents("FTUE", parameters);
        var e = new AttributionEvent(AttributionKeys.KeysFile.FTUE_Android);
        e.AddPartnerParameter("Step", order.ToString(CultureInfo.InvariantCulture));
        e.AddPartnerParameter("Name", block?.name ?? "");
        AttributionSdk.TrackEvent(e);
    }

    // ---------------- database mirror ----------------

    /// <summary>The largest database node mirrored, in characters; a larger one is refused whole with one warning.</summary>
    public const int MaxDocumentChars = (int)CloudDatabase.MaxDocumentBytes;
    /// <summary>The longest value mirrored; a node holding a longer one is refused whole with one warning.</summary>
    public const int MaxValueChars = 64 * 1024;
    /// <summary>
    /// Beside each key the mirror wrote: the text it wrote there. A key whose stored text differs was written by
    /// the program since, and the mirror leaves it alone from then on.
    /// </summary>
    public const string MirroredValuePrefix = "CloudMirror.Value.";
    /// <summary>How long one frame spends writing mirrored values at most.</summary>
    static readonly long FrameBudgetTicks = System.Diagnostics.Stopwatch.Frequency * 2 / 1000;
    const int RefusalsNamed = 10;

    /// <summary>One node's "Cloud" section, read on a worker: its text values in order, or why none is mirrored.</summary>
    sealed record MirrorNode(string? Problem, (string key, string value, bool programs)[] Entries);

    sealed class MirrorPass(MirrorNode node)
    {
        public readonly MirrorNode Node = node;
        public int Next, Refused;
    }

    MirrorPass? mirrorPass;
    int mirrorGeneration;

    void HandleValueChanged(ValueChangedEventArgs change)
    {
        if (change.Error is not null)
        {
            Log.Error(change.Error);
            return;
        }
        if (change.Json is not { } json) return;
        // A newer value replaces whatever of an older one is still being read or written.
        var generation = ++mirrorGeneration;
        mirrorPass = null;
        if (json.Length > MaxDocumentChars)
        {
            Log.Warning($"The database node is {json.Length} characters, over the limit of {MaxDocumentChars}; nothing is mirrored.");
            return;
        }
        var loop = GameLoop.Current;
        Task.Run(() => ReadNode(json)).ContinueWith(t =>
        {
            var node = t.IsCompletedSuccessfully ? t.Result : new MirrorNode("The database node could not be read: " + t.Exception?.GetBaseException().Message, []);
            loop.Post(() =>
            {
                if (generation != mirrorGeneration || destroyed) return;
                if (node.Problem is not null) Log.Warning(node.Problem);
                else if (node.Entries.Length > 0) mirrorPass = new MirrorPass(node);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Off the main thread: parses the node and marks the keys the program declares.</summary>
    static MirrorNode ReadNode(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            return new("The database node is not a JSON object of sections (line " + (e.LineNumber + 1) + ", byte " + (e.BytePositionInLine + 1) + "); nothing is mirrored.", []);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Cloud", out var cloud) || cloud.ValueKind != JsonValueKind.Object)
                return new(null, []);
            var entries = new List<(string, string, bool)>();
            foreach (var p in cloud.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                var value = p.Value.GetString()!;
                if (value.Length > MaxValueChars)
                    return new($"The database value of \"{Shown(p.Name)}\" is {value.Length} characters, over the limit of {MaxValueChars}; nothing is mirrored.", []);
                entries.Add((p.Name, value, string.IsNullOrWhiteSpace(p.Name) || ProgramKeys.Contains(p.Name)));
            }
            return new(null, entries.ToArray());
        }
    }

    /// <summary>Writes the pending values, as many as fit in this frame's budget; the rest wait for the next frame.</summary>
    protected override void OnFrame()
    {
        if (mirrorPass is not { } pass) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var entries = pass.Node.Entries;
        while (pass.Next < entries.Length)
        {
            var (key, value, programs) = entries[pass.Next++];
            if (programs || !MirrorMayWrite(key))
            {
                if (++pass.Refused <= RefusalsNamed)
                    Log.Warning("The database key \"" + Shown(key) + "\" names a setting of the program; it is not mirrored.");
            }
            else if (Prefs.GetString(key, " ") != value)
            {
                // What the mirror writes is noted first: a kill between the two writes leaves the key refused, never lost.
                Prefs.SetString(MirroredValuePrefix + key, value);
                Prefs.SetString(key, value);
                CloudAnalytics.SetUserProperty(key, value);
            }
            if (System.Diagnostics.Stopwatch.GetTimestamp() - started > FrameBudgetTicks) return;
        }
        mirrorPass = null;
        if (pass.Refused > RefusalsNamed)
            Log.Warning($"{pass.Refused - RefusalsNamed} more database keys name settings of the program; they are not mirrored.");
    }

    /// <summary>
    /// A key the program has not declared may be written while nothing is stored under it, or while it still holds
    /// what the mirror wrote there. A stored key the mirror did not write, or that the program has written since,
    /// is the program's (the game keeps some under its items' names).
    /// </summary>
    static bool MirrorMayWrite(string key)
    {
        if (!Prefs.HasKey(key)) return true;
        var noted = MirroredValuePrefix + key;
        if (!Prefs.HasKey(noted)) return false;
        if (Prefs.GetString(key, "\0") == Prefs.GetString(noted)) return true;
        Prefs.DeleteKey(noted);
        return false;
    }

    /// <summary>
    /// Names the program knows only from its data (its scenes, the save store's variables and collections) join the
    /// declared keys; keys listed by an older mirror get the note of the text they hold.
    /// </summary>
    static void PrepareMirror()
    {
        var names = new List<string>();
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++)
            if (SceneManager.GetSceneNameByBuildIndex(i) is { } scene) names.Add(scene);
        foreach (var v in SaveManager.scritableSaveController.Variables)
        {
            names.Add(v.nameVariable);
            names.Add(v.nameCollection);
        }
        ProgramKeys.Declare(names);

        if (!Prefs.HasKey(MirroredKeysKey)) return;
        string[] listed;
        try { listed = JsonSerializer.Deserialize<string[]>(Prefs.GetString(MirroredKeysKey)) ?? []; }
        catch (JsonException) { listed = []; }
        foreach (var key in listed)
            if (!string.IsNullOrWhiteSpace(key) && Prefs.GetString(key, "\0") is var text && text != "\0")
                Prefs.SetString(MirroredValuePrefix + key, text);
        Prefs.DeleteKey(MirroredKeysKey);
    }

    /// <summary>A key from outside as the log shows it: control characters escaped, at most 100 characters.</summary>
    static string Shown(string key)
    {
        var b = new System.Text.StringBuilder(Math.Min(key.Length, 100) + 8);
        foreach (var c in key.AsSpan(0, Math.Min(key.Length, 100)))
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        if (key.Length > 100) b.Append("… (").Append(key.Length).Append(" characters)");
        return b.ToString();
    }

    // ---------------- messaging and logs ----------------

    void OnMessageReceived(CloudMessage message)
    {
        DebugLog("Received a new message");
        if (!VerboseLog) return;
        if (message.Title is not null || message.Body is not null)
        {
            DebugLog("title: " + message.Title);
            DebugLog("body: " + message.Body);
            if (message.ChannelId is not null) DebugLog("android channel_id: " + message.ChannelId);
        }
        if (!string.IsNullOrEmpty(message.From)) DebugLog("from: " + message.From);
    }

    public virtual void OnTokenReceived(string token) { }

    public bool LogTaskCompletion(SdkTask task, string operation)
    {
        if (task.IsCanceled)
        {
            DebugLog(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            DebugLog(operation + " encounted an error.");
            foreach (var e in task.Errors) DebugLog(e.ToString());
            return false;
        }
        if (task.Status == SdkTaskStatus.Completed)
        {
            DebugLog(operation + " completed");
            return true;
        }
        return false;
    }

    public void DebugLog(string line)
    {
        Log.Info(line);
        logText += line + "\n";
        while (logText.Length > kMaxLogSize)
        {
            var cut = logText.IndexOf('\n');
            logText = cut < 0 ? "" : logText[(cut + 1)..];
        }
    }
}
