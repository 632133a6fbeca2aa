using Engine;

namespace App;

/// <summary>The scenes this build contains, in build order (index 0 starts the program).</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        .. Trelvo.Runtime.GameScenes.All,
        new SceneDefinition(Trelvo.Runtime.SoccerScene.Name, Trelvo.Runtime.SoccerScene.Build),
        new SceneDefinition(Trelvo.Runtime.CuttingScene.Name, Trelvo.Runtime.CuttingScene.Build),
        Trelvo.Runtime.PlumwickScene.Definition,
        // The app framework's own entry: its splash leads to the manager test screen, and from there to the showcase.
        new SceneDefinition(Quorvik.CentrilizedManager.ShellSplashScene.Name, Quorvik.CentrilizedManager.ShellSplashScene.Build),
        new SceneDefinition(Quorvik.CentrilizedManager.ManagerTestScene.Name, Quorvik.CentrilizedManager.ManagerTestScene.Build),
        new SceneDefinition(Quorvik.CentrilizedManager.ShowcaseScene.Name, Quorvik.CentrilizedManager.ShowcaseScene.Build),
        // The engine's showcase (lit meshes, every script, a button); the window smoke test draws it.
        new SceneDefinition("Start", Scenes_.StartScene.Build),
    ];
}
