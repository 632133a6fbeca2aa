using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

// Gathering mesh renderers into instanced batches per mesh and material, and skipping what lies outside the view.
internal sealed partial class ScenePainter
{
    readonly List<DrawEntry> drawList = new();
    readonly Dictionary<(Mesh, Material?), Batch> batchOf = new(BatchKeyComparer.Instance);
    readonly List<Batch> pending = new();
    readonly List<(Mesh, Material?)> stale = new();
    int frameNo;
    readonly Vector4[] cullPlanes = new Vector4[6];
    float lastUnlit = -1f, lastFlash = -1f;
    int unflushed;

    /// <summary>
    /// Renderers sharing a mesh and a material, drawn in one instanced call; kept from frame to frame. It holds
    /// their places in the draw list, not their matrices: those are written once, straight into the plan.
    /// </summary>
    sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material? Material;
        public int[] Entries = new int[8];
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
    /// A frame as the GL thread draws it, written down on the game's thread: per camera a view, each view a run
    /// of steps, and what the frame draws with (lighting, fog, sky, background). Nothing in it is read from the
    /// scene again while it is drawn, except the pixels of what <see cref="Sync"/> says must be uploaded or
    /// read back.
    /// </summary>
    internal sealed class FramePlan
    {
        public readonly List<View> Views = new();
        public readonly List<Step> Steps = new();
        // The frame's instance matrices, each batch's in one stretch.
        public Matrix4x4[] Matrices = new Matrix4x4[256];
        public int MatrixCount;
        /// <summary>The frame's other drawing: renderers drawn on their own, debug lines, labels, then the UI.</summary>
        public readonly DrawOps Ops;
        public bool HasScene;
        /// <summary>
        /// True when drawing it uploads a mesh or texture the GPU does not hold as it is now, or reads pixels
        /// back into the game: the game waits until it is drawn.
        /// </summary>
        public bool Sync => waits || Ops.Uploads;
        bool waits;

        /// <summary>Notes that drawing the plan reads the game's own objects (a mesh upload, a read-back).</summary>
        public void MustWait() => waits = true;
        public int Width, Height, UiStart, UiCount;
        public RColor Background, SkyTop, SkyHorizon;
        public Vector3 LightDir, LightColor, Ambient, FogColor;
        public int FogOn;
        public Vector2 FogRange;

        /// <summary>The GL thread's ticket for drawing it last, and the piece of work that draws it (the window host's).</summary>
        public long Ticket;
        public Action? Job;

        public FramePlan(TextureCache textures) => Ops = new DrawOps(textures);

        public void Clear()
        {
            // Clearing drops the references, so a plan keeps nothing of the scene alive.
            Views.Clear();
            Steps.Clear();
            Ops.Clear();
            MatrixCount = 0;
            HasScene = waits = false;
            UiStart = UiCount = 0;
        }
    }

    internal enum ViewClear : byte { None, Solid, Sky }

    /// <summary>
    /// One camera's part of the frame: its steps are <see cref="Steps"/> from <see cref="FirstStep"/>; a screen camera
    /// with a sky may draw it behind the first <see cref="SkyAfter"/> of them (-1 otherwise). Its debug lines and
    /// labels are recorded calls.
    /// </summary>
    internal struct View
    {
        public Camera3D Camera;
        public float Near, Far;
        /// <summary>The render texture drawn into, or null for the screen.</summary>
        public RenderTexture? Target;
        public ViewClear Clear;
        public RColor ClearColor;
        public int Width, Height, FirstStep, Steps, SkyAfter, DebugStart, DebugCount, LabelStart, LabelCount;
    }

    /// <summary>
    /// A batch of meshes (the matrices from <see cref="Start"/>) with what its material draws them with, or, when
    /// <see cref="Mesh"/> is null, a renderer drawn on its own as recorded calls.
    /// </summary>
    internal struct Step
    {
        public Mesh? Mesh;
        public int MeshVersion;
        public int Start, Count, Queue, OpsStart, OpsCount;
        public RColor Color;
        public Engine.Texture? Texture;
        public int TextureVersion;
        public float Unlit, Flash;
    }

