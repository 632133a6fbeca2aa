/*
 * Hands out shared materials and meshes, and builds scene objects that draw them. Lit and Cached
 * look up a string key in the current game loop's Set and create the asset only on a miss, so
 * later requests for that key get the same instance. The named colours and shapes are fixed keys
 * over those two, and Part attaches a mesh and a material to a new child object.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The run's shared flat-coloured materials and the helper that hangs a mesh on an object.</summary>
public static class Palette
{
    sealed class Set
    {
        public readonly Dictionary<string, Material> Materials = new();
        public readonly Dictionary<string, Mesh> Meshes = new();
    }

    static Set Shared => GameLoop.Current.GetService(() => new Set());

    /// <summary>
    /// The name alone is the key: a second call with the same name and another colour returns the
    /// first material, its colour unchanged.
    /// </summary>
    public static Material Lit(string name, Color color)
    {
        var set = Shared;
        if (set.Materials.TryGetValue(name, out var m)) return m;
        m = new Material("Lit") { name = name, color = color };
        set.Materials[name] = m;
        return m;
    }

    /// <summary>
    /// ChickenSkins.Paint finds the feathers of a death model by comparing with this instance, so a
    /// part drawn in White gets recoloured there.
    /// </summary>
    public static Material White => Lit("ChickenWhite", new Color(0.97f, 0.96f, 0.93f, 1f));
    public static Material Red => Lit("CombRed", new Color(0.86f, 0.1f, 0.12f, 1f));
    public static Material Yellow => Lit("BeakYellow", new Color(1f, 0.78f, 0.1f, 1f));
    public static Material Black => Lit("EyeBlack", new Color(0.05f, 0.05f, 0.05f, 1f));
    public static Material Gold => Lit("Gold", new Color(1f, 0.8f, 0.15f, 1f));

    public static Mesh Cached(string key, Func<Mesh> make)
    {
        var set = Shared;
        if (!set.Meshes.TryGetValue(key, out var mesh)) set.Meshes[key] = mesh = make();
        return mesh;
    }

    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3? localScale = null, Quaternion? localRotation = null)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(parent, false);
        part.transform.localPosition = localPosition;
        part.transform.localScale = localScale ?? Vector3.One;
        part.transform.localRotation = localRotation ?? Quaternion.Identity;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = material;
        return part;
    }

    /// <summary>
    /// Radius 0.5 makes the sphere one unit across, so a Part's localScale reads as its size in the
    /// parent's units: 0.09 gives a ball 0.09 wide.
    /// </summary>
    public static Mesh Sphere => Cached("sphere", () => MeshFactory.Sphere(0.5f, 16, 12));
    /// <summary>A coarser sphere for parts only a few pixels across (a crowd draws a dozen of them per chicken).</summary>
    public static Mesh SmallSphere => Cached("sphere-small", () => MeshFactory.Sphere(0.5f, 8, 6));
    public static Mesh Cube => Cached("cube", () => MeshFactory.Box(Vector3.One));
    public static Mesh Cone => Cached("cone", () => MeshFactory.Cone(0.5f, 1f, 16));
    public static Mesh Cylinder => Cached("cylinder", () => MeshFactory.Cylinder(0.5f, 1f, 16));
}
