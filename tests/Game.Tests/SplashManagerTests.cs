/*
 * Loads a level through the splash scene's manager and checks that a manager whose event field
 * starts null ends up holding and raising the run's shared level-loaded event.
 */
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

public class SplashManagerTests
{
    [Fact]
    public void The_splash_manager_raises_the_runs_own_level_loaded_event_when_given_none()
    {
        using var game = new GameHost(new SceneDefinition("EmptyLevel", _ => { }));
        game.Host.LoadScene(GameScenes.Splash);
        game.Host.Step();
        var manager = SceneObject.FindFirst<GameSceneManager>()!;
        Assert.Null(manager.levelSceneLoadedGameEvent);
        int raised = 0;
        game.ListenTo(game.Assets.LevelSceneLoaded, () => raised++);

        // The listener is already attached here, so a raise during the call itself would be
        // counted too.
        manager.LoadLevelScene("EmptyLevel");

        Assert.True(game.Host.StepUntil(() => raised > 0, 30));
        Assert.Equal("EmptyLevel", manager.previousSceneName);
        Assert.Same(game.Assets.LevelSceneLoaded, manager.levelSceneLoadedGameEvent);
    }
}
