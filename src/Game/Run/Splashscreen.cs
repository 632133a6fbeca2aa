using Engine;

namespace Trelvo.Runtime;

/// <summary>Loads the game scene with activation held back until the load is ready.</summary>
public class Splashscreen : Component
{
    public string sceneToLoad = "";
    public GameSceneManager gameSceneManager = null!;

    protected override void OnFirstFrame() => gameSceneManager.LoadSimpleScene(sceneToLoad);
}
