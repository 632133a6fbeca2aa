using System.Collections;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Runs its bound callbacks <see cref="delay"/> seconds of game time after it is enabled or invoked; at most one run is pending.</summary>
public class DelayedEvent : Component
{
    public float delay;
    public bool invokeOnEnable;
    public List<Action> OnInvoke = new();

    protected override void OnEnabled() => Invoke();

    /// <summary>Starts the wait again from zero.</summary>
    public void Invoke()
    {
        StopAllRoutines();
        StartRoutine(ExecuteEnumerator());
    }

    /// <summary>Drops a pending run.</summary>
    public void Cancel() => StopAllRoutines();

    public IEnumerator ExecuteEnumerator()
    {
        yield return new WaitSeconds(delay);
        foreach (var callback in OnInvoke.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, $"Delayed event '{name}'"); }
        }
    }
}
