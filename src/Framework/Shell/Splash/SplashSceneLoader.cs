using System.Collections;
using System.Numerics;
using Engine;

namespace Quorvik;

/// <summary>
/// The framework's splash: it loads the next build scene in the background with activation held back, lets
/// the logo animation finish (its end event calls <see cref="CanLoadNextScene"/>), shrinks the logo, fades the
/// colour layer, lets the scene activate while the bar shows the load, fades the title screen and merges the
/// splash scene into the loaded one. Without a title screen a short routine only shrinks, activates and fades.
/// </summary>
public class SplashSceneLoader : Component
{
    public static SplashSceneLoader? Instance;

    public AudioSource? SplashSource;
    public Transform? ageRequesterHolder;
    public Image? colorScreen;
    public CanvasGroup? gameSplashImage;
    public Image? progressBar;
    public SceneObject? progressBG;
    public bool canContinue;
    public bool logoAnimationFinished;
    public SceneObject? ageRequester;
    public SceneObject? GDPR;
    public int sceneToLoad = 2;
    public Image? _logoRenderer;

    public static string ageDesignationPref = "USER_AGE";

    float lerpValue;

    public Image? LogoRenderer => _logoRenderer ??= GetComponent<Image>();

    protected override void OnCreated() => Instance = this;

    public virtual void LoadGame()
    {
        if (gameSplashImage is not null) StartRoutine(GameLoadRoutine());
        else StartRoutine(EmpthyLoadRoutine());
    }

    public void CanLoadNextScene() => logoAnimationFinished = true;

    public virtual IEnumerator GameLoadRoutine()
    {
        var load = SceneManager.LoadSceneAsync(sceneToLoad, LoadSceneMode.Additive);
        load.allowSceneActivation = false;
        lerpValue = 0f;
        while (!logoAnimationFinished) yield return WaitPhysicsStep.Instance;

        gameSplashImage!.gameObject.SetActive(true);
        var logo = LogoRenderer!.transform;
        logo.localScale = new Vector3(1.08f);
        yield return ShrinkLogo(logo, 0.12f);

        yield return FadeColourScreen(0.15f);

        if (!Prefs.HasKey(ageDesignationPref)) Prefs.SetInt(ageDesignationPref, 1800);
        canContinue = true;
        load.allowSceneActivation = true;
        while (!load.isDone)
        {
            progressBar!.fillAmount = load.progress;
            yield return null;
        }
        progressBar!.fillAmount = 1f;
        yield return new WaitSeconds(0.5f);
        yield return null;

        while (gameSplashImage.alpha > 0f)
        {
            gameSplashImage.alpha -= 3f * Time.deltaTime;
            yield return WaitPhysicsStep.Instance;
        }
        yield return new WaitRealSeconds(0.15f);

        SceneManager.MergeScenes(SceneManager.GetSceneAt(0), SceneManager.GetSceneAt(1));
        Destroy(transform.parent!.gameObject);
    }

    public IEnumerator EmpthyLoadRoutine()
    {
        var load = SceneManager.LoadSceneAsync(sceneToLoad, LoadSceneMode.Additive);
        if (load is null) yield break;
        load.allowSceneActivation = false;
        lerpValue = 0f;
        while (load.progress < 0.9f)
        {
            Log.Info(load.progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
        yield return ShrinkLogo(LogoRenderer!.transform, 0.1f);
        load.allowSceneActivation = true;
        yield return FadeColourScreen(0.06f);
        yield return WaitPhysicsStep.Instance;
    }

    // Each step moves the scale the fraction lerpValue toward zero from where the last step left it.
    IEnumerator ShrinkLogo(Transform logo, float step)
    {
        while (lerpValue <= 1f)
        {
            lerpValue += step;
            logo.localScale = Vector3.Lerp(logo.localScale, Vector3.Zero, Math.Min(lerpValue, 1f));
            yield return WaitPhysicsStep.Instance;
        }
    }

    IEnumerator FadeColourScreen(float step)
    {
        while (colorScreen!.color.a > 0f)
        {
            var c = colorScreen.color;
            colorScreen.color = new Color(c.r, c.g, c.b, c.a - step);
            yield return WaitPhysicsStep.Instance;
        }
    }
}
