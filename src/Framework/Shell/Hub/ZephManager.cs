using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// Optional registry: when its object is created it initialises every active tool manager of the loaded scenes,
/// in find order, and keeps them for <see cref="GetManager{T}"/>. It survives scene loads. Scenes that hold both
/// a registry and the hub initialise the hub's four managers twice, the registry first.
/// </summary>
public class ZephManager : Component
{
    static ZephManager? Instance;
    static GameLoop? InstanceLoop;

    public List<ZephToolManager> _managers = new();

    public static ZephManager? instance
    {
        get
        {
            if (!Instance.IsAlive() || !ReferenceEquals(InstanceLoop, GameLoop.Current))
            {
                Instance = SceneObject.FindFirst<ZephManager>();
                InstanceLoop = GameLoop.Current;
            }
            return Instance;
        }
    }

    protected override void OnCreated()
    {
        Instance = this;
        InstanceLoop = GameLoop.Current;
        var found = SceneObject.FindAll<ZephToolManager>();
        foreach (var m in found) Log.Info(m.ToString());
        _managers = new List<ZephToolManager>(found);
        foreach (var m in _managers) m.Init();
        DontDestroyOnSceneLoad(gameObject);
    }

    public static T? GetManager<T>() where T : ZephToolManager
    {
        foreach (var m in instance!._managers)
            if (m is T t) return t;
        return null;
    }
}
