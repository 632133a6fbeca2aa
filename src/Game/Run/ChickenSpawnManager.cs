using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The level's chickens waiting at its eggs and the death models of their kinds. Built once per level (one
/// chicken per egg) and never refilled: a dequeued object is not given back.
/// </summary>
public class ChickenSpawnManager : Component
{
    public Queue<SceneObject> chickensPool = null!;
    public WorldInfo currentWorldInfo = null!;
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public Dictionary<Chicken, Queue<SceneObject>> smashDeathDictionary = null!;
    public Dictionary<Chicken, Queue<SceneObject>> cutDeathDictionary = null!;

    protected override void OnCreated()
    {
        chickensPool = new Queue<SceneObject>();
        smashDeathDictionary = new Dictionary<Chicken, Queue<SceneObject>>();
        cutDeathDictionary = new Dictionary<Chicken, Queue<SceneObject>>();
    }

    public void LoadPools()
    {
        var unlocked = new List<Chicken>();
        foreach (var chicken in currentWorldInfo.chickens)
            if (chicken.unlocked) unlocked.Add(chicken);
        RandomInitialize(unlocked);
    }

    public void RandomInitialize(List<Chicken> chickens)
    {
        if (chickens.Count == 0)
        {
            // Nothing to draw from: the eggs will burst without a chicken, but the level must still become ready.
            if (gameplayRuntimeVars.eggsCount > 0)
                Log.Warning("No unlocked chicken in the world to pool: the level's eggs will bring no chickens.");
            return;
        }
        for (int i = 0; i < gameplayRuntimeVars.eggsCount; i++)
        {
            var chicken = chickens[Rng.Range(0, chickens.Count)];
            chickensPool.Enqueue(HiddenCopy(chicken.template));
            if (!smashDeathDictionary.TryGetValue(chicken, out var smash)) smashDeathDictionary[chicken] = smash = new Queue<SceneObject>();
            if (!cutDeathDictionary.TryGetValue(chicken, out var cut)) cutDeathDictionary[chicken] = cut = new Queue<SceneObject>();
            smash.Enqueue(HiddenCopy(chicken.smashedTemplate));
            cut.Enqueue(HiddenCopy(chicken.cutTemplate));
        }
    }

    static SceneObject HiddenCopy(SceneObject template)
    {
        var copy = Instantiate(template);
        copy.SetActive(false);
        return copy;
    }

    public SceneObject? DequeueChicken() => DequeueFromPool(chickensPool);

    public SceneObject? DequeueChickenDeath(Chicken? chicken, DamageInfo.Type damageType)
    {
        if (chicken is null) return null; // a runner of no kind has no death model
        var map = damageType switch
        {
            DamageInfo.Type.Smash => smashDeathDictionary,
            DamageInfo.Type.Cut => cutDeathDictionary,
            _ => null,
        };
        if (map is null || !map.TryGetValue(chicken, out var queue)) return null;
        return DequeueFromPool(queue);
    }

    public SceneObject? DequeueFromPool(Queue<SceneObject> queue) => queue.Count > 0 ? queue.Dequeue() : null;

    public void Reset()
    {
        chickensPool.Clear();
        smashDeathDictionary.Clear();
        cutDeathDictionary.Clear();
    }
}
