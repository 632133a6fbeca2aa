using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

public class FrameAllocationTests
{
    [Fact]
    public void A_big_crowd_running_a_level_allocates_nothing_per_frame()
    {
        using var game = new GameHost(new SceneDefinition("Long_Course", _ => CoursePieces.Track(-6f, 100000f)));
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        Prefs.SetInt("FIRST_HAT_BOUGHT", 1);
        game.PlayWorldLevels("Long_Course");
        game.StartLevel();
        var crowd = game.Crowd;
        for (int i = 1; i < 150; i++)
        {
            var at = crowd.leader!.RigidbodyPosition - new Vector3(0f, 0f, 1f + i * 0.1f);
            EngineObject.Instantiate(game.Assets.Classic.template, at, Quaternion.Identity).GetComponent<Runner>()!.Join(crowd.leader!);
        }
        RunPlayer.Screens.StartGame();
        game.Press(540);
        game.Host.StepSeconds(4f);                       // hat on, joins landed, everyone running
        Assert.Equal(150, crowd.followers.Count + 1);

        // A short run on purpose: in a long one the JIT's profile-guided passes can hide boxed enumerators.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(150, crowd.followers.Count + 1);    // still the whole crowd, still moving: the frames did the work
        Assert.IsType<RunnerMovingState>(crowd.leader!.stateMachine.CurrentState);
    }
}
