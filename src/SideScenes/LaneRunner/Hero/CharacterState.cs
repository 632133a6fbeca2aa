using Engine;

namespace Trelvo.Runtime;

/// <summary>A value that tells its listeners every time it is set, whether or not it changed.</summary>
public class CharacterStateValue<T>
{
    T value = default!;

    public event Action<T>? ValueChanged;

    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            ValueChanged?.Invoke(value);
        }
    }
}

/// <summary>The hero's observable state: the hero writes it, the animator bridge listens to it.</summary>
public class CharacterState : Component
{
    public CharacterStateValue<float> velocityY = new();
    public CharacterStateValue<bool> sliding = new();
    public CharacterStateValue<bool> isGrounded = new();
    public CharacterStateValue<bool> running = new();
}
