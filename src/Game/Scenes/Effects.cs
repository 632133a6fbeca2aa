/*
 * Builds the list of effect pools, each with a tag, a size and a template object. Pools calls Make
 * once per entry, and Make gets the template from Burst or Nugget. GameAssets keeps one such list,
 * and GameScene gives its ObjectPooler a new list holding the same Pool objects.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>The pooled effects of the run and their pools.</summary>
public static class Effects
{
    public static List<Pool> Pools() => new()
    {
        Make("EggBursts", 6, () => Burst("EggBursts", new Color(1f, 0.95f, 0.8f, 1f), 18, 4f, 0.18f)),
        Make("Join", 8, () => Burst("Join", new Color(1f, 0.9f, 0.2f, 1f), 14, 3f, 0.12f)),
        Make("LeaderVFX", 2, () => Burst("LeaderVFX", new Color(1f, 0.8f, 0.1f, 1f), 30, 5f, 0.15f)),
        Make("ChickenExplosion", 8, () => Burst("ChickenExplosion", Color.white, 26, 6f, 0.2f)),
        Make("ChickenNugget", 6, Nugget),
        Make("Puff", 10, () => Burst("Puff", new Color(0.75f, 0.75f, 0.75f, 1f), 12, 1.5f, 0.4f)),
        Make("EarnCoin", 10, () => Burst("EarnCoin", new Color(1f, 0.8f, 0.15f, 1f), 10, 3f, 0.15f)),
        Make("Coin", 10, () => Burst("Coin", new Color(1f, 0.85f, 0.2f, 1f), 12, 3f, 0.12f)),
    };

    /// <summary>
    /// Runs the factory at once, so the templates exist by the time Pools returns, and each further
    /// call to Pools runs the factories again.
    /// </summary>
    static Pool Make(string tag, int size, Func<SceneObject> template) => new() { tag = tag, size = size, template = template() };

    static SceneObject Burst(string name, Color color, int count, float speed, float size) => Templates.Create(name, root =>
    {
        var particles = root.AddComponent<ParticleSystem>();
        particles.playOnCreate = false;
        particles.duration = 0.6f;
        particles.startLifetime = 0.6f;
        particles.startSpeed = speed;
        particles.startSize = size;
        particles.startColor = color;
        // Same colour at zero alpha, so particles fade out without changing hue.
        particles.endColor = new Color(color.r, color.g, color.b, 0f);
        particles.gravityModifier = 0.5f;
        particles.sphereShape = true;
        // The whole count leaves at time 0 and lives 0.6 s; at speed 4 that is about 2.4 units of
        // travel, gravity aside.
        particles.bursts.Add(new ParticleBurst(0f, count));
        particles.sharedMaterial = Lit("Particle_" + name, color);
        root.AddComponent<PooledParticleSystem>()._particleSystem = particles;
    });

    static SceneObject Nugget() => Templates.Create("ChickenNugget", root =>
    {
        Part(root.transform, "Crumb", Cube, Lit("Nugget", new Color(0.8f, 0.5f, 0.15f, 1f)), Vector3.Zero, new Vector3(0.35f, 0.25f, 0.3f));
        // Same numbers as the crumb's size above; change both together.
        root.AddComponent<BoxCollider>().size = new Vector3(0.35f, 0.25f, 0.3f);
        var body = root.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions don't move it while this flag is set.
        body.isKinematic = true;
        root.AddComponent<ChickenNugget>().rb = body;
    });
}
