using Engine;

namespace Trelvo.Runtime;

/// <summary>A queue of objects for one damage type.</summary>
[Serializable]
public class DeathTypeTemplateQueue
{
    public DamageInfo.Type type;
    public Queue<SceneObject> queue = new();
}
