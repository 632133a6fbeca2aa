using Engine;

namespace Trelvo.Runtime;

/// <summary>The visible model of a pooled object: tells its owner when no camera sees it any more.</summary>
public class PooledObjectModel : Component
{
    public event Action? BecomingInvisible;

    protected override void OnBecameInvisible() => BecomingInvisible?.Invoke();
}
