using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Kinematic runners moved by position (and a few by <see cref="Rigidbody.MovePosition"/>) at a crowd's pace
/// into dynamic crates that fall onto the ground and among them, while some runners turn dynamic and fall: many
/// contacts between kinematic and dynamic bodies, begun and ended. With <c>decoy</c> an extra body far away is
/// made first, which shifts the physics library's own numbering of tree nodes and so the order in which it finds
/// and keeps pairs; what the course does (calls, poses) must not depend on that order. With <c>eager</c> every
/// runner is placed through the position setter (<see cref="PhysicsSystem.PlaceEagerly"/>): the lagging
/// broadphase entries must meet the same contacts.
/// </summary>
public sealed class ContactCourse : IDisposable
{
    public const float Dt = 0.02f;
    const int Crates = 30;

    readonly GameLoop loop;
    readonly PhysicsSystem physics;
    readonly List<Transform> runners = new();
    readonly List<Rigidbody> movers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<(int step, string what)> calls = new();
    int step;

    /// <param name="fastBall">Also a ball thrown into the crowd's front, crossing 0.8 m a step.</param>
    public ContactCourse(int runnerCount, bool decoy = false, bool eager = false, bool fastBall = false)
    {
        loop = new GameLoop(new GameLoopOptions { Seed = 1, RealTimeFollowsFrames = true });
        physics = loop.GetOrAddSystem<PhysicsSystem>();
        physics.PlaceEagerly = eager;
        if (decoy)
        {
            var far = new SceneObject("Decoy");
            far.transform.position = new Vector3(500, 0, -500);
            far.AddComponent<BoxCollider>();
        }
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 100);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 400);
        for (int i = 0; i < runnerCount; i++)
        {
            var r = new SceneObject("Runner" + i);
            r.transform.position = RunnerAt(i, 0f);
            var cap = r.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f; cap.height = 1.2f;
            var rb = r.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.freezeRotation = true;
            r.AddComponent<ContactLog>().Into(calls, () => step);
            runners.Add(r.transform);
            bodies.Add(rb);
            if (i % 25 == 0) movers.Add(rb);
        }
        for (int i = 0; i < Crates; i++)
        {
            var b = new SceneObject("Crate" + i);
            b.transform.position = new Vector3((i % 10 - 5) * 1.1f, 0.5f + (i / 10) * 1.5f, 12f + (i % 3) * 2f);
            b.AddComponent<BoxCollider>();
            bodies.Add(b.AddComponent<Rigidbody>());
            b.AddComponent<ContactLog>().Into(calls, () => step);
        }
        if (fastBall)
        {
            var ball = new SceneObject("Ball");
            ball.transform.position = new Vector3(0.35f, 0.6f, 60f);
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(0, 0, -40f);
            bodies.Add(rb);
            ball.AddComponent<ContactLog>().Into(calls, () => step);
        }
    }

    // Rows of 10, 0.7 m apart, moving 0.16 m a step (8 m/s): more than the tree's margin, so each step re-inserted them.
    static Vector3 RunnerAt(int i, float z) => new((i % 10 - 5) * 0.7f, 0.6f, (i / 10) * 0.7f + z);

    public void Step()
    {
        step++;
        float z = step * 0.16f;
        for (int i = 0; i < runners.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.isKinematic) continue;
            // Every so often a runner is knocked out of the crowd and falls as a dynamic body.
            if (i % 37 == 5 && step == 40 + i % 50) { rb.isKinematic = false; rb.velocity = new Vector3(0, 3f, 2f); continue; }
            if (movers.Contains(rb)) rb.MovePosition(RunnerAt(i, z));
            else runners[i].position = RunnerAt(i, z);
        }
        physics.PhysicsStep(Dt);
    }

    /// <summary>Collision calls so far (step, receiver, call, other).</summary>
    public IReadOnlyList<(int step, string what)> Calls => calls;

    /// <summary>Every body's pose now, as text to compare exactly.</summary>
    public string Poses()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.position; var q = b.rotation;
            sb.Append(System.FormattableString.Invariant($"{b.name} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n"));
        }
        return sb.ToString();
    }

    public void Dispose() => loop.Dispose();

    sealed class ContactLog : Component
    {
        List<(int, string)> into = null!;
        Func<int> step = null!;

        public void Into(List<(int, string)> list, Func<int> now) { into = list; step = now; }

        protected internal override void OnCollisionEntered(Collision c) => into.Add((step(), $"{name} hit {c.collider.name}"));
        protected internal override void OnCollisionStayed(Collision c) => into.Add((step(), $"{name} on {c.collider.name}"));
        protected internal override void OnCollisionExited(Collision c) => into.Add((step(), $"{name} left {c.collider.name}"));
    }
}
