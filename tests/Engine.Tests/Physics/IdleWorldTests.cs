using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;
using static Engine.Tests.PhysicsTests.PhysicsScenes;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// A world holding only static ground and kinematic runners moved by code has nothing to simulate, and its step is
/// left out: what the physics answers must not show it.
/// </summary>
public class IdleWorldTests
{
    // Three runners on the ground, moved by position every step.
    static TestHost Crowd() => Play(_ =>
    {
        Box("Ground", new Vector3(0, -0.5f, 20), new Vector3(20, 1, 60));
        for (int i = 0; i < 3; i++)
        {
            var r = Box("Runner" + i, new Vector3(i * 3f, 0.5f, 0), Vector3.One);
            Body(r, kinematic: true);
            r.AddComponent<StepMover>().perSecond = new Vector3(0, 0, 1);
        }
    });

    static Rigidbody Runner(int i) => SceneObject.Find("Runner" + i)!.GetComponent<Rigidbody>()!;

    [Fact]
    public void Moving_runners_leave_the_world_idle_yet_rays_find_them_and_one_that_stops_still_falls_asleep()
    {
        using var host = Crowd();
        var physics = PhysicsSystem.ForCurrentLoop();
        host.StepSeconds(2f);   // new bodies, the ground among them, are awake for their first second
        Assert.True(physics.IdleSteps > 30, $"idle steps {physics.IdleSteps}");

        var at = Runner(1).transform.position;
        Assert.True(at.Z > 1.9f, $"the runner moved ({at})");
        Assert.True(Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Runner1", hit.collider.name);

        // A runner at rest counts towards sleep in the world's steps, so the world steps again until it sleeps.
        Runner(0).GetComponent<StepMover>()!.perSecond = Vector3.Zero;
        int idleAtStop = physics.IdleSteps;
        var stoppedAt = Time.fixedTime;
        while (!Runner(0).IsSleeping() && Time.fixedTime - stoppedAt < 3) host.Step();
        Assert.True(Runner(0).IsSleeping(), "a runner at rest falls asleep");
        Assert.InRange(Time.fixedTime - stoppedAt, 0.9, 1.2);
        Assert.Equal(idleAtStop, physics.IdleSteps);
        Assert.False(Runner(1).IsSleeping());

        host.StepSeconds(0.5f);
        Assert.True(physics.IdleSteps > idleAtStop, "asleep, it keeps the world idle no longer");
        Assert.True(Runner(0).IsSleeping());
    }

    [Fact]
    public void A_dynamic_body_dropped_on_an_idle_crowd_falls_and_hits_a_runner()
    {
        using var host = Crowd();
        var physics = PhysicsSystem.ForCurrentLoop();
        host.StepSeconds(1.5f);
        Assert.True(physics.IdleSteps > 0);

        var ball = new SceneObject("Ball");
        ball.transform.position = Runner(2).transform.position + new Vector3(0, 3, 0.6f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var calls = ball.AddComponent<CallRecorder>();
        Body(ball, kinematic: false, gravity: true);
        int idleAtDrop = physics.IdleSteps;
        host.StepSeconds(1.5f);

        Assert.Equal(idleAtDrop, physics.IdleSteps);
        Assert.True(ball.transform.position.Y < 2.5f, $"it falls ({ball.transform.position})");
        Assert.Contains(calls.Calls, c => c.call == "hit" && c.other == "Runner2");
        Assert.Contains(SceneObject.Find("Runner2")!.GetComponent<CallRecorder>()!.Calls, c => c.call == "hit" && c.other == "Ball");
    }
}
