using Engine;

namespace Trelvo.Runtime;

/// <summary>Copies of several templates, handed out at random among those not in use.</summary>
[Serializable]
public class WeightedObjectToPool
{
    public List<SceneObject> templates = new();
    public int amountByTemplate;
    public float probability;
    public Dictionary<SceneObject, List<SceneObject>> pooledObjects = new();

    public float Probability => probability;

    public void Initialize(Transform root)
    {
        foreach (var template in templates)
        {
            var copies = new List<SceneObject>();
            for (int i = 0; i < amountByTemplate; i++)
            {
                var copy = EngineObject.Instantiate(template, root);
                copy.SetActive(false);
                copies.Add(copy);
            }
            pooledObjects[template] = copies;
        }
    }

    /// <summary>A switched-off copy of a randomly picked template, or none when all its copies are in use.</summary>
    public SceneObject? GetPooledObject()
    {
        if (templates.Count == 0) return null;
        var template = templates[Rng.Range(0, templates.Count)];
        if (!pooledObjects.TryGetValue(template, out var copies)) return null;
        foreach (var copy in copies)
            if (!copy.activeSelf) return copy;
        return null;
    }
}
