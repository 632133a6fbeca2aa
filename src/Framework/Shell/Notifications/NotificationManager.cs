using Engine;

/// <summary>Local notifications for the comeback reminders.</summary>
public class NotificationManager : Component
{
}
