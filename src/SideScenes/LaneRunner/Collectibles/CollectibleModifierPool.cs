using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// The gates, handed out in designer-made sequences: each sequence is played whole, the next drawn from a shuffle
/// bag over all of them. When every copy of the gate asked for is in use the pool hands out nothing and asks for
/// the same gate next time.
/// </summary>
public class CollectibleModifierPool : Component
{
    public List<SceneObject> objectsToPool = new();
    public int amountByObject = 1;
    public List<ReturningOrder> returningOrder = new();
    public Dictionary<SceneObject, List<SceneObject>> pooledObjects = new();
    public ShuffledCollection<ReturningOrder>? shuffledReturningOrder;
    public Queue<int>? currentReturningOrder;

    protected override void OnCreated() => InitializePool();

    public void InitializePool()
    {
        pooledObjects = new Dictionary<SceneObject, List<SceneObject>>();
        foreach (var template in objectsToPool)
        {
            var copies = new List<SceneObject>();
            for (int i = 0; i < amountByObject; i++)
            {
                var copy = Instantiate(template, transform);
                copy.SetActive(false);
                copies.Add(copy);
            }
            pooledObjects[template] = copies;
        }
        shuffledReturningOrder = new ShuffledCollection<ReturningOrder>(returningOrder, false);
        CheckReturningOrder();
    }

    public void CheckReturningOrder()
    {
        currentReturningOrder ??= new Queue<int>();
        if (currentReturningOrder.Count == 0 && shuffledReturningOrder is not null && returningOrder.Count > 0)
            currentReturningOrder = new Queue<int>(shuffledReturningOrder.GetNextElement().Order);
    }

    public SceneObject? GetPooledObject()
    {
        CheckReturningOrder();
        if (currentReturningOrder is null || currentReturningOrder.Count == 0) return null;
        int k = currentReturningOrder.Peek();
        foreach (var copy in pooledObjects[objectsToPool[k - 1]])
            if (!copy.activeSelf)
            {
                currentReturningOrder.Dequeue();
                return copy;
            }
        return null;
    }
}
