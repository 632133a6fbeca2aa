using System.Numerics;

namespace Engine;

/// <summary>
/// Generated meshes, centred on the origin. Default sizes: cube 1; sphere diameter 1; capsule radius 0.5,
/// height 2 along Y; cylinder radius 0.5, height 2; cone base radius 0.5, height 1, apex up; plane 10 x 10 in XZ
/// facing +Y; quad 1 x 1 in XY facing -Z (towards a camera that looks along +Z).
/// </summary>
public static class MeshFactory
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f),
        PrimitiveType.Capsule => Capsule(0.5f, 2f),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveType.Cone => Cone(0.5f, 1f),
        PrimitiveType.Plane => Plane(10f, 10f, 10),
        _ => Quad(1f, 1f),
    };

    // Plain growing arrays rather than lists of vectors, whose list code would be compiled for them alone:
    // every built-in mesh is made once, when the first scene is built.
    sealed class Builder
    {
        Vector3[] v = new Vector3[64], n = new Vector3[64];
        Vector2[] uv = new Vector2[64];
        public int Count { get; private set; }
        public readonly List<int> T = new();

        public int Add(Vector3 vertex, Vector3 normal, Vector2 texture)
        {
            if (Count == v.Length)
            {
                int size = Count * 2;
                var nv = new Vector3[size]; var nn = new Vector3[size]; var nuv = new Vector2[size];
                Array.Copy(v, nv, Count); Array.Copy(n, nn, Count); Array.Copy(uv, nuv, Count);
                v = nv; n = nn; uv = nuv;
            }
            v[Count] = vertex; n[Count] = normal; uv[Count] = texture;
            return Count++;
        }

        // Adds the triangle wound so that its face normal agrees with the vertices' normals; drops slivers.
        public void Tri(int a, int b, int c)
        {
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (f.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(f, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public Mesh Build(string name)
        {
            var vertices = new Vector3[Count]; var normals = new Vector3[Count]; var uvs = new Vector2[Count];
            Array.Copy(v, vertices, Count); Array.Copy(n, normals, Count); Array.Copy(uv, uvs, Count);
            var m = new Mesh(name) { vertices = vertices };
            m.normals = normals;
            m.uv = uvs;
            m.triangles = T.ToArray();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h; var du = u * h; var dv = v * h;
            int i0 = b.Add(c - du - dv, n, new(0, 0)), i1 = b.Add(c + du - dv, n, new(1, 0));
            int i2 = b.Add(c + du + dv, n, new(1, 1)), i3 = b.Add(c - du + dv, n, new(0, 1));
            b.Tri(i0, i1, i2); b.Tri(i0, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new(s / (float)segments, 1f - r / (float)rings));
            }
        }
        Grid(b, rings, segments);
        return b.Build("Sphere");
    }

    // Quads between consecutive rows of (cols + 1) vertices, starting at `first`.
    static void Grid(Builder b, int rows, int cols, int first = 0)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                int a = first + r * (cols + 1) + s, c = a + cols + 1;
                b.Tri(a, c, c + 1); b.Tri(a, c + 1, a + 1);
            }
    }

    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        var b = new Builder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = 0;
        // Top cap, then bottom cap: each ring of the hemisphere shifted by +/- half along Y.
        for (int part = 0; part < 2; part++)
            for (int r = 0; r <= capRings; r++)
            {
                float theta = part == 0 ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings;
                float y0 = part == 0 ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float phi = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, y0, 0);
                    b.Add(p, n, new(s / (float)segments, (p.Y / MathF.Max(height, 1e-6f)) + 0.5f));
                }
                rows++;
            }
        Grid(b, rows - 1, segments);
        var m = b.Build("Capsule");
        return m;
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Add(n * radius + new Vector3(0, row == 0 ? h : -h, 0), n, new(s / (float)segments, row == 0 ? 1 : 0));
            }
        Grid(b, 1, segments);
        Disc(b, radius, h, Vector3.UnitY, segments);
        Disc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    static void Disc(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n, new(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        var b = new Builder();
        float h = height * 0.5f;
        float slant = MathF.Sqrt(radius * radius + height * height);
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(phi) * height / slant, radius / slant, MathF.Sin(phi) * height / slant));
            b.Add(new Vector3(0, h, 0), n, new(s / (float)segments, 1));
            b.Add(new Vector3(MathF.Cos(phi) * radius, -h, MathF.Sin(phi) * radius), n, new(s / (float)segments, 0));
        }
        for (int s = 0; s < segments; s++) b.Tri(s * 2, s * 2 + 1, s * 2 + 3);
        Disc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        var b = new Builder();
        int n = Math.Max(1, subdivisions);
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                b.Add(new Vector3((x / (float)n - 0.5f) * width, 0, (z / (float)n - 0.5f) * depth), Vector3.UnitY, new(x / (float)n, z / (float)n));
        Grid(b, n, n);
        return b.Build("Plane");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        float w = width * 0.5f, h = height * 0.5f;
        int a = b.Add(new(-w, -h, 0), n, new(0, 0)), c = b.Add(new(w, -h, 0), n, new(1, 0));
        int d = b.Add(new(w, h, 0), n, new(1, 1)), e = b.Add(new(-w, h, 0), n, new(0, 1));
        b.Tri(a, c, d); b.Tri(a, d, e);
        return b.Build("Quad");
    }

    /// <summary>
    /// One mesh holding every part, each placed by its matrix (as a child's local matrix places it in its parent):
    /// positions moved, normals turned by the matrix's inverse transpose and renormalised, texture coordinates
    /// kept, vertex colours kept (white where a part has none), and a part whose matrix mirrors has its triangles
    /// rewound so its faces still point out. Parts that draw alike can so go out as one renderer.
    /// </summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts)
    {
        var list = new List<MeshPart>();
        foreach (var (mesh, transform) in parts) list.Add(new MeshPart(mesh, transform));
        return Combine(name, list);
    }

    /// <summary>
    /// As <see cref="Combine(string, IEnumerable{ValueTuple{Mesh, Matrix4x4}})"/>, each part's vertex colours tinted
    /// by its colour: parts of different flat colours drawn by one renderer whose material is white.
    /// </summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh mesh, Matrix4x4 transform, Color color)> parts)
    {
        var list = new List<MeshPart>();
        foreach (var (mesh, transform, color) in parts) list.Add(new MeshPart(mesh, transform, color));
        return Combine(name, list);
    }

    // Plain loops over parts that are objects: the query operators' code, and a list's, is compiled anew for
    // each struct it runs over, and every chicken cut and level piece is combined as its scene is first built.
    /// <summary>As the overloads above, from parts each with or without a tint.</summary>
    public static Mesh Combine(string name, IReadOnlyList<MeshPart> list)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false;
        for (int k = 0; k < list.Count; k++)
        {
            var part = list[k];
            vertexCount += part.Mesh.vertexCount;
            indexCount += part.Mesh.triangles.Length;
            anyColors |= part.Mesh.colors.Length > 0 || part.Tint is not null;
        }
        if (vertexCount > 65535) throw new ArgumentException($"The parts hold {vertexCount} vertices; a mesh holds at most 65535.", "parts");
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = anyColors ? new Color[vertexCount] : [];
        var t = new int[indexCount];
        int at = 0, ti = 0;
        for (int k = 0; k < list.Count; k++)
        {
            var part = list[k];
            var mesh = part.Mesh; var m = part.Transform; var tint = part.Tint;
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            var src = mesh.vertices; var sn = mesh.normals; var suv = mesh.uv; var sc = mesh.colors;
            for (int i = 0; i < src.Length; i++)
            {
                v[at + i] = Vector3.Transform(src[i], m);
                var turned = i < sn.Length ? Vector3.TransformNormal(sn[i], normalMatrix) : Vector3.Zero;
                n[at + i] = turned.LengthSquared() > 0f ? Vector3.Normalize(turned) : Vector3.UnitY;
                if (i < suv.Length) uv[at + i] = suv[i];
                if (anyColors) colors[at + i] = (i < sc.Length ? sc[i] : Color.white) * (tint ?? Color.white);
            }
            bool mirrored = m.GetDeterminant() < 0f;
            var tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                t[ti++] = at + tris[i];
                t[ti++] = at + (mirrored ? tris[i + 2] : tris[i + 1]);
                t[ti++] = at + (mirrored ? tris[i + 1] : tris[i + 2]);
            }
            at += src.Length;
        }
        var combined = new Mesh(name) { vertices = v };
        combined.normals = n;
        combined.uv = uv;
        combined.colors = colors;
        combined.triangles = t;
        return combined;
    }
}

/// <summary>One part of a combined mesh (<see cref="MeshFactory.Combine(string, IReadOnlyList{MeshPart})"/>): its mesh, where its matrix places it and the colour its vertex colours are tinted by, if any.</summary>
public sealed class MeshPart(Mesh mesh, Matrix4x4 transform, Color? tint = null)
{
    public Mesh Mesh { get; } = mesh;
    public Matrix4x4 Transform { get; } = transform;
    public Color? Tint { get; } = tint;
}
