using Engine;

namespace Trelvo.Runtime;

/// <summary>The player's cutter volume: every cuttable it touches while shown is one cut attempt in the current direction.</summary>
public class CutterTrigger : Component
{
    public CutDirection cutDirection;
    public float rawAngle;
    public ICutterHandler? handler;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.gameObject.GetComponent<ICuttable>() is not { } cuttable) return;
        var matched = cuttable.Cut(cutDirection, rawAngle);
        if (handler is null) return;
        if (matched) handler.OnSuccessCut();
        else handler.OnFailedCut();
    }
}
