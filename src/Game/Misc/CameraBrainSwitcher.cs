using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Switches the camera rig while game time is frozen or resumed: on real time the rig keeps following its targets
/// at a time scale of 0, as during a leader change.
/// </summary>
public class CameraBrainSwitcher : Component
{
    public FollowCamera? brain;

    protected override void OnFirstFrame()
    {
        brain = GetComponent<FollowCamera>();
        // Camera shakes keep playing while game time is frozen.
        CameraImpulseManager.IgnoreTimeScale = true;
    }

    public void IgnoreTimeScale(bool ignore) { if (brain is not null) brain.ignoreTimeScale = ignore; }
    public void ChangeUpdateMethodToFixed() => SetUpdate(CameraUpdateMethod.PhysicsStep);
    public void ChangeUpdateMethodToLate() => SetUpdate(CameraUpdateMethod.LateFrame);
    // The rig's own choice is the late frame: it follows after everything else has moved.
    public void ChangeUpdateMethodToSmart() => SetUpdate(CameraUpdateMethod.LateFrame);
    public void ChangeUpdateMethodToManual() => SetUpdate(CameraUpdateMethod.Manual);

    void SetUpdate(CameraUpdateMethod method) { if (brain is not null) brain.updateMethod = method; }
}
