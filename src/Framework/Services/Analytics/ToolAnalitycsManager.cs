using Engine;

/// <summary>The analytics tool manager: a registry's start-up starts the hub it holds.</summary>
public class ToolAnalitycsManager : Quorvik.CentrilizedManager.ZephToolManager
{
    public CloudServicesManager? cloudServicesManager;

    public override void Init()
    {
        if (cloudServicesManager.IsAlive()) cloudServicesManager!.InitCloudServices();
    }

    public CloudServicesManager? CloudAnalytics => CloudServicesManager.AnalyticsInitialized ? cloudServicesManager : null;
}
