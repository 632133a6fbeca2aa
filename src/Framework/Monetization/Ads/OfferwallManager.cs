using Engine;
using Platform;

/// <summary>
/// Wraps the offerwall SDK, where the player completes offers for the SDK's virtual currency: it connects, opens
/// the "offerwall_unit" placement, keeps the balance the SDK reports in "currentEarnedCurrencyBalance", and raises
/// <see cref="onOfferwallCreditAvaible"/> with each amount earned, which the ads facade pays into a currency.
/// It lives for the whole run; its scene is loaded once.
/// </summary>
/// <remarks>
/// The SDK's purchase and reward requests are offered through <see cref="onPurchaseRequest"/> and
/// <see cref="onRewardRequest"/> before they are marked completed; with no listener they are still completed (the
/// SDK waits for an answer) but a warning names what was not granted.
/// </remarks>
public class OfferwallManager : Component
{
    public delegate void OnOfferwallAddCredit(int ammount);
    public delegate void OnOfferwallRequest(string item, int quantity);

    public const string PlacementName = "offerwall_unit";
    public const string BalancePreference = "currentEarnedCurrencyBalance";

    public OfferwallPlacement? offerwallPlacement;
    public bool videoCompleted;
    public event OnOfferwallAddCredit? onOfferwallCreditAvaible;
    /// <summary>The offerwall asks for a product to be given (product id, quantity 1).</summary>
    public event OnOfferwallRequest? onPurchaseRequest;
    /// <summary>The offerwall asks for an item to be given (item id, quantity).</summary>
    public event OnOfferwallRequest? onRewardRequest;

    protected override void OnCreated() => DontDestroyOnSceneLoad(gameObject);

