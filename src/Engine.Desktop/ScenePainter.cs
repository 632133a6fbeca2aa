using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws the rendering model: for each enabled camera (into its render texture, or onto the screen) the mesh
/// renderers through one lit shader (Lambert and Blinn with the sun and the ambient light, fog when on), then
/// sprites, lines, trails and particles unlit, then world labels and debug lines; and answers read-backs at the
/// end of the frame. The engine's axes are +Z forward (left-handed); the GPU's are right-handed, so every
/// position, direction and mesh is mirrored in Z on the way (and triangle winding reversed).
/// </summary>
internal sealed partial class ScenePainter : IDisposable
{
    readonly TextureCache textures;
    RShader lit;
    RMaterial material;
    int locLightDir, locLightColor, locAmbient, locViewPos, locUnlit, locFlash, locFogOn, locFogColor, locFogRange;
    Raylib_cs.Texture2D white;
    Camera3D current;
    int viewCount;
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
        SetFrameUniforms(rs);
        foreach (var cam in rs.SortedCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            if (cam.targetTexture is { } rt)
            {
                // Drawn inside the window's frame: ending the frame here would show it, wait for the frame rate
                // and poll input a second time.
                var target = TargetFor(rt);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(C(cam.backgroundColor));
                DrawCamera(rs, cam, rt.width, rt.height);
                Raylib.EndTextureMode();
                CopyBack(target, rt);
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
        if (FrameCapture.Recording)
        {
            var fc2 = FrameCapture.Current!;
            fc2.LightDir = dir; fc2.LightColor = new Vector3(lc.r, lc.g, lc.b); fc2.Ambient = new Vector3(amb.r, amb.g, amb.b);
            fc2.FogOn = RenderSettings.fog ? 1 : 0; fc2.FogColor = new Vector3(fc.r, fc.g, fc.b);
            fc2.FogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        }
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
        if (FrameCapture.Recording) { FrameCapture.Current!.Camera = current; FrameCapture.Current.Near = cam.nearClipPlane; FrameCapture.Current.Far = cam.farClipPlane; }
        Raylib.BeginMode3D(current);
        SetCullPlanes(cam, width, height);

        drawList.Clear();
        int view = ++viewCount;
        foreach (var r in rs.Renderers)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            // A whole model out of the view (most of a long crowd) is passed by without placing its parts.
            if (r is MeshRenderer && rs.OutsideAsAWhole(r, cullPlanes, view)) continue;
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

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        meshes.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        if (lit.Id != 0) Raylib.UnloadShader(lit);
        if (white.Id != 0) Raylib.UnloadTexture(white);
    }
}
