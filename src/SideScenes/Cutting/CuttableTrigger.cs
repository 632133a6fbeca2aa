using Engine;

namespace Trelvo.Runtime;

/// <summary>The collider part of a <see cref="Cuttable"/>: what the cutter volume touches and cuts.</summary>
public class CuttableTrigger : Component, ICuttable
{
    public Cuttable? cuttable;

    public void SetHandler(Cuttable handler) => cuttable = handler;

    public void UnsetHandler() => cuttable = null;

    public bool Cut(CutDirection cutDirection, float rawAngle) => cuttable?.Cut(cutDirection, rawAngle) ?? false;
}
