using Engine;

namespace Trelvo.Runtime;

/// <summary>The scene's list of cuttable templates and their pool size, findable by the scene's finder; it does no work itself.</summary>
public class CuttablePool : Component, ISearchableObject
{
    public List<Cuttable> cuttableTemplates = new();
    public int poolSizePerTemplate;
}
