namespace Trelvo.Runtime;

/// <summary>Where the camera rig's shakes take their clock from: real time keeps them going while game time is frozen.</summary>
public static class CameraImpulseManager
{
    public static bool IgnoreTimeScale;
}
