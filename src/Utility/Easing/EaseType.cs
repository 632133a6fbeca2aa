namespace Ostra_Framework;

/// <summary>Names of ease families, for data that only records a choice; nothing converts it to a function.</summary>
public enum EaseType
{
    Linear = 0,
    Clerp = 1,
    Spring = 2,
    Punch = 3,
    Quad = 4,
    Cubic = 5,
    Quart = 6,
    Quint = 7,
    Sine = 8,
    Expo = 9,
    Circ = 10,
    Bounce = 11,
    Back = 12,
    Elastic = 13,
}

/// <summary>Names of ease directions, for data that only records a choice.</summary>
public enum EaseMode
{
    In = 0,
    Out = 1,
    InOut = 2,
}
