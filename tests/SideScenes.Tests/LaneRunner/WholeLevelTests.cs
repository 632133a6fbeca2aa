using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class WholeLevelTests
{
    [Fact]
    public void Swipes_play_the_level_to_the_complete_screen_and_replay_reloads_with_only_the_new_scene_listening()
    {
        using var lane = new LaneHost();
        lane.Load();
        var fresh = LaneHost.StaticListeners();
        Assert.Equal(2, fresh["GameEvents.CharacterMove"].Length);   // the spawner and the obstacle rows
        var ui = LaneHost.Find<UIManager>();
        var hero = lane.Hero;
        // The score is the app's, carried over replays (and over earlier tests): the HUD shows it as it stands.
        Assert.Equal($"Score: {CurrencyManager.Score.GetValue()}", ui.scoreCounterText!.text);
        Assert.Equal("Coins: 0", ui.currencyCounterText!.text);
        Assert.Equal(50, LaneHost.Find<LevelSpawner>().SpawnedTilesCount);

        // Change lanes, jump, slide, as a player would.
        lane.Host.Step(20);
        lane.Swipe(Vector2.UnitX);
        Assert.Equal(5f, hero.xTargetPosition);
        lane.Host.Step(15);
        Assert.InRange(hero.transform.position.X, 4.5f, 5.01f);
        lane.Swipe(-Vector2.UnitX);
        lane.Swipe(-Vector2.UnitX);
        Assert.Equal(-5f, hero.xTargetPosition);
        lane.Swipe(Vector2.UnitY);
        lane.Host.Step(3);
        Assert.True(hero.transform.position.Y > 0.5f, "an up swipe jumps");
        lane.Host.Step(30);
        lane.Swipe(-Vector2.UnitY);
        Assert.True(hero.characterState.sliding.Value);
        lane.Swipe(Vector2.UnitX);

        // Keep zig-zagging between the lanes until the finish show is over.
        var screen = ui.levelCompleteScreen!;
        int swipes = 0;
        bool shown = lane.Host.StepUntil(() =>
        {
            if (screen.activeSelf) return true;
            if (Engine.Time.frameCount % 40 == 0 && !hero.wasFinishLineReached)
                lane.Swipe(++swipes % 2 == 0 ? Vector2.UnitX : -Vector2.UnitX);
            return false;
        }, 2600);
        Assert.True(shown, $"no level-complete screen; hero at {hero.transform.position}, progress {LaneHost.Find<LevelSpawner>().LevelProgress}");

        var spawner = LaneHost.Find<LevelSpawner>();
        Assert.Equal(1f, spawner.LevelProgress);
        Assert.True(spawner.isLevelFinished);
        Assert.Equal(PlumwickScene.DefaultLevelLength, spawner.SpawnedTilesCount);
        Assert.Equal($"Score: {spawner.SpawnedTilesCount}", ui.levelCompleteScoreText!.text);
        Assert.False(RenderSettings.fog);
        Assert.True(LaneHost.Find<CameraController>().focusing);
        // The hero ran on to the barrier after the finish line and stopped there.
        Assert.Equal(0f, hero.velocity.Z);
        Assert.InRange(hero.transform.position.Z, 930f + 23.5f, 930f + 25f);

        int coins = Prefs.GetInt("CurrencyCount");
        Assert.True(coins > 0, "some coins were collected");
        Assert.Equal($"Coins: {coins}", ui.currencyCounterText.text);
        Assert.Equal($"Score: {CurrencyManager.Score.GetValue()}", ui.scoreCounterText.text);
        Assert.Empty(lane.Host.Errors);

        // Replay: the fade covers the screen, then "Plumwick" is loaded afresh, once.
        int loads = 0;
        Action<Scene, LoadSceneMode> counted = (_, _) => loads++;
        SceneManager.sceneLoaded += counted;
        lane.Tap(ui.nextLevelButton!);
        lane.Tap(ui.nextLevelButton!);   // a second quick tap hits the fade layer
        Assert.True(lane.Host.StepUntil(() => !ui.IsAlive(), 90), "the scene was not reloaded");
        lane.Host.Step(30);
        SceneManager.sceneLoaded -= counted;
        Assert.Equal(1, loads);
        var reloaded = LaneHost.Find<UIManager>();
        Assert.NotSame(ui, reloaded);
        Assert.Equal(PlumwickScene.Name, SceneManager.GetActiveScene().name);
        Assert.Equal(coins, Prefs.GetInt("CurrencyCount"));
        Assert.Equal($"Coins: {coins}", reloaded.currencyCounterText!.text);

        // The static channels hold exactly what a first load holds, all of it alive in the new scene.
        var after = LaneHost.StaticListeners();
        foreach (var (channel, listeners) in after)
        {
            foreach (var d in listeners)
                Assert.True(d.Target is not EngineObject o || o.IsAlive(), $"{channel} still calls a destroyed {d.Target}");
            Assert.True(fresh[channel].Length == listeners.Length, $"{channel}: {listeners.Length} listeners after the replay, {fresh[channel].Length} at the first load");
        }
        Assert.Equal(50, LaneHost.Find<LevelSpawner>().SpawnedTilesCount);
        Assert.Empty(lane.Host.Errors);
    }
}
