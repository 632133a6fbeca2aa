using System.Collections;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Game over and level complete, and leaving them through the fade layer.</summary>
public partial class RunnerUIManager
{
    public void OnGameOver()
    {
        ShowHoldAndDragDisplay(false);
        StartRoutine(ShowGameOver());
    }

    IEnumerator ShowGameOver()
    {
        yield return new WaitSeconds(gameOverDisplayDelay);
        Show(displacementProgressSlider, false);
        Show(gameOverDisplay, true);
    }

    public void RetryGame() => Leave(retryGameEvent);

    public void Continue() => Leave(continueGameEvent);

    /// <summary>Once per scene: cover the screen, then let the run flow store the coins and reload.</summary>
    void Leave(GameEvent gameEvent)
    {
        if (locked) return;
        locked = true;
        var fade = FadeScreenUI.ObjectInstance;
        if (fade is null) gameEvent.Raise();
        else fade.DoFadeIn(gameEvent.Raise);
    }
}
