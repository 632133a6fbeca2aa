/*
 * Checks which collider pairs raise trigger calls, and in which steps. Each test builds its scene
 * through Play, moves a runner against a gate by StepMover, by velocity or by hand, and then reads
 * the calls that the CallRecorder on each box wrote down. StepCounter supplies the step numbers
 * that let calls be matched to steps. The later tests change volumes while they overlap: switched
 * off and on, deactivated inside a callback, or reshaped.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsTests.PhysicsScenes;

namespace Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>
    /// How the runner moves and what body it has. The NoBody cases expect no calls, since a trigger
    /// pair needs a Rigidbody on at least one side.
    /// </summary>
    public enum Runner { Kinematic, Dynamic, NoBody }

    // A 1 m runner crosses a 2 m gate at the origin at 3 m/s, moved by position (kinematic, no body) or by velocity (dynamic).
    [Theory]
    [InlineData("trigger vs kinematic", Runner.Kinematic, false, true, false, false, 1, 1)]
    [InlineData("trigger vs dynamic", Runner.Dynamic, false, true, false, false, 1, 1)]
    [InlineData("two triggers, one kinematic", Runner.Kinematic, true, true, false, false, 1, 1)]
    [InlineData("kinematic trigger vs static solid", Runner.Kinematic, true, false, false, false, 1, 1)]
    [InlineData("two triggers, no body", Runner.NoBody, true, true, false, false, 0, 0)]
    [InlineData("static solid vs static trigger", Runner.NoBody, false, true, false, false, 0, 0)]
    [InlineData("two solids", Runner.Kinematic, false, false, false, false, 0, 0)]
    [InlineData("disabled collider", Runner.Kinematic, false, true, true, false, 0, 0)]
    [InlineData("inactive object", Runner.Kinematic, false, true, false, true, 0, 0)]
    public void Crossing_a_gate(string _, Runner kind, bool runnerTrigger, bool gateTrigger, bool runnerDisabled, bool runnerInactive, int enters, int exits)
    {
        using var host = Play(scene =>
        {
            Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), gateTrigger);
            var r = Box("Runner", new Vector3(-4, 0, 0), Vector3.One, runnerTrigger);
            // Body leaves gravity off by default, so the dynamic runner keeps its height and flies
            // straight through the gate.
            if (kind == Runner.Dynamic) Body(r, kinematic: false).velocity = new Vector3(3, 0, 0);
            else
            {
                if (kind == Runner.Kinematic) Body(r, kinematic: true);
                r.AddComponent<StepMover>().perSecond = new Vector3(3, 0, 0);
            }
            r.GetComponent<BoxCollider>()!.enabled = !runnerDisabled;
            // Done last, once the runner has its body, mover and collider settings.
            if (runnerInactive) r.SetActive(false);
        });
        // 3 s at 3 m/s carries the runner from x -4 to about 5. The boxes overlap only while its
        // centre is between -1.5 and 1.5, so it has fully left by then.
        host.StepSeconds(3f);

        var gate = SceneObject.Find("Gate")!.GetComponent<CallRecorder>()!;
        // The inactive runner is not looked up, and its own checks are skipped; the gate's counts
        // still cover that case.
        var runner = (runnerInactive ? null : SceneObject.Find("Runner"))?.GetComponent<CallRecorder>();
        Assert.Equal(enters, gate.Count("enter"));
        Assert.Equal(exits, gate.Count("exit"));
        if (runner is not null)
        {
            Assert.Equal(enters, runner.Count("enter"));
            Assert.Equal(exits, runner.Count("exit"));
            Assert.All(runner.Calls.Where(c => c.call is "enter" or "stay" or "exit"), c => Assert.Equal("Gate", c.other));
        }
        Assert.All(gate.Calls, c => Assert.Equal("Runner", c.other));
        // A centre past x 3 is well clear of the gate, so the body was not held at its face.
        if (kind == Runner.Dynamic) Assert.True(SceneObject.Find("Runner")!.transform.position.X > 3f, "a trigger must not stop a dynamic body");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Stay_is_raised_on_every_step_between_enter_and_exit()
    {
        using var host = Play(scene =>
        {
            Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var r = Box("Runner", new Vector3(-4, 0, 0), Vector3.One);
            Body(r, kinematic: true);
            r.AddComponent<StepMover>().perSecond = new Vector3(3, 0, 0);
        });
        host.StepSeconds(3f);
        var calls = SceneObject.Find("Runner")!.GetComponent<CallRecorder>()!.Calls;
        // Single also asserts that there is exactly one enter, and below exactly one exit.
        var enter = calls.Single(c => c.call == "enter").step;
        var exit = calls.Single(c => c.call == "exit").step;
        var stays = calls.Where(c => c.call == "stay").Select(c => c.step).ToList();
        // The stays must fill the gap without holes or repeats: enter in step 10 and exit in step
        // 13 would need stays in exactly 11 and 12.
        Assert.Equal(Enumerable.Range(enter + 1, exit - enter - 1), stays);
        // 1.5 m of overlap at 3 m/s is 0.5 s of 0.02 s steps, give or take the edges.
        Assert.InRange(exit - enter, 48, 52);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_position_raises_enter_and_exit_on_a_static_trigger()
    {
        using var host = Play(scene =>
        {
            Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            // No StepMover here, so the runner moves only when the test moves it.
            Body(Box("Runner", new Vector3(-4, 0, 0), Vector3.One), kinematic: true);
        });
        var runner = SceneObject.Find("Runner")!;
        var rb = runner.GetComponent<Rigidbody>()!;
        var gate = SceneObject.Find("Gate")!.GetComponent<CallRecorder>()!;

        // The move is carried out by a physics step, so the host must step before the enter can be
        // counted.
        rb.MovePosition(new Vector3(0, 0, 0));
        host.Step(2);
        Assert.Equal(1, gate.Count("enter"));
        Assert.Equal(Vector3.Zero, runner.transform.position);

        // This time the transform is written directly. The jump from 0 to 5 ends outside the gate,
        // and the exit must reach both sides.
        runner.transform.position = new Vector3(5, 0, 0);
        host.Step(2);
        Assert.Equal(1, gate.Count("exit"));
        Assert.Equal(1, runner.GetComponent<CallRecorder>()!.Count("exit"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_the_volume_off_and_on_raises_enter_again_and_no_exit(bool bySetActive)
    {
        using var host = Play(scene =>
        {
            Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            Body(Box("Runner", Vector3.Zero, Vector3.One), kinematic: true);
        });
        // The runner starts inside the gate, so enter comes without any crossing.
        host.Step(3);
        var gateObject = SceneObject.Find("Gate")!;
        var runner = SceneObject.Find("Runner")!.GetComponent<CallRecorder>()!;
        Assert.Equal(1, runner.Count("enter"));

        // Off and on within one frame, between two steps.
        if (bySetActive) { gateObject.SetActive(false); gateObject.SetActive(true); }
        else { var c = gateObject.GetComponent<BoxCollider>()!; c.enabled = false; c.enabled = true; }
        host.Step(3);
        // A second enter shows that switching the volume off drops the pair, even though no step
        // ran while it was off.
        Assert.Equal(2, runner.Count("enter"));

        // Off for a while: nothing at all, then enter again.
        gateObject.SetActive(false);
        var before = runner.Calls.Count;
        host.Step(5);
        // Comparing the whole call list rules out stay and exit as well as enter.
        Assert.Equal(before, runner.Calls.Count);
        gateObject.SetActive(true);
        host.Step(2);
        Assert.Equal(3, runner.Count("enter"));
        Assert.Equal(0, runner.Count("exit"));
    }

    [Fact]
    public void A_callback_may_deactivate_the_other_object_spawn_and_stop_time()
    {
        using var host = Play(scene =>
        {
            var g = Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            // The callback changes the world while trigger calls are being handed out: it
            // deactivates the other object, adds a new one and stops time.
            g.GetComponent<CallRecorder>()!.OnEnter = (self, other) =>
            {
                other.gameObject.SetActive(false);
                // At x 20 the new box is far from the gate and the runner, so it adds no calls to
                // the counts.
                Box("Spawned", new Vector3(20, 0, 0), Vector3.One, trigger: true);
                Time.timeScale = 0f;
            };
            var r = Box("Runner", new Vector3(-2, 0, 0), Vector3.One);
            Body(r, kinematic: true);
            r.AddComponent<StepMover>().perSecond = new Vector3(3, 0, 0);
        });
        // The runner starts 0.5 m short of contact and covers 0.06 m a step, so it enters after
        // about nine steps.
        host.Step(30);
        var runnerObject = SceneObject.Find("Spawned")!; // the spawn went into the scene
        Assert.NotNull(runnerObject);
        var gate = SceneObject.Find("Gate")!.GetComponent<CallRecorder>()!;
        Assert.Equal(1, gate.Count("enter"));
        // Deactivating the runner ends the pair without an exit, as switching off a volume does.
        Assert.Equal(0, gate.Count("stay") + gate.Count("exit"));
        Assert.Equal(0f, Time.timeScale);
        var stepsAtStop = StepCounter.Steps;
        host.Step(5);
        // At time scale 0 frames still run, but no physics step does.
        Assert.Equal(stepsAtStop, StepCounter.Steps);

        // The runner comes back while still inside: a new enter on both sides.
        var runner = FindInactive("Runner");
        runner.SetActive(true);
        // Without this no physics step would run and the pair would not be found. The callback
        // fires again on the new enter and sets the scale back to 0.
        Time.timeScale = 1f;
        host.Step(2);
        Assert.Equal(2, gate.Count("enter"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Goes through the scene's root objects, which include inactive ones. Single throws if no root
    /// or more than one has the name.
    /// </summary>
    static SceneObject FindInactive(string name)
        => SceneManager.GetActiveScene().GetRootGameObjects().Single(o => o.name == name);

    [Fact]
    public void Capsule_direction_and_object_scale_shape_the_volume()
    {
        using var host = Play(scene =>
        {
            var cap = new SceneObject("Capsule");
            var c = cap.AddComponent<CapsuleCollider>();
            // Direction 0 lays the capsule along X. With height 4 it reaches x -2 to 2, so it
            // covers the probe, which spans 1.5 to 1.7.
            c.isTrigger = true; c.radius = 0.25f; c.height = 4f; c.direction = 0;
            cap.AddComponent<CallRecorder>();
            var probe = Box("Probe", new Vector3(1.6f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
            Body(probe, kinematic: true);
            var scaled = Box("Scaled", new Vector3(0, 0, 6), Vector3.One, trigger: true);
            // Scaled by 4, the unit box reaches x 2 and covers Probe2 at 1.6 to 1.8; unscaled it
            // would end at 0.5. Depth 6 keeps this pair away from the capsule.
            scaled.transform.localScale = new Vector3(4, 1, 1);
            var probe2 = Box("Probe2", new Vector3(1.7f, 0, 6), new Vector3(0.2f, 0.2f, 0.2f));
            Body(probe2, kinematic: true);
        });
        host.Step(2);
        Assert.Equal(1, SceneObject.Find("Probe")!.GetComponent<CallRecorder>()!.Count("enter"));
        Assert.Equal(1, SceneObject.Find("Probe2")!.GetComponent<CallRecorder>()!.Count("enter"));

        // Turned along Y, the capsule no longer reaches the probe.
        SceneObject.Find("Capsule")!.GetComponent<CapsuleCollider>()!.direction = 1;
        host.Step(2);
        // Along X the capsule now reaches only its radius, 0.25, so the probe gets an exit
        // although neither object moved.
        Assert.Equal(1, SceneObject.Find("Probe")!.GetComponent<CallRecorder>()!.Count("exit"));
    }
}
