/*
 * Runs the power-up label as a small two-phase animation and starts the scene's fade-in.
 * ShowPowerUpLabel, called through the HitPowerUp event, fills in the texts from BallStats and
 * restarts the animation; a delayed routine later flips the flags from showing to hiding, and
 * OnFrame moves and fades the group according to them. SoccerPlayer finds this component on its
 * first frame to subscribe to the gesture receiver.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The soccer scene's screen: owns the gesture receiver the player kicks through, fades the scene in, and slides
/// up a label with the value of each power-up the ball hits.
/// </summary>
public class SoccerHitUIManager : Component, ISearchableObject
{
    public float showLabelDuration = 0.15f;
    public float hideLabelDuration = 0.35f;
    /// <summary>
    /// Counted from the hit, so it includes the rise. It should not be shorter than
    /// showLabelDuration, because hiding starts from full opacity at height 200 and a half-risen
    /// label would jump there.
    /// </summary>
    public float hideLabelDelay = 0.7f;
    public float fadeScreenDelay = 0.1f;
    public string[] positiveLabels = ["Great!", "Perfect!", "Nice!"];
    public BallStats ballStats = null!;
    public GestureEventHandler gestureEventHandler = null!;
    public CanvasGroup powerUpGroup = null!;
    public Text powerUpText = null!, powerUpLabelText = null!;
    public Color failedColor = new(1f, 0f, 0f, 1f);
    public Color successColor = new(0f, 1f, 0f, 1f);

    public RectTransform powerUpGroupRect = null!;
    public bool isShowingPoint, isHidingPoint;
    public float showPointLerp, hidePointLerp;
    public Routine? hideRoutine;

    public GestureEventHandler GestureEventHandler => gestureEventHandler;

    protected override void OnFirstFrame()
    {
        StartRoutine(FadeScreenEnumerator());
        powerUpGroupRect = (RectTransform)powerUpGroup.transform;
        powerUpGroup.alpha = 0f;
    }

    IEnumerator FadeScreenEnumerator()
    {
        yield return new WaitSeconds(fadeScreenDelay);
        // Without a fade layer the scene is simply shown as it is.
        FadeScreenUI.ObjectInstance?.DoFadeOut(null);
    }

    /// <summary>
    /// The target writes the last power-up's kind and value into the stats before it raises the
    /// event, so both are current here.
    /// </summary>
    public void ShowPowerUpLabel()
    {
        // Both phases start over, so a hit while an earlier label is still up or fading replaces
        // it from the bottom.
        showPointLerp = 0f;
        hidePointLerp = 0f;
        isShowingPoint = true;
        isHidingPoint = false;
        switch (ballStats.lastPowerUpUsed)
        {
            case PowerUp.Positive:
                // A negative value brings its own minus sign, but a positive one needs the plus
                // added.
                powerUpText.text = "+" + ballStats.lastPowerUpValueUsed.ToString(System.Globalization.CultureInfo.InvariantCulture);
                powerUpLabelText.text = positiveLabels[Rng.Range(0, positiveLabels.Length)];
                powerUpText.color = powerUpLabelText.color = successColor;
                break;
            case PowerUp.Negative:
                powerUpText.text = ballStats.lastPowerUpValueUsed.ToString(System.Globalization.CultureInfo.InvariantCulture);
                powerUpLabelText.text = "Oops!";
                powerUpText.color = powerUpLabelText.color = failedColor;
                break;
            // The target raises the event only for a slot that has a kind, so this case just
            // leaves the label blank.
            default:
                powerUpText.text = "";
                powerUpLabelText.text = "";
                break;
        }
        powerUpGroupRect.anchoredPosition = Vector2.Zero;
        // Without this the previous hit's timer would keep running: a hit 0.5 s after another
        // would lose its label after only 0.2 s.
        StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(HideDelayEnumerator());
    }

    IEnumerator HideDelayEnumerator()
    {
        yield return new WaitSeconds(hideLabelDelay);
        isShowingPoint = false;
        isHidingPoint = true;
    }

    protected override void OnFrame()
    {
        var frameTime = Time.deltaTime;
        if (isShowingPoint)
        {
            // At 30 frames per second each frame adds about 0.22, so the label is fully up on the
            // fifth. The flag stays set afterwards and holds it there until the delay ends.
            showPointLerp = Maths.Clamp01(showPointLerp + frameTime / showLabelDuration);
            powerUpGroup.alpha = showPointLerp;
            powerUpGroupRect.anchoredPosition = new Vector2(0f, 200f * showPointLerp);
        }
        if (isHidingPoint)
        {
            hidePointLerp = Maths.Clamp01(hidePointLerp + frameTime / hideLabelDuration);
            powerUpGroup.alpha = 1f - hidePointLerp;
            // Continues from the 200 where the rise ended, drifting up to 300 while it fades.
            powerUpGroupRect.anchoredPosition = new Vector2(0f, 200f + 100f * hidePointLerp);
            if (hidePointLerp >= 1f) isHidingPoint = false;
        }
    }
}
