/*
 * Casts a ray by first bringing bodies and their tree entries up to the transforms, then letting
 * the tree test only colliders the pre-filter accepts. The mask travels to that filter through a
 * shared field, so casts must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;

namespace Engine;

// Raycasts against the world's tree.
public sealed partial class PhysicsSystem
{
    // Raycast filters are made once; the mask of the cast in progress is a field.
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int rayMask;

    // ---------------- raycasts ----------------

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // Written as a negation so a NaN distance fails too; directions shorter than 1e-6 cannot
        // be normalized reliably.
        if (disposed || !(maxDistance > 0f) || direction.LengthSquared() < 1e-12f) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        var d = Vector3.Normalize(direction);
        // Also refreshes lagging kinematic bodies, whose tree entries hold older poses.
        SyncTransforms();
        rayMask = layerMask;
        var tree = world.DynamicTree;
        bool found = float.IsFinite(maxDistance)
            ? tree.RayCast(origin.ToJ(), d.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), d.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape cs) return false;
        hit.collider = cs.Owner;
        // Since d has unit length, lambda is already the distance.
        hit.distance = lambda;
        hit.point = origin + d * lambda;
        var n = normal.ToV();
        // A near-zero normal would normalize to garbage, so the hit faces back along the ray.
        hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        return true;
    }

    /// <summary>
    /// A mask of 8 (1 &lt;&lt; 3) accepts layer 3 only.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy)
        => proxy is ColliderShape { Owner: var c } && c.live && !c.isTrigger && (rayMask & (1 << (c.gameObject.layer & 31))) != 0;
}
