using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Switches the camera rig's brain while game time is frozen or resumed: on real time the rig keeps following its
/// targets at a time scale of 0, as during a leader change.
/// </summary>
public class CameraBrainSwitcher : Component
{
    public CameraRigBrain? brain;

    protected override void OnFirstFrame()
    {
        brain = GetComponent<CameraRigBrain>();
        // Camera shakes keep playing while game time is frozen.
        CameraImpulseManager.IgnoreTimeScale = true;
    }

    public void IgnoreTimeScale(bool ignore) { if (brain is not null) brain.ignoreTimeScale = ignore; }
    public void ChangeUpdateMethodToFixed() => SetUpdate(BrainUpdateMethod.FixedUpdate);
    public void ChangeUpdateMethodToLate() => SetUpdate(BrainUpdateMethod.LateUpdate);
    public void ChangeUpdateMethodToSmart() => SetUpdate(BrainUpdateMethod.SmartUpdate);
    public void ChangeUpdateMethodToManual() => SetUpdate(BrainUpdateMethod.ManualUpdate);

    void SetUpdate(BrainUpdateMethod method) { if (brain is not null) brain.updateMethod = method; }
}
