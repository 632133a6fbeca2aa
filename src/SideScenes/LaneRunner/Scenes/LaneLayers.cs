namespace Trelvo.Runtime;

/// <summary>The physics layers the lane scene uses.</summary>
public static class LaneLayers
{
    /// <summary>Every floor collider: the only layer the hero's ground ray sees.</summary>
    public const int Ground = 8;

    public const int GroundMask = 1 << Ground;
}
