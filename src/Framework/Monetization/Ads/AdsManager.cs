/*
 * Sits between the static mediation SDK and the app: public methods pass requests down, private
 * handlers pass the SDK's answers up as events. OnCreated starts the SDK and two routines, while
 * OnEnabled and OnDisabled attach and detach the handlers. A rewarded video runs from ShowVideo
 * through the SDK to AdFinished, MediationVideoFailedEnd or, after a close, CloseCheck, and these
 * share adPlaying, videoRewarded and placementName. Interstitial and offerwall handlers keep no
 * state here, and failures use the same event as a normal end, told apart by the arguments.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Platform;

/// <summary>
/// Wraps the ad-mediation SDK: starts it with this platform's app key for rewarded videos and interstitials, turns
/// its twenty callbacks into the events below while enabled, polls rewarded-video readiness, and decides when a
/// closed video counts as not completed. It knows nothing of rewards or currencies: the ads facade
/// (<c>ToolAdsManager</c>) listens to it.
/// </summary>
/// <remarks>
/// Every rewarded-video request gets exactly one result on <see cref="onVideoAdHasEnded"/>: completed when the SDK
/// rewards it, not completed when no video is available, the show fails, or the video is closed and no reward has
/// come by the end of that frame (also after an "ended" without a reward, so a caller is never left waiting).
/// </remarks>
public class AdsManager : Component
{
    public delegate void OnOfferwallAddCredit(int ammount, bool completed, MediationError? error);
    public delegate void OnRewardAvaible(bool avaible);
    /// <summary>
    /// On a result that is not completed, Placement is MediationPlacement.Empty; error is set only
    /// when the show itself failed, so a null error does not mean success.
    /// </summary>
    public delegate void OnAdHasEnded(MediationPlacement Placement, bool completed, string placementName, MediationError? error);
    /// <summary>
    /// The flag is true when a shown interstitial was closed, and false, with the SDK's error, when
    /// loading or showing failed.
    /// </summary>
    public delegate void OnInterstitialClosed(bool reward, MediationError? error);
    public delegate void OnInterstitialLoaded();
    public delegate void OnInterstitialOpened();
    public delegate void OnInterstitialClic();

    /// <summary>The mediated network's image-cache switch, set before the SDK starts.</summary>
    public const string ImageCacheKey = "network_image_cache";

    public event OnOfferwallAddCredit? onOfferwallCreditAvaible;
    /// <summary>
    /// The availability the poll last saw. AdFinished also sets it to false, so that the poll
    /// announces a video that is still, or again, available.
    /// </summary>
    public bool adLastCheckedReady;
    public event OnRewardAvaible? onAdAvaible;
    public event OnAdHasEnded? onVideoAdHasEnded;
    public event OnInterstitialClosed? onInterstitialClosed;
    public event OnInterstitialLoaded? onInterstitialLoaded;
    public event OnInterstitialOpened? onInterstitialOpened;
    public event OnInterstitialClic? onInterstitialClicEvent;
    public bool videoended;
    /// <summary>
    /// Set just before the SDK is asked to show a video, and cleared when it closes, ends, is
    /// rewarded or fails to show. While set, OnPhysicsStep leaves the screen orientation alone.
    /// </summary>
    public bool adPlaying;
    public string platformAppKey = "";
    /// <summary>
    /// Kept from the latest ShowVideo call because the close and failure callbacks do not name a
    /// placement; the results they raise take it from here.
    /// </summary>
    public string placementName = "";
    public ScreenOrientation originalScreenOrientation;

    // Whether the SDK rewarded the current video; "ended" alone does not complete it.
    bool videoRewarded;

    /// <summary>
    /// Asks the SDK at every read, so it can be ahead of adLastCheckedReady, which the poll
    /// refreshes only every 5 seconds.
    /// </summary>
    public bool adReady => MediationSdk.IsRewardedVideoAvailable();
    public bool interstitialReady => MediationSdk.IsInterstitialReady();
    public bool offerwallReady => MediationSdk.IsOfferwallAvailable();

    // ---------------- start-up ----------------

    protected override void OnCreated()
    {
        // Read once, before the SDK starts, so that an orientation forced by an ad is not taken
        // for the app's own.
        originalScreenOrientation = Screen.orientation;
        // Any platform other than Android gets the iOS key.
        platformAppKey = Application.platform == RuntimePlatform.Android
            ? ZephFramework.KeysFile.Mediation_AndroidNormal
            : ZephFramework.KeysFile.Mediation_IOSNormal;
        Log.Info("AdsManager: starting the ad mediation");
        MediationSdk.SetClientSideCallbacks(true);
        MediationSdk.SetMetaData(ImageCacheKey, "IMAGE");
        MediationSdk.Init(platformAppKey, MediationAdUnit.RewardedVideo, MediationAdUnit.Interstitial);
        Log.Info("AdsManager: ad mediation started");
        StartRoutine(RequestCreditsSoon());
        StartRoutine(AvailabilityPoll());
        MediationSdk.ValidateIntegration();
    }

    IEnumerator RequestCreditsSoon()
    {
        yield return new WaitRealSeconds(1f);
        MediationSdk.GetOfferwallCredits();
    }

    /// <summary>
    /// Checks at about 1, 6, 11 seconds and so on, acting only on a change. Becoming available is
    /// announced; becoming unavailable is just remembered. AdAvailable does not update the
    /// remembered value, so a video that loads at second 3 can be announced by the SDK's callback
    /// and again by the check at second 6. Listeners must accept a repeated true.
    /// </summary>
    IEnumerator AvailabilityPoll()
    {
        yield return new WaitSeconds(1f);
        MediationSdk.ValidateIntegration();
        while (true)
        {
            if (MediationSdk.IsRewardedVideoAvailable() != adLastCheckedReady)
            {
                adLastCheckedReady = MediationSdk.IsRewardedVideoAvailable();
                if (adLastCheckedReady) AdAvailable(true);
            }
            yield return new WaitSeconds(5f);
        }
    }

    /// <summary>
    /// Each subscription needs its matching removal in OnDisabled. Without it the SDK would go on
    /// calling a disabled component, and enabling it again would attach the handler twice, doubling
    /// its events.
    /// </summary>
    protected override void OnEnabled()
    {
        var e = MediationSdk.Events;
        e.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        e.RewardedVideoAdClosed += MediationVideoClosed;
        e.RewardedVideoAvailabilityChanged += AdAvailable;
        e.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        e.RewardedVideoAdEnded += MediationVideoEnd;
        e.RewardedVideoAdRewarded += AdFinished;
        e.RewardedVideoAdShowFailed += MediationVideoFailedEnd;
        e.InterstitialAdReady += InterstitialAdReadyEvent;
        e.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        e.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        e.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        e.InterstitialAdClicked += InterstitialAdClickedEvent;
        e.InterstitialAdOpened += InterstitialAdOpenedEvent;
        e.InterstitialAdClosed += InterstitialAdClosedEvent;
        e.OfferwallClosed += OfferwallClosedEvent;
        e.OfferwallOpened += OfferwallOpenedEvent;
        e.OfferwallShowFailed += OfferwallShowFailedEvent;
        e.OfferwallAdCredited += OfferwallAdCreditedEvent;
        e.GetOfferwallCreditsFailed += GetOfferwallCreditsFailedEvent;
        e.OfferwallAvailable += OfferwallAvailableEvent;
    }

    protected override void OnDisabled()
    {
        var e = MediationSdk.Events;
        e.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        e.RewardedVideoAdClosed -= MediationVideoClosed;
        e.RewardedVideoAvailabilityChanged -= AdAvailable;
        e.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        e.RewardedVideoAdEnded -= MediationVideoEnd;
        e.RewardedVideoAdRewarded -= AdFinished;
        e.RewardedVideoAdShowFailed -= MediationVideoFailedEnd;
        e.InterstitialAdReady -= InterstitialAdReadyEvent;
        e.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        e.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
        e.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
        e.InterstitialAdClicked -= InterstitialAdClickedEvent;
        e.InterstitialAdOpened -= InterstitialAdOpenedEvent;
        e.InterstitialAdClosed -= InterstitialAdClosedEvent;
        e.OfferwallClosed -= OfferwallClosedEvent;
        e.OfferwallOpened -= OfferwallOpenedEvent;
        e.OfferwallShowFailed -= OfferwallShowFailedEvent;
        e.OfferwallAdCredited -= OfferwallAdCreditedEvent;
        e.GetOfferwallCreditsFailed -= GetOfferwallCreditsFailedEvent;
        e.OfferwallAvailable -= OfferwallAvailableEvent;
    }

    protected override void OnAppPause(bool paused) => MediationSdk.OnApplicationPause(paused);

    // An ad may turn the screen; once it is gone the app's own orientation comes back.
    protected override void OnPhysicsStep()
    {
        // Runs at each physics step, so the orientation is written only when it differs. Any other
        // change of orientation made outside a video is undone here too.
        if (adPlaying) return;
        if (Screen.orientation != originalScreenOrientation) Screen.orientation = originalScreenOrientation;
    }

    // ---------------- requests ----------------

    public void ShowVideo(string placementName)
    {
        this.placementName = placementName;
        if (MediationSdk.IsRewardedVideoAvailable())
        {
            if (adPlaying) return;
            // All state is reset before the SDK call, as a callback may arrive during it. If
            // adPlaying were set afterwards, an immediate show failure would clear it first and it
            // would then stay true.
            videoended = false;
            videoRewarded = false;
            adPlaying = true;
            MediationSdk.ShowRewardedVideo(placementName);
            return;
        }
        // With no video available the result is raised inside this call, so a caller must have
        // subscribed and set up its own state before asking.
        onVideoAdHasEnded?.Invoke(MediationPlacement.Empty, false, placementName, null);
    }

    /// <summary>
    /// The outcome comes later: onInterstitialLoaded on success, or onInterstitialClosed with false
    /// and the error.
    /// </summary>
    public void LoadInterstitial()
    {
        Log.Info(ToString() + ", LoadInterstitial");
        MediationSdk.LoadInterstitial();
    }

    public void ShowInsterstitial()
    {
        Log.Info(ToString() + ", ShowInsterstitial");
        MediationSdk.ShowInterstitial();
    }

    /// <summary>
    /// When no offerwall is available, listeners hear at once of 0 credits, not completed, without
    /// an error.
    /// </summary>
    public void ShowOfferwall()
    {
        if (MediationSdk.IsOfferwallAvailable()) MediationSdk.ShowOfferwall();
        else onOfferwallCreditAvaible?.Invoke(0, false, null);
    }

    public void GetOfferWallCredits() => MediationSdk.GetOfferwallCredits();

    public void GiveGemsReward() => Log.Info("GiveGemsReward");

    /// <summary>
    /// Reached both from the SDK's availability callback, which passes true and false, and from the
    /// poll, which passes only true.
    /// </summary>
    public void AdAvailable(bool value)
    {
        Log.Info("AdAvailable" + (value ? "True" : "False"));
        onAdAvaible?.Invoke(value);
    }

    // ---------------- rewarded video ----------------

    void RewardedVideoAdOpenedEvent() => Log.Info("RewardedVideoAdOpenedEvent");

    void RewardedVideoAdStartedEvent() => Log.Info("RewardedVideoAdStartedEvent");

    void MediationVideoClosed()
    {
        adPlaying = false;
        Log.Info("MediationVideoClosed");
        StartRoutine(CloseCheck());
    }

    /// <summary>
    /// Reports a closed video as not completed unless it was rewarded. Closed and then rewarded in
    /// the same frame gives one result, the completed one from AdFinished; closed with no reward
    /// gives one result with false.
    /// </summary>
    IEnumerator CloseCheck()
    {
        // The SDK may send the close before the reward. Checking at once would report such a video
        // as not completed although its reward is about to arrive.
        yield return WaitEndOfFrame.Instance;
        if (!videoRewarded) onVideoAdHasEnded?.Invoke(MediationPlacement.Empty, false, placementName, null);
    }

    /// <summary>
    /// Raises no result, since an ended video may still be unrewarded; the reward or the close
    /// decides.
    /// </summary>
    void MediationVideoEnd()
    {
        Log.Info("MediationVideoEnd");
        videoended = true;
        adPlaying = false;
    }

    void AdFinished(MediationPlacement placement)
    {
        // Makes the poll see a change if another video is already loaded, so it is announced at
        // the next check instead of being taken as old news.
        adLastCheckedReady = false;
        adPlaying = false;
        Log.Info("AdFinished");
        // Marked before the listeners run: one of them may ask for the next video, whose state must stay its own.
        videoended = true;
        videoRewarded = true;
        // The revenue is tracked only when someone listens, and after the listeners have run, so a
        // listener that throws also prevents the tracking.
        if (onVideoAdHasEnded is { } ended)
        {
            ended(placement, true, placementName, null);
            AttributionSdk.TrackAdRevenue(AttributionKeys.KeysFile.Ad_Revenue_Android, placement.RewardAmount, placement.RewardName);
            CloudServicesManager.SendEvents("AdRevenue", [new("Micros", (long)placement.RewardAmount)]);
        }
    }

    void MediationVideoFailedEnd(MediationError error)
    {
        Log.Info("MediationVideoFailedEnd");
        adPlaying = false;
        onVideoAdHasEnded?.Invoke(MediationPlacement.Empty, false, placementName, error);
    }

    // ---------------- interstitial ----------------

    void InterstitialAdReadyEvent() => onInterstitialLoaded?.Invoke();

    /// <summary>
    /// Reported as a close, so a listener waiting for the interstitial to be over needs just one
    /// event for both failures and normal ends.
    /// </summary>
    void InterstitialAdLoadFailedEvent(MediationError error)
    {
        Log.Info("InterstitialAdLoadFailedEvent");
        onInterstitialClosed?.Invoke(false, error);
    }

    void InterstitialAdShowSucceededEvent() => Log.Info("InterstitialAdShowSucceededEvent");

    void InterstitialAdShowFailedEvent(MediationError error)
    {
        Log.Info("InterstitialAdShowFailedEvent");
        onInterstitialClosed?.Invoke(false, error);
    }

    void InterstitialAdClickedEvent()
    {
        Log.Info("InterstitialAdClickedEvent");
        onInterstitialClicEvent?.Invoke();
    }

    void InterstitialAdOpenedEvent() => onInterstitialOpened?.Invoke();

    void InterstitialAdClosedEvent()
    {
        Log.Info("InterstitialAdClosedEvent");
        onInterstitialClosed?.Invoke(true, null);
    }

    // ---------------- mediation offerwall ----------------

    void OfferwallClosedEvent()
    {
        StartRoutine(OfferwallClosed());
        Log.Info(ToString() + "OfferwallClosedEvent");
    }

    /// <summary>
    /// Closing always reports 0 credits, even after a payment. If 50 credits were paid earlier in
    /// the frame, listeners hear 50 with true and then 0 with false, so the second call must not be
    /// read as taking the first one back.
    /// </summary>
    IEnumerator OfferwallClosed()
    {
        yield return WaitEndOfFrame.Instance;
        onOfferwallCreditAvaible?.Invoke(0, false, null);
    }

    void OfferwallOpenedEvent() => Log.Info(ToString() + " OfferwallOpenedEvent");

    void OfferwallShowFailedEvent(MediationError error)
    {
        Log.Info(ToString() + " OfferwallShowFailedEvent");
        onOfferwallCreditAvaible?.Invoke(0, false, error);
    }

    void OfferwallAdCreditedEvent(IDictionary<string, object> credited)
    {
        // The dictionary is the SDK's: a missing or unreadable entry pays nothing rather than ending the callback.
        if (!credited.TryGetValue("credits", out var value) || !TryCredits(value, out var credits))
        {
            Log.Warning("The offerwall credit has no readable \"credits\" entry (" + (value ?? "none") + "); it counts as 0.");
            onOfferwallCreditAvaible?.Invoke(0, false, null);
            return;
        }
        // Completed here means that the amount could be read; its size is not checked, so a
        // readable 0 is also reported as completed.
        onOfferwallCreditAvaible?.Invoke(credits, true, null);
    }

    /// <summary>
    /// Reads a whole number from whatever type the SDK put in the dictionary. On failure it returns
    /// false with credits at 0, and null ends the same way through the default case.
    /// </summary>
    static bool TryCredits(object? value, out int credits)
    {
        switch (value)
        {
            case int i: credits = i; return true;
            // A long outside the int range falls through to the default case, where parsing its
            // text overflows: 3000000000 is refused rather than wrapped to a wrong amount.
            case long l when l is >= int.MinValue and <= int.MaxValue: credits = (int)l; return true;
            // The invariant culture keeps the reading independent of the device's language. " 25 "
            // gives 25, while "2.5" and an empty text are refused.
            case string s: return int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out credits);
            default:
                credits = 0;
                // Other number types go through their text: a double of 25.0 becomes "25" and is
                // accepted, 25.5 is refused and not rounded.
                return value is IConvertible c && int.TryParse(c.ToString(CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out credits);
        }
    }

    void GetOfferwallCreditsFailedEvent(MediationError error)
    {
        Log.Info(ToString() + "GetOfferwallCreditsFailedEvent");
        onOfferwallCreditAvaible?.Invoke(0, false, error);
    }

    void OfferwallAvailableEvent(bool available) => Log.Info(ToString() + " OfferwallAvailableEvent");
}
