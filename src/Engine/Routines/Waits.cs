namespace Engine;

/// <summary>
/// What a routine may yield: nothing (next frame), <see cref="WaitSeconds"/> (scaled, frozen at time scale 0),
/// <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitPhysicsStep"/>,
/// <see cref="WaitUntil"/> / <see cref="WaitWhile"/>, another <c>IEnumerator</c> (run to its end first), a
/// <see cref="Routine"/> handle, an <see cref="AsyncOperation"/>, or any <see cref="IWait"/>.
/// </summary>
public interface IWait
{
    /// <summary>Checked once a frame, after the frame calls; the routine resumes when it turns false.</summary>
    bool KeepWaiting { get; }
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>A piece of work that finishes later (a scene load, a web request). Routines can yield it.</summary>
public class AsyncOperation : IWait
{
    bool done;
    Action<AsyncOperation>? completed;

    public virtual float progress { get; protected internal set; }
    public bool isDone => done;
    public int priority { get; set; }
    public virtual bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread when the operation finishes; added after that, it runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (done) value(this); else completed += value; }
        remove { completed -= value; }
    }

    bool IWait.KeepWaiting => !done;

    protected internal void Finish()
    {
        if (done) return;
        progress = 1f;
        done = true;
        var c = completed; completed = null;
        if (c is null) return;
        foreach (Action<AsyncOperation> h in c.GetInvocationList())
        {
            try { h(this); } catch (Exception e) { Log.Exception(e, "Completed handler"); }
        }
    }
}
