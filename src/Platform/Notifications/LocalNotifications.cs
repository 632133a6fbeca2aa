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
/// to "notifications.jsonl", one JSON line each, so what the app asked for can be checked afterwards.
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

    static Store Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new Store();
        try { return Json.Deserialize<Store>(File.ReadAllText(path)) ?? new Store(); }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"The pending notifications file could not be read and starts empty: {e.Message}");
            return new Store();
        }
    }

    static void Write(Store store) => AtomicFile.WriteAllText(FilePath, Json.Serialize(store, indented: true));

    static void Record(string call, object? what)
        => File.AppendAllText(Path.Combine(DataPaths.PersistentDataPath, RecordFileName),
            Json.Serialize(new { call, at = DeviceClock.Now, what }) + "\n");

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
