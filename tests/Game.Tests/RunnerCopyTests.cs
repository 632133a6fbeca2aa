using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

public class RunnerCopyTests
{
    // A runner makes its states as it needs them; a copy of one that already has some must not run on them.
    [Fact]
    public void A_copy_of_a_running_chicken_moves_on_states_of_its_own()
    {
        using var game = new GameHost();
        game.StartLevel();
        var leader = game.Crowd.leader!;
        var original = EngineObject.Instantiate(game.Assets.Classic.template, Vector3.Zero, Quaternion.Identity).GetComponent<Runner>()!;
        game.Host.Step();
        original.Join(leader);
        var moving = original.movingState;
        game.Host.Step(20);

        var copy = EngineObject.Instantiate(original.gameObject, new Vector3(2f, 0f, 0f), Quaternion.Identity).GetComponent<Runner>()!;
        game.Host.Step();
        Assert.IsType<RunnerWaitingState>(copy.stateMachine.CurrentState);
        Assert.Same(copy, ((RunnerState)copy.stateMachine.CurrentState).runner);
        Assert.NotSame(moving, copy.movingState);
        Assert.Same(copy, copy.movingState.runner);
        Assert.Same(original, original.movingState.runner);
    }
}
