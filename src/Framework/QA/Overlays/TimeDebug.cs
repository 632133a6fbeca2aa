using System.Globalization;
using Engine;
using Quorvik.TimeManager;

/// <summary>
/// The QA clock overlay: the game clock with its debug offset, and a field that moves the clock by a whole number
/// of hours. It is the only code that sets the clock's debug offset.
/// </summary>
public class TimeDebug : Component
{
    // Beyond a century either way the clock's date arithmetic would leave the calendar's range.
    public const int MaxOffsetHours = 876_000;

    public Text? DateTimeUI;
    public RichTextLabel? DateTime;
    public InputField? OverwritenHours;
    public Toggle? checkTimer;

    protected override void OnEnabled()
    {
        if (checkTimer is null) return;
        checkTimer.isOn = DateTimeUI is not null && DateTimeUI.gameObject.activeSelf;
        checkTimer.onValueChanged.AddListener(on => DateTimeUI?.gameObject.SetActive(on));
    }

    protected override void OnPhysicsStep()
    {
        if (DateTimeUI is null && DateTime is null) return;
        var text = ClockText(NTimeManager.CurrentTime, NTimeManager.OverwrittenTime);
        if (DateTimeUI is not null) DateTimeUI.text = text;
        if (DateTime is not null) DateTime.text = text;
    }

    /// <summary>"yyyy/MM/dd HH:mm:ss (+hh:mm:ss)": the clock and the offset, with a plus when its hours part is 1 or more.</summary>
    public static string ClockText(System.DateTime now, TimeSpan offset)
        => now.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture) + " (" + (offset.Hours >= 1 ? "+" : "") + offset.ToString("c", CultureInfo.InvariantCulture) + ")";

    /// <summary>Sets the clock's debug offset to the whole number of hours typed in the field; 0 removes it.</summary>
    public void OverwriteHours()
    {
        var text = OverwritenHours?.text ?? "";
        Log.Info(text);
        if (!TryParseHours(text, out int hours)) return;
        Log.Info(hours.ToString(CultureInfo.InvariantCulture));
        NTimeManager.OverwriteCurrentTime(TimeSpan.FromHours(hours));
    }

    /// <summary>A whole number (optional sign, digits) of at most a century of hours either way.</summary>
    public static bool TryParseHours(string text, out int hours)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out hours) && Math.Abs((long)hours) <= MaxOffsetHours;

    public void ShowTimer(bool value) => DateTimeUI?.gameObject.SetActive(value);
}
