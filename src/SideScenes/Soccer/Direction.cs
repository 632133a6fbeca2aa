namespace Trelvo.Runtime;

/// <summary>A kick's direction: d from 0 to 7 is the direction 45·d degrees counter-clockwise from +X; None is a tap.</summary>
public enum Direction
{
    East = 0,
    NorthEast = 1,
    North = 2,
    NorthWest = 3,
    West = 4,
    SouthWest = 5,
    South = 6,
    SouthEast = 7,
    None = 8,
}
