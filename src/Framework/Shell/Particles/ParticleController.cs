using Engine;

namespace Quorvik.Particles;

/// <summary>Currency images flying to their counters.</summary>
public class ParticleController : Component
{
}
