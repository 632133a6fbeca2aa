/*
 * Puts three manager components (ads, offerwall, surveys) behind one object: requests go out
 * through its public methods, and answers come back as events of those managers. Init hooks the
 * events and OnDisabled unhooks them, so no answer arrives before Init, and the manager fields
 * must be set by then. A request leaves its callback in a field, and the matching private handler
 * later reports the outcome and calls it. Offerwall credit goes from the handler to the listeners,
 * or into a queue while there are none, and reaches a currency only when a listener calls Paid. A
 * small reward record and a fixed store country complete the code.
 */
using System.Globalization;
using Engine;
using Platform;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;

namespace Quorvik.CentrilizedManager;

/// <summary>What a rewarded video paid: its placement, the reward's name and amount.</summary>
public sealed class PlacementReward
{
    public string PlacementName;
    public string Type;
    /// <summary>
    /// The constructor fills this from an int, which a double holds exactly, so the value starts
    /// out whole.
    /// </summary>
    public double Amount;

    public PlacementReward(string placementName, string type, int amount)
    {
        PlacementName = placementName;
        Type = type;
        Amount = amount;
    }
}

/// <summary>
/// The one door to ads, reached as <c>Zeph.Ads</c>: rewarded videos, interstitials, the offerwall and the survey
/// wall. Each kind of request keeps one one-shot callback (a new request replaces one never called); every outcome
/// sends one analytics event and one attribution event; offerwall credits are handed to listeners together with
/// <see cref="Paid"/>, which pays them into the currency the listener chooses.
/// </summary>
/// <remarks>
/// A one-shot is taken out of its field before it is called, so a callback may ask for the next ad of its kind.
/// Credits that come while nothing listens are kept and handed, one call each, to the first listener that comes.
/// </remarks>
public class ToolAdsManager : ZephToolManager
{
    public delegate void OnRewardAvaible(bool avaible);
    /// <summary>
    /// The callback handed over is Paid. A listener answers by calling it with a currency and the
    /// same amount; a listener that does not call it leaves the balance unchanged.
    /// </summary>
    public delegate void OnOfferwallAddCredit(Action<VariableBase, int> callback, int ammount);
    public delegate void OnSurveyAvailable(bool available);
    public delegate void OnSurveyReward(int ammount);

    /// <summary>
    /// Marks a placement with no name of its own: when the finished video carries this name,
    /// OnVideoHasFinished reports the name sent beside it instead.
    /// </summary>
    public const string DefaultPlacement = "DefaultRewardedVideo";

    public AdsManager? _adsManager;
    public SurveyWallManager? _surveyManager;
    public OfferwallManager? _offerwallManager;
    public SceneObject? loaderObject;
    Action<PlacementReward, bool>? _videoEndCallback;
    Action<PlacementReward>? _interstitialCallback;
    Action? _onIntertitialClickCallback;
    Action? _onInterstitialLoadedCallback;
    Action? _onInterstitialShowedCallback;
    Action<bool>? _onInterstitialClosedCallback;
    Action? _onSurveyLoadedCallback;
    Action? _onSurveyClosedCallback;
    /// <summary>
    /// True between Init and OnDisabled. It keeps a second Init from hooking each handler twice,
    /// which would report each outcome twice.
    /// </summary>
    public bool itsSubscribed;
    public event OnRewardAvaible? onVideoAdAvaible;
    /// <summary>
    /// Backing store of onOfferwallCreditAvaible, written out by hand so that subscribing can also
    /// empty the queue. It becomes null again when the last listener leaves, and from then on new
    /// credits are queued.
    /// </summary>
    OnOfferwallAddCredit? creditListeners;
    public event OnSurveyAvailable? onHotSurveyAvailable;
    public event OnSurveyAvailable? onSurveyAvailable;
    public event OnSurveyReward? onSurveyRewardReceived;

    // Credits the offerwall paid while nothing listened: the player earned them, so they wait for a listener.
    readonly Queue<int> undeliveredCredits = new();

