using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws the rendering model: for each enabled camera (into its render texture, or onto the screen) the mesh
/// renderers through one lit shader (Lambert and Blinn with the sun and the ambient light, fog when on), then
/// sprites, lines, trails and particles unlit, then world labels and debug lines; and answers read-backs at the
/// end of the frame. The engine's axes are +Z forward (left-handed); the GPU's are right-handed, so every
/// position, direction and mesh is mirrored in Z on the way (and triangle winding reversed).
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    internal const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The mesh shader the painter draws with: like <see cref="LitVertex"/>, but each instance brings its own model
    /// matrix as a vertex attribute, so every renderer sharing a mesh and a material goes out in one draw. The normal
    /// matrix is the cofactor of the model matrix (the inverse transpose up to a scale, which the normalize removes),
    /// so stretched parts keep their shading without a per-vertex inverse.
    /// </summary>
    internal const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = dot(m[0], cof[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(handed * (cof * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    internal const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float flash;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            float diff = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float spec = diff > 0.0 ? pow(max(dot(n, h), 0.0), 32.0) * 0.3 : 0.0;
            vec3 c = unlit > 0.5 ? base.rgb : base.rgb * (ambient + lightColor * diff) + lightColor * spec;
            c = mix(c, vec3(1.0), clamp(flash, 0.0, 1.0));
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(0.001, fogRange.y - fogRange.x), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    readonly TextureCache textures;
    readonly Dictionary<Mesh, (RMesh mesh, int version)> meshes = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();
    readonly List<DrawEntry> drawList = new();
    readonly Dictionary<(Mesh, Material?), Batch> batchOf = new(BatchKeyComparer.Instance);
    readonly List<Batch> pending = new();
    readonly List<(Mesh, Material?)> stale = new();
    int frameNo;
    readonly Vector4[] cullPlanes = new Vector4[6];
    float lastUnlit = -1f, lastFlash = -1f;
    int unflushed;
    RShader lit;
    RMaterial material;
    int locLightDir, locLightColor, locAmbient, locViewPos, locUnlit, locFlash, locFogOn, locFogColor, locFogRange;
    Raylib_cs.Texture2D white;
    Camera3D current;
    Camera? currentCamera;
    readonly UiPainter labels;

    public ScenePainter(TextureCache textures, UiPainter labels) { this.textures = textures; this.labels = labels; }

    public void Init()
    {
        lit = Raylib.LoadShaderFromMemory(InstancedVertex, LitFragment);
        if (!Raylib.IsShaderValid(lit)) throw new InvalidOperationException("The lighting shader did not compile.");
        unsafe
        {
            // Instanced draws send the model matrices to the attribute at the model-matrix location.
            lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
            lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locFlash = Raylib.GetShaderLocation(lit, "flash");
        locFogOn = Raylib.GetShaderLocation(lit, "fogOn");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    static Vector3 Z(Vector3 v) => new(v.X, v.Y, -v.Z);

    static RColor C(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public RColor Background(GameLoop loop)
    {
        var cam = loop.GetSystem<RenderSystem>() is not null ? Camera.main : null;
        return cam is null ? new RColor(40, 44, 52, 255) : C(cam.backgroundColor);
    }

    /// <summary>Draws every camera's view; cameras with a render texture draw into it and their pixels are copied back.</summary>
    public void Draw(GameLoop loop)
    {
        var rs = loop.GetSystem<RenderSystem>();
        currentCamera = null;
        if (rs is null) return;
        rs.HostDraws = true;
        SetFrameUniforms(rs);
        foreach (var cam in rs.SortedCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            if (cam.targetTexture is { } rt)
            {
                var target = TargetFor(rt);
                Raylib.EndDrawing();
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(C(cam.backgroundColor));
                DrawCamera(rs, cam, rt.width, rt.height);
                Raylib.EndTextureMode();
                CopyBack(target, rt);
                Raylib.BeginDrawing();
                continue;
            }
            if (cam.clearFlags == CameraClearFlags.SolidColor && currentCamera is not null) Raylib.ClearBackground(C(cam.backgroundColor));
            DrawCamera(rs, cam, Screen.width, Screen.height);
            currentCamera = cam;
        }
    }

    void SetFrameUniforms(RenderSystem rs)
    {
        var sun = rs.Sun;
        var dir = sun is not null ? Z(sun.transform.forward) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lc = sun is not null ? sun.color * sun.intensity : EColor.white;
        var amb = RenderSettings.ambientLight;
        Raylib.SetShaderValue(lit, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locLightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFogOn, RenderSettings.fog ? 1 : 0, ShaderUniformDataType.Int);
        var fc = RenderSettings.fogColor;
        Raylib.SetShaderValue(lit, locFogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec2);
    }

    static Camera3D ToRaylib(Camera cam)
    {
        var t = cam.transform;
        var pos = Z(t.position);
        return new Camera3D
        {
            Position = pos,
            Target = pos + Z(t.forward),
            Up = Z(t.up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    void DrawCamera(RenderSystem rs, Camera cam, int width, int height)
    {
        current = ToRaylib(cam);
        Raylib.SetShaderValue(lit, locViewPos, current.Position, ShaderUniformDataType.Vec3);
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        Raylib.BeginMode3D(current);
        SetCullPlanes(cam, width, height);

        drawList.Clear();
        foreach (var r in rs.Renderers)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var entry = new DrawEntry { Renderer = r, Queue = r.sharedMaterial?.renderQueue ?? 2000, Order = r.sortingOrder };
            if (r is MeshRenderer mr)
            {
                // Meshes out of the view are skipped here: software GL pays for every vertex it is given.
                var mesh = mr.Mesh;
                if (mesh is null || mesh.vertexCount == 0) continue;
                entry.World = mr.transform.localToWorldMatrix;
                if (!InView(mesh.bounds, entry.World)) continue;
                entry.IsMesh = true;
            }
            drawList.Add(entry);
        }
        // Opaque first, then by queue and sorting order, so see-through things blend over what is behind them. Among
        // equals the order was never defined: meshes go first there, so they gather into as few batches as possible.
        CollectionsMarshal.AsSpan(drawList).Sort(static (a, b) =>
            a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : b.IsMesh.CompareTo(a.IsMesh));
        lastUnlit = lastFlash = -1f;
        unflushed = 0;
        int runQueue = int.MinValue, runOrder = int.MinValue;
        foreach (ref var e in CollectionsMarshal.AsSpan(drawList))
        {
            // Meshes of one queue and sorting order gather into batches; anything else, or the next queue or
            // order, draws what was gathered first.
            if (!e.IsMesh || e.Queue != runQueue || e.Order != runOrder) FlushBatches();
            runQueue = e.Queue; runOrder = e.Order;
            switch (e.Renderer)
            {
                case MeshRenderer mr: Gather(mr, e.World); break;
                case SpriteRenderer sr: DrawSprite(sr); break;
                case LineRenderer lr: DrawLine(lr); break;
                case TrailRenderer tr: DrawTrail(tr); break;
                case ParticleSystem ps: DrawParticles(ps); break;
            }
        }
        FlushBatches();
        ForgetStaleBatches();
        foreach (var line in DebugDraw.Current())
        {
            if (!line.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            Raylib.DrawLine3D(Z(line.Start), Z(line.End), C(line.Color));
            if (!line.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
        }
        Raylib.EndMode3D();

        // World labels: projected, drawn flat.
        labels.ScreenHeight = height;
        foreach (var wt in rs.Texts)
        {
            if (!wt.isActiveAndEnabled || string.IsNullOrEmpty(wt.text)) continue;
            DrawWorldText(cam, wt, width, height);
        }
    }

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

    void FlushBatches()
    {
        foreach (var batch in pending)
        {
            DrawBatch(batch);
            batch.Count = 0;
        }
        pending.Clear();
    }

    unsafe void DrawBatch(Batch batch)
    {
        var gpu = MeshFor(batch.Mesh);
        if (gpu.VertexCount == 0) return;
        var m = batch.Material;
        var color = m is null ? EColor.white : m.HasProperty("_Color") ? m.GetColor("_Color") : EColor.white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = C(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.mainTexture is Engine.Texture t ? textures.For(t) : white;
        float unlit = m is not null && m.shaderName is "Unlit" or "Particles" or "Sprite" ? 1f : 0f;
        float flash = m is not null && m.HasProperty("Hit_Opacity") ? 1f - m.GetFloat("Hit_Opacity") : 0f;
        if (unlit != lastUnlit) { Raylib.SetShaderValue(lit, locUnlit, unlit, ShaderUniformDataType.Float); lastUnlit = unlit; }
        if (flash != lastFlash) { Raylib.SetShaderValue(lit, locFlash, flash, ShaderUniformDataType.Float); lastFlash = flash; }
        fixed (Matrix4x4* transforms = batch.Transforms)
            for (int start = 0; start < batch.Count;)
            {
                int room = Math.Max(1, (FlushTriangles - unflushed) / Math.Max(1, gpu.TriangleCount));
                int n = Math.Min(room, batch.Count - start);
                Raylib.DrawMeshInstanced(gpu, material, transforms + start, n);
                start += n;
                unflushed += n * gpu.TriangleCount;
                if (unflushed >= FlushTriangles) { GlFlush(); unflushed = 0; }
            }
    }

    /// <summary>
    /// Software GL keeps every triangle of a frame binned in memory until the frame is flushed; a crowd packed into
    /// view can make that a hundred megabytes. Flushing after this many triangles hands them to the rasteriser and
    /// bounds it; an ordinary frame draws fewer and never flushes early.
    /// </summary>
    const int FlushTriangles = 32768;
    static bool canFlush = true;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlushNative();

    static void GlFlush()
    {
        if (!canFlush) return;
        try { GlFlushNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canFlush = false; }
    }

    // Batches of meshes or materials no longer drawn would keep them alive; drop them after a while.
    void ForgetStaleBatches()
    {
        if (++frameNo % 120 != 0) return;
        foreach (var (key, batch) in batchOf) if (frameNo - batch.LastFrame > 120) stale.Add(key);
        foreach (var key in stale) batchOf.Remove(key);
        stale.Clear();
    }

    RMesh MeshFor(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var have) && have.version == mesh.Version) return have.mesh;
        if (have.mesh.VertexCount > 0) Raylib.UnloadMesh(have.mesh);
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    internal static unsafe RMesh Upload(Mesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var col = mesh.colors; var tri = mesh.triangles;
        if (v.Length == 0 || v.Length > ushort.MaxValue || tri.Length < 3) return default;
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

    void DrawSprite(SpriteRenderer sr)
    {
        var s = sr.sprite;
        if (s is null) return;
        var tex = textures.For(s.texture);
        var m = sr.transform.localToWorldMatrix;
        var r = s.rect;
        Vector3 P(Vector2 local) => Z(Vector3.Transform(new Vector3(local, 0), m));
        var bl = s.LocalVertex(0); var br = s.LocalVertex(1); var tr = s.LocalVertex(2); var tl = s.LocalVertex(3);
        float u0 = r.x / tex.Width, u1 = r.xMax / tex.Width, v0 = 1f - r.yMax / tex.Height, v1 = 1f - r.y / tex.Height;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var (cr, cg, cb, ca) = sr.color.ToBytes();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        Rlgl.TexCoord2f(u0, v1); var a = P(bl); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); a = P(br); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v0); a = P(tr); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v0); a = P(tl); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    // A ribbon facing the camera between consecutive points, its width and colour blended along it: a line's from
    // its start to its end, a trail's from its tail (end) to its head (start). No delegates, so nothing per frame.
    void Ribbon(LineRenderer? line, TrailRenderer? trail)
    {
        int count = line?.positionCount ?? trail!.positionCount;
        if (count < 2) return;
        bool loop = line?.loop ?? false;
        float w0 = line?.startWidth ?? trail!.endWidth, w1 = line?.endWidth ?? trail!.startWidth;
        EColor c0 = line?.startColor ?? trail!.endColor, c1 = line?.endColor ?? trail!.startColor;
        var eye = current.Position;
        Rlgl.DisableBackfaceCulling();
        int segments = loop ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % count;
            var a = Z(line is not null ? line.GetWorldPosition(i) : trail!.GetPosition(i));
            var b = Z(line is not null ? line.GetWorldPosition(j) : trail!.GetPosition(j));
            float ta = i / (float)(count - 1), tb = Math.Min(1f, (i + 1) / (float)(count - 1));
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(Vector3.Normalize(dir), Vector3.Normalize(eye - a));
            if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            float wa = w0 + (w1 - w0) * ta, wb = w0 + (w1 - w0) * tb;
            var a1 = a + side * wa * 0.5f; var a2 = a - side * wa * 0.5f;
            var b1 = b + side * wb * 0.5f; var b2 = b - side * wb * 0.5f;
            var ca = C(EColor.LerpUnclamped(c0, c1, ta)); var cb = C(EColor.LerpUnclamped(c0, c1, tb));
            Rlgl.Begin((int)DrawMode.Triangles);
            V(a1, ca); V(a2, ca); V(b1, cb);
            V(b1, cb); V(a2, ca); V(b2, cb);
            Rlgl.End();
        }
        // Immediate vertices wait in rlgl's batch: draw them while culling is still off, or the ribbons facing
        // away from their winding are culled when the batch is drawn later.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void V(Vector3 p, RColor c) { Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    }

    void DrawLine(LineRenderer lr) => Ribbon(lr, null);

    void DrawTrail(TrailRenderer tr) => Ribbon(null, tr);

    void DrawParticles(ParticleSystem ps)
    {
        var local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        foreach (var p in ps.Particles)
        {
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            var c = EColor.LerpUnclamped(p.startColor, ps.endColor, p.Life01);
            Raylib.DrawBillboard(current, white, Z(pos), p.size, C(c));
        }
    }

    void DrawWorldText(Camera cam, WorldText wt, int width, int height)
    {
        var sp = cam.WorldToScreenPoint(wt.Position);
        if (sp.Z <= 0) return;
        // A line is characterSize x fontSize / 100 world units tall; measured on screen through the camera.
        var lineWorld = wt.characterSize * wt.fontSize / 100f;
        var up = cam.WorldToScreenPoint(wt.Position + cam.transform.up * lineWorld);
        var px = MathF.Abs(up.Y - sp.Y);
        if (px < 1f) return;
        var layout = TextLayoutEngine.Layout(wt.text, new TextSettings
        {
            font = Engine.Font.Default, size = px / Engine.Font.Default.LineHeightEm, color = wt.color, richText = true, alignment = TextAnchor.UpperLeft,
        });
        int h = (int)wt.anchor % 3, v = (int)wt.anchor / 3;
        float left = sp.X - layout.Width * h / 2f;
        float top = sp.Y + layout.Height * v / 2f;
        labels.DrawText(layout, left, top, 1f, 1f);
    }

    /// <summary>A world point on the screen (pixels, y up) through the camera last drawn to the screen; null behind it.</summary>
    public Vector2? WorldToScreen(Vector3 world)
    {
        var cam = currentCamera;
        if (cam is null || !cam.IsAlive()) return null;
        var p = cam.WorldToScreenPoint(world);
        return p.Z <= 0 ? null : new Vector2(p.X, p.Y);
    }

    public void DrawDebugOverlay() { }

    RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(rt.width, rt.height);
        targets[rt] = t;
        return t;
    }

    static unsafe void CopyBack(RenderTexture2D target, RenderTexture rt)
    {
        // GL's texture rows run bottom up, which is the engine's order already.
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var n = Math.Min(rt.Pixels.Length, img.Width * img.Height * 4);
        new ReadOnlySpan<byte>(img.Data, n).CopyTo(rt.Pixels);
        Raylib.UnloadImage(img);
        rt.MarkDrawn();
    }

    /// <summary>Answers the frame's read-back requests: render textures from their pixels, the screen from what was drawn.</summary>
    public unsafe void ServeReadBacks(GameLoop loop)
    {
        var rs = loop.GetSystem<RenderSystem>();
        if (rs is null || rs.PendingReadbacks.Count == 0) return;
        byte[]? screen = null;
        foreach (var req in rs.PendingReadbacks.ToArray())
        {
            if (req.IsDone) continue;
            if (req.Source is { } rt) { req.Fulfil((byte[])rt.Pixels.Clone()); continue; }
            if (screen is null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                int w = req.Width, h = req.Height;
                screen = new byte[w * h * 4];
                var src = (byte*)img.Data;
                // The screen image runs top down; the engine's pixels bottom up.
                for (int y = 0; y < Math.Min(h, img.Height); y++)
                    new ReadOnlySpan<byte>(src + (img.Height - 1 - y) * img.Width * 4, Math.Min(w, img.Width) * 4).CopyTo(screen.AsSpan(y * w * 4));
                Raylib.UnloadImage(img);
            }
            req.Fulfil((byte[])screen.Clone());
        }
    }

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        meshes.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        if (lit.Id != 0) Raylib.UnloadShader(lit);
        if (white.Id != 0) Raylib.UnloadTexture(white);
    }
}
