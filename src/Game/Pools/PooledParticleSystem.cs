using Engine;

namespace Trelvo.Runtime;

/// <summary>A pooled burst of particles: plays when made and again each time the pool hands it out.</summary>
public class PooledParticleSystem : Component, IPooledObject
{
    public ParticleSystem _particleSystem = null!;

    protected override void OnCreated() => _particleSystem.Play();

    public void OnSpawn() => _particleSystem.Play();
}
