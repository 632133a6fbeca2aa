using Engine;
using Quorvik.CentrilizedManager;

/// <summary>
/// The ads facade. Only its start-up is here yet, so the hub can initialise it; rewarded videos, interstitials
/// and the offerwall come with the ads work.
/// </summary>
public class ToolAdsManager : ZephToolManager
{
    public override void Init() => Log.Info("ToolAdsManager initialised");
}
