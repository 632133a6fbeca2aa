/*
 * Each handler passes a fixed channel, a tag and a pitch to the SfxController, which looks the tag
 * up and drops the sound while effects are off. The handlers keep no state, so an event raised
 * twice sounds twice. The game-over sound alone goes through a routine, since it has to wait.
 */
using System.Collections;
using Engine;

namespace Trelvo.Runtime;

/// <summary>Turns the run's events into sounds: each handler plays its tag on its channel.</summary>
public class SfxEventsListener : Component
{
    public SfxController controller = null!;
    /// <summary>
    /// The tags must match those in the controller's clip list; an unknown one logs a warning and
    /// plays nothing.
    /// </summary>
    public string coinTag = "Coin";
    public string buyTag = "Buy";
    public string eggTag = "Egg";
    public string launchTag = "Launch";
    public string changeLeaderStartTag = "ChangeLeaderStart";
    public string changeLeaderEndTag = "ChangeLeaderEnd";
    public string startGameTag = "StartGame";
    public string gameOverTag = "GameOver";
    public string levelCompleteTag = "LevelComplete";
    public string tapTag = "Tap";
    public string launcherTransitionStart = "LauncherTransitionStart";
    public string newChicken = "NewChicken";
    public List<string> chickenDeathTags = new();

    const SfxController.Channel One = SfxController.Channel.Channel1, Two = SfxController.Channel.Channel2;

    /// <summary>
    /// The slight random pitch, up to one percent, keeps rows of coins from sounding identical.
    /// </summary>
    public void OnCoinCollected() => controller.PlayOneShot(One, coinTag, Rng.Range(1f, 1.01f));
    public void OnBuy() => controller.PlayOneShot(One, buyTag, 1f);
    public void OnTap() => controller.PlayOneShot(One, tapTag, 1f);

    public void OnChickenDied()
    {
        // With no death tags there is no index to draw, so the death stays silent.
        if (chickenDeathTags.Count == 0) return;
        controller.PlayOneShot(Two, chickenDeathTags[Rng.Range(0, chickenDeathTags.Count)], 1f);
    }

    public void OnEggCollected() => controller.PlayOneShot(Two, eggTag, 1f);
    public void OnChangeLeaderStart() => controller.PlayOneShot(One, changeLeaderStartTag, 1f);
    public void OnChangeLeaderEnd() => controller.PlayOneShot(One, changeLeaderEndTag, 1f);
    public void OnGameOver() => StartRoutine(GameOverSound());
    public void OnLevelComplete() => controller.PlayOneShot(One, levelCompleteTag, 1f);
    public void OnChickenLaunched() => controller.PlayOneShot(One, launchTag, 1f);
    public void OnLauncherTransitionStart() => controller.PlayOneShot(One, launcherTransitionStart, 1f);
    public void OnNewChicken() => controller.PlayOneShot(One, newChicken, 1f);

    IEnumerator GameOverSound()
    {
        // The off switch is read after this half second, when PlayOneShot runs, so a toggle during
        // the wait still counts.
        yield return new WaitSeconds(0.5f);
        controller.PlayOneShot(One, gameOverTag, 1f);
    }
}
