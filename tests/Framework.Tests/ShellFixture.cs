using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;

namespace Framework.Tests;

/// <summary>Build lists for the shell's tests: the splash leads to the manager test screen, as in the program.</summary>
public static class ShellFixture
{
    /// <summary>Index 0 and 1 stand for the crowd run's scenes, so the showcase keeps its real index 2.</summary>
    public static List<SceneDefinition> BuildList(params SceneDefinition[] extra)
    {
        var list = new List<SceneDefinition>
        {
            new("Empty0", _ => new SceneObject("Nothing")),
            new(ShellSplashScene.Name, ShellSplashScene.Build),
            new(ShowcaseScene.Name, ShowcaseScene.Build),
            new(ManagerTestScene.Name, ManagerTestScene.Build),
        };
        list.AddRange(extra);
        return list;
    }

    /// <summary>A host showing the showcase, stepped past the hub's first frame.</summary>
    public static TestHost Showcase(out ShowcaseScene.Parts parts, params SceneDefinition[] extra)
    {
        var host = new TestHost(BuildList(extra));
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        parts = ShowcaseScene.Last!;
        return host;
    }

    /// <summary>Taps the middle of a UI element, as a finger would.</summary>
    public static void TapOn(this TestHost host, Component element)
    {
        var r = ((RectTransform)element.transform).WorldRect();
        host.Tap(r.center.X, r.center.Y);
    }
}
