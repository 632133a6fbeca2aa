using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// The layer collision matrix: which layers' colliders touch and trigger each other.
public sealed partial class PhysicsSystem
{
    // Bit b of collides[a] is set when layer a and layer b meet; symmetric, all set by default.
    readonly uint[] collides = MakeMatrix();

    static uint[] MakeMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, ~0u);
        return m;
    }

    /// <summary>Reads the settings' ignored pairs into the matrix (once, when the system is made).</summary>
    void ReadLayerSettings()
    {
        foreach (var pair in EngineSettings.Current.ignoredLayerCollisions)
        {
            int a = LayerMask.NameToLayer(pair?.a ?? ""), b = LayerMask.NameToLayer(pair?.b ?? "");
            if (a < 0 || b < 0) { Log.Error($"The engine setting \"ignoredLayerCollisions\" names a layer that does not exist: \"{pair?.a}\" / \"{pair?.b}\"."); continue; }
            IgnoreLayerCollision(a, b, true);
        }
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are numbered 0 to 31.");
        if (ignore) { collides[layer1] &= ~(1u << layer2); collides[layer2] &= ~(1u << layer1); }
        else { collides[layer1] |= 1u << layer2; collides[layer2] |= 1u << layer1; }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (collides[layer1] & (1u << layer2)) == 0;

    bool LayersMeet(Collider a, Collider b) => (collides[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) != 0;

    /// <summary>Contacts the solver never sees: those of trigger shapes, and those between layers that do not meet.</summary>
    sealed class ContactFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape { Owner: var a } || shapeB is not ColliderShape { Owner: var b }) return true;
            return !a.isTrigger && !b.isTrigger && system.LayersMeet(a, b);
        }
    }
}
