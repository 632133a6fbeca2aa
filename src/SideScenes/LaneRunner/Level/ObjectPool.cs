using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The tile pool: pass after pass of one inactive copy of each template, made when the pool is created,
/// optionally put in random order. It never grows; a copy is free while its own active flag is off.
/// </summary>
public class ObjectPool : Component
{
    public List<SceneObject> objectsToPool = new();
    public bool shuffleObjects;
    public int amountByObject = 1;
    public List<SceneObject> poleedObjects = new();

    protected override void OnCreated() => InitializePool();

    public void InitializePool()
    {
        poleedObjects = new List<SceneObject>();
        for (int pass = 0; pass < amountByObject; pass++)
            foreach (var template in objectsToPool)
            {
                var copy = Instantiate(template, transform);
                copy.SetActive(false);
                poleedObjects.Add(copy);
            }
        if (shuffleObjects) poleedObjects = LanePools.RandomOrder(poleedObjects);
    }

    public SceneObject? GetPooledObject()
    {
        foreach (var copy in poleedObjects)
            if (!copy.activeSelf) return copy;
        return null;
    }
}
