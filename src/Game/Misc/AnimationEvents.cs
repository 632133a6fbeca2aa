using Engine;

namespace Trelvo.Runtime;

/// <summary>Lets animation clips call callbacks set in scene data.</summary>
public class AnimationEvents : Component
{
    public List<Action> event1 = new(), event2 = new(), event3 = new();

    public void InvokeEvent1() => Run(event1);
    public void InvokeEvent2() => Run(event2);
    public void InvokeEvent3() => Run(event3);

    static void Run(List<Action> callbacks) { foreach (var callback in callbacks.ToArray()) callback(); }
}
