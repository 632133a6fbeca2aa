namespace Trelvo.Runtime;

/// <summary>The base of every lane bus message: who raised it.</summary>
public class NonSerializableGameEventArgs : EventArgs
{
    public NonSerializableGameEventArgs(object source) => Source = source;

    public object Source { get; }
}
