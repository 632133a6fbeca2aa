/*
 * Checks what the player sees: the camera's limits and following, the finish show, and the screens
 * with and without the fade layer. Each test sets the screen size, level length or scene changes
 * before Load, then steps the host and reads the camera and the UIManager. The finish tests use a
 * level of 8 tiles so that the hero gets there quickly. Listeners on the static GameEvents and
 * SceneManager events are removed in finally blocks, since they would outlive the test.
 */
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class PresentationTests
{
    [Fact]
    public void The_camera_trails_the_hero_sideways_within_the_road_and_never_up_or_down()
    {
        using var lane = new LaneHost();
        lane.Load();
        var camera = LaneHost.Find<CameraController>();
        var bounds = camera.cameraMovementBounds;
        // A 540 x 960 view is about 7 units wide at the hero's depth: the camera may go about 5.4 either way.
        Assert.InRange(bounds.max.X, 5f, 5.8f);
        Assert.Equal(-bounds.max.X, bounds.min.X, 3);
        float height = camera.transform.position.Y;

        // A swipe is a touch, and the fade layer swallows touches until it is gone.
        lane.Host.Step(20);
        lane.Swipe(Vector2.UnitX);
        lane.Hero.OnJumpInputTrigger();
        lane.Host.Step(40);
        // The hero ends up at x 5 and the camera comes close to it without passing its bound.
        Assert.InRange(camera.transform.position.X, 4.5f, bounds.max.X + 1e-3f);
        // Compared exactly: the jump above must not move the camera vertically at all.
        Assert.Equal(height, camera.transform.position.Y);
        Assert.InRange(lane.Hero.transform.position.Z - camera.transform.position.Z, 9f, 15f);
    }

    [Fact]
    public void A_view_wider_than_the_road_keeps_the_camera_at_its_starting_x()
    {
        using var lane = new LaneHost();
        // Set before Load, so the camera's bounds are worked out for this wide view.
        lane.Host.ScreenSize = (2400, 600);
        lane.Load();
        var camera = LaneHost.Find<CameraController>();
        // When the view covers the road there is no room to move, and the bounds shrink to zero
        // width rather than turning negative.
        Assert.Equal(0f, camera.cameraMovementBounds.size.X);
        lane.Host.Step(20);
        lane.Hero.OnSwipeInputTrigger(Vector2.UnitX);
        lane.Host.Step(40);
        // The hero still changes lane, so the still camera below is not due to a hero that stood
        // still.
        Assert.Equal(5f, lane.Hero.transform.position.X, 1);
        Assert.Equal(0f, camera.transform.position.X);
    }

    [Fact]
    public void The_finish_keeps_the_ten_newest_coins_and_shows_the_tile_count_3_s_after_the_show_starts()
    {
        using var lane = new LaneHost(levelLength: 8);
        lane.Load();
        var hero = lane.Hero;
        var manager = LaneHost.Find<CollectibleManager>();
        foreach (var coin in LaneHost.Find<CollectiblePool>().GetPooledObjects(25)) coin.Collect(hero);
        List<Collectible>? newest = null;

        bool show = false;
        // The destroyed coins leave the list only 0.6 s after the show starts: the ten newest of that moment stay.
        Action<LevelFinishedZuvFinishEventArgs> started = _ => { show = true; newest = manager.Collectibles.Skip(manager.Collectibles.Count - 10).ToList(); };
        GameEvents.LevelFinishedZuvFinish.AddListener(started);
        try { Assert.True(lane.Host.StepUntil(() => show, 600)); }
        finally { GameEvents.LevelFinishedZuvFinish.RemoveListener(started); }
        Assert.True(hero.wasFinishLineReached);
        Assert.Equal(0f, hero.velocity.Z);
        Assert.False(RenderSettings.fog);

        // At least, not exactly, 25: the hero may pick up more coins on its way to the finish.
        Assert.True(manager.Collectibles.Count >= 25);
        lane.Host.StepSeconds(0.7f);
        Assert.Equal(newest, manager.Collectibles);
        var ui = LaneHost.Find<UIManager>();
        Assert.False(ui.levelCompleteScreen!.activeSelf);
        // 3.2 s since the show began, just past the 3 s wait; at 0.7 s the screen was still off.
        lane.Host.StepSeconds(2.5f);
        Assert.True(ui.levelCompleteScreen.activeSelf);
        // 50 although the level is 8 long, because the first frame lays 50 tiles whatever the
        // length.
        Assert.Equal("Score: 50", ui.levelCompleteScoreText!.text);   // the tiles laid, not the score counter
        // The camera flew to its finish view: beside and above the finish tile, looking down the road.
        var finish = SceneObject.FindFirst<FinishLine>()!;
        Assert.Equal(finish.cameraTargetPoint!.position, LaneHost.Find<CameraController>().transform.position);
    }

    [Fact]
    public void Without_a_fade_layer_the_screens_still_count_and_replay_loads_once()
    {
        // The layer is destroyed while the scene is being built, so no object can find it in its
        // first calls.
        using var lane = new LaneHost(levelLength: 8, tweak: s =>
            EngineObject.DestroyImmediate(LaneHost.InBuilt<FadeScreenUI>(s).gameObject));
        lane.Load();
        Assert.Null(FadeScreenUI.ObjectInstance);
        var ui = LaneHost.Find<UIManager>();
        Assert.Equal($"Coins: {CurrencyManager.Currency.GetValue()}", ui.currencyCounterText!.text);
        Assert.True(lane.Host.StepUntil(() => ui.levelCompleteScreen!.activeSelf, 900));

        int loads = 0;
        Action<Scene, LoadSceneMode> counted = (_, _) => loads++;
        SceneManager.sceneLoaded += counted;
        try
        {
            // Pressed twice in the same frame, before the load has happened; the second press must
            // not start another.
            ui.OnPlayAgainButtonClicked();
            ui.OnPlayAgainButtonClicked();
            lane.Host.Step(3);
        }
        finally { SceneManager.sceneLoaded -= counted; }
        Assert.Equal(1, loads);
        // The old scene's UI is gone, so the one load really replaced it.
        Assert.False(ui.IsAlive());
        Assert.Empty(lane.Host.Errors);
    }
}
