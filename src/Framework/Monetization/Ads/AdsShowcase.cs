using System.Numerics;
using Engine;
using Lexary;
using Platform;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;

namespace Quorvik.Monetization;

/// <summary>
/// The showcase's ads page, opened by the gem button in the header: the player's gems, and buttons that watch a
/// rewarded video, show an interstitial and open the offerwall. It also puts the ads wrappers beside the hub's
/// ads facade and the simulated SDKs' overlay above everything.
/// </summary>
public static class AdsShowcase
{
    public sealed class Parts
    {
        public SceneObject Page = null!;
        public Button Tab = null!, Video = null!, Interstitial = null!, Offerwall = null!;
        public AdsDemo Demo = null!;
        public SimulatedAdOverlay Overlay = null!;
        public AdsManager Wrapper = null!;
        public OfferwallManager OfferwallWrapper = null!;
    }

    public static Parts? Last { get; private set; }

    public static Parts Add(ShowcaseScene.Parts shell)
    {
        var parts = new Parts();
        var facade = shell.Hub.adsManager!;
        parts.Wrapper = facade.gameObject.AddComponent<AdsManager>();
        facade._adsManager = parts.Wrapper;
        facade._surveyManager = facade.gameObject.AddComponent<SurveyWallManager>();
        // The offerwall wrapper outlives its scene; coming back to the showcase must not make a second one.
        parts.OfferwallWrapper = SceneObject.FindFirst<OfferwallManager>() ?? new SceneObject("Offerwall").AddComponent<OfferwallManager>();
        facade._offerwallManager = parts.OfferwallWrapper;
        parts.Overlay = SimulatedAdOverlay.Create();
        facade.loaderObject = parts.Overlay.loader;

        var page = Ui.Element(shell.Canvas, "AdsPage", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)page.transform);
        page.transform.SetSiblingIndex(shell.Page.GetSiblingIndex() + 1);
        parts.Page = page;
        var demo = page.AddComponent<AdsDemo>();
        demo.ads = facade;
        parts.Demo = demo;

        // ---- the balance ----
        var wallet = LanguageShowcase.Card(page.transform, "GemsCard", "ADS_TITLE", new Vector2(0, 470), new Vector2(1020, 460));
        AdLooks.Picture(wallet, "Glow", ShellLooks.Circle(250, new Color(0.55f, 0.82f, 1f, 0.45f), new Color(0.55f, 0.82f, 1f, 0.15f)), new Vector2(-200, -20), new Vector2(250, 250));
        AdLooks.Picture(wallet, "Gem", AdLooks.GemSprite(), new Vector2(-200, -15), new Vector2(190, 190));
        demo.balance = ShellLooks.Label(wallet, "Balance", "0", 120, new Vector2(190, 10), new Vector2(380, 150), ShellLooks.Ink, bold: true, TextAnchor.MiddleLeft);
        demo.balance.mirrorRtlAlignment = false;
        AdLooks.Text(wallet, "Caption", "ADS_BALANCE", 36, new Vector2(190, -90), new Vector2(380, 60), ShellLooks.Muted, bold: true, TextAnchor.MiddleLeft).maintainTextAlignment = true;

        // ---- ways to earn ----
        var earn = LanguageShowcase.Card(page.transform, "EarnCard", "ADS_EARN", new Vector2(0, -130), new Vector2(1020, 660));
        parts.Video = AdLooks.Button(earn, "WatchVideo", "BTN_WATCH_VIDEO", new Vector2(0, 160), new Vector2(900, 130), ShellLooks.Leaf, 46);
        parts.Video.onClick.AddPersistentListener(demo.WatchVideo);
        parts.Interstitial = AdLooks.Button(earn, "ShowAd", "BTN_SHOW_AD", new Vector2(0, 15), new Vector2(900, 130), ShellLooks.Sky, 46);
        parts.Interstitial.onClick.AddPersistentListener(demo.ShowInterstitial);
        parts.Offerwall = AdLooks.Button(earn, "Offerwall", "BTN_OFFERWALL", new Vector2(0, -130), new Vector2(900, 130), ShellLooks.Plum, 46);
        parts.Offerwall.onClick.AddPersistentListener(demo.ShowOfferwall);
        demo.videoButton = parts.Video;
        demo.videoLook = parts.Video.gameObject.AddComponent<CanvasGroup>();
        demo.availability = AdLooks.Text(earn, "Availability", "ADS_VIDEO_LOADING", 32, new Vector2(0, -245), new Vector2(940, 50), ShellLooks.Muted);

        // ---- what the last ad did ----
        var last = LanguageShowcase.Card(page.transform, "ResultCard", "ADS_LAST_RESULT", new Vector2(0, -655), new Vector2(1020, 250));
        demo.result = AdLooks.Text(last, "Result", "ADS_RESULT_NONE", 40, new Vector2(0, -40), new Vector2(940, 110), ShellLooks.Ink, bold: true);
        page.SetActive(false);

