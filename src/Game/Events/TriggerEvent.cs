using Engine;

namespace Trelvo.Runtime;

/// <summary>Turns contacts with this object's trigger volume into bound callbacks that get the other scene object.</summary>
public class TriggerEvent : Component
{
    public List<Action<SceneObject>> onEnter = new();
    public List<Action<SceneObject>> onExit = new();

    protected override void OnTriggerEntered(Collider other) => Run(onEnter, other.gameObject);

    protected override void OnTriggerExited(Collider other) => Run(onExit, other.gameObject);

    void Run(List<Action<SceneObject>> callbacks, SceneObject other)
    {
        foreach (var callback in callbacks.ToArray())
        {
            try { callback(other); }
            catch (Exception e) { Log.Exception(e, $"Trigger event of '{name}'"); }
        }
    }
}
