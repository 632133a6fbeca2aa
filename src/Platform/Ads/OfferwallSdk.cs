/*
 * Simulates an offerwall inside the process: connecting, asking for currency and requesting or
 * showing content each record the call and queue the answer, which the Ticker raises as an event
 * on its next run. Shown content becomes an OfferwallVisit, handed to the Presenting subscribers;
 * its methods lead back into the static class and raise their events at once. Settings, events,
 * queue and open visit share one State taken from the current game loop, while the balance lives
 * in a JSON file. Content has to be requested before it can be shown, and one visit is open at a
 * time.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>A placement of the offerwall SDK: its content is requested, then shown.</summary>
public sealed class OfferwallPlacement
{
    internal OfferwallPlacement(string name) => Name = name;

    public string Name { get; }
    /// <summary>Whether the last content request found offers.</summary>
    public bool HasContent { get; internal set; }

    public void RequestContent() => OfferwallSdk.RequestContent(this);
    public void ShowContent() => OfferwallSdk.ShowContent(this);
}

/// <summary>A purchase or reward the offerwall asks the app to fulfil; the app answers by completing it.</summary>
public sealed class OfferwallActionRequest
{
    /// <summary>
    /// The counter is static, not part of State, and both kinds of request share it: a purchase
    /// followed by a reward gives "purchase-1" and "reward-2".
    /// </summary>
    static int next;
    internal OfferwallActionRequest(string kind) { Kind = kind; Id = kind + "-" + Interlocked.Increment(ref next).ToString(CultureInfo.InvariantCulture); }

    public string Kind { get; }
    public string Id { get; }
    public bool IsCompleted { get; private set; }

    public void Completed()
    {
        // A repeated completion is ignored, so a request is recorded as completed once however
        // often the app answers it.
        if (IsCompleted) return;
        IsCompleted = true;
        SdkRecorder.Record(OfferwallSdk.Name, "ActionRequestCompleted", ("request", Id));
    }
}

/// <summary>The callbacks of the offerwall SDK, raised on the main thread.</summary>
public sealed class OfferwallEvents
{
    public event Action? ConnectSuccess;
    public event Action<OfferwallPlacement>? PlacementRequestSuccess;
    public event Action<OfferwallPlacement, string>? PlacementRequestFailure;
    public event Action<OfferwallPlacement>? PlacementContentReady;
    public event Action<OfferwallPlacement>? PlacementContentShown;
    public event Action<OfferwallPlacement>? PlacementContentDismissed;
    public event Action<OfferwallPlacement, OfferwallActionRequest, string>? PurchaseRequest;
    public event Action<OfferwallPlacement, OfferwallActionRequest, string, int>? RewardRequest;
    public event Action<OfferwallPlacement>? OfferVideoStarted;
    public event Action<OfferwallPlacement, string>? OfferVideoError;
    public event Action<OfferwallPlacement>? OfferVideoCompleted;
    /// <summary>
    /// No operation of OfferwallSdk leads to the award and spend events; they are fired through
    /// Raise.
    /// </summary>
    public event Action<string, int>? AwardCurrencyResponse;
    public event Action<string>? AwardCurrencyFailure;
    public event Action<string, int>? SpendCurrencyResponse;
    public event Action<string>? SpendCurrencyFailure;
    public event Action<string, int>? CurrencyBalanceResponse;
    public event Action<string>? CurrencyBalanceFailure;
    /// <summary>
    /// Carries the amount just earned, whereas CurrencyBalanceResponse carries the total that
    /// already includes it. An app that adds the one to the other counts the credits twice.
    /// </summary>
    public event Action<string, int>? EarnedCurrency;

    /// <summary>
    /// Raising without subscribers does nothing. Handlers run in the order they subscribed, and one
    /// that throws keeps the later ones of that event from running.
    /// </summary>
    internal void RaiseConnectSuccess() => ConnectSuccess?.Invoke();
    internal void RaisePlacementRequestSuccess(OfferwallPlacement p) => PlacementRequestSuccess?.Invoke(p);
    internal void RaisePlacementRequestFailure(OfferwallPlacement p, string error) => PlacementRequestFailure?.Invoke(p, error);
    internal void RaisePlacementContentReady(OfferwallPlacement p) => PlacementContentReady?.Invoke(p);
    internal void RaisePlacementContentShown(OfferwallPlacement p) => PlacementContentShown?.Invoke(p);
    internal void RaisePlacementContentDismissed(OfferwallPlacement p) => PlacementContentDismissed?.Invoke(p);
    internal void RaisePurchaseRequest(OfferwallPlacement p, OfferwallActionRequest r, string productId) => PurchaseRequest?.Invoke(p, r, productId);
    internal void RaiseRewardRequest(OfferwallPlacement p, OfferwallActionRequest r, string itemId, int quantity) => RewardRequest?.Invoke(p, r, itemId, quantity);
    internal void RaiseOfferVideoStarted(OfferwallPlacement p) => OfferVideoStarted?.Invoke(p);
    internal void RaiseOfferVideoError(OfferwallPlacement p, string message) => OfferVideoError?.Invoke(p, message);
    internal void RaiseOfferVideoCompleted(OfferwallPlacement p) => OfferVideoCompleted?.Invoke(p);
    internal void RaiseAwardCurrencyResponse(string currency, int balance) => AwardCurrencyResponse?.Invoke(currency, balance);
    internal void RaiseAwardCurrencyFailure(string error) => AwardCurrencyFailure?.Invoke(error);
    internal void RaiseSpendCurrencyResponse(string currency, int balance) => SpendCurrencyResponse?.Invoke(currency, balance);
    internal void RaiseSpendCurrencyFailure(string error) => SpendCurrencyFailure?.Invoke(error);
    internal void RaiseCurrencyBalanceResponse(string currency, int balance) => CurrencyBalanceResponse?.Invoke(currency, balance);
    internal void RaiseCurrencyBalanceFailure(string error) => CurrencyBalanceFailure?.Invoke(error);
    internal void RaiseEarnedCurrency(string currency, int amount) => EarnedCurrency?.Invoke(currency, amount);
}

/// <summary>The offerwall's content on screen: the panel draws its offers and passes the player's choices back.</summary>
public sealed class OfferwallVisit
{
    internal OfferwallVisit(OfferwallPlacement placement) => Placement = placement;

    public OfferwallPlacement Placement { get; }
    /// <summary>
    /// Goes from false to true once, in Dismiss; from then on the visit's operations return without
    /// effect.
    /// </summary>
    public bool Dismissed { get; internal set; }
    /// <summary>An offer video is playing: seconds left, or a negative number when none plays.</summary>
    public float VideoRemaining { get; internal set; } = -1f;
    /// <summary>
    /// Zero still counts as playing, so a video of length 0 starts normally and ends on the
    /// Ticker's next run.
    /// </summary>
    public bool VideoPlaying => VideoRemaining >= 0f;

    public void CompleteOffer() => OfferwallSdk.CompleteOffer(this);
    public void WatchOfferVideo() => OfferwallSdk.WatchOfferVideo(this);
    public void BuyItem() => OfferwallSdk.BuyItem(this);
    public void GetReward() => OfferwallSdk.GetReward(this);
    public void Dismiss() => OfferwallSdk.Dismiss(this);
}

/// <summary>
/// Stand-in of the offerwall SDK: connect, a virtual-currency balance kept in "offerwall-balance.json" in the data
/// path, placements whose content is a panel of offers drawn by whatever view subscribes to <see cref="Presenting"/>,
/// and the SDK's eighteen callbacks. Outcomes are <see cref="Behaviour"/> settings; with
/// <see cref="Settings.Scripted"/> on, the SDK answers nothing by itself and tests raise callbacks through
/// <see cref="Raise"/>. Calls are recorded (SDK name "offerwall"); nothing leaves the machine.
/// </summary>
public static class OfferwallSdk
{
    public const string Name = "offerwall";
    public const string BalanceFile = "offerwall-balance.json";

    public sealed class Settings
    {
        /// <summary>
        /// Silences Connect, RequestCurrency, RequestContent and ShowContent after they are
        /// recorded. CreatePlacement and the operations of a visit do not check it.
        /// </summary>
        public bool Scripted;
        /// <summary>
        /// When false, Connect gives no answer at all, as there is no event for a failed
        /// connection; a later RequestCurrency then reports "Not connected".
        /// </summary>
        public bool ConnectSucceeds = true;
        public bool PlacementCreationFails;
        /// <summary>When set, content requests fail with this text.</summary>
        public string? RequestError;
        /// <summary>
        /// When false, a request still raises its success and ready events, but ShowContent then
        /// does nothing. Callers have to look at HasContent and not just at the events.
        /// </summary>
        public bool HasContent = true;
        public string CurrencyName = "Gems";
        public int OfferCredits = 50;
        public int VideoCredits = 10;
        public float VideoSeconds = 3f;
        /// <summary>When set, offer videos stop with this message instead of completing.</summary>
        public string? VideoError;
        public string PurchaseProductId = "gem_pack_small";
        public string RewardItemId = "golden_hat";
        public int RewardQuantity = 1;
    }

    /// <summary>The build's settings file of the simulated SDK; a field it leaves out keeps its default.</summary>
    public const string SettingsPath = "Settings/SimulatedOfferwall";

    sealed class State
    {
        /// <summary>
        /// Loaded once, when the State is made. Behaviour hands out this same object, so changed
        /// fields affect the following calls.
        /// </summary>
        public readonly Settings Settings = SimulatedSdkSettings.Load<Settings>(SettingsPath);
        public readonly OfferwallEvents Events = new();
        public bool Connected;
        public OfferwallVisit? Showing;
        public Action<OfferwallVisit>? Presenting;
        /// <summary>
        /// Video credits that are already in the balance file but not yet announced through
        /// EarnedCurrency. They are held in memory only, so a new State starts without them.
        /// </summary>
        public int UnreportedEarnings;
        public readonly Queue<Action> NextFrame = new();
        public Ticker? Ticker;
    }

    /// <summary>
    /// Methods copy this into a local before queuing work, so a queued callback acts on the State
    /// it was queued for even if the current loop has changed since.
    /// </summary>
    static State S => GameLoop.Current.GetService(static () => new State());

    public static Settings Behaviour => S.Settings;
    public static OfferwallEvents Events => S.Events;
    public static OfferwallVisit? Showing => S.Showing;

    public static event Action<OfferwallVisit> Presenting
    {
        add { S.Presenting += value; }
        remove { S.Presenting -= value; }
    }

    // ---------------- operations the program calls ----------------

    public static bool IsConnected => S.Connected;

    public static void Connect()
    {
        var s = S;
        // Recorded before the settings are checked, so scripted tests see the call too.
        SdkRecorder.Record(Name, "Connect");
        if (s.Settings.Scripted || !s.Settings.ConnectSucceeds) return;
        // The flag is set before the event, so a handler of ConnectSuccess already finds
        // IsConnected true.
        Later(() => { s.Connected = true; s.Events.RaiseConnectSuccess(); });
    }

    /// <summary>Asks for the balance; currency earned since the last answer is reported first.</summary>
    public static void RequestCurrency()
    {
        var s = S;
        SdkRecorder.Record(Name, "RequestCurrency");
        if (s.Settings.Scripted) return;
        var name = s.Settings.CurrencyName;
        Later(() =>
        {
            // Checked when the answer runs, not when it is asked for. Connect and RequestCurrency
            // called one after the other in the same frame therefore work: the queue keeps their
            // order, and the connection is made first.
            if (!s.Connected) { s.Events.RaiseCurrencyBalanceFailure("Not connected"); return; }
            if (s.UnreportedEarnings > 0)
            {
                // Cleared before the event, so the same earnings are not announced again if a
                // handler throws. After one offer of 50 and one video of 10 on an empty balance,
                // the answer is EarnedCurrency with 10, then CurrencyBalanceResponse with 60.
                var earned = s.UnreportedEarnings;
                s.UnreportedEarnings = 0;
                s.Events.RaiseEarnedCurrency(name, earned);
            }
            s.Events.RaiseCurrencyBalanceResponse(name, Balance);
        });
    }

    /// <summary>A new placement, or none when the SDK cannot make one.</summary>
    public static OfferwallPlacement? CreatePlacement(string placementName)
    {
        SdkRecorder.Record(Name, "CreatePlacement", ("placement", placementName));
        if (S.Settings.PlacementCreationFails) return null;
        // Each call makes a separate placement without content, even for a name used before, so
        // the caller has to keep the one it requested content for.
        return new OfferwallPlacement(placementName);
    }

    internal static void RequestContent(OfferwallPlacement placement)
    {
        var s = S;
        SdkRecorder.Record(Name, "RequestContent", ("placement", placement.Name));
        if (s.Settings.Scripted) return;
        Later(() =>
        {
            if (s.Settings.RequestError is { } error) { s.Events.RaisePlacementRequestFailure(placement, error); return; }
            // Set before the events, so a handler of either one can call ShowContent directly.
            placement.HasContent = s.Settings.HasContent;
            s.Events.RaisePlacementRequestSuccess(placement);
            s.Events.RaisePlacementContentReady(placement);
        });
    }

    internal static void ShowContent(OfferwallPlacement placement)
    {
        var s = S;
        SdkRecorder.Record(Name, "ShowContent", ("placement", placement.Name));
        // These refusals raise no event and log nothing; a caller waiting for
        // PlacementContentShown gets no answer.
        if (s.Settings.Scripted || !placement.HasContent || s.Showing is not null) return;
        if (s.Presenting is null)
        {
            Log.Warning("The simulated offerwall has nothing to draw it; its content is not shown.");
            return;
        }
        var visit = new OfferwallVisit(placement);
        // Taken now, though the panel opens on the Ticker's next run, so a second ShowContent in
        // between is refused.
        s.Showing = visit;
        Later(() =>
        {
            // The visit can be dismissed through Showing before it opens. The app then gets
            // PlacementContentDismissed without a PlacementContentShown before it.
            if (visit.Dismissed) return;
            s.Events.RaisePlacementContentShown(placement);
            s.Presenting?.Invoke(visit);
        });
    }

    // ---------------- what the player does on the panel ----------------

    internal static void CompleteOffer(OfferwallVisit visit)
    {
        var s = S;
        if (visit.Dismissed) return;
        var credits = s.Settings.OfferCredits;
        // Saved before the event, so a handler that reads Balance finds the credits included. They
        // are not added to UnreportedEarnings, because the event below announces them and the next
        // RequestCurrency would do so again.
        AddToBalance(credits);
        SdkRecorder.Record(Name, "OfferCompleted", ("credits", credits));
        s.Events.RaiseEarnedCurrency(s.Settings.CurrencyName, credits);
    }

    internal static void WatchOfferVideo(OfferwallVisit visit)
    {
        // A second start while a video plays is ignored; otherwise it would reset the countdown.
        if (visit.Dismissed || visit.VideoPlaying) return;
        visit.VideoRemaining = S.Settings.VideoSeconds;
        EnsureTicker();
        S.Events.RaiseOfferVideoStarted(visit.Placement);
    }

    internal static void BuyItem(OfferwallVisit visit)
    {
        if (visit.Dismissed) return;
        // Nothing is charged or granted here. The app acts on the request and calls Completed,
        // which only marks and records it.
        S.Events.RaisePurchaseRequest(visit.Placement, new OfferwallActionRequest("purchase"), S.Settings.PurchaseProductId);
    }

    internal static void GetReward(OfferwallVisit visit)
    {
        if (visit.Dismissed) return;
        var s = S;
        s.Events.RaiseRewardRequest(visit.Placement, new OfferwallActionRequest("reward"), s.Settings.RewardItemId, s.Settings.RewardQuantity);
    }

    internal static void Dismiss(OfferwallVisit visit)
    {
        var s = S;
        if (visit.Dismissed) return;
        // Set first, so a handler that calls Dismiss again returns at once and the events are not
        // repeated.
        visit.Dismissed = true;
        if (visit.VideoPlaying)
        {
            // Stops the countdown before the error is raised; a video cut short pays no credits.
            visit.VideoRemaining = -1f;
            s.Events.RaiseOfferVideoError(visit.Placement, "Video closed before its end");
        }
        // Freed before the dismissed event, so its handler can show the next content straight
        // away.
        if (ReferenceEquals(s.Showing, visit)) s.Showing = null;
        s.Events.RaisePlacementContentDismissed(visit.Placement);
    }

    // ---------------- balance ----------------

    /// <summary>The currency earned on the offerwall so far, as the SDK's server would keep it.</summary>
    public static int Balance
    {
        get
        {
            try
            {
                var path = Path.Combine(DataPaths.PersistentDataPath, BalanceFile);
                if (!File.Exists(path)) return 0;
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                // A missing property, or a number that does not fit an int, reads as 0, just as a
                // missing file does. The file is read on each access, so avoid calling this in a
                // loop.
                return doc.RootElement.TryGetProperty("balance", out var b) && b.TryGetInt32(out var v) ? v : 0;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Log.Warning("The offerwall balance file is unreadable: " + e.Message);
                return 0;
            }
        }
    }

    static void AddToBalance(int amount)
    {
        // Added as long, so the sum cannot wrap: 2147483640 plus 50 stays at 2147483647 instead of
        // turning negative.
        var total = (int)Math.Clamp((long)Balance + amount, int.MinValue, int.MaxValue);
        // The property name has to match the one the Balance getter looks up. A failed write is
        // only logged, and the caller goes on to raise its event.
        try { AtomicFile.WriteAllText(Path.Combine(DataPaths.PersistentDataPath, BalanceFile), JsonSerializer.Serialize(new { balance = total })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("The offerwall balance could not be written: " + e.Message); }
    }

    // ---------------- time ----------------

    static void Later(Action a)
    {
        // Without a Ticker the queue would not be emptied, and any operation may be the first one
        // called, so it is ensured here.
        EnsureTicker();
        S.NextFrame.Enqueue(a);
    }

    static void EnsureTicker()
    {
        var s = S;
        // One Ticker per State; a second would count the video down twice in each frame.
        s.Ticker ??= GameLoop.Current.AddSystem(new Ticker());
    }

    sealed class Ticker : EngineSystem
    {
        protected override void ReadInput()
        {
            var s = S;
            // The count is taken before the loop, so work queued by a callback waits for the next
            // frame. A handler that calls ShowContent from PlacementContentReady gets its panel
            // one frame later, and callbacks that keep queuing cannot hold up the frame.
            for (int n = s.NextFrame.Count; n > 0; n--)
            {
                var a = s.NextFrame.Dequeue();
                // A throwing callback loses its own remaining steps, but the actions queued behind
                // it still run.
                try { a(); } catch (Exception e) { Log.Exception(e, "Offerwall SDK callback"); }
            }
            if (s.Showing is not { Dismissed: false, VideoPlaying: true } visit) return;
            // Unscaled time lets the video run on while the game's time scale is zero. With 3
            // seconds and frames of 0.5, it ends on the sixth run.
            visit.VideoRemaining -= Time.unscaledDeltaTime;
            if (visit.VideoRemaining > 0f) return;
            // Reset before the events, so their handlers see no video playing and may start
            // another.
            visit.VideoRemaining = -1f;
            // The failure shows only at the end of the full length, and returning here skips the
            // credits.
            if (s.Settings.VideoError is { } error) { s.Events.RaiseOfferVideoError(visit.Placement, error); return; }
            // The video's credits reach the app with the next balance answer, as the SDK's server reports them.
            s.UnreportedEarnings += s.Settings.VideoCredits;
            // The balance grows now, while EarnedCurrency waits for the next RequestCurrency;
            // until then Balance is ahead of what the app was told.
            AddToBalance(s.Settings.VideoCredits);
            s.Events.RaiseOfferVideoCompleted(visit.Placement);
        }
    }

    // ---------------- scripted mode ----------------

    /// <summary>Raises the offerwall SDK's callbacks for tests and QA (award and spend answers included).</summary>
    public static class Raise
    {
        /// <summary>
        /// Changes the flag without an event, and ConnectSuccess below raises the event without the
        /// flag. A test that wants a full connection calls both, this one first.
        /// </summary>
        public static void SetConnected(bool connected) => S.Connected = connected;
        public static OfferwallActionRequest NewActionRequest(string kind) => new(kind);

        public static void ConnectSuccess() => Events.RaiseConnectSuccess();
        /// <summary>
        /// Stores the result on the placement as a real request does, but does not raise
        /// PlacementContentReady; that takes a call of its own.
        /// </summary>
        public static void PlacementRequestSuccess(OfferwallPlacement p, bool hasContent) { p.HasContent = hasContent; Events.RaisePlacementRequestSuccess(p); }
        public static void PlacementRequestFailure(OfferwallPlacement p, string error) => Events.RaisePlacementRequestFailure(p, error);
        public static void PlacementContentReady(OfferwallPlacement p) => Events.RaisePlacementContentReady(p);
        public static void PlacementContentShown(OfferwallPlacement p) => Events.RaisePlacementContentShown(p);
        /// <summary>
        /// Raises the event only; an open visit stays in Showing until its own Dismiss is called.
        /// </summary>
        public static void PlacementContentDismissed(OfferwallPlacement p) => Events.RaisePlacementContentDismissed(p);
        public static void PurchaseRequest(OfferwallPlacement p, OfferwallActionRequest r, string productId) => Events.RaisePurchaseRequest(p, r, productId);
        public static void RewardRequest(OfferwallPlacement p, OfferwallActionRequest r, string itemId, int quantity) => Events.RaiseRewardRequest(p, r, itemId, quantity);
        public static void OfferVideoStarted(OfferwallPlacement p) => Events.RaiseOfferVideoStarted(p);
        public static void OfferVideoError(OfferwallPlacement p, string message) => Events.RaiseOfferVideoError(p, message);
        public static void OfferVideoCompleted(OfferwallPlacement p) => Events.RaiseOfferVideoCompleted(p);
        /// <summary>
        /// The balance given here goes to the handlers alone. This and the currency operations
        /// below leave the balance file and UnreportedEarnings untouched.
        /// </summary>
        public static void AwardCurrencyResponse(string currency, int balance) => Events.RaiseAwardCurrencyResponse(currency, balance);
        public static void AwardCurrencyFailure(string error) => Events.RaiseAwardCurrencyFailure(error);
        public static void SpendCurrencyResponse(string currency, int balance) => Events.RaiseSpendCurrencyResponse(currency, balance);
        public static void SpendCurrencyFailure(string error) => Events.RaiseSpendCurrencyFailure(error);
        public static void CurrencyBalanceResponse(string currency, int balance) => Events.RaiseCurrencyBalanceResponse(currency, balance);
        public static void CurrencyBalanceFailure(string error) => Events.RaiseCurrencyBalanceFailure(error);
        public static void EarnedCurrency(string currency, int amount) => Events.RaiseEarnedCurrency(currency, amount);
    }
}
