namespace Trelvo.Runtime;

/// <summary>
/// Remembers the current and the previous state and runs exit and enter on a change. Changing to the current
/// state is not guarded: it exits and enters again.
/// </summary>
public class StateMachine
{
    State currentState = null!;
    State previousState = null!;

    public State CurrentState => currentState;
    public State PreviousState => previousState;

    public void Initialize(State state)
    {
        currentState = state;
        previousState = state;
        state.Enter();
    }

    public void ChangeState(State state)
    {
        currentState.Exit();
        previousState = currentState;
        currentState = state;
        state.Enter();
    }
}
