using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace Game.Tests;

/// <summary>The side scenes' HUDs as they play, and Plumwick's end card, at phone and desktop window shapes.</summary>
public class SideSceneLayoutTests
{
    public static TheoryData<string, int, int> Shapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { SoccerScene.Name, CuttingScene.Name, PlumwickScene.Name })
            foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1080, 2400), (960, 540), (1920, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_hud_and_the_end_card_fit_the_window(string scene, int width, int height)
    {
        using var host = new TestHost(new[]
        {
            new SceneDefinition(SoccerScene.Name, SoccerScene.Build),
            new SceneDefinition(CuttingScene.Name, CuttingScene.Build),
            PlumwickScene.Definition,
        });
        Prefs.DeleteAll();
        host.ScreenSize = (width, height);
        host.LoadScene(scene);
        host.StepSeconds(2f);
        // Texts drawn in the world (the ball's power, the trail counter) move with the play: the screen's own controls are checked.
        LayoutCheck.Assert($"{scene} playing", width, height);

        if (SceneObject.FindFirst<UIManager>() is { } lane)
        {
            lane.ShowLevelCompleteScreen();
            host.StepSeconds(1f);
            LayoutCheck.Assert($"{scene} level complete", width, height);
        }
    }
}