    /// <summary>Offerwall credit to be paid: listeners call the handed callback once with the currency to raise.</summary>
    public event OnOfferwallAddCredit? onOfferwallCreditAvaible
    {
        add
        {
            // Adding null to a delegate is harmless, but the loop below would call it and throw if
            // credits were waiting.
            if (value is null) return;
            // Subscribing comes before the loop, so a credit that arrives while the kept ones are
            // handed over goes straight to the listeners. The loop calls only the newcomer: with
            // 50 and 20 waiting it gets 50, then 20. Each credit leaves the queue before its call,
            // so it is not handed out twice.
            creditListeners += value;
            while (undeliveredCredits.Count > 0) value(Paid, undeliveredCredits.Dequeue());
        }
        remove => creditListeners -= value;
    }

    public AdsManager? AdsManager => _adsManager;

    /// <summary>Credits kept for the first listener, oldest first.</summary>
    public IReadOnlyCollection<int> UndeliveredCredits => undeliveredCredits;

    // ---------------- subscription ----------------

    public override void Init()
    {
        // The flag is set below even when some manager was missing, so a manager assigned later is
        // hooked only after OnDisabled and another Init.
        if (itsSubscribed) return;
        if (_adsManager.IsAlive())
        {
            _adsManager!.onAdAvaible += OnAdStatusChanged;
            _adsManager.onVideoAdHasEnded += OnVideoHasFinished;
            _adsManager.onInterstitialClicEvent += OnInterstitialClicked;
            _adsManager.onInterstitialLoaded += OnInterstitialLoaded;
            _adsManager.onInterstitialOpened += OnInterstitialShowed;
            _adsManager.onInterstitialClosed += OnInterstitialClosed;
        }
        if (_offerwallManager.IsAlive()) _offerwallManager!.onOfferwallCreditAvaible += OnOfferwallCreditReceived;
        if (_surveyManager.IsAlive())
        {
            _surveyManager!.onSurveyAvailable += OnNormalSurveyStatusChanged;
            _surveyManager.onHotSurveyAvailable += OnHotSurveyStatusChanged;
            _surveyManager.onSurveylOpen += OnSurveyLoaded;
            _surveyManager.onSurveyDismiss += OnSurveyClosed;
            _surveyManager.onSurveyReward += OnSurveyCreditReceived;
        }
        itsSubscribed = true;
    }

    protected override void OnDisabled()
    {
        if (!itsSubscribed) return;
        // Tests for null rather than IsAlive, so a manager that is still referenced but no longer
        // alive is unhooked too. Removing a handler that was never added does nothing, so managers
        // skipped by Init need no special case.
        if (_adsManager is not null)
        {
            _adsManager.onAdAvaible -= OnAdStatusChanged;
            _adsManager.onVideoAdHasEnded -= OnVideoHasFinished;
            _adsManager.onInterstitialClicEvent -= OnInterstitialClicked;
            _adsManager.onInterstitialLoaded -= OnInterstitialLoaded;
            _adsManager.onInterstitialOpened -= OnInterstitialShowed;
            _adsManager.onInterstitialClosed -= OnInterstitialClosed;
        }
        if (_offerwallManager is not null) _offerwallManager.onOfferwallCreditAvaible -= OnOfferwallCreditReceived;
        if (_surveyManager is not null)
        {
            _surveyManager.onSurveyAvailable -= OnNormalSurveyStatusChanged;
            _surveyManager.onHotSurveyAvailable -= OnHotSurveyStatusChanged;
            _surveyManager.onSurveylOpen -= OnSurveyLoaded;
            _surveyManager.onSurveyDismiss -= OnSurveyClosed;
            _surveyManager.onSurveyReward -= OnSurveyCreditReceived;
        }
        itsSubscribed = false;
    }

    // ---------------- requests ----------------

    public void ShowVideoAd(Action<PlacementReward, bool> callback, string placementName)
    {
        _videoEndCallback = callback;
        if (!_adsManager.IsAlive())
        {
            Log.Warning("ShowVideoAd(" + placementName + "): no ads manager is set on the ads facade, so the video cannot be shown.");
            return;
        }
        // Written when the video is requested, not when it ends, so a cancelled or failed video
        // also moves this time forward.
        SaveManager.SetGlobalVar("LastVideoAdShown", NTimeManager.CurrentTime);
        // Stays on until OnVideoHasFinished turns it off, whatever the outcome.
        loaderObject?.SetActive(true);
        _adsManager!.ShowVideo(placementName);
    }

