using Engine;

namespace Platform;

/// <summary>A channel that notifications are sent on, as the phone's notification settings list it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance,
    bool CanBypassDnd, bool CanShowBadge, bool EnableLights, bool EnableVibration, int LockScreenVisibility);

/// <summary>One scheduled local notification; <see cref="RepeatInterval"/> is null for a one-off.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, Color Color, DateTime FireTime, TimeSpan? RepeatInterval, string ChannelId);

/// <summary>
/// Stand-in for the phone's local notifications: channels, a list of pending notifications kept in
/// "notifications.json" under the data path (so it outlives the program, as the phone's would), and cancel all.
/// Nothing is shown on this machine; tests and testers read the pending list. Every request is also appended
/// to "notifications.jsonl", one JSON line each, so what the app asked for can be checked afterwards. When the file
/// cannot be used, the list is kept in memory for the run, with one warning naming the file.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";
    public const string RecordFileName = "notifications.jsonl";

    sealed class Store
    {
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<PendingNotification> Pending { get; set; } = new();
    }

    /// <summary>The file's form of a pending notification (colour as RGBA floats, times as local ISO texts).</summary>
    public sealed class PendingNotification
    {
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string SmallIcon { get; set; } = "";
        public float[] Color { get; set; } = [];
        public DateTime FireTime { get; set; }
        public double? RepeatSeconds { get; set; }
        public string ChannelId { get; set; } = "";
    }

    static readonly object Gate = new();

    static string FilePath => Path.Combine(DataPaths.PersistentDataPath, FileName);

    // Per loop: once the file cannot be used (a folder in its place, no permission), the list lives in memory for
    // the rest of the run, and that is said once.
    sealed class Fallback
    {
        public Store? InMemory;
        public bool RecordWarned;
    }

    static Fallback F => GameLoop.Current.GetService(static () => new Fallback());

    static Store Read()
    {
        var f = F;
        if (f.InMemory is { } kept) return Copy(kept);
        var path = FilePath;
        if (Directory.Exists(path))
        {
            Unusable(f, new Store(), "it is a folder");
            return new Store();
        }
        try
        {
            if (!File.Exists(path)) return new Store();
            return Json.Deserialize<Store>(File.ReadAllText(path)) ?? new Store();
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"The pending notifications file could not be read and starts empty: {e.Message}");
            return new Store();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unusable(f, new Store(), e.Message.TrimEnd('.'));
            return new Store();
        }
    }

    static void Write(Store store)
    {
        var f = F;
        if (f.InMemory is not null) { f.InMemory = Copy(store); return; }
        if (Directory.Exists(FilePath)) { Unusable(f, store, "it is a folder"); return; }
        try { AtomicFile.WriteAllText(FilePath, Json.Serialize(store, indented: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Unusable(f, store, e.Message.TrimEnd('.')); }
    }

    static void Unusable(Fallback f, Store store, string why)
    {
        f.InMemory = Copy(store);
        Log.Warning($"The pending notifications file {FilePath} cannot be used ({why}); reminders are kept in memory until the program ends.");
    }

    static Store Copy(Store s) => new() { Channels = new(s.Channels), Pending = new(s.Pending) };

    static void Record(string call, object? what)
    {
        try
        {
            File.AppendAllText(Path.Combine(DataPaths.PersistentDataPath, RecordFileName), Json.Serialize(new { call, at = DeviceClock.Now, what }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var f = F;
            if (f.RecordWarned) return;
            f.RecordWarned = true;
            Log.Warning($"The notification record {Path.Combine(DataPaths.PersistentDataPath, RecordFileName)} cannot be written ({e.Message.TrimEnd('.')}); requests are no longer recorded in this run.");
        }
    }

    public static void RegisterChannel(NotificationChannel channel)
    {
        lock (Gate)
        {
            var store = Read();
            store.Channels.RemoveAll(c => c.Id == channel.Id);
            store.Channels.Add(channel);
            Write(store);
            Record("register", channel);
        }
    }

    /// <summary>Schedules a notification on a channel (one that was never registered is kept all the same, as the system would).</summary>
    public static void Send(LocalNotification notification)
    {
        lock (Gate)
        {
            var store = Read();
            store.Pending.Add(new PendingNotification
            {
                Title = notification.Title,
                Text = notification.Text,
                SmallIcon = notification.SmallIcon,
                Color = [notification.Color.r, notification.Color.g, notification.Color.b, notification.Color.a],
                FireTime = notification.FireTime,
                RepeatSeconds = notification.RepeatInterval?.TotalSeconds,
                ChannelId = notification.ChannelId,
            });
            Write(store);
            Record("send", store.Pending[^1]);
        }
    }

    public static void CancelAll()
    {
        lock (Gate)
        {
            var store = Read();
            store.Pending.Clear();
            Write(store);
            Record("cancel all", null);
        }
    }

    public static IReadOnlyList<NotificationChannel> Channels { get { lock (Gate) return Read().Channels; } }

    public static IReadOnlyList<PendingNotification> Pending { get { lock (Gate) return Read().Pending; } }
}
