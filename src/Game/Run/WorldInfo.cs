using Engine;

namespace Trelvo.Runtime;

/// <summary>One world: its chickens in unlock order and the names of its level scenes.</summary>
public class WorldInfo : DataAsset
{
    public Chicken[] chickens = Array.Empty<Chicken>();
    public string[] sceneNames = Array.Empty<string>();
}
