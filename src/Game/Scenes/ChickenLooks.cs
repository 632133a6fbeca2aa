using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>
/// What a chicken looks like: a white body with a red comb, a yellow beak and yellow legs, facing +z. Apart from
/// the wings, which the runner's animations flap, its parts never move apart, so they are baked into two meshes
/// (made once, shared by every chicken): a chicken is four renderers, not seventeen, which a crowd of hundreds
/// feels in every frame and in its memory.
/// </summary>
public static class ChickenLooks
{
    static readonly Quaternion PointForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>One shape of the chicken; a named one stays a part of its own (the animations move it by its name).</summary>
    /// <remarks>A class: the lists and spreads over it then run on code shared with every other object list.</remarks>
    sealed record Shape(Mesh Mesh, Material Material, Vector3 Position, Vector3 Scale, Quaternion Rotation, string? Name = null);

    public static void Build(Transform model) => Dress(model, "whole", [.. Upper(0f), .. Lower()]);

    /// <summary>One of the two halves of the cut death model, split at the waist.</summary>
    public static void BuildHalf(Transform half, bool upper)
    {
        if (upper) Dress(half, "upper", Upper(-0.6f));
        else Dress(half, "lower", Lower());
    }

    static Shape S(Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        new(mesh, material, position, scale, rotation ?? Quaternion.Identity);

    static Shape[] Upper(float offset)
    {
        var o = new Vector3(0f, offset, 0f);
        return
        [
            S(Sphere, White, o + new Vector3(0f, 0.78f, 0.02f), new Vector3(0.82f, 0.55f, 0.95f)),     // breast
            S(Sphere, White, o + new Vector3(0f, 1.12f, 0.28f), new Vector3(0.48f, 0.5f, 0.48f)),      // head
            S(SmallSphere, Red, o + new Vector3(0f, 1.4f, 0.2f), new Vector3(0.1f, 0.18f, 0.14f)),     // comb
            S(SmallSphere, Red, o + new Vector3(0f, 1.42f, 0.3f), new Vector3(0.1f, 0.2f, 0.14f)),
            S(SmallSphere, Red, o + new Vector3(0f, 1.38f, 0.4f), new Vector3(0.1f, 0.15f, 0.12f)),
            S(SmallSphere, Red, o + new Vector3(0f, 0.96f, 0.5f), new Vector3(0.09f, 0.14f, 0.08f)),   // wattle
            S(Cone, Yellow, o + new Vector3(0f, 1.1f, 0.56f), new Vector3(0.16f, 0.2f, 0.12f), PointForward),  // beak
            S(SmallSphere, Black, o + new Vector3(-0.15f, 1.18f, 0.45f), new Vector3(0.07f)),          // eyes
            S(SmallSphere, Black, o + new Vector3(0.15f, 1.18f, 0.45f), new Vector3(0.07f)),
            S(Sphere, White, o + new Vector3(-0.42f, 0.68f, -0.02f), new Vector3(0.16f, 0.42f, 0.62f)) with { Name = "WingL" },
            S(Sphere, White, o + new Vector3(0.42f, 0.68f, -0.02f), new Vector3(0.16f, 0.42f, 0.62f)) with { Name = "WingR" },
        ];
    }

    static Shape[] Lower()
    {
        var shapes = new List<Shape>
        {
            S(Sphere, White, new Vector3(0f, 0.55f, 0f), new Vector3(0.86f, 0.5f, 1.0f)),                // belly
            S(Sphere, White, new Vector3(0f, 0.82f, -0.48f), new Vector3(0.3f, 0.46f, 0.26f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f)), // tail
        };
        foreach (var side in new[] { -1f, 1f })
        {
            shapes.Add(S(Cylinder, Yellow, new Vector3(0.15f * side, 0.17f, 0f), new Vector3(0.07f, 0.34f, 0.07f)));  // leg
            shapes.Add(S(Cube, Yellow, new Vector3(0.15f * side, 0.02f, 0.08f), new Vector3(0.16f, 0.04f, 0.24f)));    // foot
        }
        return [.. shapes];
    }

    /// <summary>
    /// A child per named shape; the other feathers baked into one shared mesh in the feathers' material (which the
    /// skins repaint); comb, beak, eyes and legs into another, each in its own colour, under a white material.
    /// </summary>
    static void Dress(Transform parent, string cut, Shape[] shapes)
    {
        // Loops rather than query operators, and parts that are objects rather than tuples: code over a struct is
        // compiled for it alone.
        var feathers = new List<MeshPart>();
        var trim = new List<MeshPart>();
        foreach (var s in shapes)
        {
            if (s.Name is { } name) Part(parent, name, s.Mesh, s.Material, s.Position, s.Scale, s.Rotation);
            else if (s.Material == White) feathers.Add(new MeshPart(s.Mesh, Place(s)));
            else trim.Add(new MeshPart(s.Mesh, Place(s), s.Material.color));
        }
        if (feathers.Count > 0)
            Part(parent, "Feathers", Cached($"chicken-{cut}-feathers", () => MeshFactory.Combine($"Chicken {cut} feathers", feathers)), White, Vector3.Zero);
        if (trim.Count > 0)
            Part(parent, "Trim", Cached($"chicken-{cut}-trim", () => MeshFactory.Combine($"Chicken {cut} trim", trim)), Trim, Vector3.Zero);
    }

    static Matrix4x4 Place(Shape s) => Maths.TRS(s.Position, s.Rotation, s.Scale);

    /// <summary>The material of the parts whose colours are in their vertices.</summary>
    static Material Trim => Lit("ChickenTrim", Color.white);
}
