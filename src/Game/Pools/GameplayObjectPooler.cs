using Engine;

namespace Trelvo.Runtime;

/// <summary>A queue of hidden copies of randomly drawn chickens.</summary>
public class GameplayObjectPooler : Component
{
    public Queue<SceneObject> pool = null!;

    protected override void OnCreated() => pool = new Queue<SceneObject>();

    public void RandomInitialize(List<Chicken> chickens, int size)
    {
        for (int i = 0; i < size; i++)
        {
            var chicken = chickens[Rng.Range(0, chickens.Count)];
            var copy = Instantiate(chicken.template);
            copy.SetActive(false);
            pool.Enqueue(copy);
        }
    }

    public SceneObject? Dequeue() => pool.Count > 0 ? pool.Dequeue() : null;

    /// <summary>Empties the queue; the copies stay where they are.</summary>
    public void Reset() => pool.Clear();
}
