using Engine;

namespace Platform;

/// <summary>A rewarded placement as the mediation SDK reports it: where it was shown and what it pays.</summary>
public sealed record MediationPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    /// <summary>The record the wrapper builds for a result the SDK did not deliver itself.</summary>
    public static MediationPlacement Empty { get; } = new("", "", 0);
}

/// <summary>An error of the mediation SDK: its code and what it says.</summary>
public sealed record MediationError(int Code, string Description);

/// <summary>The ad units the mediation SDK is started with.</summary>
public enum MediationAdUnit { RewardedVideo, Interstitial, Offerwall }

/// <summary>What kind of ad a shown <see cref="MediationAdSession"/> is.</summary>
public enum MediationAdKind { RewardedVideo, Interstitial, Offerwall }

/// <summary>When the "rewarded" callback comes, relative to "closed", once a video has been watched to its end.</summary>
public enum RewardOrder { RewardThenClose, CloseThenRewardSameFrame, CloseThenRewardNextFrame }

/// <summary>One ad on screen: the overlay draws it and passes the player's taps back through its operations.</summary>
public sealed class MediationAdSession
{
    internal MediationAdSession(MediationAdKind kind, string placement, float seconds)
    {
        Kind = kind; Placement = placement; Duration = seconds;
    }

    public MediationAdKind Kind { get; }
    public string Placement { get; }
    /// <summary>How long the video plays (rewarded) or how long before it may be skipped (interstitial).</summary>
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public float Remaining => MathF.Max(0f, Duration - Elapsed);
    /// <summary>The video played to its end (rewarded), or the skip wait is over (interstitial).</summary>
    public bool Ended { get; internal set; }
    public bool Closed { get; internal set; }
    /// <summary>The video stands still (the overlay asks whether to close it).</summary>
    public bool Paused { get; set; }
    /// <summary>Credits earned on this visit (offerwall).</summary>
    public int Credits { get; internal set; }
    /// <summary>What a completed offer pays on this offerwall.</summary>
    public int OfferCredits { get; internal set; }
    /// <summary>The reward the video pays when watched to its end.</summary>
    public MediationPlacement? Reward { get; internal set; }

    /// <summary>The player closed the ad (the close button, or the back key).</summary>
    public void Close() => MediationSdk.CloseSession(this);
    /// <summary>The player tapped the ad itself.</summary>
    public void Click() => MediationSdk.ClickSession(this);
    /// <summary>The player completed one offer of the offerwall.</summary>
    public void CompleteOffer() => MediationSdk.CompleteOffer(this);
}

/// <summary>The callbacks of the mediation SDK; every one is raised on the main thread.</summary>
public sealed class MediationEvents
{
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<MediationPlacement>? RewardedVideoAdRewarded;
    public event Action<MediationError>? RewardedVideoAdShowFailed;
    public event Action? InterstitialAdReady;
    public event Action<MediationError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<MediationError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? OfferwallClosed;
    public event Action? OfferwallOpened;
    public event Action<MediationError>? OfferwallShowFailed;
    public event Action<IDictionary<string, object>>? OfferwallAdCredited;
    public event Action<MediationError>? GetOfferwallCreditsFailed;
    public event Action<bool>? OfferwallAvailable;

    internal void RaiseRewardedVideoAdOpened() => RewardedVideoAdOpened?.Invoke();
    internal void RaiseRewardedVideoAdClosed() => RewardedVideoAdClosed?.Invoke();
    internal void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    internal void RaiseRewardedVideoAdStarted() => RewardedVideoAdStarted?.Invoke();
    internal void RaiseRewardedVideoAdEnded() => RewardedVideoAdEnded?.Invoke();
    internal void RaiseRewardedVideoAdRewarded(MediationPlacement p) => RewardedVideoAdRewarded?.Invoke(p);
    internal void RaiseRewardedVideoAdShowFailed(MediationError e) => RewardedVideoAdShowFailed?.Invoke(e);
    internal void RaiseInterstitialAdReady() => InterstitialAdReady?.Invoke();
    internal void RaiseInterstitialAdLoadFailed(MediationError e) => InterstitialAdLoadFailed?.Invoke(e);
    internal void RaiseInterstitialAdShowSucceeded() => InterstitialAdShowSucceeded?.Invoke();
    internal void RaiseInterstitialAdShowFailed(MediationError e) => InterstitialAdShowFailed?.Invoke(e);
    internal void RaiseInterstitialAdClicked() => InterstitialAdClicked?.Invoke();
    internal void RaiseInterstitialAdOpened() => InterstitialAdOpened?.Invoke();
    internal void RaiseInterstitialAdClosed() => InterstitialAdClosed?.Invoke();
    internal void RaiseOfferwallClosed() => OfferwallClosed?.Invoke();
    internal void RaiseOfferwallOpened() => OfferwallOpened?.Invoke();
    internal void RaiseOfferwallShowFailed(MediationError e) => OfferwallShowFailed?.Invoke(e);
    internal void RaiseOfferwallAdCredited(IDictionary<string, object> d) => OfferwallAdCredited?.Invoke(d);
    internal void RaiseGetOfferwallCreditsFailed(MediationError e) => GetOfferwallCreditsFailed?.Invoke(e);
    internal void RaiseOfferwallAvailable(bool available) => OfferwallAvailable?.Invoke(available);
}

