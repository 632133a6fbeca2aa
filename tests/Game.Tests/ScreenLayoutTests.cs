using System.Numerics;
using Engine;
using Trelvo.Runtime;
using static Game.Tests.RunPlayer;

namespace Game.Tests;

/// <summary>
/// Every run screen laid out at portrait phone window sizes from 9:16 to 9:20 and in landscape windows: what is visible together must not overlap, must stay
/// on the screen, and on the start screens must keep clear of the chicken (and its hat) in the middle.
/// </summary>
public class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 720, 1280 }, { 600, 1200 }, { 720, 1560 }, { 1080, 2400 }, { 960, 540 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_start_screens_keep_their_controls_apart_and_off_the_chicken(int width, int height)
    {
        // A first run: the hold-and-drag hint.
        Check(width, height, "first run", prepare: null, show: null);
        // The skin tutorial, with a new chicken to show.
        Check(width, height, "skin tutorial", () => Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1),
            show: new[] { "NewChickenBadge" });
        // The hat tutorial while a locked skin is shown: the hint, the buy button and its hint, the badge.
        Check(width, height, "hat tutorial", () =>
        {
            Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
            Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
            Prefs.SetInt("CURRENCY", 500);
        }, show: new[] { "SkinLockedText", "HatBuyButton", "TapBuyHatIndicator", "AvailableHatBadge", "NewChickenBadge" });
        // A returning player about to play.
        Check(width, height, "returning player", () =>
        {
            foreach (var key in new[] { "TUTORIALS_DONE", "FIRST_CHICKEN_UNLOCKED", "FIRST_CHICKEN_UNLOCKED_USED", "FIRST_HAT_BOUGHT" }) Prefs.SetInt(key, 1);
            Prefs.SetInt("CURRENCY", 12345);
        }, show: new[] { "SkinLockedText", "HatBuyButton", "AvailableHatBadge", "NewChickenBadge", "TapPlayIndicator" });
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_run_the_launcher_and_the_end_screens_keep_their_controls_apart(int width, int height)
    {
        using var game = Start(width, height, () => Prefs.SetInt("CURRENCY", 999));
        var ui = Screens;
        ui.StartGame();
        game.Host.Step();
        AssertLaidOut("run", width, height, withChicken: false);

        ui.OnLauncherTranstionStart();
        ui.OnLauncherTranstionEnd();
        game.Host.Step();
        AssertLaidOut("launcher", width, height, withChicken: false);

        var vars = game.Assets.RuntimeVars;
        vars.brokenEggWasGolden = false;
        ui.OnBigEggBreaks();
        ui.OnTurnChickenIntoCoinsEnd();
        game.Host.Step();
        AssertLaidOut("new chicken", width, height, withChicken: false);

        Show("NewChickenDisplay", false);
        vars.brokenEggWasGolden = true;
        vars.goldenEggCoinsEarned = 100;
        ui.OnBigEggBreaks();
        ui.OnTurnChickenIntoCoinsEnd();
        game.Host.StepSeconds(0.5f);   // the coins label has slid up to where it holds
        AssertLaidOut("golden egg", width, height, withChicken: false);

        Show("GoldenEggBrokenDisplay", false);
        Show("LevelCompleteDisplay", true);
        game.Host.Step();
        AssertLaidOut("level complete", width, height, withChicken: false);

        Show("LevelCompleteDisplay", false);
        ui.OnGameOver();
        game.Host.StepSeconds(1f);
        Assert.True(Shown("GameOverDisplay"));
        AssertLaidOut("game over", width, height, withChicken: false);
    }

    static void Check(int width, int height, string state, Action? prepare, string[]? show)
    {
        using var game = Start(width, height, prepare);
        foreach (var name in show ?? Array.Empty<string>()) Show(name, true);
        game.Host.Step();
        AssertLaidOut(state, width, height, withChicken: true);
    }

    static GameHost Start(int width, int height, Action? prepare)
    {
        var game = new GameHost();
        prepare?.Invoke();
        game.Host.ScreenSize = (width, height);
        game.StartLevel();
        game.WaitForFade();
        return game;
    }

    static void Show(string name, bool show)
    {
        static Transform? Named(Transform t, string name)
        {
            if (t.name == name) return t;
            for (int i = 0; i < t.childCount; i++) if (Named(t.GetChild(i), name) is { } found) return found;
            return null;
        }
        var canvas = Screens.gestureEventHandler.GetComponentInParent<Canvas>()!;
        Named(canvas.transform, name)!.gameObject.SetActive(show);
    }

