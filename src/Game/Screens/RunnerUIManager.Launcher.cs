using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The launcher and the big egg: its bar, the new-chicken and golden-egg screens, and the coin step after the break.</summary>
public partial class RunnerUIManager
{
    /// <summary>The "+coins" label slides up and fades in, holds a second, then slides on while fading out.</summary>
    void GoldenCoinsStep(float dt)
    {
        goldenEggCoinsEarnedLerpStart = Maths.Clamp01(goldenEggCoinsEarnedLerpStart + dt / 0.2f);
        PlaceGoldenLabel(GoldenLabelLow, GoldenLabelMid, goldenEggCoinsEarnedLerpStart, goldenEggCoinsEarnedLerpStart);
        if (goldenEggCoinsEarnedLerpStart < 1f) return;
        goldenEggCoinsEarnedLerpWait += dt;
        if (goldenEggCoinsEarnedLerpWait < 1f) return;
        goldenEggCoinsEarnedLerpEnd = Maths.Clamp01(goldenEggCoinsEarnedLerpEnd + dt / 0.2f);
        PlaceGoldenLabel(GoldenLabelMid, GoldenLabelHigh, goldenEggCoinsEarnedLerpEnd, 1f - goldenEggCoinsEarnedLerpEnd);
        if (goldenEggCoinsEarnedLerpEnd >= 1f) goldenEggCoinsPlaying = false;
    }

    void PlaceGoldenLabel(Vector2 from, Vector2 to, float progress, float alpha)
    {
        if (goldenEggCoinsEarnedRect is not null) goldenEggCoinsEarnedRect.anchoredPosition = Vector2.Lerp(from, to, progress);
        if (goldenEggCoinsEarnedGroup is not null) goldenEggCoinsEarnedGroup.alpha = alpha;
    }

    public void OnLauncherTranstionStart()
    {
        Show(displacementProgressSlider, false);
        Show(coinsDisplay, false);
    }

    public void OnLauncherTranstionEnd()
    {
        SetBigEggBar();
        Show(launcherReadyDisplay, true);
    }

    public void OnBigEggHit() => SetBigEggBar();

    void SetBigEggBar()
    {
        if (bigEggSlider is not null) bigEggSlider.value = gameplayRuntimeVars.eggHP / (float)gameplayRuntimeVars.eggMaxHP;
    }

    public void OnBigEggBreaks()
    {
        Show(coinsDisplay, true);
        Show(launcherReadyDisplay, false);
        Show(newChickenNextLevelButton, false);
        Show(goldenEggBrokenNextLevelButton, false);
        // The egg that broke says which screen follows: the store's all-unlocked flag may already have been set by
        // the run flow's own handler of this break, when it was the last chicken that was just won.
        if (gameplayRuntimeVars.brokenEggWasGolden)
        {
            goldenEggCoinsPlaying = true;
            Show(goldenEggBrokenDisplay, true);
            if (goldenEggCoinsEarnedText is not null)
                goldenEggCoinsEarnedText.text = "+" + gameplayRuntimeVars.goldenEggCoinsEarned.ToString(CultureInfo.InvariantCulture);
        }
        else Show(newChickenDisplay, true);
        // A golden egg pays its coins without a coin event: the label follows them here.
        StartRoutine(RefreshCoinsAtEndOfFrame());
        StartRoutine(StartCoinStep());
    }

    IEnumerator StartCoinStep()
    {
        yield return new WaitSeconds(1f);
        turnChickensIntoCoinsStartGameEvent.Raise();
    }

    public void OnLauncherEmpty()
    {
        Show(shootButton, false);
        StartRoutine(LevelCompleteAfterLauncherEmpty());
    }

    IEnumerator LevelCompleteAfterLauncherEmpty()
    {
        yield return new WaitSeconds(1f);
        levelCompleteGameEvent.Raise();
        Show(levelCompleteDisplay, true);
    }

    public void OnTurnChickenIntoCoinsEnd()
    {
        Show(newChickenNextLevelButton, true);
        Show(goldenEggBrokenNextLevelButton, true);
        levelCompleteGameEvent.Raise();
    }

    public void OnChickenLaunched() { }

    public void OnLauncherInactive() { }
}