/// <summary>
/// Stand-in of the ad-mediation SDK: rewarded videos, interstitials and an offerwall, shown as overlays in the
/// window by whatever view subscribes to <see cref="Presenting"/>. Availability, fill, load failures and delays
/// are <see cref="Behaviour"/> settings; ad time runs on the unscaled clock, so a replay plays an ad the same way
/// headless and in the window. With <see cref="Settings.Scripted"/> on, nothing happens by itself: tests raise
/// any callback through <see cref="Script"/>, now or in a chosen frame. Every call the program makes is recorded
/// (<see cref="SdkRecorder"/>, SDK name "mediation"); nothing leaves the machine.
/// </summary>
public static class MediationSdk
{
    public const string Name = "mediation";

    /// <summary>What the rewarded placements pay unless <see cref="Settings.Rewards"/> names one.</summary>
    public static readonly MediationPlacement DefaultReward = new("DefaultRewardedVideo", "Gems", 10);

    public sealed class Settings
    {
        /// <summary>Nothing happens by itself; tests drive every callback through <see cref="Script"/>.</summary>
        public bool Scripted;
        public bool RewardedFill = true;
        /// <summary>Seconds after start-up (and after each shown video) until a rewarded video is ready.</summary>
        public float RewardedReadyAfter = 2f;
        public float RewardedReloadSeconds = 3f;
        public float VideoSeconds = 5f;
        /// <summary>When set, every rewarded show fails with this error.</summary>
        public MediationError? RewardedShowError;
        public RewardOrder RewardOrder = RewardOrder.RewardThenClose;
        /// <summary>What each requested placement pays; others pay <see cref="DefaultReward"/>.</summary>
        public Dictionary<string, MediationPlacement> Rewards = new(StringComparer.Ordinal);
        public bool InterstitialFill = true;
        public float InterstitialLoadSeconds = 1f;
        /// <summary>Seconds an interstitial shows before it may be skipped.</summary>
        public float InterstitialSkipSeconds = 3f;
        public MediationError? InterstitialShowError;
        public bool OfferwallAvailable = true;
        public MediationError? OfferwallShowError;
        public int OfferCredits = 25;
        /// <summary>When set, asking for offerwall credits fails with this error.</summary>
        public MediationError? CreditsError;
    }

    public static readonly MediationError NoFill = new(509, "No fill");
    public static readonly MediationError NothingLoaded = new(520, "No ad is loaded");
    public static readonly MediationError NoOverlay = new(521, "Nothing can show the ad");

    /// <summary>The build's settings file of the simulated SDK; a field it leaves out keeps its default.</summary>
    public const string SettingsPath = "Settings/SimulatedMediation";

    sealed class State
    {
        public readonly Settings Settings = SimulatedSdkSettings.Load<Settings>(SettingsPath);
        public readonly MediationEvents Events = new();
        public bool Started, ClientSideCallbacks, RewardedAvailable, InterstitialReady, InterstitialLoading;
        public bool OfferwallIsAvailable;
        public float RewardedReadyAt = float.PositiveInfinity, InterstitialReadyAt = float.PositiveInfinity;
        public string AppKey = "";
        public MediationAdSession? Showing;
        public int PendingCredits;
        public Action<MediationAdSession>? Presenting;
        public readonly List<(int frame, Action fire)> Scheduled = new();
        public readonly Queue<Action> NextFrame = new();
        public Ticker? Ticker;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static Settings Behaviour => S.Settings;
    public static MediationEvents Events => S.Events;

