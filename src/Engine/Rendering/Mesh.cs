using System.Numerics;

namespace Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone }

/// <summary>
/// Triangle geometry the host uploads: positions, normals, texture coordinates, optional vertex colours and
/// indices (three per triangle, fewer than 65536 vertices so 16-bit indices suffice). Front faces wind so that
/// cross(b - a, c - a) points out of the surface; seen through an engine camera (left-handed, +Z forward) they
/// are clockwise on screen. <see cref="Version"/> changes with every edit.
/// </summary>
public sealed class Mesh : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    Vector3[] vertexArray = [];
    Vector3[] normalArray = [];
    Vector2[] uvArray = [];
    Color[] colorArray = [];
    int[] triangleArray = [];

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public Vector3[] vertices { get => vertexArray; set { vertexArray = value ?? []; Version++; RecalculateBounds(); } }
    public Vector3[] normals { get => normalArray; set { normalArray = value ?? []; Version++; } }
    public Vector2[] uv { get => uvArray; set { uvArray = value ?? []; Version++; } }
    public Color[] colors { get => colorArray; set { colorArray = value ?? []; Version++; } }
    public int[] triangles
    {
        get => triangleArray;
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            foreach (var i in t) if ((uint)i >= (uint)vertexArray.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertexArray.Length} vertices.", nameof(value));
            triangleArray = t; Version++;
        }
    }

    public int vertexCount => vertexArray.Length;
    public Bounds bounds { get => boundsValue; set { boundsValue = value; BoundsVersion++; } }
    Bounds boundsValue;

    /// <summary>Counts box changes of any mesh (visibility's per-hierarchy reach is worked out again on one).</summary>
    internal static int BoundsVersion;
    public int Version { get; private set; }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0) { bounds = default; return; }
        var min = vertexArray[0]; var max = min;
        foreach (var v in vertexArray) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int i = 0; i + 2 < triangleArray.Length; i += 3)
        {
            int a = triangleArray[i], b = triangleArray[i + 1], c = triangleArray[i + 2];
            var f = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public void Clear()
    {
        triangleArray = []; vertexArray = []; normalArray = []; uvArray = []; colorArray = [];
        bounds = default; Version++;
    }

    static readonly Dictionary<PrimitiveType, Mesh> primitives = new();

    /// <summary>The shared generated mesh of a primitive (do not edit it; copy it with <see cref="MeshFactory"/> instead).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (primitives)
        {
            if (!primitives.TryGetValue(type, out var m)) primitives[type] = m = MeshFactory.Create(type);
            return m;
        }
    }
}
