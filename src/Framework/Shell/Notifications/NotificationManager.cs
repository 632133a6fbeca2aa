/*
 * Checks two stored switches and the due time before handing a notification to the platform; the
 * overload taking seconds only turns its delay into a device-clock time, so both pass the same
 * checks.
 */
using Engine;
using Platform;

/// <summary>
/// Sends one local notification on a named channel, unless the player switched reminders off
/// ("NotifcationsRegistered" 0) or the lock "NOTIFLOCK" is 1, and cancels the app's notifications.
/// </summary>
public class NotificationManager : Component
{
    public const string SwitchKey = "NotifcationsRegistered";
    public const string LockKey = "NOTIFLOCK";
    const string DailyId = "daily_notify";

    public void CreateNotification(DateTime returnTime, string message, string title, string idNotification = DailyId, string soundName = "")
    {
        if (Prefs.GetInt(LockKey, 0) == 1) return;
        if (Prefs.GetInt(SwitchKey, 1) == 0) return;
        // A time already past is dropped silently, so a negative delay in seconds sends nothing.
        if (DeviceClock.Now > returnTime) return;
        var text = string.IsNullOrEmpty(message) ? "ti tiri tiri ti ri... umh!" : message;
        // Only the default id repeats, daily; an id such as "first_comeback" gets a null interval.
        TimeSpan? repeat = idNotification == DailyId ? TimeSpan.FromDays(1) : null;
        LocalNotifications.Send(new LocalNotification(title, text, "notifications_box", Color.white, returnTime, repeat, idNotification));
        Log.Info("Notification Registered");
    }

    public void CreateNotification(int secondsToWait, string message, string title, string idNotification = DailyId, string soundName = "")
        => CreateNotification(DeviceClock.Now.AddSeconds(secondsToWait), message, title, idNotification, soundName);

    public void CancelNotifications()
    {
        // Takes no id, so a caller scheduling several must cancel before the first, not between
        // them.
        LocalNotifications.CancelAll();
        Log.Info("Cancel Notifications");
    }

    public void Init() { }
    public void RegisterNotificationTypes() { }
    public void UnRegisterFromNotifications() { }
}
