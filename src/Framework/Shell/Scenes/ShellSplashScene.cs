/*
 * Assembles the splash: a camera, a canvas with an optional title screen, a colour layer and the
 * logo. The logo object carries both the SplashSceneLoader and an Animator, and events in the logo
 * clip call the loader to start the load and later to let it proceed. The loader receives the
 * colour layer, title group and progress bar, and the build index of the scene to open. Build uses
 * the full version with the title screen; BuildLoader(false) leaves the title and bar null.
 */
using System.Numerics;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The framework's own entry: the studio logo pops in over a colour layer, then the title screen with its
/// load bar shows while the showcase loads below, and the splash merges into it.
/// </summary>
public static class ShellSplashScene
{
    public const string Name = "ShellSplash";
    /// <summary>
    /// Both the length of the logo clip and the moment CanLoadNextScene is raised, so a longer
    /// value also holds back the change of scene on the full splash.
    /// </summary>
    public const float LogoSeconds = 1.2f;

    public static void Build(Scene scene) => BuildLoader(titleScreen: true);

    /// <summary>The splash canvas with its loader; without the title screen the loader runs its short routine.</summary>
    public static SplashSceneLoader BuildLoader(bool titleScreen)
    {
        // Comes first so that the worker thread can make the clips while the splash is being built
        // and shown.
        ShellSounds.Prepare();
        Time.targetFrameRate = 60;
        var camera = new SceneObject("Splash Camera");
        camera.AddComponent<Camera>().backgroundColor = new Color(0.98f, 0.86f, 0.45f);
        camera.transform.SetParent(null);

        var canvasObj = Ui.Canvas("SplashCanvas", sortingOrder: 100);
        var canvas = canvasObj.transform;

        CanvasGroup? title = null;
        Image? bar = null;
        // Made before the colour layer and the logo, so both of those cover it on the canvas. For
        // the short routine title and bar stay null and are passed to the loader like that.
        if (titleScreen) (title, bar) = TitleScreen(canvas);

        var colour = Ui.Image(canvas, "ColorScreen", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(colour.rectTransform);
        // A warm wash from the top, so the logo stands on a lit page rather than a blank one.
        colour.sprite = ShellLooks.Rounded(new Vector2(1080, 1920), 0, new Color(1f, 0.93f, 0.74f), new Color(1f, 0.98f, 0.94f));

        var logo = Ui.Element(canvas, "Logo", new Vector2(0, 60), new Vector2(640, 640));
        var logoImage = logo.AddComponent<Image>();
        logoImage.sprite = ShellLooks.Circle(640, ShellLooks.Lighter(ShellLooks.Sun, 0.25f), ShellLooks.Darker(ShellLooks.Sun, 0.08f), Color.white, 18f);
        var egg = Ui.Image(logo.transform, "Egg", Color.white, new Vector2(0, 70), new Vector2(250, 320));
        egg.sprite = ShellLooks.Rounded(new Vector2(250, 320), 125, Color.white, new Color(0.95f, 0.92f, 0.84f));
        ShellLooks.Label(logo.transform, "Studio", "FLOCK", 120, new Vector2(0, -165), new Vector2(560, 140), Color.white, bold: true);
        ShellLooks.Label(logo.transform, "Games", "G A M E S", 54, new Vector2(0, -250), new Vector2(520, 72), new Color(1, 1, 1, 0.95f), bold: true);

        // Placed on the logo itself, beside the Animator, because the clip's events name this
        // component's methods.
        var loader = logo.AddComponent<SplashSceneLoader>();
        loader.colorScreen = colour;
        loader.gameSplashImage = title;
        loader.progressBar = bar;
        loader.sceneToLoad = BuildIndexOf(ManagerTestScene.Name);

        // The logo clip starts the load at its first moment and lets it go on at its end. The short routine does
        // not wait for the clip, so there the clip only starts the load and leaves the logo's scale to the loader.
        var clip = new AnimationClip("LogoIntro", LogoSeconds);
        // The curve reaches its end value at 0.5, so the logo is at full size well before the clip
        // ends and then stands still.
        if (titleScreen) clip.Tween(ClipProperty.LocalScale, new Vector3(0.7f), new Vector3(1f), "", AnimationCurve.EaseInOut(0, 0, 0.5f, 1));
        // LoadGame has to come before CanLoadNextScene. The names are taken with nameof, so
        // renaming a loader method cannot leave a stale event name behind.
        clip.AddEvent(0.001f, nameof(SplashSceneLoader.LoadGame))
            .AddEvent(LogoSeconds, nameof(SplashSceneLoader.CanLoadNextScene));
        // "Rest" has no clip and no way back, so the intro plays once and its events are not
        // raised again by a loop.
        var controller = new AnimatorController("Logo");
        controller.AddState("LogoIntro", clip).AddTransition("Rest").AfterExitTime(1f);
        controller.AddState("Rest");
        controller.defaultState = "LogoIntro";
        logo.AddComponent<Animator>().runtimeAnimatorController = controller;
        return loader;
    }

    /// <summary>
    /// Returns just what the loader needs, the group and the bar. The screen's children are added
    /// from back to front: sky, hill, title plate, chicken, then the progress bar.
    /// </summary>
    static (CanvasGroup, Image) TitleScreen(Transform canvas)
    {
        var screen = Ui.Element(canvas, "TitleScreen", Vector2.Zero, Vector2.Zero);
        Ui.Stretch((RectTransform)screen.transform);
        var group = screen.AddComponent<CanvasGroup>();
        var back = Ui.Image(screen.transform, "Back", Color.white, Vector2.Zero, Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        back.sprite = ShellLooks.Rounded(new Vector2(1080, 1920), 0, new Color(0.55f, 0.80f, 0.98f), new Color(0.70f, 0.90f, 0.62f));
        var hill = Ui.Image(screen.transform, "Hill", Color.white, new Vector2(0, -760), new Vector2(1600, 900));
        hill.sprite = ShellLooks.Rounded(new Vector2(1600, 900), 450, ShellLooks.Lighter(ShellLooks.Leaf, 0.15f), ShellLooks.Leaf);
        var plate = ShellLooks.Panel(screen.transform, "TitlePlate", new Vector2(0, 420), new Vector2(860, 330), ShellLooks.Sun, 80f);
        ShellLooks.Label(plate.rectTransform, "Title", "FLOCK", 170, new Vector2(0, 30), new Vector2(820, 200), Color.white, bold: true);
        ShellLooks.Label(plate.rectTransform, "Tagline", "Save every chicken", 50, new Vector2(0, -105), new Vector2(820, 70), new Color(1, 1, 1, 0.95f), bold: true);

        // The hill's top is at -310 (-760 plus half of 900), and the legs end at -370 (-150 - 175
        // - 45), so the feet stand a little inside the hill.
        Chicken(screen.transform, new Vector2(0, -150));

        var barBack = Ui.Image(screen.transform, "ProgressBG", Color.white, new Vector2(0, -640), new Vector2(760, 64));
        barBack.sprite = ShellLooks.Rounded(new Vector2(760, 64), 32, new Color(0, 0, 0, 0.25f), new Color(0, 0, 0, 0.18f));
        // 16 units smaller than its background both ways, which leaves an even rim of 8.
        var bar = Ui.Image(barBack.rectTransform, "ProgressBar", Color.white, Vector2.Zero, new Vector2(744, 48));
        bar.sprite = ShellLooks.Rounded(new Vector2(744, 48), 24, ShellLooks.Lighter(ShellLooks.Sun, 0.3f), ShellLooks.Sun);
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0f;
        ShellLooks.Label(screen.transform, "Loading", "Loading…", 42, new Vector2(0, -730), new Vector2(600, 60), Color.white, bold: true);
        // Left inactive until it is needed; at the start the colour layer and logo have the canvas
        // to themselves.
        screen.SetActive(false);
        return (group, bar);
    }

    // A round white chicken made of shapes, standing on the hill.
    static void Chicken(Transform parent, Vector2 at)
    {
        // Draws one rounded shape relative to the chicken's position; a radius of half the size
        // makes a circle, as with the 200-wide head. Calls run from back to front: the comb comes
        // before the head, so the head hides its lower part.
        void Blob(string name, Vector2 pos, Vector2 size, float radius, Color top, Color bottom)
        {
            var img = Ui.Image(parent, name, Color.white, at + pos, size);
            img.sprite = ShellLooks.Rounded(size, radius, top, bottom);
            img.raycastTarget = false;
        }
        var legs = new Color(0.98f, 0.66f, 0.15f);
        Blob("LegL", new Vector2(-50, -175), new Vector2(22, 90), 11, legs, ShellLooks.Darker(legs));
        Blob("LegR", new Vector2(40, -175), new Vector2(22, 90), 11, legs, ShellLooks.Darker(legs));
        Blob("Body", new Vector2(0, -40), new Vector2(380, 300), 150, Color.white, new Color(0.90f, 0.89f, 0.86f));
        Blob("Wing", new Vector2(-40, -50), new Vector2(170, 120), 60, new Color(0.97f, 0.96f, 0.93f), new Color(0.86f, 0.85f, 0.82f));
        Blob("Comb", new Vector2(110, 175), new Vector2(90, 70), 35, ShellLooks.Lighter(ShellLooks.Berry, 0.1f), ShellLooks.Berry);
        Blob("Head", new Vector2(110, 80), new Vector2(200, 200), 100, Color.white, new Color(0.92f, 0.91f, 0.88f));
        Blob("Beak", new Vector2(220, 70), new Vector2(70, 40), 20, ShellLooks.Lighter(ShellLooks.Sun, 0.1f), legs);
        Blob("Eye", new Vector2(140, 105), new Vector2(30, 30), 15, ShellLooks.Ink, ShellLooks.Ink);
        Blob("Cheek", new Vector2(120, 45), new Vector2(40, 26), 13, new Color(1f, 0.7f, 0.7f), new Color(1f, 0.62f, 0.62f));
    }

    /// <summary>
    /// Returns the first build index whose scene name matches. If none does, or the list is empty,
    /// it logs an error and returns index 2, so the caller still gets a number and no exception.
    /// </summary>
    static int BuildIndexOf(string sceneName)
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++)
            if (SceneManager.GetSceneNameByBuildIndex(i) == sceneName) return i;
        Log.Error($"The splash found no scene '{sceneName}' in the build list");
        return 2;
    }
}
