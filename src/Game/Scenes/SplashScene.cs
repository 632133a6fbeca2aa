using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The first scene: it loads the game scene, holding activation until the load is ready.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var obj = new SceneObject("Splash");
        // The splash only ever loads whole scenes, so its manager needs no level-loaded event: the run's assets
        // (chicken templates, animations, the run screens' art) are made by the game scene, not before the first frame.
        var sceneManager = obj.AddComponent<GameSceneManager>();
        var splash = obj.AddComponent<Splashscreen>();
        splash.sceneToLoad = GameScenes.Game;
        splash.gameSceneManager = sceneManager;
        // The loader waits for the title to have been seen: it starts when the intro enables it.
        splash.enabled = false;
        var intro = obj.AddComponent<SplashIntro>();
        intro.loader = splash;
        SplashLooks.Build(obj.transform, intro);
    }
}

/// <summary>What the splash shows while the game scene loads.</summary>
public static class SplashLooks
{
    public static void Build(Transform splash, SplashIntro intro)
    {
        var canvas = Ui.Canvas("SplashCanvas");
        canvas.transform.SetParent(splash, false);
        var back = Ui.Image(canvas.transform, "Back", new Color(0.98f, 0.86f, 0.45f), Vector2.Zero, Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        var title = Ui.Label(canvas.transform, "Title", "FLOCK", 230f, new Vector2(0f, 120f), new Vector2(1000f, 330f));
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(0.2f, 0.14f, 0.1f);
        ScreenBuilder.DropShadow(title);
        var tagline = Ui.Label(canvas.transform, "Tagline", "RUN  ·  GROW  ·  HATCH", 54f, new Vector2(0f, -70f), new Vector2(1000f, 90f));
        tagline.fontStyle = FontStyle.Bold;
        tagline.color = new Color(0.55f, 0.34f, 0.08f);
        var track = Ui.Image(canvas.transform, "LoadingBar", new Color(0.55f, 0.34f, 0.08f, 0.3f), new Vector2(0f, -520f), new Vector2(520f, 36f));
        ScreenBuilder.Slice(track, ShapeSprites.Pill);
        var fill = Ui.Image(track.transform, "Fill", new Color(0.93f, 0.45f, 0.1f), Vector2.Zero, Vector2.Zero);
        ScreenBuilder.Slice(fill, ShapeSprites.Pill);
        var fillRect = Ui.Stretch(fill.rectTransform);
        intro.title = title.rectTransform;
        intro.bar = fillRect;
    }
}

/// <summary>
/// The splash's short show: the title pops in and a bar fills for <see cref="duration"/> seconds of real time,
/// then the loader is switched on. The game scene keeps its own cover until its level is ready, so the two meet.
/// </summary>
public class SplashIntro : Component
{
    public Splashscreen loader = null!;
    public RectTransform? title;
    public RectTransform? bar;
    public float duration = 1.6f;
    float elapsed;

    // The game runs at 30 frames a second; the splash asks for the same, rather than drawing as fast as it can.
    protected override void OnFirstFrame() => Time.targetFrameRate = 30;

    protected override void OnFrame()
    {
        elapsed += Time.unscaledDeltaTime;
        float u = Maths.Clamp01(elapsed / duration);
        if (title is not null)
        {
            // An overshooting pop over the first third, then still.
            float p = Maths.Clamp01(elapsed / (duration / 3f));
            float s = 1f + 0.12f * MathF.Sin(p * MathF.PI) - 0.4f * (1f - p) * (1f - p);
            title.localScale = new Vector3(s, s, 1f);
        }
        if (bar is not null) bar.anchorMax = new Vector2(0.06f + 0.94f * u, 1f);
        if (u >= 1f && !loader.enabled) loader.enabled = true;
    }
}
