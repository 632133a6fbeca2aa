using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;

namespace Engine.Desktop;

// Gathering mesh renderers into instanced batches per mesh and material, and skipping what lies outside the view.
internal sealed partial class ScenePainter
{
    readonly List<DrawEntry> drawList = new();
    readonly Dictionary<(Mesh, Material?), Batch> batchOf = new(BatchKeyComparer.Instance);
    readonly List<Batch> pending = new();
    readonly List<View> views = new();
    readonly List<Step> steps = new();
    // The frame's instance matrices, each batch's in one stretch.
    Matrix4x4[] matrices = new Matrix4x4[256];
    int matrixCount;
    bool prepared;
    readonly List<(Mesh, Material?)> stale = new();
    int frameNo;
    readonly Vector4[] cullPlanes = new Vector4[6];
    float lastUnlit = -1f, lastFlash = -1f;
    int unflushed;

    /// <summary>Renderers sharing a mesh and a material, drawn in one instanced call; kept from frame to frame.</summary>
    sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material? Material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count, LastFrame;
    }

    sealed class BatchKeyComparer : IEqualityComparer<(Mesh, Material?)>
    {
        public static readonly BatchKeyComparer Instance = new();
        public bool Equals((Mesh, Material?) a, (Mesh, Material?) b) => ReferenceEquals(a.Item1, b.Item1) && ReferenceEquals(a.Item2, b.Item2);
        public int GetHashCode((Mesh, Material?) k)
            => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1) * 31 + (k.Item2 is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item2));
    }

    /// <summary>
    /// One camera's part of the frame: its steps are <see cref="Steps"/> from <see cref="FirstStep"/>; a screen camera
    /// with a sky may draw it behind the first <see cref="SkyAfter"/> of them (-1 for any other camera).
    /// </summary>
    struct View
    {
        public Camera Camera;
        public int Width, Height, FirstStep, Steps, SkyAfter;
    }

    /// <summary>A batch of meshes (the matrices from <see cref="Start"/>), or another renderer drawn on its own.</summary>
    struct Step
    {
        public Renderer? Other;
        public Mesh Mesh;
        public Material? Material;
        public int Start, Count, Queue;
    }

    struct DrawEntry
    {
        public Renderer Renderer;
        public int Queue, Order;
        public bool IsMesh;
        public Matrix4x4 World;
    }

    void Gather(MeshRenderer mr, in Matrix4x4 world)
    {
        var mesh = mr.Mesh!;
        var key = (mesh, mr.sharedMaterial);
        if (!batchOf.TryGetValue(key, out var batch)) batchOf[key] = batch = new Batch { Mesh = mesh, Material = mr.sharedMaterial };
        if (batch.Count == 0) pending.Add(batch);
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(Mirror * world * Mirror);
        batch.LastFrame = frameNo;
    }

    /// <summary>The view's planes (normals inwards) as drawn: the camera's own, with the aspect of what is drawn into.</summary>
    void SetCullPlanes(Camera cam, int width, int height)
        => Camera.ExtractPlanes(cam.worldToCameraMatrix * cam.ProjectionFor(height > 0 ? width / (float)height : 1f), cullPlanes);

    /// <summary>False only when the mesh's box, placed in the world, lies wholly outside one of the view's planes.</summary>
    bool InView(in Bounds local, in Matrix4x4 w)
    {
        var c = Vector3.Transform(local.center, w);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(w.M11) * e.X + MathF.Abs(w.M21) * e.Y + MathF.Abs(w.M31) * e.Z,
            MathF.Abs(w.M12) * e.X + MathF.Abs(w.M22) * e.Y + MathF.Abs(w.M32) * e.Z,
            MathF.Abs(w.M13) * e.X + MathF.Abs(w.M23) * e.Y + MathF.Abs(w.M33) * e.Z);
        return Camera.BoxInPlanes(cullPlanes, c, ext);
    }

    // The batches gathered so far (of one queue) become steps, in the order they were begun.
    void EmitBatches(int queue)
    {
        foreach (var batch in pending)
        {
            if (matrixCount + batch.Count > matrices.Length) Array.Resize(ref matrices, Math.Max(matrices.Length * 2, matrixCount + batch.Count));
            batch.Transforms.AsSpan(0, batch.Count).CopyTo(matrices.AsSpan(matrixCount));
            steps.Add(new Step { Mesh = batch.Mesh, Material = batch.Material, Start = matrixCount, Count = batch.Count, Queue = queue });
            matrixCount += batch.Count;
            batch.Count = 0;
        }
        pending.Clear();
    }

    /// <summary>The colour a material tints its meshes with: its "_Color", white without one.</summary>
    static EColor ColorOf(Material? m) => m is not null && m.HasProperty("_Color") ? m.GetColor("_Color") : EColor.white;

    unsafe void DrawBatch(in Step batch)
    {
        var gpu = MeshFor(batch.Mesh);
        if (gpu.VertexCount == 0) return;
        var m = batch.Material;
        var color = ColorOf(m);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = C(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.mainTexture is Engine.Texture t ? textures.For(t) : white;
        float unlit = m is not null && m.shaderName is "Unlit" or "Particles" or "Sprite" ? 1f : 0f;
        float flash = m is not null && m.HasProperty("Hit_Opacity") ? 1f - m.GetFloat("Hit_Opacity") : 0f;
        if (unlit != lastUnlit) { Raylib.SetShaderValue(lit, locUnlit, unlit, ShaderUniformDataType.Float); lastUnlit = unlit; }
        if (flash != lastFlash) { Raylib.SetShaderValue(lit, locFlash, flash, ShaderUniformDataType.Float); lastFlash = flash; }
        if (FrameCapture.Current is not null) FrameCapture.Triangles += batch.Count * gpu.TriangleCount;
        if (FrameCapture.Recording)
            FrameCapture.Current!.Draws.Add(new(batch.Mesh, C(color), m?.mainTexture as Engine.Texture, unlit, flash, matrices[batch.Start..(batch.Start + batch.Count)]));
        fixed (Matrix4x4* transforms = &matrices[batch.Start])
            for (int start = 0; start < batch.Count;)
            {
                int room = Math.Max(1, (GpuFlush.Triangles - unflushed) / Math.Max(1, gpu.TriangleCount));
                int n = Math.Min(room, batch.Count - start);
                Raylib.DrawMeshInstanced(gpu, material, transforms + start, n);
                start += n;
                unflushed += n * gpu.TriangleCount;
                if (unflushed >= GpuFlush.Triangles) { GpuFlush.Flush(); unflushed = 0; }
            }
    }

    // Batches of meshes or materials no longer drawn would keep them alive; drop them after a while.
    void ForgetStaleBatches()
    {
        if (++frameNo % 120 != 0) return;
        foreach (var (key, batch) in batchOf) if (frameNo - batch.LastFrame > 120) stale.Add(key);
        foreach (var key in stale) batchOf.Remove(key);
        stale.Clear();
    }
}
