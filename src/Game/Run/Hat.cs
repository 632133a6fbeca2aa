using Engine;

namespace Trelvo.Runtime;

/// <summary>A hat of the shop; its asset name is its progress key.</summary>
public class Hat : DataAsset
{
    public string title = "";
    public SceneObject? template;
    public int price;
    public bool unlocked;
}
