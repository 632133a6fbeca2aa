using Engine;

namespace Trelvo.Runtime;

/// <summary>One pool of an <see cref="ObjectPooler"/>: <see cref="size"/> copies of <see cref="template"/> under <see cref="tag"/>.</summary>
[Serializable]
public class Pool
{
    public string tag = "";
    public SceneObject template = null!;
    public int size = 1;
}
