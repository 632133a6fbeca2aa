using Engine;
using Quorvik.CentrilizedManager;

/// <summary>The analytics tool manager; only a registry starts it. Its work comes with the analytics hub.</summary>
public class ToolAnalitycsManager : ZephToolManager
{
    public override void Init() => Log.Info("ToolAnalitycsManager initialised");
}
