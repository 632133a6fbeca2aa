namespace Trelvo.Runtime;

/// <summary>
/// One state of an actor. The machine calls <see cref="Enter"/> and <see cref="Exit"/>; the owner calls
/// <see cref="LogicUpdate"/> each frame and <see cref="PhysicsUpdate"/> each physics step on the current state.
/// </summary>
public abstract class State
{
    public virtual void Enter() { }
    public virtual void Exit() { }
    public virtual void HandleInput() { }
    public virtual void LogicUpdate() { }
    public virtual void PhysicsUpdate() { }
}