        // ---- the header button, among the other pages' buttons ----
        var header = shell.Canvas.Find("Header")!;
        // The left end's lower slot is shared with the quests page's button when there is one: half each.
        var quests = header.Find("QuestsTab") as RectTransform;
        var size = quests is null ? new Vector2(140, 66) : new Vector2(66, 66);
        if (quests is not null)
        {
            quests.anchoredPosition = new Vector2(-447, -40);
            quests.sizeDelta = size;
            foreach (var part in quests.Children) if (part is RectTransform r && r.name is "Face" or "Shadow") r.sizeDelta = size;
        }
        parts.Tab = ShellLooks.Button(header, "AdsTab", "", quests is null ? new Vector2(-410, -40) : new Vector2(-373, -40), size, ShellLooks.Berry);
        AdLooks.Picture(parts.Tab.transform.Find("Face")!, "Gem", AdLooks.GemSprite(64), new Vector2(0, 0), new Vector2(54, 54));
        // Every page button shows one page and hides the others, whichever pages the showcase has.
        var own = parts.Tab.gameObject.AddComponent<ShowcasePageSwitch>();
        parts.Tab.onClick.AddPersistentListener(own.Toggle);
        // The header's page buttons made by this build of the showcase (objects being built are not found yet).
        var switches = header.Children.Select(c => c.gameObject.GetComponent<ShowcasePageSwitch>()).OfType<ShowcasePageSwitch>().Where(s => s != own).ToList();
        var pages = new List<SceneObject> { shell.Page.gameObject };
        foreach (var s in switches)
            foreach (var p in s.pages)
                if (!pages.Contains(p)) pages.Add(p);
        pages.Add(page);
        var shared = pages.ToArray();
        foreach (var s in switches)
        {
            var mine = s.page >= 0 && s.page < s.pages.Length ? s.pages[s.page] : null;
            s.pages = shared;
            s.page = mine is null ? 0 : Array.IndexOf(shared, mine);
        }
        own.pages = shared;
        own.page = shared.Length - 1;
        return Last = parts;
    }
}

/// <summary>What the ads page's buttons do: ask the ads facade for ads, and pay what they earn into the gems.</summary>
public sealed class AdsDemo : Component
{
    public static readonly Guid GemsId = new("c01a5e00-7e1d-4b0a-8f3c-2d9e00000002");
    public const string VideoPlacement = "ShowcaseGems";
    const float CountUpSeconds = 0.6f;

    public ToolAdsManager? ads;
    public Text? balance;
    public Button? videoButton;
    // Dims the video button while no video is ready, so it reads as not tappable.
    public CanvasGroup? videoLook;
    public LocalizeZephRichTextUI? availability, result;
    float shown = -1f, from, to, countStart;
    bool videoWasReady;

    public static VariableBase? Gems => SaveManager.GetPersistentVariableBase(GemsId);

    protected override void OnEnabled()
    {
        if (ads is null) return;
        ads.onOfferwallCreditAvaible += OnOfferwallCredit;
        ShowAvailability();
    }

    protected override void OnDisabled()
    {
        if (ads is null) return;
        ads.onOfferwallCreditAvaible -= OnOfferwallCredit;
    }

    public void WatchVideo()
    {
        if (ads is null) return;
        videoWasReady = ads.IsAdAvaible();
        ads.ShowVideoAd(OnVideoEnds, VideoPlacement);
    }

    public void ShowInterstitial()
    {
        if (ads is null) return;
        Say("ADS_RESULT_AD_LOADING");
        ads.LoadInterstitial(() => ads.ShowInterstitial(null), null, closed => Say(closed ? "ADS_RESULT_AD_CLOSED" : "ADS_RESULT_AD_FAILED"));
    }

    public void ShowOfferwall() => ads?.ShowOfferwall();

    void OnVideoEnds(PlacementReward reward, bool completed)
    {
        if (completed && Gems is { } gems)
        {
            var paid = (int)reward.Amount;
            gems.SetValue((int)Math.Clamp((long)gems.GetValue<int>() + paid, int.MinValue, int.MaxValue));
            Say("ADS_RESULT_VIDEO", paid);
            return;
        }
        Say(videoWasReady ? "ADS_RESULT_CANCELLED" : "ADS_RESULT_NO_VIDEO");
    }

    void OnOfferwallCredit(Action<VariableBase, int> pay, int amount)
    {
        if (Gems is not { } gems) return;
        pay(gems, amount);
        Say("ADS_RESULT_OFFER", amount);
    }

    void Say(string key, params object[] args)
    {
        if (result is null) return;
        result.parameters.Clear();
        result.key = key;
        if (args.Length > 0) AdLooks.Args(result, args);
        else result.OnLocalize();
    }

    void ShowAvailability()
    {
        var ready = ads?.IsAdAvaible() ?? false;
        if (videoButton is not null) videoButton.interactable = ready;
        if (videoLook is not null) videoLook.alpha = ready ? 1f : 0.5f;
        if (availability is null) return;
        var key = ready ? "ADS_VIDEO_READY" : "ADS_VIDEO_LOADING";
        if (availability.key != key) availability.Key = key;
    }

    protected override void OnFrame()
    {
        ShowAvailability();
        if (balance is null) return;
        // The number counts up to a new balance, so the player sees the gems arrive.
        var value = Gems?.GetValue<int>() ?? 0;
        if (shown < 0f) { shown = from = to = value; }
        if (value != (int)to) { from = shown; to = value; countStart = Time.unscaledTime; }
        var t = Math.Clamp((Time.unscaledTime - countStart) / CountUpSeconds, 0f, 1f);
        shown = from + (to - from) * (1f - (1f - t) * (1f - t));
        balance.text = ((int)MathF.Round(shown)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
