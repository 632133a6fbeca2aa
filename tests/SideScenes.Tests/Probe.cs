using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>Counts the raises of an event asset from outside any scene (the asset outlives scenes).</summary>
public sealed class Probe : GameEventListener
{
    public int Count;

    public static Probe On(GameEvent gameEvent)
    {
        var probe = new Probe { Event = gameEvent };
        probe.Response.Add(() => probe.Count++);
        gameEvent.RegisterListener(probe);
        return probe;
    }
}
