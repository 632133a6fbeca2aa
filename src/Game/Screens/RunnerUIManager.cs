using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The run screens. For now it owns the full-screen gesture handler that the crowd steers by, and starts the run:
/// on the very first tutorial level (no chicken won yet) the first press anywhere starts it.
/// </summary>
public class RunnerUIManager : Component, ISearchableObject
{
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public GestureEventHandler gestureEventHandler = null!;
    public GameEvent gameStartedGameEvent = null!;
    public bool gameStarted;

    public GestureEventHandler GestureEventHandler => gestureEventHandler;

    protected override void OnFirstFrame()
    {
        if (!prefsDatabase.FirstChickenUnlocked) gestureEventHandler.BeingPressed += OnFirstTutorialPress;
    }

    void OnFirstTutorialPress(PointerEventData eventData)
    {
        if (!gameStarted) StartGame();
    }

    public void StartGame()
    {
        gameStarted = true;
        gameStartedGameEvent.Raise();
    }
}
