using Engine;

namespace Quorvik.ZephFramework;

/// <summary>Starts the save store when its scene opens, before the other objects' first frames, then removes itself.</summary>
public class SaveManagerInitializator : Component
{
    public static bool _initialized;

    protected override void OnCreated()
    {
        if (!_initialized && !SaveManager.Initialized) SaveManager.Initialize();
    }

    protected override void OnFirstFrame() => Destroy(gameObject);
}
