using System.Numerics;

namespace Engine;

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>A burst of <see cref="count"/> particles <see cref="time"/> seconds into each cycle.</summary>
/// <remarks>A class, immutable: the systems' lists of bursts then run on the code every list of objects shares.</remarks>
public sealed record ParticleBurst(float time, int count);

/// <summary>
/// CPU particles the host draws as camera-facing billboards: emitted over time and in bursts from a cone
/// along the object's forward (or a sphere), moved by their velocity and gravity, fading from their start
/// colour to <see cref="endColor"/>. <see cref="playOnCreate"/> starts it when its object is first made active.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public Color startColor;
        public float size, lifetime, age, rotation;
        public readonly float Life01 => lifetime > 0f ? age / lifetime : 1f;
    }

    // Made on the first particle: most systems are pooled effects that wait, a good many never play.
    Particle[] particles = [];
    int alive;
    float cycleTime, emitCarry;
    int nextBurst;
    Random random = new(1);

    public float duration = 1f;
    public bool loop;
    public bool playOnCreate = true;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float gravityModifier;
    public float rateOverTime;
    public int maxParticles = 1000;
    public List<ParticleBurst> bursts = new();
    /// <summary>Spread of the emission cone in degrees (0: straight along forward).</summary>
    public float coneAngle = 25f;
    /// <summary>Emit from a sphere in every direction instead of a cone.</summary>
    public bool sphereShape;
    public float shapeRadius = 0.1f;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    public bool useUnscaledTime;

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    public bool isStopped => !isPlaying;
    public int particleCount => alive;

    /// <summary>Live particles (in world space, or local with the local simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    protected internal override void OnAttached()
    {
        base.OnAttached();
        particles = [];
        alive = 0; isPlaying = isEmitting = false;
        bursts = new List<ParticleBurst>(bursts);
    }

    protected internal override void OnCreated()
    {
        random = new Random(GetInstanceID());
        if (playOnCreate) Play();
    }

    public void Play()
    {
        if (!isPlaying) { cycleTime = 0f; nextBurst = 0; emitCarry = 0f; bursts.Sort(static (a, b) => a.time.CompareTo(b.time)); }
        isPlaying = isEmitting = true;
    }

    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        isEmitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) { alive = 0; isPlaying = false; }
    }

    public void Clear() => alive = 0;

    public void Emit(int count)
    {
        for (int i = 0; i < count && alive < maxParticles; i++) Spawn();
    }

    protected internal override void OnFrame()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt > 0f) Simulate(dt);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: emission, motion, ageing.</summary>
    public void Simulate(float dt)
    {
        var g = gravityModifier != 0f ? Physics.gravity * gravityModifier : Vector3.Zero;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles[i] = particles[--alive]; i--; continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
        }
        if (!isPlaying) return;
        if (isEmitting)
        {
            float from = cycleTime;
            cycleTime += dt;
            while (nextBurst < bursts.Count && bursts[nextBurst].time <= cycleTime)
            {
                if (bursts[nextBurst].time >= from || from == 0f) Emit(bursts[nextBurst].count);
                nextBurst++;
            }
            emitCarry += rateOverTime * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
            if (cycleTime >= duration)
            {
                if (loop) { cycleTime -= duration; nextBurst = 0; }
                else isEmitting = false;
            }
        }
        if (!isEmitting && alive == 0) isPlaying = false;
    }

    void Spawn()
    {
        if (alive == particles.Length) Array.Resize(ref particles, particles.Length == 0 ? 64 : Math.Min(maxParticles, particles.Length * 2));
        Vector3 dir;
        if (sphereShape) dir = RandomUnit();
        else
        {
            float spread = coneAngle * Maths.Deg2Rad * (float)random.NextDouble();
            float around = 2f * MathF.PI * (float)random.NextDouble();
            dir = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Sin(spread) * MathF.Sin(around), MathF.Cos(spread));
        }
        var start = (sphereShape ? dir : Vector3.Zero) * shapeRadius;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            dir = Vector3.Transform(dir, transform.rotation);
            start = transform.TransformPoint(start);
        }
        particles[alive++] = new Particle
        {
            position = start,
            velocity = dir * startSpeed,
            startColor = startColor,
            size = startSize,
            lifetime = MathF.Max(0.0001f, startLifetime),
            rotation = (float)random.NextDouble() * 360f,
        };
    }

    Vector3 RandomUnit()
    {
        float z = (float)random.NextDouble() * 2f - 1f, a = 2f * MathF.PI * (float)random.NextDouble();
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>The colour of a particle now (start colour towards the end colour over its life).</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.startColor, endColor, p.Life01);

    public override Bounds bounds
    {
        get
        {
            var origin = transform.position;
            var b = new Bounds(origin, Vector3.Zero);
            for (int i = 0; i < alive; i++)
                b.Encapsulate(simulationSpace == ParticleSystemSimulationSpace.World ? particles[i].position : transform.TransformPoint(particles[i].position));
            b.Expand(startSize);
            return b;
        }
    }
}
