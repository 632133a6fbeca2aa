/*
 * Plays curtain states by name on the assigned Animator or one found among the children, and can
 * chain "Enter" and "Exit" with a wait between.
 */
using System.Collections;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>A curtain that plays an "Enter" and an "Exit" animation.</summary>
public class CurtainObject : NavigationItem
{
    public Animator? curtainAnimation;
    public Action? _animationEndedCallback;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        curtainAnimation ??= GetComponentInChildren<Animator>();
    }

    public void RunAnimation(string value)
    {
        // Looked up here too, as this can be called before OnFirstFrame.
        curtainAnimation ??= GetComponentInChildren<Animator>();
        curtainAnimation?.Play(value);
    }

    public void EnterExitOnTime(float timeValue) => StartRoutine(EnterExit(timeValue));

    IEnumerator EnterExit(float timeValue)
    {
        RunAnimation("Enter");
        // Counted from the start of "Enter", so timeValue includes that animation's own length.
        yield return new WaitSeconds(timeValue);
        RunAnimation("Exit");
    }

    public void AnimationEnded() => _animationEndedCallback?.Invoke();
}
