using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Every screen of a crowd run: the start screen with the coins, the skin and hat browsers and their tutorial
/// hints, the hold-and-drag hint of the very first level, the progress bar, the launcher and big-egg bar, the
/// new-chicken and golden-egg screens, level complete and game over, the hat shop, the music and sound switches,
/// and Retry / Continue, which cover the screen with the fade layer before the game scene reloads. It owns the
/// full-screen gesture handler that the crowd and the launcher listen to.
/// </summary>
public partial class RunnerUIManager : Component, ISearchableObject
{
    static readonly Vector2 GoldenLabelLow = new(0f, -750f), GoldenLabelMid = new(0f, -550f), GoldenLabelHigh = new(0f, -350f);

    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public PrefsDatabase prefsDatabase = null!;
    public ChickenDatabase chickenDatabase = null!;

    public float fadeScreenDelay = 0.5f;
    public float gameOverDisplayDelay = 0.5f;
    public float levelCompleteDisplayDelay = 1f;

    public SceneObject startDisplay = null!, holdAndDragDisplay = null!, gameOverDisplay = null!, levelCompleteDisplay = null!,
        launcherReadyDisplay = null!, newChickenDisplay = null!, goldenEggBrokenDisplay = null!, coinsDisplay = null!,
        hatsDisplay = null!, skinsDisplay = null!;

    public RectTransform goldenEggCoinsEarnedRect = null!;
    public CanvasGroup goldenEggCoinsEarnedGroup = null!;
    public Text goldenEggCoinsEarnedText = null!;

    public SceneObject tapNextHatIndicator = null!, tapBuyHatIndicator = null!, tapNextChickenIndicator = null!, tapPlayIndicator = null!;

    public GestureEventHandler gestureEventHandler = null!;
    public Slider displacementProgressSlider = null!, bigEggSlider = null!, holdSlider = null!;

    public Toggle musicToggle = null!, sfxToggle = null!;
    public SceneObject newChickenBadge = null!, availableHatBadge = null!;

    public Text currencyText = null!, skinLockedText = null!, hatPriceText = null!;

    public Button playButton = null!, nextHatButton = null!, previousHatButton = null!, nextChickenButton = null!,
        previousChickenButton = null!, shootButton = null!, hatBuyButton = null!, newChickenNextLevelButton = null!,
        goldenEggBrokenNextLevelButton = null!;

    public GameEvent retryGameEvent = null!, continueGameEvent = null!, toggleMusicGameEvent = null!, toggleSFXGameEvent = null!,
        gameStartedGameEvent = null!, buyHatGameEvent = null!, levelCompleteGameEvent = null!, turnChickensIntoCoinsStartGameEvent = null!;

    public bool locked, gameStarted, showingHoldAndDragDisplay, skinTutorialStarted, hatTutorialStarted, goldenEggCoinsPlaying;
    public int lowerHatPrice;
    public float goldenEggCoinsEarnedLerpStart, goldenEggCoinsEarnedLerpWait, goldenEggCoinsEarnedLerpEnd;

    public GestureEventHandler GestureEventHandler => gestureEventHandler;

    int Coins => gameplayRuntimeVars.currency;

    protected override void OnFirstFrame()
    {
        Show(gameOverDisplay, false);
        Show(levelCompleteDisplay, false);
        Show(newChickenDisplay, false);
        Show(goldenEggBrokenDisplay, false);
        Show(launcherReadyDisplay, false);
        Show(skinLockedText, false);
        Show(displacementProgressSlider, false);
        Show(tapNextHatIndicator, false);
        Show(tapBuyHatIndicator, false);
        Show(tapNextChickenIndicator, false);
        Show(tapPlayIndicator, false);
        Show(hatBuyButton, false);

        musicToggle?.SetIsOnWithoutNotify(!prefsDatabase.MusicOff);
        sfxToggle?.SetIsOnWithoutNotify(!prefsDatabase.SfxOff);

        RefreshCoins();

        int affordable = 0;
        foreach (var hat in chickenDatabase.hats)
            if (!prefsDatabase.HatIsSaved(hat) && hat.price <= Coins && !hat.unlocked) affordable++;
        gameplayRuntimeVars.newHatsAvailableCount = affordable;
        Show(availableHatBadge, affordable > 0);
        Show(newChickenBadge, gameplayRuntimeVars.newChickensCount > 0);

        if (prefsDatabase.FirstChickenUnlocked)
        {
            if (prefsDatabase.FirstChickenUnlockedUsed)
            {
                lowerHatPrice = chickenDatabase.GetLowerHatPrice(true);
                if (prefsDatabase.FirstHatBought) Show(hatsDisplay, true);
                else if (Coins >= lowerHatPrice)
                {
                    hatTutorialStarted = true;
                    Show(tapNextHatIndicator, true);
                    Show(hatsDisplay, true);
                }
                else Show(hatsDisplay, false);
            }
            else
            {
                skinTutorialStarted = true;
                Show(tapNextChickenIndicator, true);
                Show(hatsDisplay, false);
            }
            ShowHoldAndDragDisplay(false);
        }
        else
        {
            ShowHoldAndDragDisplay(true);
            Show(startDisplay, false);
            gestureEventHandler.BeingPressed += OnFirstTutorialPress;
            Show(hatsDisplay, false);
        }

        Show(skinsDisplay, prefsDatabase.FirstChickenUnlocked);
        if (goldenEggCoinsEarnedGroup is not null) goldenEggCoinsEarnedGroup.alpha = 0f;
    }

    protected override void OnFrame()
    {
        if (showingHoldAndDragDisplay) SetBar(holdSlider, 0.5f + 0.5f * MathF.Sin(Time.time));
        if (goldenEggCoinsPlaying) GoldenCoinsStep(Time.deltaTime);
        if (gameStarted) SetBar(displacementProgressSlider, gameplayRuntimeVars.DisplacementProgress);
    }

    // A bar's layout is redone on every write; a frame that leaves it where it was should cost nothing.
    static void SetBar(Slider? bar, float value)
    {
        if (bar is not null && bar.value != value) bar.value = value;
    }

    public void OnLevelReady() => StartRoutine(FadeOutAfterDelay());

    IEnumerator FadeOutAfterDelay()
    {
        yield return new WaitSeconds(fadeScreenDelay);
        FadeScreenUI.ObjectInstance?.DoFadeOut(null);
    }

    public void OnCoinCollected() => StartRoutine(RefreshCoinsAtEndOfFrame());

    // After every handler of the event has run, so the label shows the coins the run flow has just counted.
    IEnumerator RefreshCoinsAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        RefreshCoins();
    }

    void RefreshCoins()
    {
        if (currencyText is not null) currencyText.text = Coins.ToString(CultureInfo.InvariantCulture);
    }

    static void Show(SceneObject? obj, bool show) => obj?.SetActive(show);
    static void Show(Component? component, bool show) => component?.gameObject.SetActive(show);
}
