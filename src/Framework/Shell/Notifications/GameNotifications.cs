using Engine;
using Platform;
using Quorvik.CentrilizedManager;

/// <summary>
/// The comeback reminders: 6, 12 and 24 hours after the app goes to the background or quits, each with a text
/// drawn from <see cref="notificationTexts"/>; cancelled when the app comes back. The first copy keeps its
/// parent object across scene loads; a later copy removes its own.
/// </summary>
public class GameNotifications : Component
{
    public const string Title = "Your chickens need you!";

    static readonly (string id, string description, int hours)[] Channels =
    [
        ("first_comeback", "6 hours after game closed", 6),
        ("second_comeback", "12 hours after game closed", 12),
        ("third_comeback", "24 hours after game closed", 24),
    ];

    public NotificationManager? notificationManager;
    public string[] notificationTexts =
    [
        "Your chickens miss you, come back to save more!",
        "Some chickens need saving, come back to help!",
        "There's a new chicken to unlock, come back!",
    ];

    public static bool notificationsExist;
    // The flag belongs to one run of the engine (each test host is one).
    static GameLoop? existsIn;

    protected override void OnCreated()
    {
        var parent = transform.parent?.gameObject ?? gameObject;
        if (notificationsExist && ReferenceEquals(existsIn, GameLoop.Current)) Destroy(parent);
        else
        {
            notificationsExist = true;
            existsIn = GameLoop.Current;
            DontDestroyOnSceneLoad(parent);
        }
        foreach (var (id, description, _) in Channels)
            LocalNotifications.RegisterChannel(new NotificationChannel(id, id, description, 4, true, false, false, false, 0));
        Log.Info("Android Notification Enabled");
        Zeph.Notifications?.CancelNotifications();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) Send_notification();
        else notificationManager?.CancelNotifications();
    }

    protected override void OnAppQuit() => Send_notification();

    public void Send_notification()
    {
        if (notificationManager is null) return;
        notificationManager.CancelNotifications();
        var now = DeviceClock.Now;
        foreach (var (id, _, hours) in Channels)
            notificationManager.CreateNotification(now.AddHours(hours), notificationTexts[Rng.Range(0, notificationTexts.Length)], Title, id);
    }
}
