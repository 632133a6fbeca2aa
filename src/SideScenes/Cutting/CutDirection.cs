namespace Trelvo.Runtime;

/// <summary>A cut's direction: d stands for the direction 45·d degrees counter-clockwise from +X. There is no tap.</summary>
public enum CutDirection
{
    East = 0,
    NorthEast = 1,
    North = 2,
    NorthWest = 3,
    West = 4,
    SouthWest = 5,
    South = 6,
    SouthEast = 7,
}

/// <summary>Something the cutter can cut; true when the cut matched its own direction.</summary>
public interface ICuttable
{
    bool Cut(CutDirection cutDirection, float rawAngle);
}

/// <summary>Told by the cutter volume how each cut attempt went.</summary>
public interface ICutterHandler
{
    void OnSuccessCut();
    void OnFailedCut();
}
