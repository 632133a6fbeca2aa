/*
 * Turns cut outcomes into a count, a record line and short animated labels. OnSuccess, OnFailed
 * and OnDamage each go through SetScoreOnlyCombo for the numbers and then SetPointText for the
 * label, while SetScore and SetCombo form a second path that shares comboCount, maxCombo and the
 * same texts. These calls write texts and colours at once but only raise flags and reset progress
 * values for movement; OnFrame plays the animations from them, and a delayed routine turns each
 * label from showing to hiding. OnFirstFrame has to come first, because it finds the rects and
 * loads the records that the rest relies on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The cutting scene's screen: owns the gesture receiver the player cuts through, fades the scene in, counts the
/// combo of matching cuts with a short label for every outcome, and keeps the best combo under "MAXCOMBO". A
/// score-based counting with its own record ("HIGHSCORE") and a combo banner is there for scene data to bind.
/// </summary>
public class CutUIManager : Component, ISearchableObject
{
    /// <summary>
    /// Both strings name stored values, so changing one leaves the player's saved record behind
    /// under the old key.
    /// </summary>
    public const string MaxComboKey = "MAXCOMBO";
    public const string HighscoreKey = "HIGHSCORE";

    public GestureEventHandler gestureEventHandler = null!;
    public CanvasGroup pointGroup = null!, comboGroup = null!;
    public Text pointAmountText = null!, pointLabelText = null!;
    public Text scoreText = null!;
    public Text highscoreLabelText = null!;
    public Text comboCountText = null!, comboLabelText = null!;
    public float fadeScreenDelay = 0.1f;
    public bool resetHighscoreOnStart;
    public string failedLabel = "Miss!", damagedLabel = "Ouch!";
    public string[] successLabels = ["Great!", "Perfect!", "Nice!"];
    public string uncutLabel = "", successLabel = "";
    public float showLabelDuration = 0.15f, hideLabelDuration = 0.35f, hideLabelDelay = 0.6f, scoreAnimationDuration = 0.3f;
    public Color failedColor = new(1f, 0f, 0f, 1f);
    public Color regularColor = new(1f, 1f, 1f, 1f);
    public Color maxComboColor = new(0f, 1f, 0f, 1f);

    public RectTransform pointGroupRect = null!, comboGroupRect = null!, scoreRect = null!;
    /// <summary>
    /// For each label the showing and hiding flags are never both true: starting a label sets show
    /// and clears hide, and its delay routine swaps them. Both are false until the first label.
    /// </summary>
    public bool isShowingPoint, isHidingPoint, isShowingCombo, isHidingCombo, isScoreAnimationPlaying, positiveScore;
    /// <summary>
    /// Progress values from 0 to 1. They are reset when an animation starts and advanced only in
    /// OnFrame.
    /// </summary>
    public float showPointLerp, hidePointLerp, showComboLerp, hideComboLerp, animationScoreLerp;
    public int score, comboCount, maxCombo, highscore;
    public Routine? hideRoutine, hideComboRoutine;

    public GestureEventHandler GestureEventHandler => gestureEventHandler;

    /// <summary>
    /// The invariant culture keeps the number's format independent of the device's language
    /// settings.
    /// </summary>
    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void OnFirstFrame()
    {
        StartRoutine(FadeScreenEnumerator());
        pointAmountText.text = "";
        pointLabelText.text = "";
        // Show and Hide move these rects, so both groups must sit on a RectTransform or the cast
        // throws.
        pointGroupRect = (RectTransform)pointGroup.transform;
        comboGroupRect = (RectTransform)comboGroup.transform;
        scoreRect = scoreText.rectTransform;
        // Alpha 0 keeps both groups invisible until their first Show.
        pointGroup.alpha = 0f;
        comboGroup.alpha = 0f;
        // On a reset the keys are zeroed and the counters keep their defaults: nothing is read back.
        if (resetHighscoreOnStart)
        {
            Prefs.SetInt(HighscoreKey, 0);
            Prefs.SetInt(MaxComboKey, 0);
        }
        else
        {
            highscore = Prefs.GetInt(HighscoreKey);
            // Loaded before any cut is counted: starting from 0, the first match would pass for a
            // record and overwrite the stored one.
            maxCombo = Prefs.GetInt(MaxComboKey);
        }
        highscoreLabelText.text = "MAX COMBO: " + Decimal(maxCombo);
    }

    public IEnumerator FadeScreenEnumerator()
    {
        yield return new WaitSeconds(fadeScreenDelay);
        // Without a fade layer the scene is simply shown as it is.
        FadeScreenUI.ObjectInstance?.DoFadeOut(null);
    }

    /// <summary>
    /// The label is drawn at random from successLabels, which therefore needs at least one entry.
    /// </summary>
    public void OnSuccess()
    {
        SetScoreOnlyCombo(1);
        pointAmountText.color = pointLabelText.color = regularColor;
        SetPointText("+1", successLabels[Rng.Range(0, successLabels.Length)]);
    }

    public void OnFailed()
    {
        // Only the sign of the -1 counts here: the combo drops to 0, not by one.
        SetScoreOnlyCombo(-1);
        pointAmountText.color = pointLabelText.color = failedColor;
        SetPointText("", failedLabel);
    }

    /// <summary>
    /// Empty, so an attempt that cut nothing neither breaks the combo nor changes a label.
    /// </summary>
    public void OnUncut() { }

    public void OnDamage()
    {
        SetScoreOnlyCombo(-1);
        pointAmountText.color = pointLabelText.color = failedColor;
        SetPointText("", damagedLabel);
    }

    /// <summary>
    /// Any point of 0 or more adds exactly one to the combo, whatever its size. With a record of 4
    /// and a combo of 4, the next match gives 5, stores it and shows "NEW RECORD!"; a miss after
    /// that gives 0 and the line returns to "MAX COMBO: 5".
    /// </summary>
    public void SetScoreOnlyCombo(int point)
    {
        StartScorePop(point);
        comboCount = point < 0 ? 0 : comboCount + 1;
        // Strictly greater, so equalling the record is not a new one. During a record run each
        // further match stores again.
        if (comboCount > maxCombo)
        {
            maxCombo = comboCount;
            Prefs.SetInt(MaxComboKey, maxCombo);
            ShowRecord();
        }
        else
        {
            ShowCount(point);
            highscoreLabelText.text = "MAX COMBO: " + Decimal(maxCombo);
        }
        scoreText.text = Decimal(comboCount);
    }

    public void SetScore(int point)
    {
        StartScorePop(point);
        // The score stops at 0: 3 with a point of -5 gives 0, not -2.
        score = Math.Max(0, score + point);
        if (score > highscore)
        {
            highscore = score;
            Prefs.SetInt(HighscoreKey, score);
            ShowRecord();
        }
        else
        {
            ShowCount(point);
            highscoreLabelText.text = "HIGHSCORE: " + Decimal(highscore);
        }
        scoreText.text = Decimal(score);
        // Relies on StartScorePop above having set positiveScore from this point, so a point of 0
        // also continues the combo.
        SetCombo(positiveScore);
    }

    /// <summary>
    /// Restarts the pop even when one is still running, so quick cuts each start again at full
    /// size.
    /// </summary>
    void StartScorePop(int point)
    {
        animationScoreLerp = 0f;
        isScoreAnimationPlaying = true;
        positiveScore = point >= 0;
    }

    void ShowRecord()
    {
        highscoreLabelText.color = scoreText.color = maxComboColor;
        highscoreLabelText.text = "NEW RECORD!";
    }

    void ShowCount(int point)
    {
        scoreText.color = point < 0 ? failedColor : regularColor;
        highscoreLabelText.color = regularColor;
    }

    public void SetCombo(bool positive)
    {
        if (!positive)
        {
            comboCount = 0;
            return;
        }
        comboCount++;
        var record = false;
        if (comboCount > maxCombo)
        {
            maxCombo = comboCount;   // in memory only: the combo record is stored by the combo counting alone
            record = true;
        }
        // A first match is no combo yet, so the banner appears from the second one on.
        if (comboCount > 1) SetComboText(record);
    }

    /// <summary>
    /// Expects comboCount to be updated already, since the banner prints it.
    /// </summary>
    public void SetComboText(bool max)
    {
        comboLabelText.text = max ? "MAX COMBO" : "COMBO";
        comboCountText.color = comboLabelText.color = max ? maxComboColor : regularColor;
        showComboLerp = 0f;
        hideComboLerp = 0f;
        isShowingCombo = true;
        isHidingCombo = false;
        comboCountText.text = Decimal(comboCount);
        comboGroupRect.localPosition = Vector3.Zero;
        // Without this stop, the earlier banner's delay would still run and hide the new one too
        // soon.
        StopRoutine(hideComboRoutine);
        hideComboRoutine = StartRoutine(HideComboDelayEnumerator());
    }

    public void SetPointText(string point, string label)
    {
        showPointLerp = 0f;
        hidePointLerp = 0f;
        isShowingPoint = true;
        isHidingPoint = false;
        pointAmountText.text = point;
        pointLabelText.text = label;
        pointGroupRect.localPosition = new Vector3(0f, 100f, 0f);
        // A label set 0.5 s after another would otherwise be hidden by the old 0.6 s delay after
        // only 0.1 s.
        StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(HideDelayEnumerator());
    }

    public void SetPointColor(bool success) => pointAmountText.color = pointLabelText.color = success ? regularColor : failedColor;

    public IEnumerator HideDelayEnumerator()
    {
        // The delay runs from the start of the label and so includes its rise. With the default
        // times the label rises for 0.15 s, stays until 0.6 s and is gone at about 0.95 s.
        yield return new WaitSeconds(hideLabelDelay);
        isShowingPoint = false;
        isHidingPoint = true;
    }

    public IEnumerator HideComboDelayEnumerator()
    {
        yield return new WaitSeconds(hideLabelDelay);
        isShowingCombo = false;
        isHidingCombo = true;
    }

    protected override void OnFrame()
    {
        var frameTime = Time.deltaTime;
        if (isShowingPoint) Show(pointGroup, pointGroupRect, ref showPointLerp, frameTime);
        if (isHidingPoint) Hide(pointGroup, pointGroupRect, ref hidePointLerp, ref isHidingPoint, frameTime);
        if (isScoreAnimationPlaying)
        {
            var t = Maths.Clamp01(animationScoreLerp);
            animationScoreLerp = t;
            // Only a loss recolours during the pop, fading to white; a gain keeps the colour
            // already set, such as the record's.
            if (!positiveScore) scoreText.color = Color.Lerp(failedColor, Color.white, t);
            // The scale shrinks from 1.5 at t = 0 through 1.25 at t = 0.5 to the normal 1 at t =
            // 1.
            var s = 1.5f - 0.5f * t;
            scoreRect.localScale = new Vector3(s, s, 0f);
            if (t >= 1f) isScoreAnimationPlaying = false;
            // Advanced after drawing, so the first frame shows the full 1.5. An overshoot is
            // clamped on the next frame, which draws exactly 1 before the pop ends.
            animationScoreLerp += frameTime / scoreAnimationDuration;
        }
        if (isShowingCombo) Show(comboGroup, comboGroupRect, ref showComboLerp, frameTime);
        if (isHidingCombo) Hide(comboGroup, comboGroupRect, ref hideComboLerp, ref isHidingCombo, frameTime);
    }

    /// <summary>
    /// Keeps holding the group at alpha 1 and height 200 once lerp reaches 1, until the delay
    /// clears the flag. A 0.03 s frame with a duration of 0.15 s adds 0.2, giving alpha 0.2 and
    /// height 40.
    /// </summary>
    void Show(CanvasGroup group, RectTransform rect, ref float lerp, float frameTime)
    {
        lerp = Maths.Clamp01(lerp + frameTime / showLabelDuration);
        group.alpha = lerp;
        rect.localPosition = new Vector3(0f, 200f * lerp, 0f);
    }

    /// <summary>
    /// Continues from where Show ends, alpha 1 and height 200, and clears its own flag at alpha 0
    /// and height 300.
    /// </summary>
    void Hide(CanvasGroup group, RectTransform rect, ref float lerp, ref bool hiding, float frameTime)
    {
        lerp = Maths.Clamp01(lerp + frameTime / hideLabelDuration);
        group.alpha = 1f - lerp;
        rect.localPosition = new Vector3(0f, 200f + 100f * lerp, 0f);
        if (lerp >= 1f) hiding = false;
    }
}
