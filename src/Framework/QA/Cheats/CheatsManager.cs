using Engine;
using Quorvik.CentrilizedManager;

namespace ZephFramework.Cheats;

/// <summary>
/// The QA tool manager. Only its start-up is here yet, so the hub can initialise it; the snapshot store and the
/// QA menu come with the cheat tooling.
/// </summary>
public class CheatsManager : ZephToolManager
{
    public override void Init() => Log.Info("CheatsManager initialised");
}
