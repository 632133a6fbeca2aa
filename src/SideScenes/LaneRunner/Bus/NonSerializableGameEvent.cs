namespace Trelvo.Runtime;

/// <summary>
/// One channel of the lane bus, kept in code only. It is a plain multicast delegate on purpose: adding the same
/// callback twice runs it twice, removing takes off the last equal one, and a raise walks the list that was there
/// when it began, so listeners that join or leave during a raise count from the next one.
/// Example: <c>GameEvents.CharacterMove.AddListener(OnCharacterMoved)</c> in a component's created call.
/// </summary>
public struct NonSerializableGameEvent<TEventArgs>
{
    Action<TEventArgs>? callback;

    public void AddListener(Action<TEventArgs> listener) => callback += listener;

    public void RemoveListener(Action<TEventArgs> listener) => callback -= listener;

    public readonly void Invoke(TEventArgs args) => callback?.Invoke(args);
}
