using Engine;

namespace Trelvo.Runtime;

/// <summary>Binds an event asset to a response through a listener object, as scene data does.</summary>
public static class Bind
{
    public static GameEventListener Listen(GameEvent gameEvent, Action response, SceneObject? owner = null)
    {
        var obj = new SceneObject("On" + gameEvent.name);
        if (owner is not null) obj.transform.SetParent(owner.transform, false);
        var listener = obj.AddComponent<GameEventListener>();
        listener.Event = gameEvent;
        listener.Response.Add(response);
        return listener;
    }
}
