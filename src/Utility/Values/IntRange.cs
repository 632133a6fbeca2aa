using Engine;

namespace Ostra_Framework;

/// <summary>A pair of integer bounds set in scene data; nothing checks that start is at most end.</summary>
[Serializable]
public struct IntRange
{
    public int start;
    public int end;

    public IntRange(int start, int end)
    {
        this.start = start;
        this.end = end;
    }

    /// <summary>end - start, signed.</summary>
    public readonly int Lenght => end - start;

    /// <summary>Both bounds included.</summary>
    public readonly bool InRange(int value) => start <= value && value <= end;

    /// <summary>Uniform from start included to end excluded; start itself when end is not above it.</summary>
    public readonly int GetRandomValue() => Rng.Range(start, end);
}

/// <summary>A pair of float bounds set in scene data; nothing checks that start is at most end.</summary>
[Serializable]
public struct FloatRange
{
    public float start;
    public float end;

    public FloatRange(float start, float end)
    {
        this.start = start;
        this.end = end;
    }

    public readonly float Lenght => end - start;

    public readonly bool InRange(float value) => start <= value && value <= end;

    /// <summary>Uniform from start to end, both included (between the two when end is below start).</summary>
    public readonly float GetRandomValue() => Rng.Range(start, end);
}