    // Small on purpose: a crowd puts thousands in the list every frame, and the sort moves them. A mesh's world
    // matrix is read from its transform once, as its batch is written into the plan.
    struct DrawEntry
    {
        public Renderer Renderer;
        public int Queue, Order;
        public bool IsMesh;
    }

    void Gather(MeshRenderer mr, int entry)
    {
        var mesh = mr.Mesh!;
        var key = (mesh, mr.sharedMaterial);
        if (!batchOf.TryGetValue(key, out var batch)) batchOf[key] = batch = new Batch { Mesh = mesh, Material = mr.sharedMaterial };
        if (batch.Count == 0) pending.Add(batch);
        if (batch.Count == batch.Entries.Length) Array.Resize(ref batch.Entries, batch.Count * 2);
        batch.Entries[batch.Count++] = entry;
        batch.LastFrame = frameNo;
    }

    /// <summary>
    /// Room in the plan for <paramref name="more"/> matrices. Grown to a quarter over what is asked rather than
    /// doubled: the plans are two and each holds a matrix for every mesh in view.
    /// </summary>
    static void EnsureMatrices(FramePlan plan, int more)
    {
        int needed = plan.MatrixCount + more;
        if (needed <= plan.Matrices.Length) return;
        Array.Resize(ref plan.Matrices, Math.Max(needed + needed / 4, 256));
    }

    /// <summary>The view's planes (normals inwards) as drawn: the camera's own, with the aspect of what is drawn into.</summary>
    void SetCullPlanes(Camera cam, int width, int height)
        => Camera.ExtractPlanes(cam.worldToCameraMatrix * cam.ProjectionFor(height > 0 ? width / (float)height : 1f), cullPlanes);

    // The batches gathered so far (of one queue) become steps, in the order they were begun, each with what its
    // material draws it with as it is now.
    void EmitBatches(FramePlan plan, int queue)
    {
        foreach (var batch in pending)
        {
            EnsureMatrices(plan, batch.Count);
            var into = plan.Matrices.AsSpan(plan.MatrixCount, batch.Count);
            var entries = batch.Entries;
            var list = CollectionsMarshal.AsSpan(drawList);
            for (int i = 0; i < into.Length; i++)
                into[i] = Matrix4x4.Transpose(Mirror * list[entries[i]].Renderer.transform.localToWorldMatrix * Mirror);
            var m = batch.Material;
            var mesh = batch.Mesh;
            var step = new Step
            {
                Mesh = mesh, MeshVersion = mesh.Version, Start = plan.MatrixCount, Count = batch.Count, Queue = queue,
                Color = C(m is not null && m.HasProperty("_Color") ? m.GetColor("_Color") : EColor.white),
                Texture = m?.mainTexture as Engine.Texture,
                Unlit = m is not null && m.shaderName is "Unlit" or "Particles" or "Sprite" ? 1f : 0f,
                Flash = m is not null && m.HasProperty("Hit_Opacity") ? 1f - m.GetFloat("Hit_Opacity") : 0f,
            };
            if (step.Texture is { } t) step.TextureVersion = plan.Ops.VersionOf(t);
            if (!meshes.Holds(mesh)) plan.MustWait();
            if (Uploadable(mesh))
            {
                if (FrameCapture.Recording)
                    FrameCapture.Current!.Draws.Add(new(mesh, step.Color, step.Texture, step.Unlit, step.Flash, plan.Matrices[step.Start..(step.Start + step.Count)]));
            }
            plan.Steps.Add(step);
            plan.MatrixCount += batch.Count;
            batch.Count = 0;
        }
        pending.Clear();
    }

    unsafe void DrawBatch(FramePlan plan, in Step batch)
    {
        var gpu = meshes.For(batch.Mesh!, batch.MeshVersion);
        if (gpu.VertexCount == 0) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = batch.Color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = batch.Texture is { } t ? textures.For(t, batch.TextureVersion) : white;
        if (batch.Unlit != lastUnlit) { Raylib.SetShaderValue(lit, locUnlit, batch.Unlit, ShaderUniformDataType.Float); lastUnlit = batch.Unlit; }
        if (batch.Flash != lastFlash) { Raylib.SetShaderValue(lit, locFlash, batch.Flash, ShaderUniformDataType.Float); lastFlash = batch.Flash; }
        fixed (Matrix4x4* transforms = &plan.Matrices[batch.Start])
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
