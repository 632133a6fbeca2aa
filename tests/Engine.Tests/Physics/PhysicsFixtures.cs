using System.Numerics;
using Engine;
using Engine.Testing;

namespace Engine.Tests.PhysicsTests;

/// <summary>Writes down every trigger and collision call it gets, with the fixed-step number it came in.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<(string call, string other, int step)> Calls = new();
    public Action<CallRecorder, Collider>? OnEnter;

    protected override void OnTriggerEntered(Collider other) { Calls.Add(("enter", other.name, StepCounter.Steps)); OnEnter?.Invoke(this, other); }
    protected override void OnTriggerStayed(Collider other) => Calls.Add(("stay", other.name, StepCounter.Steps));
    protected override void OnTriggerExited(Collider other) => Calls.Add(("exit", other.name, StepCounter.Steps));
    protected override void OnCollisionEntered(Collision c) => Calls.Add(("hit", c.collider.name, StepCounter.Steps));
    protected override void OnCollisionExited(Collision c) => Calls.Add(("unhit", c.collider.name, StepCounter.Steps));

    public int Count(string call) => Calls.Count(c => c.call == call);
}

/// <summary>Counts fixed steps (it runs first in every step).</summary>
[ExecutionOrder(-1000)]
public sealed class StepCounter : Component
{
    public static int Steps;
    protected override void OnCreated() => Steps = 0;
    protected override void OnPhysicsStep() => Steps++;
}

/// <summary>Moves its object by position in every physics step, as a kinematic runner is moved.</summary>
public sealed class StepMover : Component
{
    public Vector3 perSecond;
    protected override void OnPhysicsStep() => transform.position += perSecond * Time.deltaTime;
}

public static class PhysicsScenes
{
    /// <summary>A host with one scene built by <paramref name="build"/>, loaded and with its first frame run.</summary>
    public static TestHost Play(Action<Scene> build)
    {
        var host = new TestHost(new[] { new SceneDefinition("Physics", scene => { new SceneObject("Steps", typeof(StepCounter)); build(scene); }) });
        host.LoadScene("Physics");
        host.Step();
        return host;
    }

    public static SceneObject Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        o.AddComponent<CallRecorder>();
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic, bool gravity = false)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }
}
