/*
 * Checks rigid body behaviour by running small scenes through the engine's loop and comparing the
 * result with hand-worked figures. A test hands a build delegate to Play, gets back a host, finds
 * objects by name, steps the host and reads poses, velocities or recorded collision calls. Several
 * tests reuse the scene that Ball builds, either alone or inside a larger delegate. A step lasts
 * 1/30 s unless a test says otherwise, so step counts can be read as times. Time scale and fixed
 * step are static values on Time, set after the scene is built.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsTests.PhysicsScenes;

namespace Engine.Tests.PhysicsTests;

public class DynamicsTests
{
    /// <summary>
    /// The ground is 1 m thick and centred at -0.5, so its top lies at y = 0 and the ball comes to
    /// rest with its centre near 0.5. The height ranges in the tests below depend on these numbers,
    /// and the impulse and force figures on the mass of 0.5.
    /// </summary>
    static TestScene Ball(float bounciness = 0.6f, bool gravity = true) => new(scene =>
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().material = new PhysicsMaterial(bounciness);
        ball.AddComponent<CallRecorder>();
        var rb = Body(ball, kinematic: false, gravity);
        rb.mass = 0.5f;
    });

    /// <summary>
    /// Holds the build step unrun, so that the objects are created only when Play or an enclosing
    /// scene delegate invokes it.
    /// </summary>
    public sealed record TestScene(Action<Scene> Build);

    [Fact]
    public void A_dynamic_sphere_falls_bounces_on_a_static_box_and_comes_to_rest()
    {
        using var host = Play(Ball().Build);
        var ball = SceneObject.Find("Ball")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        var heights = new List<float>();
        // 240 steps are 8 s, enough for the bounces to die out before the last height is checked.
        for (int i = 0; i < 240; i++) { host.Step(); heights.Add(ball.transform.position.Y); }

        Assert.True(heights[5] < 3f, "it falls under gravity");
        // FindIndex gives -1 when no height qualifies, so the check for a positive index also
        // catches a ball that never came down.
        int bottom = heights.FindIndex(h => h < 0.6f);
        Assert.True(bottom > 0, "it reaches the ground");
        // Skipping to the first low sample leaves the 3 m start out of the maximum, so a peak
        // above 1 m can only come from the bounce.
        var peakAfter = heights.Skip(bottom).Take(40).Max();
        Assert.True(peakAfter > 1.0f, $"it bounces back up (peak {peakAfter})");
        Assert.InRange(heights[^1], 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f, $"it comes to rest ({rb.velocity})");

        var calls = ball.GetComponent<CallRecorder>()!.Calls;
        Assert.Contains(calls, c => c.call == "hit" && c.other == "Ground");
        // Both sides of a contact must be told, each with the other's name.
        Assert.Contains(SceneObject.Find("Ground")!.GetComponent<CallRecorder>()!.Calls, c => c.call == "hit" && c.other == "Ball");
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_a_force_over_the_step()
    {
        using var host = Play(Ball(gravity: false).Build);
        var rb = SceneObject.Find("Ball")!.GetComponent<Rigidbody>()!; // mass 0.5
        // Impulse divides by mass: 1 / 0.5 = 2 m/s, readable before any step. VelocityChange below
        // ignores mass, so 3 stays 3.
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.velocity.X, 4);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.velocity.Z, 4);

        var x0 = rb.position.X;
        host.Step(15); // 0.5 s
        // 2 m/s for 0.5 s is 1 m; the range lies mostly below that, which tolerates a small loss
        // of speed.
        Assert.InRange(rb.position.X - x0, 0.95f, 1.01f);

        // A force of 10 N for one 0.02 s step on 0.5 kg adds 0.4 m/s.
        var vx = rb.velocity.X;
        rb.AddForce(new Vector3(10, 0, 0));
        // Fixed step and frame time are made equal so that the force acts over one step of 0.02 s.
        Time.fixedDeltaTime = 0.02f;
        host.Loop.Step(0.02f);
        Assert.InRange(rb.velocity.X - vx, 0.38f, 0.41f);
    }

    [Fact]
    public void Torque_turns_a_free_body_and_not_a_frozen_one()
    {
        using var host = Play(scene =>
        {
            foreach (var (name, frozen) in new[] { ("Free", false), ("Frozen", true) })
            {
                var o = new SceneObject(name);
                o.transform.position = new Vector3(frozen ? 5 : -5, 5, 0);
                o.AddComponent<BoxCollider>();
                var rb = Body(o, kinematic: false);
                rb.freezeRotation = frozen;
            }
        });
        var free = SceneObject.Find("Free")!.GetComponent<Rigidbody>()!;
        var frozen = SceneObject.Find("Frozen")!.GetComponent<Rigidbody>()!;
        // Torque is given afresh before each step, and equally to both bodies, so freezeRotation
        // is the only setting that differs.
        for (int i = 0; i < 10; i++) { free.AddTorque(new Vector3(0, 2, 0)); frozen.AddTorque(new Vector3(0, 2, 0)); host.Step(); }
        Assert.True(free.angularVelocity.Y > 1f, $"torque spins it up ({free.angularVelocity})");
        // The dot product with identity is the cosine of half the turn, so below 0.99 means more
        // than about 16 degrees.
        Assert.True(Quaternion.Dot(free.transform.rotation, Quaternion.Identity) < 0.99f, "and the transform turns");
        Assert.Equal(Quaternion.Identity, frozen.transform.rotation);

        var before = free.angularVelocity.Y;
        free.AddTorque(new Vector3(0, -before, 0), ForceMode.VelocityChange);
        Assert.True(MathF.Abs(free.angularVelocity.Y) < 1e-4f);
    }

    [Fact]
    public void Nothing_moves_or_triggers_at_time_scale_zero()
    {
        using var host = Play(scene =>
        {
            Ball().Build(scene);
            // The gate spans y = 2.1 to 2.3 and the ball's underside starts at 2.5, so they begin
            // apart and an enter call needs real movement.
            Box("Gate", new Vector3(0, 2.2f, 0), new Vector3(2, 0.2f, 2), trigger: true);
        });
        Time.timeScale = 0f;
        var ball = SceneObject.Find("Ball")!;
        var y = ball.transform.position.Y;
        host.Step(60);
        Assert.Equal(y, ball.transform.position.Y);
        Assert.Empty(SceneObject.Find("Gate")!.GetComponent<CallRecorder>()!.Calls);
        Time.timeScale = 1f;
        host.Step(30);
        Assert.True(ball.transform.position.Y < y);
        Assert.Equal(1, SceneObject.Find("Gate")!.GetComponent<CallRecorder>()!.Count("enter"));
    }

    [Fact]
    public void Kinematic_switch_and_code_moves_reach_the_body()
    {
        using var host = Play(scene =>
        {
            Ball(bounciness: 0f).Build(scene);
        });
        var ball = SceneObject.Find("Ball")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        host.Step(30);
        Assert.Equal(3f, ball.transform.position.Y, 4); // held: no gravity on a kinematic body

        rb.isKinematic = false;
        host.Step(60);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);

        // Resting (maybe asleep) and moved by code: it falls again from there.
        ball.transform.position = new Vector3(2, 4, 0);
        // Three steps are 0.1 s. The upper bound fails if the body stays asleep at 4, the lower
        // one if it does not start its fall from there.
        host.Step(3);
        Assert.InRange(ball.transform.position.Y, 3.8f, 3.999f);
        Assert.Equal(2f, ball.transform.position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_resting_on_the_ground_that_turns_dynamic_lands_on_it_and_does_not_fall_through()
    {
        using var host = Play(scene => Ball(bounciness: 0f).Build(scene));
        var ball = SceneObject.Find("Ball")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        // The ball is placed while kinematic, so the pair is already close before the switch; the
        // contact must still begin once the body turns dynamic.
        ball.transform.position = new Vector3(0, 0.52f, 0); // already touching, while neither side could collide
        host.Step(30);
        rb.isKinematic = false;
        host.Step(90);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        Assert.Contains(ball.GetComponent<CallRecorder>()!.Calls, c => c.call == "hit" && c.other == "Ground");
    }

    [Fact]
    public void Raycast_reports_the_nearest_solid_hit_on_the_mask()
    {
        using var host = Play(scene =>
        {
            Box("Trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
            Box("OtherLayer", new Vector3(0, 0, 3), Vector3.One).layer = 8;
            Box("Near", new Vector3(0, 0, 5), Vector3.One);
            Box("Far", new Vector3(0, 0, 10), Vector3.One);
        });
        // Clears bit 8, the layer given to "OtherLayer", and keeps the other layers.
        int mask = Physics.AllLayers & ~(1 << 8);

        // The direction has length 2, yet the distance must come out in metres: the near face of
        // "Near" is at 5 - 0.5 = 4.5. The trigger at 2 and the masked box at 3 are passed over.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100f, mask));
        Assert.Equal("Near", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("OtherLayer", hit.collider.name);
        // The limit of 4 ends the ray short of the face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, mask));

        // Starting inside "Near": it is not hit, the next one is.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 100f, mask));
        Assert.Equal("Far", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);

        // A collider moved by code is found where it is now, before any step.
        SceneObject.Find("Far")!.transform.position = new Vector3(0, 5, 0);
        // Cast down from 10 onto a top face at 5.5, again 4.5 away.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out hit, 100f, mask));
        Assert.Equal("Far", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_every_step_is_hit_where_it_is_and_leaves_nothing_behind_when_destroyed()
    {
        using var host = Play(scene =>
        {
            // Bodies either side give the broadphase tree inner boxes that a stale entry would be found by.
            Box("Left", new Vector3(-20, 0, 0), Vector3.One);
            Box("Right", new Vector3(20, 0, 0), Vector3.One);
            var runner = Box("Runner", Vector3.Zero, Vector3.One);
            Body(runner, kinematic: true);
            runner.AddComponent<StepMover>().perSecond = new Vector3(0, 0, 8);
        });
        host.StepSeconds(1f);
        var runner = SceneObject.Find("Runner")!;
        float z = runner.transform.position.Z;
        Assert.True(z > 7f, $"the runner should have moved ({z})");

        Assert.True(Physics.Raycast(new Vector3(0, 10, z), -Vector3.UnitY, out var hit));
        Assert.Equal("Runner", hit.collider.name);
        Assert.Equal(9.5f, hit.distance, 3);
        // The runner began at the origin, so a hit here would mean its old place is still being
        // found.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));

        host.Step(3);
        // Counted while the runner still exists, so that its removal shows as exactly one body
        // fewer.
        int bodies = PhysicsSystem.ForCurrentLoop().BodyCount;
        // Read again because the extra steps moved the runner on; the last ray must aim at where
        // it stood when destroyed.
        z = runner.transform.position.Z;
        EngineObject.Destroy(runner);
        host.Step(3);
        Assert.Equal(bodies - 1, PhysicsSystem.ForCurrentLoop().BodyCount);
        Assert.False(Physics.Raycast(new Vector3(0, 10, z), -Vector3.UnitY, out _));
    }
}
