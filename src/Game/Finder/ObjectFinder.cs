using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Scene-wide lookup of the searchable single-instance components by exact type. The table is built on the first
/// lookup after each scene load (single or additive), so it sees what was live and active at that moment: a
/// component that turns up later waits for the next load.
/// </summary>
public class ObjectFinder : Component
{
    static ObjectFinder? instance;
    static GameLoop? instanceLoop; // the finder of a previous engine loop is nobody's

    public readonly Dictionary<Type, ISearchableObject> objects = new();

    static ObjectFinder? Current
    {
        get => instanceLoop == GameLoop.Current && instance.IsAlive() ? instance : null;
        set { instance = value; instanceLoop = value is null ? null : GameLoop.Current; }
    }

    public static ObjectFinder Instance => Current ??= ValidateInstance();

    public static ObjectFinder ValidateInstance()
    {
        var finder = Current;
        if (finder is null)
        {
            finder = SceneObject.FindFirst<ObjectFinder>();
            if (finder is null)
            {
                var made = new SceneObject("ObjectFinder");
                finder = made.AddComponent<ObjectFinder>();
            }
        }
        finder.InitializeDictionary();
        return finder;
    }

    public static T? Find<T>() where T : class, ISearchableObject
    {
        if (Instance.objects.TryGetValue(typeof(T), out var found)) return (T)found;
        Log.Error(string.Format("There's no object of type {0}", typeof(T).FullName));
        return null;
    }

    public void InitializeDictionary()
    {
        objects.Clear();
        foreach (var searchable in SceneObject.FindAll<ISearchableObject>())
        {
            var type = searchable.GetType();
            if (objects.ContainsKey(type))
            {
                Log.Error(string.Format("There's a duplicated object of type {0}", type.FullName));
                continue;
            }
            objects.Add(type, searchable);
        }
    }

    protected override void OnCreated()
    {
        var current = Current;
        if (current is not null && current != this)
        {
            Destroy(gameObject);
            return;
        }
        SceneManager.sceneLoaded += ClearInstance;
    }

    static void ClearInstance(Scene scene, LoadSceneMode mode) => Current = null;
}
