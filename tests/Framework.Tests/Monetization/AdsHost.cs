using Engine;
using Engine.Testing;
using Platform;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;

namespace Framework.Tests.Monetization;

/// <summary>
/// A fresh engine with the hub, the ads facade, its three wrappers and the analytics hub in one scene. The SDK
/// stand-ins run scripted unless asked otherwise, so a test fires each callback itself.
/// </summary>
sealed class AdsHost : IDisposable
{
    public static readonly Guid GemsId = new("c01a5e00-7e1d-4b0a-8f3c-2d9e00000002");

    public TestHost Host { get; }
    public ToolAdsManager Ads { get; private set; } = null!;
    public AdsManager Wrapper { get; private set; } = null!;
    public OfferwallManager Offerwall { get; private set; } = null!;
    public SurveyWallManager Survey { get; private set; } = null!;
    public SceneObject Loader { get; private set; } = null!;

    public Quorvik.Monetization.SimulatedAdOverlay? Overlay { get; private set; }

    public AdsHost(bool scripted = true, Action? beforeLoad = null, bool overlay = false)
    {
        Host = new TestHost([new SceneDefinition("Ads", _ =>
        {
            var hubObj = new SceneObject("Zeph");
            var hub = hubObj.AddComponent<Zeph>();
            hub.cloudServicesManager = new SceneObject("CloudServices").AddComponent<CloudServicesManager>();
            var ads = new SceneObject("Ads");
            Wrapper = ads.AddComponent<AdsManager>();
            Offerwall = ads.AddComponent<OfferwallManager>();
            Survey = ads.AddComponent<SurveyWallManager>();
            Ads = ads.AddComponent<ToolAdsManager>();
            Ads._adsManager = Wrapper;
            Ads._offerwallManager = Offerwall;
            Ads._surveyManager = Survey;
            Loader = new SceneObject("Loader");
            Loader.SetActive(false);
            Ads.loaderObject = Loader;
            hub.adsManager = Ads;
            if (overlay) { Ui.EventSystem(); Overlay = Quorvik.Monetization.SimulatedAdOverlay.Create(); }
        })]);
        CloudSdk.Behaviour.DependencyDelayMs = 0;
        MediationSdk.Behaviour.Scripted = scripted;
        OfferwallSdk.Behaviour.Scripted = scripted;
        beforeLoad?.Invoke();
        Host.LoadScene("Ads");
        Host.Step(2);
        // The analytics hub's dependency check finishes on a worker thread: events wait for it.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!CloudServicesManager.AnalyticsInitialized && sw.ElapsedMilliseconds < 10000) { Host.Step(); Thread.Sleep(2); }
        if (!CloudServicesManager.AnalyticsInitialized) throw new TimeoutException("The analytics hub did not start.");
    }

    public static VariableBase Gems => SaveManager.GetPersistentVariableBase(GemsId)!;

    /// <summary>The analytics events of one name, with their parameters by name.</summary>
    public static List<Dictionary<string, object>> Events(string name) =>
        SdkRecorder.Calls(CloudSdk.Name).Where(c => c.Call == "LogEvent" && (string?)c["name"] == name)
            .Select(c => ((KeyValuePair<string, object>[])c["parameters"]!).ToDictionary(p => p.Key, p => p.Value))
            .ToList();

    public static List<SdkCall> Attribution(string token) =>
        SdkRecorder.Calls(AttributionSdk.Name).Where(c => c.Call == "TrackEvent" && (string?)c["token"] == token).ToList();

    public void Dispose() => Host.Dispose();
}
