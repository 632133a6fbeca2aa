using Engine;
using Quorvik.CentrilizedManager;

/// <summary>
/// The settings switch of the comeback reminders. Showing the stored choice does not count as a choice: the
/// switch is set without raising its change, so a stored value other than 0 or 1 stays as it is.
/// </summary>
public class ToggleNotifications : Component
{
    public Toggle? _toggleBox;
    public SceneObject? statusOn;
    public SceneObject? statusOff;

    protected override void OnCreated()
    {
        _toggleBox = GetComponent<Toggle>();
        _toggleBox?.onValueChanged.AddListener(OnToggle);
    }

    protected override void OnEnabled()
    {
        _toggleBox?.SetIsOnWithoutNotify(Prefs.GetInt(NotificationManager.SwitchKey, 1) == 1);
        UpdateStatus();
    }

    void OnToggle(bool value)
    {
        Log.Info($"Toggle value : {value}");
        if (value) Zeph.Notifications?.RegisterNotificationTypes();
        else Zeph.Notifications?.UnRegisterFromNotifications();
        Prefs.SetInt(NotificationManager.SwitchKey, value ? 1 : 0);
        UpdateStatus();
    }

    void UpdateStatus()
    {
        if (statusOn is null || statusOff is null || _toggleBox is null) return;
        statusOn.SetActive(_toggleBox.isOn);
        statusOff.SetActive(!_toggleBox.isOn);
    }
}
