using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

/// <summary>Plays the run as a player would: steering by lanes, tapping the launcher, pressing buttons.</summary>
static class RunPlayer
{
    public static RunnerUIManager Screens => ObjectFinder.Find<RunnerUIManager>()!;
    public static RunAssets Run(this GameHost game) => game.Assets.Run;

    /// <summary>
    /// Holds the finger down and steers into the lane given for each stretch of the course (z from, x), until the
    /// launcher has taken the crowd or the crowd is gone.
    /// </summary>
    public static void RunCourse(this GameHost game, params (float fromZ, float x)[] lanes)
    {
        var crowd = game.Crowd;
        var launcher = SceneObject.FindFirst<ChickenLauncher>()!;
        game.Press(540);
        for (int frame = 0; frame < 1500 && !launcher.started && !crowd.isGameOver; frame++)
        {
            float z = crowd.position.Z, x = 0f;
            foreach (var lane in lanes) if (z >= lane.fromZ) x = lane.x;
            // The crowd follows the finger from where it was pressed: aim the finger at the lane from that pivot.
            game.Drag((crowd.pointerXPivot + (x - crowd.worldPivotX) / crowd.horizontalScreenPointerMultiplier) * crowd.screenWidth);
            game.Host.Step();
        }
        game.Release();
    }

    /// <summary>Waits for the stack, then taps once every few frames until the launcher has nothing more to fire.</summary>
    public static int TapUntilDone(this GameHost game, int maxTaps = 40)
    {
        var launcher = SceneObject.FindFirst<ChickenLauncher>()!;
        bool ready = false;
        game.ListenTo(game.Run().LauncherTransitionEnd, () => ready = true);
        Assert.True(game.Host.StepUntil(() => ready, 300), "the stack never got ready");
        int taps = 0;
        while (taps < maxTaps && !launcher.isEmpty && !launcher.locked && launcher.runners.Count >= Math.Max(1, launcher.chickensToLaunchDiff))
        {
            game.Press(540);
            game.Host.Step();
            game.Release();
            game.Host.Step(4);
            taps++;
        }
        game.Host.StepSeconds(1f); // the last ones are still in the air
        return taps;
    }

    public static Button ButtonNamed(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    /// <summary>Steps until the fade layer has uncovered the screen.</summary>
    public static void WaitForFade(this GameHost game)
        => Assert.True(game.Host.StepUntil(() => FadeScreenUI.ObjectInstance is not { canvasGroup.blocksRaycasts: true }, 90));

    /// <summary>Taps the middle of the named control on screen, as a finger would.</summary>
    public static void Tap(this GameHost game, string name)
    {
        var control = SceneObject.Find(name);
        Assert.True(control is not null, $"'{name}' is not on screen");
        var rect = ((RectTransform)control!.transform).WorldRect();
        game.Host.Tap(rect.center.X, rect.center.Y);
    }

    /// <summary>The clips started as one-shots on <paramref name="source"/> so far.</summary>
    public static IEnumerable<string> OneShots(AudioSource source)
        => AudioSystem.Of(GameLoop.Current).Voices.Where(v => v.OneShot && v.Source == source).Select(v => v.Clip.name);

    public static bool Shown(string name) => SceneObject.Find(name) is { activeInHierarchy: true };
}
