using System.Collections;
using System.Numerics;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// A full-screen transition: the material's "_Threshold" runs from 0 (clear) to 1 (covered) or back while the UI
/// takes no input (its event system is switched off), then input comes back and duplicate event systems that
/// additive loads brought in are removed. The image that draws the material over the screen is scene data.
/// </summary>
public class TransitionController : Component
{
    const float FadeInSeconds = 0.4f;

    public Routine? fadeRoutine;
    public float fadeValue;
    public SceneObject? eventSystemObj;
    public Material? fadeMaterial;
    public Texture? textureToStartWith;
    public bool pingPong;
    Texture? transitionTexture;
    Texture? patternTexture;
    float fadeBorder;
    bool negative;
    Color transitionColor;
    bool useColor;

    public event Action? EndFadeIn;
    public event Action? EndFadeOut;

    // Input was switched off by a transition that has not given it back yet.
    bool inputBlocked;

    public Material? FadeMaterial
    {
        get => fadeMaterial;
        set { fadeMaterial = value; fadeMaterial?.SetFloat("_Threshold", fadeValue); }
    }

    public Texture? TransitionTexture
    {
        get => transitionTexture;
        set { transitionTexture = value; if (fadeMaterial?.HasProperty("_TranTex") == true) fadeMaterial.SetTexture("_TranTex", value); }
    }

    public Texture? PatternTexture
    {
        get => patternTexture;
        set { patternTexture = value; fadeMaterial?.SetTexture("_PatternTex", value); }
    }

    public float FadeBorder
    {
        get => fadeBorder;
        set { fadeBorder = value; fadeMaterial?.SetFloat("_FadeBorder", value); }
    }

    public bool Negative
    {
        get => negative;
        set { negative = value; fadeMaterial?.SetFloat("_Negative", value ? 1f : 0f); }
    }

    public Color TransitionColor
    {
        get => transitionColor;
        set { transitionColor = value; if (fadeMaterial?.HasProperty("_Color") == true) fadeMaterial.SetColor("_Color", value); }
    }

    public bool UseColor
    {
        get => useColor;
        set { useColor = value; if (fadeMaterial?.HasProperty("_UseColor") == true) fadeMaterial.SetFloat("_UseColor", value ? 1f : 0f); }
    }

    protected override void OnCreated()
    {
        fadeMaterial ??= TransitionAssets.LoadMaterial(TransitionAssets.MaterialPath);
        if (fadeMaterial is null) return;
        fadeMaterial.SetFloat("_Threshold", 0f);
        fadeMaterial.SetFloat("_Cutoff", fadeValue);
        fadeMaterial.SetTexture("_TranTex", textureToStartWith);
        float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        foreach (var property in new[] { "_TranTex", "_PatternTex" })
        {
            var scale = fadeMaterial.GetTextureScale(property);
            fadeMaterial.SetTextureScale(property, new Vector2(aspect * scale.Y, scale.Y));
        }
    }

    /// <summary>Covers the screen; it always takes 0.4 s, whatever the speed.</summary>
    public void FadeIn(float speed, Action? FadeInFinished)
    {
        StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(Transition(true, FadeInSeconds, FadeInFinished));
    }

    /// <summary>Uncovers the screen in <paramref name="speed"/> seconds.</summary>
    public void FadeOut(float speed, Action? FadeOutFinished)
    {
        StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(Transition(false, speed, FadeOutFinished));
    }

    /// <summary>Covers the screen at once, with no event.</summary>
    public void ForceTransition()
    {
        fadeValue = 1f;
        fadeMaterial?.SetFloat("_Threshold", 1f);
    }

    IEnumerator Transition(bool fadeIn, float duration, Action? finished)
    {
        yield return WaitEndOfFrame.Instance;
        if (!eventSystemObj.IsAlive()) eventSystemObj = EventSystem.current?.gameObject;
        eventSystemObj?.SetActive(false);
        inputBlocked = true;
        if (!pingPong) Negative = fadeIn;
        float progress = fadeIn ? 0f : 1f;
        while (fadeIn ? fadeValue < 1f : fadeValue > 0f)
        {
            progress += (fadeIn ? 1f : -1f) * Time.deltaTime / duration;
            fadeValue = Math.Clamp(progress, 0f, 1f);
            fadeMaterial?.SetFloat("_Threshold", fadeValue);
            yield return null;
        }
        if (fadeIn) EndFadeIn?.Invoke(); else EndFadeOut?.Invoke();
        finished?.Invoke();
        yield return null;
        RestoreInput();
        fadeRoutine = null;
    }

    void RestoreInput()
    {
        inputBlocked = false;
        if (!eventSystemObj.IsAlive()) return;
        eventSystemObj!.SetActive(true);
        var all = SceneObject.FindAll<EventSystem>();
        if (all.Length < 2) return;
        foreach (var other in all)
            if (!ReferenceEquals(other.gameObject, eventSystemObj)) Destroy(other.gameObject);
    }

    // A controller switched off in the middle of a transition must not leave the whole UI without input.
    protected override void OnDisabled()
    {
        if (inputBlocked) RestoreInput();
    }
}
