using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Hears one <see cref="GameEvent"/> while it is enabled and runs the callbacks scene data bound to it, in the
/// order bound. A callback that throws is logged and the next one still runs.
/// </summary>
public class GameEventListener : Component
{
    public GameEvent Event = null!;
    public List<Action> Response = new();

    protected override void OnEnabled()
    {
        if (Event is null) { Log.Error($"GameEventListener on '{name}' has no event to listen to."); return; }
        Event.RegisterListener(this);
    }

    protected override void OnDisabled() => Event?.UnregisterListener(this);

    public virtual void OnEventRaised()
    {
        foreach (var callback in Response.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, $"Response of listener '{name}'"); }
        }
    }
}
