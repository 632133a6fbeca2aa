using Engine;

namespace Trelvo.Runtime;

/// <summary>The end of a course until the launcher exists: the run's target, and level complete when a runner arrives.</summary>
public class LauncherStandIn : Component
{
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public GameEvent levelCompleteGameEvent = null!;
    public bool reached;

    protected override void OnFirstFrame() => gameplayRuntimeVars.TargetPosition = transform.position;

    public void OnTrigger(SceneObject other)
    {
        if (reached || other.GetComponent<Runner>() is null) return;
        reached = true;
        levelCompleteGameEvent.Raise();
    }
}