    /// <summary>The ad on screen, or null.</summary>
    public static MediationAdSession? Showing => S.Showing;

    /// <summary>Raised when an ad goes on screen; the overlay that draws it subscribes (none: a show fails).</summary>
    public static event Action<MediationAdSession> Presenting
    {
        add { S.Presenting += value; }
        remove { S.Presenting -= value; }
    }

    /// <summary>The app key the SDK was started with (empty before).</summary>
    public static string AppKey => S.AppKey;

    // ---------------- operations the program calls ----------------

    public static void SetClientSideCallbacks(bool on)
    {
        S.ClientSideCallbacks = on;
        SdkRecorder.Record(Name, "SetClientSideCallbacks", ("on", on));
    }

    public static void SetMetaData(string key, string value) => SdkRecorder.Record(Name, "SetMetaData", ("key", key), ("value", value));

    public static void Init(string appKey, params MediationAdUnit[] units)
    {
        var s = S;
        SdkRecorder.Record(Name, "Init", ("appKey", appKey), ("units", string.Join(",", units)));
        s.AppKey = appKey;
        s.Started = true;
        EnsureTicker();
        if (s.Settings.Scripted) return;
        if (s.Settings.RewardedFill) s.RewardedReadyAt = Now + s.Settings.RewardedReadyAfter;
        if (s.Settings.OfferwallAvailable)
        {
            s.OfferwallIsAvailable = true;
            Later(() => s.Events.RaiseOfferwallAvailable(true));
        }
    }

    public static void ValidateIntegration() => SdkRecorder.Record(Name, "ValidateIntegration");

    public static void OnApplicationPause(bool paused) => SdkRecorder.Record(Name, "OnApplicationPause", ("paused", paused));

    public static bool IsRewardedVideoAvailable() => S.RewardedAvailable;

    public static void ShowRewardedVideo(string placementName)
    {
        var s = S;
        SdkRecorder.Record(Name, "ShowRewardedVideo", ("placement", placementName));
        if (s.Settings.Scripted) return;
        var error = s.Settings.RewardedShowError ?? (!s.RewardedAvailable ? NoFill : s.Showing is not null ? NothingLoaded : null);
        if (error is null && s.Presenting is null) error = NoOverlay;
        if (error is not null)
        {
            Log.Warning("The simulated rewarded video could not be shown: " + error.Description);
            Later(() => s.Events.RaiseRewardedVideoAdShowFailed(error));
            return;
        }
        var reward = s.Settings.Rewards.TryGetValue(placementName, out var r) ? r : DefaultReward;
        var session = new MediationAdSession(MediationAdKind.RewardedVideo, placementName, s.Settings.VideoSeconds) { Reward = reward };
        SetRewardedAvailable(false);
        Open(session, () => { s.Events.RaiseRewardedVideoAdOpened(); s.Events.RaiseRewardedVideoAdStarted(); });
    }

    public static bool IsInterstitialReady() => S.InterstitialReady;

    public static void LoadInterstitial()
    {
        var s = S;
        SdkRecorder.Record(Name, "LoadInterstitial");
        if (s.Settings.Scripted || s.InterstitialLoading) return;
        s.InterstitialLoading = true;
        s.InterstitialReadyAt = Now + s.Settings.InterstitialLoadSeconds;
    }

    public static void ShowInterstitial()
    {
        var s = S;
        SdkRecorder.Record(Name, "ShowInterstitial");
        if (s.Settings.Scripted) return;
        var error = s.Settings.InterstitialShowError ?? (!s.InterstitialReady || s.Showing is not null ? NothingLoaded : null);
        if (error is null && s.Presenting is null) error = NoOverlay;
        if (error is not null)
        {
            Later(() => s.Events.RaiseInterstitialAdShowFailed(error));
            return;
        }
        s.InterstitialReady = false;
        var session = new MediationAdSession(MediationAdKind.Interstitial, "Interstitial", s.Settings.InterstitialSkipSeconds);
        Open(session, () => { s.Events.RaiseInterstitialAdShowSucceeded(); s.Events.RaiseInterstitialAdOpened(); });
    }

    public static bool IsOfferwallAvailable() => S.OfferwallIsAvailable;

