/*
 * Value changes in CurrencyManager and events on the lane bus are written straight into whichever
 * widgets are set; a missing widget is skipped. Finishing the level only stores a number, and
 * ShowLevelCompleteScreen later displays it, so that call must come after the finish event. The
 * play-again button reloads the scene, through the fade layer when there is one.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's screens: owns the scene's touch source, shows the score, the stored coins and the progress,
/// shows the level-complete screen, and replays by fading and reloading "Plumwick".
/// </summary>
public class UIManager : Component, ISearchableObject
{
    public const string MainSceneName = "Plumwick";

    /// <summary>
    /// Set from outside; null! only quiets the compiler, so the property returns null until then.
    /// </summary>
    public GestureEventHandler gestureEventHandler = null!;
    public Text? scoreCounterText;
    public Text? currencyCounterText;
    public Slider? levelProgressSlider;
    public SceneObject? levelCompleteScreen;
    public Text? levelCompleteScoreText;
    public Button? nextLevelButton;
    public int scoreWhenLevelEnds;
    bool replaying;

    public GestureEventHandler GestureEventHandler => gestureEventHandler;

    protected override void OnCreated()
    {
        CurrencyManager.Score.ValueChanged += OnScoreChanged;
        CurrencyManager.Currency.ValueChanged += OnCurrencyChanged;
        GameEvents.LevelProgressChange.AddListener(OnLevelProgressChanged);
        GameEvents.LevelFinish.AddListener(OnLevelFinished);
        nextLevelButton?.onClick.AddListener(OnPlayAgainButtonClicked);
    }

    protected override void OnDestroyed()
    {
        // The values and the bus are reached through static members, so handlers left on them
        // could still be called on a destroyed screen.
        CurrencyManager.Score.ValueChanged -= OnScoreChanged;
        CurrencyManager.Currency.ValueChanged -= OnCurrencyChanged;
        GameEvents.LevelProgressChange.RemoveListener(OnLevelProgressChanged);
        GameEvents.LevelFinish.RemoveListener(OnLevelFinished);
    }

    protected override void OnFirstFrame()
    {
        FadeScreenUI.ObjectInstance?.DoFadeOut(null);
        // The labels are filled from the current values here, so they do not wait for a first
        // change.
        OnScoreChanged(CurrencyManager.Score.GetValue());
        OnCurrencyChanged(CurrencyManager.Currency.GetValue());
    }

    void OnScoreChanged(int value) => SetText(scoreCounterText, "Score: {0}", value);

    void OnCurrencyChanged(int value) => SetText(currencyCounterText, "Coins: {0}", value);

    /// <summary>
    /// The invariant culture keeps the number's format the same on every device.
    /// </summary>
    static void SetText(Text? text, string format, int value)
    {
        if (text is not null) text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
    }

    public void OnLevelProgressChanged(LevelProgressChangeEventArgs args)
    {
        if (levelProgressSlider is not null) levelProgressSlider.value = args.Progress;
    }

    /// <summary>
    /// The stored number is the spawner's count of laid tiles, not CurrencyManager.Score, and is 0
    /// when no spawner is found.
    /// </summary>
    public void OnLevelFinished(LevelFinishEventArgs args)
        => scoreWhenLevelEnds = SceneObject.FindFirst<LevelSpawner>()?.SpawnedTilesCount ?? 0;

    public void ShowLevelCompleteScreen()
    {
        SetText(levelCompleteScoreText, "Score: {0}", scoreWhenLevelEnds);
        levelCompleteScreen?.SetActive(true);
    }

    public void OnPlayAgainButtonClicked()
    {
        var fade = FadeScreenUI.ObjectInstance;
        if (fade is not null)
        {
            // The load sits in the fade's callback, so the old scene stays until the fade calls
            // back.
            fade.DoFadeIn(() => SceneManager.LoadScene(MainSceneName, LoadSceneMode.Single));
            return;
        }
        // Without a fade layer nothing blocks a second click, so the reload is asked for once only.
        if (replaying) return;
        replaying = true;
        SceneManager.LoadScene(MainSceneName, LoadSceneMode.Single);
    }
}