    /// <summary>
    /// In the editor the answer is true even with no ads manager, while ShowVideoAd still needs one
    /// to show anything.
    /// </summary>
    public bool IsAdAvaible() => Application.isEditor || (_adsManager.IsAlive() && _adsManager!.adReady);

    public bool IsInterstitialAvaible() => Application.isEditor || (_adsManager.IsAlive() && _adsManager!.interstitialReady);

    public void LoadInterstitial(Action? OnLoaded, Action? OnShow, Action<bool>? OnClose)
    {
        // Leaves before the fields are touched, so callbacks from an earlier request stay in place
        // when there is no manager. Otherwise all three are stored before the load starts, so an
        // answer raised during that call already finds them.
        if (!_adsManager.IsAlive()) return;
        _onInterstitialLoadedCallback = OnLoaded;
        _onInterstitialShowedCallback = OnShow;
        _onInterstitialClosedCallback = OnClose;
        _adsManager!.LoadInterstitial();
    }

    public void ShowInterstitial(Action<PlacementReward>? callback)
    {
        _interstitialCallback = callback;
        if (_adsManager.IsAlive()) _adsManager!.ShowInsterstitial();
    }

    /// <summary>
    /// Serves one click only: OnInterstitialClicked empties the field, so the action must be set
    /// again for the next one. Passing null clears it.
    /// </summary>
    public void SetInterstitialClickAction(Action? onClickCallback) => _onIntertitialClickCallback = onClickCallback;

    public void CheckOfferwallCredits()
    {
        // The request goes to the ads manager, while the credits themselves are heard through the
        // offerwall manager's event.
        if (_adsManager.IsAlive()) _adsManager!.GetOfferWallCredits();
    }

    public void ShowOfferwall()
    {
        if (_offerwallManager.IsAlive()) _offerwallManager!.ShowOfferwall();
    }

    public void LoadSurvey(Action? OnLoaded, Action? OnClose)
    {
        if (!_surveyManager.IsAlive()) return;
        _onSurveyLoadedCallback = OnLoaded;
        _onSurveyClosedCallback = OnClose;
    }