    public static void ShowOfferwall()
    {
        var s = S;
        SdkRecorder.Record(Name, "ShowOfferwall");
        if (s.Settings.Scripted) return;
        var error = s.Settings.OfferwallShowError ?? (s.Showing is not null ? NothingLoaded : null);
        if (error is null && s.Presenting is null) error = NoOverlay;
        if (error is not null)
        {
            Later(() => s.Events.RaiseOfferwallShowFailed(error));
            return;
        }
        var session = new MediationAdSession(MediationAdKind.Offerwall, "Offerwall", 0f) { OfferCredits = s.Settings.OfferCredits };
        Open(session, s.Events.RaiseOfferwallOpened);
    }

    public static void GetOfferwallCredits()
    {
        var s = S;
        SdkRecorder.Record(Name, "GetOfferwallCredits");
        if (s.Settings.Scripted) return;
        if (s.Settings.CreditsError is { } error) { Later(() => s.Events.RaiseGetOfferwallCreditsFailed(error)); return; }
        if (s.PendingCredits <= 0) return;
        var credits = s.PendingCredits;
        s.PendingCredits = 0;
        Later(() => s.Events.RaiseOfferwallAdCredited(Credited(credits)));
    }

    // ---------------- what the player does on an overlay ----------------

    internal static void CloseSession(MediationAdSession session)
    {
        var s = S;
        if (session.Closed || !ReferenceEquals(s.Showing, session)) return;
        session.Closed = true;
        s.Showing = null;
        var e = s.Events;
        switch (session.Kind)
        {
            case MediationAdKind.RewardedVideo:
                s.RewardedReadyAt = s.Settings.RewardedFill ? Now + s.Settings.RewardedReloadSeconds : float.PositiveInfinity;
                if (!session.Ended) { e.RaiseRewardedVideoAdClosed(); break; }
                var reward = session.Reward ?? DefaultReward;
                switch (s.Settings.RewardOrder)
                {
                    case RewardOrder.RewardThenClose: e.RaiseRewardedVideoAdRewarded(reward); e.RaiseRewardedVideoAdClosed(); break;
                    case RewardOrder.CloseThenRewardSameFrame: e.RaiseRewardedVideoAdClosed(); e.RaiseRewardedVideoAdRewarded(reward); break;
                    default: e.RaiseRewardedVideoAdClosed(); Later(() => e.RaiseRewardedVideoAdRewarded(reward)); break;
                }
                break;
            case MediationAdKind.Interstitial:
                e.RaiseInterstitialAdClosed();
                break;
            default:
                e.RaiseOfferwallClosed();
                break;
        }
    }

    internal static void ClickSession(MediationAdSession session)
    {
        if (session.Closed || session.Kind != MediationAdKind.Interstitial) return;
        SdkRecorder.Record(Name, "AdClicked", ("placement", session.Placement));
        S.Events.RaiseInterstitialAdClicked();
    }

    internal static void CompleteOffer(MediationAdSession session)
    {
        if (session.Closed || session.Kind != MediationAdKind.Offerwall) return;
        session.Credits += session.OfferCredits;
        S.Events.RaiseOfferwallAdCredited(Credited(session.OfferCredits));
    }

    static Dictionary<string, object> Credited(int credits) => new(StringComparer.Ordinal)
    {
        ["credits"] = credits.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["totalCreditsFlag"] = "false",
    };

    // ---------------- time ----------------

    static float Now => Time.unscaledTime;

    static void Open(MediationAdSession session, Action opened)
    {
        var s = S;
        s.Showing = session;
        // The ad comes up a frame later, as a real one does once its view is laid out.
        Later(() =>
        {
            if (session.Closed) return;
            opened();
            s.Presenting?.Invoke(session);
        });
    }

    static void SetRewardedAvailable(bool available)
    {
        var s = S;
        if (s.RewardedAvailable == available) return;
        s.RewardedAvailable = available;
        s.Events.RaiseRewardedVideoAvailabilityChanged(available);
    }

    static void Later(Action a)
    {
        EnsureTicker();
        S.NextFrame.Enqueue(a);
    }

    static void EnsureTicker()
    {
        var s = S;
        if (s.Ticker is not null) return;
        s.Ticker = GameLoop.Current.AddSystem(new Ticker());
    }

