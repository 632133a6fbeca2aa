using Engine;

/// <summary>Rewarded-video and interstitial buttons of the test scene, logging what the ads facade reports.</summary>
#pragma warning disable CS8981 // the scene data names the component "test"
public class test : Component
{
    public void onClickRewarded(string placementName) { }

    public void onClickInstertitial() { }
}
#pragma warning restore CS8981
