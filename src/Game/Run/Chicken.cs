using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// One chicken kind: its runner template, its two death models and the big egg's hit points while it is the one
/// to win. Its asset name is its progress key.
/// </summary>
public class Chicken : DataAsset
{
    public string title = "";
    public bool unlocked;
    public bool isNew;
    public bool isDefault;
    public Vector3 testVarLocalHatPosition;
    public int hp = 5;
    public SceneObject template = null!;
    public SceneObject smashedTemplate = null!;
    public SceneObject cutTemplate = null!;
}
