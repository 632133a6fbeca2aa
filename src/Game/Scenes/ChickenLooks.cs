using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>What a chicken looks like: a white body with a red comb, a yellow beak and yellow legs, facing +z.</summary>
public static class ChickenLooks
{
    static readonly Quaternion PointForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static void Build(Transform model)
    {
        Upper(model);
        Lower(model);
    }

    /// <summary>One of the two halves of the cut death model, split at the waist.</summary>
    public static void BuildHalf(Transform half, bool upper)
    {
        if (upper) Upper(half, offset: -0.6f);
        else Lower(half);
    }

    static void Upper(Transform t, float offset = 0f)
    {
        var o = new Vector3(0f, offset, 0f);
        Part(t, "Breast", Sphere, White, o + new Vector3(0f, 0.78f, 0.02f), new Vector3(0.82f, 0.55f, 0.95f));
        Part(t, "Head", Sphere, White, o + new Vector3(0f, 1.12f, 0.28f), new Vector3(0.48f, 0.5f, 0.48f));
        Part(t, "Comb1", SmallSphere, Red, o + new Vector3(0f, 1.4f, 0.2f), new Vector3(0.1f, 0.18f, 0.14f));
        Part(t, "Comb2", SmallSphere, Red, o + new Vector3(0f, 1.42f, 0.3f), new Vector3(0.1f, 0.2f, 0.14f));
        Part(t, "Comb3", SmallSphere, Red, o + new Vector3(0f, 1.38f, 0.4f), new Vector3(0.1f, 0.15f, 0.12f));
        Part(t, "Wattle", SmallSphere, Red, o + new Vector3(0f, 0.96f, 0.5f), new Vector3(0.09f, 0.14f, 0.08f));
        Part(t, "Beak", Cone, Yellow, o + new Vector3(0f, 1.1f, 0.56f), new Vector3(0.16f, 0.2f, 0.12f), PointForward);
        Part(t, "EyeL", SmallSphere, Black, o + new Vector3(-0.15f, 1.18f, 0.45f), new Vector3(0.07f));
        Part(t, "EyeR", SmallSphere, Black, o + new Vector3(0.15f, 1.18f, 0.45f), new Vector3(0.07f));
        Part(t, "WingL", Sphere, White, o + new Vector3(-0.42f, 0.68f, -0.02f), new Vector3(0.16f, 0.42f, 0.62f));
        Part(t, "WingR", Sphere, White, o + new Vector3(0.42f, 0.68f, -0.02f), new Vector3(0.16f, 0.42f, 0.62f));
    }

    static void Lower(Transform t)
    {
        Part(t, "Belly", Sphere, White, new Vector3(0f, 0.55f, 0f), new Vector3(0.86f, 0.5f, 1.0f));
        Part(t, "Tail", Sphere, White, new Vector3(0f, 0.82f, -0.48f), new Vector3(0.3f, 0.46f, 0.26f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(t, side < 0 ? "LegL" : "LegR", Cylinder, Yellow, new Vector3(0.15f * side, 0.17f, 0f), new Vector3(0.07f, 0.34f, 0.07f));
            Part(t, side < 0 ? "FootL" : "FootR", Cube, Yellow, new Vector3(0.15f * side, 0.02f, 0.08f), new Vector3(0.16f, 0.04f, 0.24f));
        }
    }
}