    /// <summary>Pays an offerwall credit into <paramref name="currency"/> (an integer variable of the save store).</summary>
    public void Paid(VariableBase currency, int amount)
    {
        // Checked before anything is sent, so a refused payment leaves no trace in analytics or
        // attribution.
        if (currency is null)
        {
            Log.Warning("An offerwall credit of " + amount + " was to be paid into no currency; nothing was paid.");
            return;
        }
        var e = new AttributionEvent(AttributionKeys.KeysFile.Offerwall_AD_Android);
        e.AddPartnerParameter("Placement", "Offerwall");
        e.AddPartnerParameter("RewardAmount", amount.ToString(CultureInfo.InvariantCulture));
        AttributionSdk.TrackEvent(e);
        CloudServicesManager.SendEvents("Ad_Offerwall", [new("RewardAmount", (long)amount)]);
        // Adds in long because an int sum could wrap to a negative balance. For example,
        // 2147483600 + 100 gives 2147483700, which is then clamped to 2147483647; the events above
        // still report the full 100.
        var total = (long)currency.GetValue<int>() + amount;
        currency.SetValue((int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }

    // ---------------- outcomes ----------------

    void OnAdStatusChanged(bool avaible) => onVideoAdAvaible?.Invoke(avaible);

    /// <summary>
    /// The order matters: the loader is hidden and the outcome reported before the caller's
    /// callback runs, so an exception there cannot lose either. AdWatched comes after the callback
    /// and only for a completed video, in addition to the event sent for each outcome.
    /// </summary>
    void OnVideoHasFinished(MediationPlacement Placement, bool completed, string placementName, MediationError? error)
    {
        var reward = new PlacementReward(Placement.PlacementName == DefaultPlacement ? placementName : Placement.PlacementName, Placement.RewardName, Placement.RewardAmount);
        Log.Info("Zeph OnVideoHasFinished");
        loaderObject?.SetActive(false);
        var (errorText, status, statusId) = Outcome(completed, error);
        CloudServicesManager.SendEvents("AdPlacement_Video",
        [
            new("PlacementName", reward.PlacementName), new("Error", errorText), new("Status", status), new("StatusID", statusId),
        ]);
        var e = new AttributionEvent(AttributionKeys.KeysFile.Rewarded_AD_Android);
        e.AddPartnerParameter("PlacementName", reward.PlacementName);
        e.AddPartnerParameter("Error", errorText);
        e.AddPartnerParameter("Status", status);
        e.AddPartnerParameter("StatusID", statusId);
        AttributionSdk.TrackEvent(e);
        if (Take(ref _videoEndCallback) is { } callback) callback(reward, completed);
        if (completed) EngineAnalytics.CustomEvent("AdWatched", new Dictionary<string, object?> { ["placement"] = reward.PlacementName });
    }

    void OnInterstitialClicked() => Take(ref _onIntertitialClickCallback)?.Invoke();

    void OnInterstitialLoaded() => Take(ref _onInterstitialLoadedCallback)?.Invoke();

    void OnInterstitialShowed() => Take(ref _onInterstitialShowedCallback)?.Invoke();

    /// <summary>
    /// Closed plays the part of "completed" in Outcome, so true without an error is reported as
    /// Completed. The callback gets the raw flag and does not see the error.
    /// </summary>
    void OnInterstitialClosed(bool Closed, MediationError? error)
    {
        var (errorText, status, statusId) = Outcome(Closed, error);
        CloudServicesManager.SendEvents("AdPlacement_Interstitial",
        [
            new("PlacementName", "Intersititial"), new("Error", errorText), new("Status", status), new("StatusID", statusId),
        ]);
        var e = new AttributionEvent(AttributionKeys.KeysFile.Interstitial_Android);
        e.AddPartnerParameter("Error", errorText);
        e.AddPartnerParameter("Status", status);
        e.AddPartnerParameter("StatusID", statusId);
        AttributionSdk.TrackEvent(e);
        Take(ref _onInterstitialClosedCallback)?.Invoke(Closed);
    }

    void OnOfferwallCreditReceived(int ammount)
    {
        // Zero and negative amounts stop here, so the queue holds only positive credits and the
        // listeners are not called for nothing.
        if (ammount <= 0) return;
        if (creditListeners is null)
        {
            Log.Warning("An offerwall credit of " + ammount + " came while nothing listens for credits; it is kept for the first listener.");
            undeliveredCredits.Enqueue(ammount);
            return;
        }
        creditListeners(Paid, ammount);
    }

    void OnNormalSurveyStatusChanged(bool available) => onSurveyAvailable?.Invoke(available);

    void OnHotSurveyStatusChanged(bool available) => onHotSurveyAvailable?.Invoke(available);

    /// <summary>
    /// Runs on the survey manager's open event, with the callback left by LoadSurvey.
    /// </summary>
    void OnSurveyLoaded() => Take(ref _onSurveyLoadedCallback)?.Invoke();

    void OnSurveyClosed() => Take(ref _onSurveyClosedCallback)?.Invoke();

    void OnSurveyCreditReceived(int amount) => onSurveyRewardReceived?.Invoke(amount);

    /// <summary>
    /// An error outranks the flag: (true, error) gives the error's description with "Error" and
    /// "-1", although the callers still pass true to their callbacks. Without an error the text is
    /// "0", and the flag chooses between "Completed" with "1" and "Cancelled" with "0".
    /// </summary>
    static (string error, string status, string statusId) Outcome(bool completed, MediationError? error) =>
        error is not null ? (error.Description, "Error", "-1")
        : completed ? ("0", "Completed", "1")
        : ("0", "Cancelled", "0");

    /// <summary>
    /// Works on the field itself through ref and empties it before the caller invokes the result.
    /// If a close callback calls LoadInterstitial, the new callback lands in the empty field and
    /// survives; clearing after the call would wipe it. An empty field gives null, which callers
    /// skip.
    /// </summary>
    static T? Take<T>(ref T? slot) where T : class
    {
        var taken = slot;
        slot = null;
        return taken;
    }
}

/// <summary>The store country of the player's account; this build sells in one store.</summary>
public static class StoreContryDetection
{
    /// <summary>
    /// A constant in the three-letter ISO 3166-1 form, so code comparing it with a two-letter "US"
    /// would not match.
    /// </summary>
    public static string GetISOStoreCountry() => "USA";
}
