namespace Trelvo.Runtime;

/// <summary>A pooled object that restarts itself each time a pool hands it out.</summary>
public interface IPooledObject
{
    void OnSpawn();
}