    protected override void OnFirstFrame()
    {
        var e = OfferwallSdk.Events;
        e.ConnectSuccess += OnConnectSuccess;
        e.PlacementRequestSuccess += OnRequestSuccess;
        e.PlacementRequestFailure += OnRequestFailure;
        e.PlacementContentReady += OnContentReady;
        e.PlacementContentShown += OnContentShown;
        e.PlacementContentDismissed += OnContentDismissed;
        e.PurchaseRequest += OnPurchaseRequest;
        e.RewardRequest += OnRewardRequest;
        e.OfferVideoStarted += OnVideoStarted;
        e.OfferVideoError += OnVideoError;
        e.OfferVideoCompleted += OnVideoCompleted;
        e.AwardCurrencyResponse += OnAwardCurrencyResponse;
        e.AwardCurrencyFailure += OnAwardCurrencyFailure;
        e.SpendCurrencyResponse += OnSpendCurrencyResponse;
        e.SpendCurrencyFailure += OnSpendCurrencyFailure;
        e.CurrencyBalanceResponse += OnCurrencyBalanceResponse;
        e.CurrencyBalanceFailure += OnCurrencyBalanceFailure;
        e.EarnedCurrency += OnEarnedCurrency;
        if (!OfferwallSdk.IsConnected) OfferwallSdk.Connect();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused) OfferwallSdk.RequestCurrency();
    }

    public void ShowOfferwall()
    {
        if (offerwallPlacement is not null)
        {
            offerwallPlacement.RequestContent();
            Log.Info("OPEN OFFERWALL 1");
            return;
        }
        offerwallPlacement = OfferwallSdk.CreatePlacement(PlacementName);
        if (offerwallPlacement is null)
        {
            Log.Info("CANT CONNECT TO OFFERWALL");
            return;
        }
        offerwallPlacement.RequestContent();
        Log.Info("OPEN OFFERWALL 2");
    }

    public void ShowOfferwallPopUp() { }

    // ---------------- SDK callbacks ----------------

    void OnConnectSuccess()
    {
        Log.Info("Connect Success");
        OfferwallSdk.RequestCurrency();
    }

    void OnRequestSuccess(OfferwallPlacement placement)
    {
        if (!placement.HasContent)
        {
            Log.Info("No content available for placement " + placement.Name);
            return;
        }
        Log.Info("Content available for placement " + placement.Name);
        if (placement.Name == PlacementName) placement.ShowContent();
    }

    void OnRequestFailure(OfferwallPlacement placement, string error) =>
        Log.Info("Request failed for placement " + placement.Name + ": " + error);

    void OnContentReady(OfferwallPlacement placement)
    {
        Log.Info("Content ready for placement " + placement.Name);
        if (!placement.HasContent) Log.Info("Placement " + placement.Name + " has no content");
    }

    void OnContentShown(OfferwallPlacement placement) => Log.Info("Content shown for placement " + placement.Name);

    void OnContentDismissed(OfferwallPlacement placement)
    {
        Log.Info("Content dismissed for placement " + placement.Name);
        if (videoCompleted) OfferwallSdk.RequestCurrency();
    }

    void OnPurchaseRequest(OfferwallPlacement placement, OfferwallActionRequest request, string productId)
    {
        Log.Info("Purchase request for placement " + placement.Name + ": " + productId);
        Offer(onPurchaseRequest, "purchase", productId, 1);
        request.Completed();
    }

    void OnRewardRequest(OfferwallPlacement placement, OfferwallActionRequest request, string itemId, int quantity)
    {
        Log.Info("Reward request for placement " + placement.Name + ": " + itemId + " x" + quantity);
        Offer(onRewardRequest, "reward", itemId, quantity);
        request.Completed();
    }

    static void Offer(OnOfferwallRequest? handlers, string kind, string item, int quantity)
    {
        if (handlers is null)
        {
            Log.Warning("The offerwall " + kind + " of " + item + " x" + quantity + " is not handled: nothing was given.");
            return;
        }
        handlers(item, quantity);
    }

    void OnVideoStarted(OfferwallPlacement placement)
    {
        Log.Info("Offer video started for placement " + placement.Name);
        videoCompleted = false;
    }

    void OnVideoError(OfferwallPlacement placement, string message)
    {
        Log.Info("Offer video error for placement " + placement.Name + ": " + message);
        videoCompleted = false;
    }

    void OnVideoCompleted(OfferwallPlacement placement)
    {
        Log.Info("Offer video completed for placement " + placement.Name);
        videoCompleted = true;
    }

    void OnAwardCurrencyResponse(string currency, int balance) => Log.Info("Award currency response: " + currency + " " + balance);
    void OnAwardCurrencyFailure(string error) => Log.Info("Award currency failed: " + error);
    void OnSpendCurrencyResponse(string currency, int balance) => Log.Info("Spend currency response: " + currency + " " + balance);
    void OnSpendCurrencyFailure(string error) => Log.Info("Spend currency failed: " + error);

    void OnCurrencyBalanceResponse(string currency, int balance)
    {
        Log.Info("Currency balance: " + currency + " " + balance);
        Prefs.SetInt(BalancePreference, balance);
    }

    void OnCurrencyBalanceFailure(string error) => Log.Info("Currency balance failed: " + error);

    void OnEarnedCurrency(string currency, int amount)
    {
        Log.Info("Earned currency: " + currency + " " + amount);
        onOfferwallCreditAvaible?.Invoke(amount);
    }
}

/// <summary>
/// The survey wall's wrapper. Its SDK is not connected in this build: it holds the SDK's settings and the five
/// events the ads facade listens to, and nothing raises them.
/// </summary>
public class SurveyWallManager : Component
{
    public delegate void OnRewardAvaible(bool avaible);
    public delegate void OnSurveylOpened();
    public delegate void OnSurveyReward(int value);

    /// <summary>The survey-wall account token: a secret of the build's settings, empty here.</summary>
    public static string apiToken = ZephFramework.BuildSettings.Get("SurveyWall", nameof(apiToken));
    public static string placementIdentifier = ZephFramework.BuildSettings.Get("SurveyWall", nameof(placementIdentifier));

    public event OnRewardAvaible? onSurveyAvailable;
    public event OnRewardAvaible? onHotSurveyAvailable;
    public event OnSurveylOpened? onSurveylOpen;
    public event OnSurveylOpened? onSurveyDismiss;
    public event OnSurveyReward? onSurveyReward;

    public void ShowSurveyWall() { }

    // Kept so a connected survey SDK has somewhere to report; nothing in this build calls them.
    internal void RaiseSurveyAvailable(bool available) => onSurveyAvailable?.Invoke(available);
    internal void RaiseHotSurveyAvailable(bool available) => onHotSurveyAvailable?.Invoke(available);
    internal void RaiseSurveyOpen() => onSurveylOpen?.Invoke();
    internal void RaiseSurveyDismiss() => onSurveyDismiss?.Invoke();
    internal void RaiseSurveyReward(int amount) => onSurveyReward?.Invoke(amount);
}
