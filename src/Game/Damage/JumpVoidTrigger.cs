using Engine;

namespace Trelvo.Runtime;

/// <summary>The edge of a gap: a runner that reaches it leaves the crowd and leaps toward this trigger.</summary>
public class JumpVoidTrigger : Component
{
    public void TriggerJump(SceneObject other) => other.GetComponent<Runner>()?.JumpIntoVoid(gameObject);
}