    static void AssertLaidOut(string state, int width, int height, bool withChicken)
    {
        LayoutCheck.Assert(state, width, height);
        var widgets = Widgets();
        if (withChicken) widgets.Add(("the chicken and its hat", ChickenOnScreen()));
        var screen = new Rect(0, 0, width, height);
        foreach (var (name, r) in widgets)
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{state} at {width}x{height}: {name} {r} leaves the screen {screen}");
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var a = widgets[i].rect; var b = widgets[j].rect;
                float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
                float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
                Assert.False(w > 0.5f && h > 0.5f, $"{state} at {width}x{height}: {widgets[i].name} {a} overlaps {widgets[j].name} {b}");
            }
    }

    /// <summary>
    /// The visible controls of the run screens, each with the box of everything it draws: an element with a graphic
    /// whose parent has none (a panel or the canvas) is one control; full-screen covers are left out.
    /// </summary>
    static List<(string name, Rect rect)> Widgets()
    {
        var canvas = Screens.gestureEventHandler.GetComponentInParent<Canvas>()!;
        var found = new List<(string, Rect)>();
        void Walk(Transform t)
        {
            if (!t.gameObject.activeInHierarchy) return;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.gameObject.activeInHierarchy || child.gameObject == Screens.gestureEventHandler.gameObject) continue;
                if (child.GetComponent<Graphic>() is null) { Walk(child); continue; }
                if (IsFullScreen(child)) continue;
                if (Drawn(child) is { } box) found.Add((child.name, box));
            }
        }
        Walk(canvas.transform);
        return found;
    }

    static bool IsFullScreen(Transform t) => t is RectTransform rt && rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One && rt.sizeDelta == Vector2.Zero;

    // The box around what an element and its visible children draw; text counts by its glyphs, not its box.
    static Rect? Drawn(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        Rect? box = null;
        foreach (var g in t.gameObject.GetComponents<Graphic>())
        {
            if (!g.enabled || CanvasGroup.Effective(t).alpha <= 0f) continue;
            Rect? r = g switch
            {
                Text text when !string.IsNullOrEmpty(text.text) => GlyphBox(text),
                Image image when image.color.a > 0f || image.sprite is not null => image.rectTransform.WorldRect(),
                _ => null,
            };
            box = Union(box, r);
        }
        for (int i = 0; i < t.childCount; i++) box = Union(box, Drawn(t.GetChild(i)));
        return box;
    }

    static Rect GlyphBox(Text text)
    {
        var r = text.rectTransform.WorldRect();
        float scale = text.rectTransform.lossyScale.X;
        var layout = text.GetLayout();
        float w = MathF.Min(r.width, layout.Width * scale), h = MathF.Min(r.height, layout.Height * scale);
        var name = text.alignment.ToString();
        float x = name.EndsWith("Left") ? r.xMin : name.EndsWith("Right") ? r.xMax - w : r.center.X - w / 2f;
        float y = name.StartsWith("Upper") ? r.yMax - h : name.StartsWith("Lower") ? r.yMin : r.center.Y - h / 2f;
        return new Rect(x, y, w, h);
    }

    static Rect? Union(Rect? a, Rect? b) => a is null ? b : b is null ? a
        : Rect.MinMaxRect(MathF.Min(a.Value.xMin, b.Value.xMin), MathF.Min(a.Value.yMin, b.Value.yMin), MathF.Max(a.Value.xMax, b.Value.xMax), MathF.Max(a.Value.yMax, b.Value.yMax));

    /// <summary>Where the leader and the hat on or before it appear on the screen: the box of their meshes' vertices.</summary>
    static Rect ChickenOnScreen()
    {
        var camera = Camera.main!;
        var crowd = SceneObject.FindFirst<RunnersDisplacementController>()!;
        Rect? box = null;
        foreach (var owner in new[] { crowd.leader!.gameObject, crowd.hat })
            foreach (var r in owner.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.isActiveAndEnabled || r.name == "Shadow") continue;
                foreach (var v in r.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
                {
                    var p = camera.WorldToScreenPoint(r.transform.TransformPoint(v));
                    box = Union(box, new Rect(p.X, p.Y, 0f, 0f));
                }
            }
        return box!.Value;
    }
}
