using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// The one full-screen layer that covers the screen while a scene is replaced. It survives scene loads, so a
/// screen covered before a reload stays covered until the next scene fades it out; while it is up it catches
/// every touch.
/// </summary>
public class FadeScreenUI : Component
{
    static FadeScreenUI? objectInstance;
    static GameLoop? instanceLoop;

    public float fadeCycleTime = 1f;
    public AnimationCurve fadeCycleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public CanvasGroup canvasGroup = null!;

    /// <summary>The live layer, or none when no scene holds one (callers then act without fading).</summary>
    public static FadeScreenUI? ObjectInstance
    {
        get
        {
            if (!Cached.IsAlive()) Cached = SceneObject.FindFirst<FadeScreenUI>(true);
            return Cached;
        }
    }

    // A layer of an earlier engine loop (an earlier test host) is nobody's.
    static FadeScreenUI? Cached
    {
        get => instanceLoop == GameLoop.Current && objectInstance.IsAlive() ? objectInstance : null;
        set { objectInstance = value; instanceLoop = value is null ? null : GameLoop.Current; }
    }

    protected override void OnCreated()
    {
        var live = Cached;
        if (live is not null && live != this)
        {
            Destroy(gameObject);
            return;
        }
        Cached = this;
        DontDestroyOnSceneLoad(gameObject);
    }

    public void DoFadeIn(Action? fadeFinished)
    {
        canvasGroup.alpha = 0f;
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
        TweenManager.Create(new Tween.Config("FadeIn", 0f, 1f, fadeCycleTime * 0.5f), fadeCycleCurve,
            t => canvasGroup.alpha = t.Value,
            _ => fadeFinished?.Invoke());
    }

    public void DoFadeOut(Action? fadeFinished)
    {
        canvasGroup.alpha = 1f;
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
        TweenManager.Create(new Tween.Config("FadeOut", 1f, 0f, fadeCycleTime * 0.5f), fadeCycleCurve,
            t => canvasGroup.alpha = t.Value,
            _ =>
            {
                canvasGroup.interactable = false;
                canvasGroup.blocksRaycasts = false;
                fadeFinished?.Invoke();
            });
    }
}
