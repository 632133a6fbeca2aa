using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Short-lived effects made once, handed out by tag in a ring: the copy handed out longest ago is reused next,
/// whether or not it is still showing. Pools never grow; effects switch themselves off when done.
/// </summary>
[ExecutionOrder(-900)] // pools exist before anything that may spawn from them starts
public class ObjectPooler : Component, ISearchableObject
{
    public static ObjectPooler? Instance;

    public List<Pool> pools = new();
    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame()
    {
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        foreach (var pool in pools)
        {
            var queue = new Queue<SceneObject>();
            for (int i = 0; i < pool.size; i++)
            {
                var copy = Instantiate(pool.template);
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
            poolDictionary[pool.tag] = queue;
        }
    }

    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag '" + tag + "'  doesn't exist.");
            return null;
        }
        if (queue.Count == 0) return null;
        var spawned = queue.Dequeue();
        spawned.SetActive(true);
        spawned.transform.position = position;
        spawned.transform.rotation = rotation;
        spawned.GetComponent<IPooledObject>()?.OnSpawn();
        queue.Enqueue(spawned);
        return spawned;
    }
}
