using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

// Engine meshes copied to the GPU (mirrored in Z), re-uploaded when their version moves on.
internal sealed partial class ScenePainter
{
    readonly GpuCopies<Mesh, RMesh> meshes = new(m => m.Version, Upload, m => { if (m.VertexCount > 0) Raylib.UnloadMesh(m); });

    /// <summary>Whether the mesh can be drawn at all: some triangles, and no more vertices than 16-bit indices reach.</summary>
    static bool Uploadable(Mesh mesh) => mesh.vertexCount > 0 && mesh.vertexCount <= ushort.MaxValue && mesh.triangles.Length >= 3;

    internal static unsafe RMesh Upload(Mesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var col = mesh.colors; var tri = mesh.triangles;
        if (!Uploadable(mesh)) return default;
        var gpu = new RMesh { VertexCount = v.Length, TriangleCount = tri.Length / 3 };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(v.Length * 4));
        gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(tri.Length / 3 * 3 * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            gpu.Vertices[i * 3] = v[i].X; gpu.Vertices[i * 3 + 1] = v[i].Y; gpu.Vertices[i * 3 + 2] = -v[i].Z;
            var nn = i < n.Length ? n[i] : Vector3.UnitY;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = -nn.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            gpu.TexCoords[i * 2] = t.X; gpu.TexCoords[i * 2 + 1] = 1f - t.Y;
            var c = i < col.Length ? col[i] : EColor.white;
            var (r, g, b, a) = c.ToBytes();
            gpu.Colors[i * 4] = r; gpu.Colors[i * 4 + 1] = g; gpu.Colors[i * 4 + 2] = b; gpu.Colors[i * 4 + 3] = a;
        }
        // Mirroring in Z turns the winding round; swap two corners of every triangle back.
        for (int k = 0; k + 2 < tri.Length; k += 3)
        {
            gpu.Indices[k] = (ushort)tri[k]; gpu.Indices[k + 1] = (ushort)tri[k + 2]; gpu.Indices[k + 2] = (ushort)tri[k + 1];
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
