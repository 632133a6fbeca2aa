using Engine;
using Quorvik.CentrilizedManager;

/// <summary>Rewarded-video and interstitial buttons of the test scene, logging what the ads facade reports.</summary>
#pragma warning disable CS8981 // the scene data names the component "test"
public class test : Component
{
    public void onClickRewarded(string placementName)
        => Zeph.Ads?.ShowVideoAd((_, completed) => Log.Info("Video Reward: " + completed), placementName);

    public void onClickInstertitial()
        => Zeph.Ads?.LoadInterstitial(() => Log.Info("Interstitial Loaded!"), () => Log.Info("Interstitial Reward!"), _ => Log.Info("Interstitial Closed!"));
}
#pragma warning restore CS8981
