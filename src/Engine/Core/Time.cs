namespace Engine;

/// <summary>
/// The frame's time values, set by the frame loop. <see cref="deltaTime"/> is the unscaled frame time times
/// <see cref="timeScale"/>, capped by <see cref="maximumDeltaTime"/>; inside a physics step it is the fixed step.
/// </summary>
public static class Time
{
    internal static double ScaledTimeD, UnscaledTimeD, RealTimeD, FixedTimeD;
    static float scale = 1f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start (inside a physics step: the fixed-step clock).</summary>
    public static float time => (float)(InPhysicsStep ? FixedTimeD : ScaledTimeD);
    public static float unscaledTime => (float)UnscaledTimeD;
    public static float fixedTime => (float)FixedTimeD;
    /// <summary>Real seconds since the loop started, read from the loop's clock (frame-independent).</summary>
    public static float realtimeSinceStartup => (float)RealTimeD;
    public static int frameCount => FrameCount;
    internal static int FrameCount;

    public static bool InPhysicsStep { get; internal set; }

    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a non-negative number.");
            scale = value;
        }
    }

    /// <summary>The frame rate the host should hold (-1: as fast as it can). The crowd run asks for 30.</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static int vSyncCount { get; set; }

    internal static void Reset()
    {
        ScaledTimeD = UnscaledTimeD = RealTimeD = FixedTimeD = 0;
        scale = 1f;
        deltaTime = unscaledDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        InPhysicsStep = false;
        targetFrameRate = -1;
        vSyncCount = 0;
    }
}
