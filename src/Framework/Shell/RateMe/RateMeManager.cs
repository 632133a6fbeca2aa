/*
 * Keeps the rating prompt's whole state in Prefs, so the decision carries over from one run to the
 * next. Creation marks whether a first prompt is still pending and counts the launch; the end of
 * the first frame and each return from the background then lead to AskForReview. That runs Decide,
 * pushes the popup through Zeph.PopUp and, if it was pushed, restarts the waiting period. The
 * button handlers write the keys that the next Decide reads.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Platform;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;

/// <summary>
/// Decides when to invite the player to rate the app and shows the rate-me popup: the first time at least 2 hours
/// after the first start, later after the waiting hours and more than 5 launches since the last prompt. It asks at
/// the end of the first frame and whenever the app comes back from the background.
/// </summary>
public partial class RateMeManager : Component
{
    /// <summary>
    /// Values are stored under these exact strings, so changing one, even its spelling, leaves what
    /// players already have saved unread.
    /// </summary>
    public static class KeysCollection
    {
        public const string LastPromptShown = "RateManager_PromptLastShown";
        public const string AppUsageCount = "RateManager_AppUsageCount";
        public const string ShowPromptAfter = "RateManager_ShowPrompAfter";
        public const string IsFirstTimeLaunch = "RateManager_IsFirstTimeLaunch";
        public const string DontShow = "RateManager_DontShow";
        public const string LastVersionRated = "RateManager_VersionLastRated";
    }

    [Serializable]
    public class Settings
    {
        public int showFirstPromptAfterHours = 2;
        /// <summary>
        /// Replaces the stored wait only when the player presses remind-me-later; until then the
        /// first wait stays in force.
        /// </summary>
        public int successivePromptAfterHours = 6;
        public int successivePromptAfterLaunches = 5;

        public int ShowFirstPromptAfterHours => showFirstPromptAfterHours;
        public int SuccessivePromptAfterHours => successivePromptAfterHours;
        public int SuccessivePromptAfterLaunches => successivePromptAfterLaunches;
    }

    const string PopupName = "RateUsPopup";
    const string StoreLink = "market://details?id=";

    public Settings settings = new();
    public RateMeUI? rateMeUI;
    /// <summary>
    /// Turns off both automatic asks, leaving project code to call the public methods itself.
    /// </summary>
    public bool hasCustomProjectBehaviour;

    protected override void OnCreated()
    {
        rateMeUI = SceneObject.FindFirst<RateMeUI>(includeInactive: true);
        if (rateMeUI is null) Log.Error("There's no RateMeUI popup in the main canvas.");
        // A wait of -1 means Decide has never stored one, so the first prompt is still pending.
        // The flag then stays 1 over later launches until RestartWaiting clears it.
        if (Prefs.GetInt(KeysCollection.ShowPromptAfter, -1) == -1) Prefs.SetInt(KeysCollection.IsFirstTimeLaunch, 1);
        else Prefs.SetInt(KeysCollection.IsFirstTimeLaunch, Prefs.GetInt(KeysCollection.IsFirstTimeLaunch, 0) == 1 ? 1 : 0);
        // Counted before the first frame's check, so the current launch is included.
        RecordAppLaunch();
    }

    protected override void OnFirstFrame()
    {
        if (rateMeUI is not null)
        {
            rateMeUI.RemindMeLaterButton?.onClick.AddListener(OnRemindMeLaterButtonPress);
            rateMeUI.RateItButton?.onClick.AddListener(OnRateItButtonPress);
            rateMeUI.DontShowAgainButton?.onClick.AddListener(DontShowAgainButtonPress);
        }
        StartRoutine(AskAtEndOfFrame());
    }

    IEnumerator AskAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        // Read after the wait, so another component can still set the flag during the first frame.
        if (!hasCustomProjectBehaviour) AskForReview();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused && !hasCustomProjectBehaviour) AskForReview();
    }

    /// <summary>Shows the popup when the rule allows it; the waiting period restarts only when it was really shown.</summary>
    public void AskForReview()
    {
        // If no popup could be pushed, nothing restarts and the prompt stays due for the next
        // resume.
        if (Decide(restart: false) && ShowDialog()) RestartWaiting();
        // Decide saved before RestartWaiting wrote its values, so they need this second save.
        Prefs.Save();
    }

    /// <summary>
    /// Skips the rule and leaves the waiting period untouched.
    /// </summary>
    public void AskForReviewNow() => ShowDialog();

    /// <summary>The rule; true means the prompt is due now, and the waiting period starts over.</summary>
    public bool CanAskForReview() => Decide(restart: true);

    bool Decide(bool restart)
    {
        var now = DeviceClock.UtcNow;
        try
        {
            // A player who rated this major.minor version is not asked again for it; "don't show again" stays.
            var rated = MajorMinor(Prefs.GetString(KeysCollection.LastVersionRated, ""));
            if (rated.Length > 0 && rated == MajorMinor(DeviceInfo.Version)) return false;
            if (Prefs.GetInt(KeysCollection.DontShow, 0) == 1) return false;

            var wait = Prefs.GetInt(KeysCollection.ShowPromptAfter, -1);
            // The first check only starts the clock: zero hours have passed, so a positive wait is
            // not yet due.
            if (wait == -1)
            {
                wait = settings.showFirstPromptAfterHours;
                Prefs.SetInt(KeysCollection.ShowPromptAfter, wait);
                Prefs.SetString(KeysCollection.LastPromptShown, now.ToString("G", CultureInfo.InvariantCulture));
            }
            // Whole hours only: with a wait of 2, 1 h 59 min counts as 1 and is not due.
            var hours = (int)Math.Floor((now - LastShown(now)).TotalHours);
            // With the default of 5, a later prompt needs a sixth launch since the last restart.
            bool due = hours >= wait && (IsFirstTimeLaunch() || GetAppUsageCount() > settings.successivePromptAfterLaunches);
            // Asking through CanAskForReview uses up the prompt: with a positive wait, a second
            // call straight after returns false.
            if (due && restart) RestartWaiting();
            return due;
        }
        finally { Prefs.Save(); }
    }

    /// <summary>
    /// Does not save; callers must do so.
    /// </summary>
    void RestartWaiting()
    {
        Prefs.SetInt(KeysCollection.IsFirstTimeLaunch, 0);
        Prefs.SetInt(KeysCollection.AppUsageCount, 0);
        Prefs.SetString(KeysCollection.LastPromptShown, DeviceClock.UtcNow.ToString("G", CultureInfo.InvariantCulture));
    }

    static DateTime LastShown(DateTime now)
    {
        var text = Prefs.GetString(KeysCollection.LastPromptShown, "");
        // The stored text carries no zone. AssumeUniversal alone would convert it to local time
        // and skew the hours, so AdjustToUniversal keeps it in UTC. Unreadable text counts as now,
        // giving zero hours.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : now;
    }

    /// <summary>
    /// Takes the first two numbers when another dot follows: "3.12.4" gives "3.12", so a rating for
    /// it also covers 3.12.9 but not 3.13.0.
    /// </summary>
    [GeneratedRegex(@"\d+\.\d+(?=\.)")]
    private static partial Regex MajorMinorPattern();

    static string MajorMinor(string version) => MajorMinorPattern().Match(version) is { Success: true } m ? m.Value : "";

    public bool IsFirstTimeLaunch() => Prefs.GetInt(KeysCollection.IsFirstTimeLaunch, 0) == 1;

    public int GetAppUsageCount() => Prefs.GetInt(KeysCollection.AppUsageCount, 0);

    public void RecordAppLaunch()
    {
        Prefs.SetInt(KeysCollection.AppUsageCount, GetAppUsageCount() + 1);
        Prefs.Save();
    }

    /// <summary>Pushes the rate-me popup; false when there is none to show.</summary>
    public bool ShowDialog()
    {
        var popups = Zeph.PopUp;
        if (popups?.GetPopup<RateMeUI>(PopupName) is not { } popup) return false;
        popup.SetOnAccept(popups.PopNavigationItem);
        popup.SetonClose(popups.PopNavigationItem);
        popups.PushNavigationItem(popup);
        return true;
    }

    public void OnRemindMeLaterButtonPress()
    {
        // The longer wait still runs from LastPromptShown, not from this press.
        Prefs.SetInt(KeysCollection.ShowPromptAfter, settings.successivePromptAfterHours);
        Prefs.Save();
        Zeph.PopUp?.PopNavigationItem();
    }

    public void OnRateItButtonPress()
    {
        Prefs.SetString(KeysCollection.LastVersionRated, DeviceInfo.Version);
        Prefs.Save();
        AppLinks.Open(StoreLink + DeviceInfo.PackageId);
    }

    public void DontShowAgainButtonPress()
    {
        Prefs.SetInt(KeysCollection.DontShow, 1);
        Prefs.Save();
        if (rateMeUI is not null) Zeph.PopUp?.PopNavigationItem();
    }
}
