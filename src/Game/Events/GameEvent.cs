using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// A shared event channel: one asset per kind of event ("level ready", "game over"...). Raisers call
/// <see cref="Raise"/>; the <see cref="GameEventListener"/>s registered with it forward it to whatever scene data
/// bound to them. Example: the crowd raises its game-over asset and the run screens' listener shows the end screen.
/// </summary>
public class GameEvent : DataAsset
{
    public readonly List<GameEventListener> listeners = new();

    /// <summary>Calls the listeners from the last registered to the first.</summary>
    public virtual void Raise()
    {
        // The length is read before every call: a listener that takes itself out (by switching its own object
        // off) must not make the walk skip or repeat the ones below it.
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) break; // a response removed several listeners: nothing sound is left to walk
            var listener = listeners[i];
            try { listener.OnEventRaised(); }
            catch (Exception e) { Log.Exception(e, $"Listener {listener.name} of {name}"); }
        }
    }

    /// <summary>Appends the listener, even when it is already in the list.</summary>
    public void RegisterListener(GameEventListener listener) => listeners.Add(listener);

    /// <summary>Removes the listener's first occurrence, if any.</summary>
    public void UnregisterListener(GameEventListener listener) => listeners.Remove(listener);
}
