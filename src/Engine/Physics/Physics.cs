using System.Numerics;

namespace Engine;

/// <summary>
/// The physics facade: global gravity, raycasts, layer masks and the layer collision matrix. Layers are the
/// objects' <c>layer</c> numbers (0..31, named by <see cref="LayerMask"/>); a mask has bit <c>1 &lt;&lt; layer</c>
/// set for every layer it takes. The matrix starts from the engine settings' "ignoredLayerCollisions".
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>Gravity for every dynamic body that uses it (default (0, -9.81, 0)); kept per engine loop.</summary>
    public static Vector3 gravity
    {
        get => PhysicsSystem.ForCurrentLoop().Gravity;
        set => PhysicsSystem.ForCurrentLoop().Gravity = value;
    }

    /// <summary>
    /// Casts a ray and reports the nearest solid collider within <paramref name="maxDistance"/> on a layer of
    /// <paramref name="layerMask"/>. Triggers are skipped, and so is a collider the ray starts inside.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => PhysicsSystem.ForCurrentLoop().Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => PhysicsSystem.ForCurrentLoop().Raycast(origin, direction, maxDistance, layerMask, out _);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => PhysicsSystem.ForCurrentLoop().Raycast(ray.origin, ray.direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => PhysicsSystem.ForCurrentLoop().Raycast(ray.origin, ray.direction, maxDistance, layerMask, out _);

    /// <summary>Pushes transform changes made by code to the bodies now (steps and raycasts do it themselves).</summary>
    public static void SyncTransforms() => PhysicsSystem.ForCurrentLoop().SyncTransforms();

    /// <summary>Sets whether colliders of the two layers ignore each other (no contacts, no trigger calls); kept per engine loop.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => PhysicsSystem.ForCurrentLoop().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => PhysicsSystem.ForCurrentLoop().GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The mask holding exactly the given layers.</summary>
    public static int LayerMaskOf(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }
}
