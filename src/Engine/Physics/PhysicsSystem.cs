using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The physics of one engine loop: a Jitter2 world stepped single-threaded with its deterministic solve order
/// (runs repeat exactly, in any process: the world's own pair order follows a hash seeded per process), the bodies
/// of every enabled <see cref="Rigidbody"/> and collider, and our own trigger pass. Each fixed step:
/// <list type="number">
/// <item>transform changes made by code reach the bodies (static and kinematic bodies follow their transforms;
/// a moved dynamic body is placed there), then continuous forces become velocity changes;</item>
/// <item>the world integrates (trigger shapes make no contacts);</item>
/// <item>dynamic bodies write their pose to their transforms;</item>
/// <item>collision calls (entered / stayed / exited) for contacts involving a dynamic body, in the order of the
/// pair's shape ids;</item>
/// <item>(contacts and triggers both honour the layer collision matrix: colliders on layers set to ignore
/// each other neither touch nor trigger);</item>
/// <item>the trigger pass: a sort-and-sweep over every collider's box finds the candidates, each tested exactly;
/// pairs new since the last step raise entered, kept pairs stayed, lost pairs exited; both sides are told,
/// each with the other collider.</item>
/// </list>
/// Jitter2's own narrow phase only runs for pairs with a dynamic body, so a kinematic runner in a static gate
/// would raise nothing there: that is why triggers are a pass of ours.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    const int CallTriggerEntered = 0, CallTriggerStayed = 1, CallTriggerExited = 2;
    const int CallCollisionEntered = 3, CallCollisionStayed = 4, CallCollisionExited = 5;

    readonly World world;
    readonly List<BodyHost> hosts = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<ulong, Collider> byShapeId = new();
    Vector3 gravity = new(0f, -9.81f, 0f);
    bool gravityDirty = true, disposed;
    int stamp;

    public PhysicsSystem()
    {
        world = new World();
        world.NarrowPhaseFilter = new ContactFilter(this);
        world.DynamicTree.Filter = ContactPossible;
        world.AllowDeactivation = true;
        world.SolveMode = SolveMode.Deterministic;
        rayPre = RayPre;
        rayPost = static r => r.Lambda > 1e-5f;
        if (GameLoop.HasCurrent) ReadLayerSettings();
    }

    // The world only makes contacts for pairs with a dynamic body; keeping the others (a crowd of kinematic
    // runners, the static level) out of the broadphase's pair set spares adding, removing and walking them every
    // step. A body that turns dynamic is put through the broadphase again (see MotionChanged) to find its pairs.
    static bool ContactPossible(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        return sa.RigidBody is not { MotionType: not MotionType.Dynamic } || sb.RigidBody is not { MotionType: not MotionType.Dynamic };
    }

    /// <summary>The physics of the current loop (made on first use).</summary>
    public static PhysicsSystem ForCurrentLoop() => GameLoop.Current.GetOrAddSystem<PhysicsSystem>();

    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; gravityDirty = true; }
    }

    /// <summary>Jitter bodies in the world (each rigid body, and each collider without one).</summary>
    public int BodyCount => hosts.Count;
    public int TriggerCount => triggers.Count;
    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int OverlapCount => pairs.Count;

    // ---------------- the step ----------------

    protected internal override void PhysicsStep(float dt)
    {
        if (disposed) return;
        StepWorld(dt);
        DispatchCollisions();
        TriggerPass();
    }

    // ---------------- calls to components ----------------

    // Bit i: call i (CallTriggerEntered ... CallCollisionExited) is overridden.
    static readonly OverrideMask physicsCalls = new(nameof(Component.OnTriggerEntered), nameof(Component.OnTriggerStayed), nameof(Component.OnTriggerExited),
        nameof(Component.OnCollisionEntered), nameof(Component.OnCollisionStayed), nameof(Component.OnCollisionExited));

    static int CallsOf(Type t) => physicsCalls.Of(t);

    static void Deliver(SceneObject o, int call, Collider? other, Collision? collision)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || (CallsOf(c.GetType()) & (1 << call)) == 0) continue;
            try
            {
                switch (call)
                {
                    case CallTriggerEntered: c.OnTriggerEntered(other!); break;
                    case CallTriggerStayed: c.OnTriggerStayed(other!); break;
                    case CallTriggerExited: c.OnTriggerExited(other!); break;
                    case CallCollisionEntered: c.OnCollisionEntered(collision!); break;
                    case CallCollisionStayed: c.OnCollisionStayed(collision!); break;
                    default: c.OnCollisionExited(collision!); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Physics call of {c}");
            }
        }
    }

    // ---------------- lifetime ----------------

    protected internal override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        foreach (var h in hosts)
        {
            if (h.Component is { } rb) rb.host = null;
            foreach (var c in h.Colliders) { c.host = null; c.shape = null; c.live = false; c.shapedSlot = c.triggerSlot = -1; }
        }
        hosts.Clear();
        triggers.Clear();
        shaped.Clear();
        foreach (var h in lagging) h.LagIndex = -1;
        lagging.Clear();
        pairs.Clear();
        world.Dispose();
    }
}
