namespace Engine;

/// <summary>The engine's global random generator; seeded by <c>--seed</c> and by the test host.</summary>
public static class Rng
{
    static System.Random random = new();
    static readonly object Gate = new();

    public static void InitState(int seed) { lock (Gate) random = new System.Random(seed); }

    /// <summary>An integer in [min, max); max itself when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t;
        lock (Gate) t = (float)(random.Next(0, 0x1000001) / (double)0x1000000);
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>A random (version 4) GUID drawn from this generator, so a seeded run makes the same ones.</summary>
    public static Guid NewGuid()
    {
        Span<byte> b = stackalloc byte[16];
        lock (Gate) random.NextBytes(b);
        b[7] = (byte)((b[7] & 0x0F) | 0x40);   // version 4 (the high nibble of the third group, stored little-endian)
        b[8] = (byte)((b[8] & 0x3F) | 0x80);   // RFC 4122 variant
        return new Guid(b);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.Tau); var r = MathF.Sqrt(value);
            return new(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    public static System.Numerics.Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f); var a = Range(0f, MathF.Tau); var r = MathF.Sqrt(1f - z * z);
            return new(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
}
