namespace Engine;

/// <summary>
/// A part of the engine that the frame loop drives at fixed points of each frame (input, physics, UI,
/// rendering, audio). Systems are added to a <see cref="GameLoop"/> and run in the order added.
/// </summary>
public abstract class EngineSystem
{
    public GameLoop Loop { get; internal set; } = null!;

    /// <summary>Start of the frame, after pending scene work: read input.</summary>
    protected internal virtual void ReadInput() { }
    /// <summary>Inside each fixed step, after the components' step calls: integrate, then trigger and collision calls.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>UI event dispatch (pointer down, up, click, drag).</summary>
    protected internal virtual void DispatchUi() { }
    /// <summary>After late-frame calls: draw (host) and compute visibility (always).</summary>
    protected internal virtual void Render() { }
    /// <summary>Very end of the frame, after destroys and scene changes.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>An object was removed for good.</summary>
    protected internal virtual void ObjectDestroyed(SceneObject obj) { }
    /// <summary>The loop is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
