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
public class RunnerUIManager : Component, ISearchableObject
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

    void OnFirstTutorialPress(PointerEventData eventData)
    {
        if (!gameStarted) StartGame();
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

    // ---- run events ----

    public void OnLevelReady() => StartRoutine(FadeOutAfterDelay());

    IEnumerator FadeOutAfterDelay()
    {
        yield return new WaitSeconds(fadeScreenDelay);
        FadeScreenUI.ObjectInstance?.DoFadeOut(null);
    }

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

    public void ShowHoldAndDragDisplay(bool show)
    {
        Show(holdAndDragDisplay, show);
        showingHoldAndDragDisplay = show;
    }

    // ---- controls ----

    public void StartGame()
    {
        if (skinTutorialStarted) prefsDatabase.FirstChickenUnlockedUsed = true;
        if (hatTutorialStarted) prefsDatabase.FirstHatBought = true;
        ShowHoldAndDragDisplay(false);
        Show(startDisplay, false);
        Show(displacementProgressSlider, true);
        gameStarted = true;
        gameStartedGameEvent.Raise();
    }

    public void OnHatSelected()
    {
        var hat = gameplayRuntimeVars.selectedHat;
        if (hat is null) return;
        int count = gameplayRuntimeVars.newHatsAvailableCount;
        bool affordable = Coins >= hat.price;
        if (hat.unlocked)
        {
            Show(hatBuyButton, false);
            Show(availableHatBadge, count > 0);
        }
        else
        {
            Show(hatBuyButton, true);
            if (!affordable)
            {
                hatBuyButton.interactable = false;
                Show(availableHatBadge, count > 0);
            }
            else
            {
                hatBuyButton.interactable = true;
                if (count == 1)
                {
                    Log.Info("porque entro aqui");
                    Show(availableHatBadge, false);
                }
                else Show(availableHatBadge, count > 0);
            }
            if (hatPriceText is not null) hatPriceText.text = "$" + hat.price.ToString(CultureInfo.InvariantCulture);
        }

        if (hatTutorialStarted)
        {
            Show(tapNextHatIndicator, false);
            Show(tapBuyHatIndicator, affordable && !hat.unlocked);
        }
    }

    public void OnSkinSelected(bool isLocked)
    {
        if (skinTutorialStarted)
        {
            Show(tapNextChickenIndicator, false);
            Show(tapPlayIndicator, true);
            if (playButton is not null) playButton.interactable = true;
        }
        Show(skinLockedText, isLocked);
        Show(newChickenBadge, gameplayRuntimeVars.newChickensCount > 0);
    }

    public void BuyHat()
    {
        var hat = gameplayRuntimeVars.selectedHat;
        // The buy button is hidden or not interactable in these cases; a stray call must not buy anyway.
        if (hat is null || hat.unlocked || Coins < hat.price) return;

        if (hatTutorialStarted)
        {
            Show(tapBuyHatIndicator, false);
            Show(tapPlayIndicator, true);
            if (playButton is not null) playButton.interactable = true;
            prefsDatabase.FirstHatBought = true;
        }

        Show(hatBuyButton, false);
        hat.unlocked = true;
        buyHatGameEvent.Raise();

        prefsDatabase.SaveHat(hat);
        gameplayRuntimeVars.newHatsAvailableCount -= 1;
        Show(availableHatBadge, gameplayRuntimeVars.newHatsAvailableCount > 0);

        gameplayRuntimeVars.currency -= hat.price;
        prefsDatabase.Currency = gameplayRuntimeVars.currency;
        RefreshCoins();
    }

    public void ToggleMusic() => toggleMusicGameEvent.Raise();

    public void ToggleSFX() => toggleSFXGameEvent.Raise();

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

    static void Show(SceneObject? obj, bool show) => obj?.SetActive(show);
    static void Show(Component? component, bool show) => component?.gameObject.SetActive(show);
}
