using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>Daily rewards are not part of this build: the manager only reports that it was started.</summary>
public class ToolDailyRewardsManager : ZephToolManager
{
    public override void Init() => Log.Info("Init From Daily Reward Manager");
}
