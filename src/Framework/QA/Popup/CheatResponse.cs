using Engine;

namespace ZephFramework.Cheats;

/// <summary>A marker placed in the cheats popup's data; it does nothing.</summary>
public class CheatResponse : Component
{
}
