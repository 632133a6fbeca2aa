/*
 * Checks when a force added to a body takes effect and on which body. AddForce only stores the
 * push and the next physics step turns it into velocity, so the tests read velocities after
 * stepping the loop by hand.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsTests.PhysicsScenes;

namespace Engine.Tests.PhysicsTests;

public class PendingForceTests
{
    [Fact]
    public void A_copy_made_while_a_force_waits_neither_gets_it_nor_takes_it_from_the_original()
    {
        using var host = Play(_ =>
        {
            var ball = new SceneObject("Ball");
            ball.transform.position = new Vector3(0, 3, 0);
            ball.AddComponent<SphereCollider>();
            Body(ball, kinematic: false, gravity: false).mass = 0.5f;
        });
        var rb = SceneObject.Find("Ball")!.GetComponent<Rigidbody>()!;
        // Pushed in an earlier step too, so the original already holds its forces when copied.
        rb.AddForce(new Vector3(0, 0, 1));
        // With the frame as long as the fixed step, a loop step of 0.02 s advances physics by one
        // step.
        Time.fixedDeltaTime = 0.02f;
        host.Loop.Step(0.02f);
        var vz = rb.velocity.Z;

        rb.AddForce(new Vector3(10, 0, 0));
        // The copy is made between AddForce and the step, while the push along X is still waiting.
        var copy = EngineObject.Instantiate(rb.gameObject).GetComponent<Rigidbody>()!;
        copy.AddForce(new Vector3(0, 10, 0));
        host.Loop.Step(0.02f);

        // 10 N for 0.02 s on 0.5 kg gives 0.4 m/s; the range leaves room for damping.
        Assert.InRange(rb.velocity.X, 0.38f, 0.41f);
        Assert.Equal(0f, rb.velocity.Y, 4);
        Assert.InRange(rb.velocity.Z, vz - 0.001f, vz + 0.0001f); // damped a little, not pushed again
        // A waiting force copied along with the body would show here as about 0.4.
        Assert.Equal(0f, copy.velocity.X, 4);
        Assert.InRange(copy.velocity.Y, 0.38f, 0.41f);

        // Once applied, a force is gone: the next step adds nothing.
        host.Loop.Step(0.02f);
        Assert.InRange(rb.velocity.X, 0.38f, 0.41f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces()
    {
        using var host = Play(_ =>
        {
            var box = new SceneObject("Mover");
            box.AddComponent<BoxCollider>();
            Body(box, kinematic: true, gravity: false);
        });
        var rb = SceneObject.Find("Mover")!.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(100, 0, 0));
        rb.AddTorque(new Vector3(0, 100, 0));
        host.Step(5);
        // The mover was never placed, so an ignored push leaves it at the origin and unturned.
        Assert.Equal(Vector3.Zero, rb.position);
        Assert.Equal(Quaternion.Identity, rb.rotation);
    }
}