    // Runs at the start of each frame, before the components' calls, so every callback reaches them on the main thread.
    sealed class Ticker : EngineSystem
    {
        protected override void ReadInput()
        {
            var s = S;
            var frame = Time.frameCount;
            for (int i = 0; i < s.Scheduled.Count; i++)
            {
                if (s.Scheduled[i].frame > frame) continue;
                var fire = s.Scheduled[i].fire;
                s.Scheduled.RemoveAt(i--);
                Run(fire);
            }
            for (int n = s.NextFrame.Count; n > 0; n--) Run(s.NextFrame.Dequeue());
            if (s.Settings.Scripted) return;

            var now = Now;
            if (!s.RewardedAvailable && now >= s.RewardedReadyAt)
            {
                s.RewardedReadyAt = float.PositiveInfinity;
                if (s.Settings.RewardedFill) SetRewardedAvailable(true);
            }
            if (s.InterstitialLoading && now >= s.InterstitialReadyAt)
            {
                s.InterstitialLoading = false;
                s.InterstitialReadyAt = float.PositiveInfinity;
                if (s.Settings.InterstitialFill) { s.InterstitialReady = true; s.Events.RaiseInterstitialAdReady(); }
                else s.Events.RaiseInterstitialAdLoadFailed(NoFill);
            }
            if (s.Showing is { Closed: false, Ended: false, Paused: false } ad && ad.Kind != MediationAdKind.Offerwall)
            {
                ad.Elapsed += Time.unscaledDeltaTime;
                if (ad.Elapsed >= ad.Duration)
                {
                    ad.Ended = true;
                    if (ad.Kind == MediationAdKind.RewardedVideo) s.Events.RaiseRewardedVideoAdEnded();
                }
            }
        }

        static void Run(Action a)
        {
            try { a(); } catch (Exception e) { Log.Exception(e, "Mediation SDK callback"); }
        }
    }

    // ---------------- scripted mode ----------------

    /// <summary>
    /// Raises the SDK's callbacks for tests and QA: each operation raises at once (call it between frames or from
    /// a handler), or, through <see cref="At"/>, at the start of a chosen frame.
    /// </summary>
    public static class Script
    {
        /// <summary>Runs <paramref name="fire"/> at the start of frame <paramref name="frame"/> (<see cref="Time.frameCount"/>).</summary>
        public static void At(int frame, Action fire)
        {
            EnsureTicker();
            S.Scheduled.Add((frame, fire));
        }

        public static void SetRewardedAvailable(bool available, bool raise = true)
        {
            if (raise) MediationSdk.SetRewardedAvailable(available);
            else S.RewardedAvailable = available;
        }

        public static void SetInterstitialReady(bool ready) => S.InterstitialReady = ready;
        public static void SetOfferwallAvailable(bool available) => S.OfferwallIsAvailable = available;

        public static void RewardedVideoAdOpened() => Events.RaiseRewardedVideoAdOpened();
        public static void RewardedVideoAdClosed() => Events.RaiseRewardedVideoAdClosed();
        public static void RewardedVideoAvailabilityChanged(bool available) => Events.RaiseRewardedVideoAvailabilityChanged(available);
        public static void RewardedVideoAdStarted() => Events.RaiseRewardedVideoAdStarted();
        public static void RewardedVideoAdEnded() => Events.RaiseRewardedVideoAdEnded();
        public static void RewardedVideoAdRewarded(MediationPlacement placement) => Events.RaiseRewardedVideoAdRewarded(placement);
        public static void RewardedVideoAdShowFailed(MediationError error) => Events.RaiseRewardedVideoAdShowFailed(error);
        public static void InterstitialAdReady() => Events.RaiseInterstitialAdReady();
        public static void InterstitialAdLoadFailed(MediationError error) => Events.RaiseInterstitialAdLoadFailed(error);
        public static void InterstitialAdShowSucceeded() => Events.RaiseInterstitialAdShowSucceeded();
        public static void InterstitialAdShowFailed(MediationError error) => Events.RaiseInterstitialAdShowFailed(error);
        public static void InterstitialAdClicked() => Events.RaiseInterstitialAdClicked();
        public static void InterstitialAdOpened() => Events.RaiseInterstitialAdOpened();
        public static void InterstitialAdClosed() => Events.RaiseInterstitialAdClosed();
        public static void OfferwallClosed() => Events.RaiseOfferwallClosed();
        public static void OfferwallOpened() => Events.RaiseOfferwallOpened();
        public static void OfferwallShowFailed(MediationError error) => Events.RaiseOfferwallShowFailed(error);
        public static void OfferwallAdCredited(IDictionary<string, object> credits) => Events.RaiseOfferwallAdCredited(credits);
        public static void GetOfferwallCreditsFailed(MediationError error) => Events.RaiseGetOfferwallCreditsFailed(error);
        public static void OfferwallAvailable(bool available) => Events.RaiseOfferwallAvailable(available);
    }
}
