using Engine;

namespace Trelvo.Runtime;

/// <summary>Forwards its model's became-visible and became-invisible notices to callbacks set in scene data.</summary>
public class MeshVisibilityHandler : Component
{
    public List<Action>? becomingVisible;
    public List<Action>? becomingInvisible;

    protected override void OnBecameVisible() => Run(becomingVisible);
    protected override void OnBecameInvisible() => Run(becomingInvisible);

    static void Run(List<Action>? callbacks)
    {
        if (callbacks is null) return;
        foreach (var callback in callbacks.ToArray()) callback();
    }
}
