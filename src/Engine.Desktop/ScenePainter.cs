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
    Camera? currentCamera;
    readonly UiPainter labels;
    readonly List<Renderer> candidates = new();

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

    /// <summary>
    /// Works out what every camera draws this frame (what is in view, in what order, in which batches) without a
    /// call to GL, so the window host can do it while software GL is still drawing the frame before. <see
    /// cref="Draw"/> then sends it; a frame drawn without it works it out there.
    /// </summary>
    public void Prepare(GameLoop loop)
    {
        views.Clear();
        steps.Clear();
        matrixCount = 0;
        prepared = true;
        var rs = loop.GetSystem<RenderSystem>();
        if (rs is null) return;
        foreach (var cam in rs.SortedCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            var rt = cam.targetTexture;
            int width = rt?.width ?? Screen.width, height = rt?.height ?? Screen.height;
            int first = steps.Count;
            PlanView(rs, cam, width, height);
            int skyAfter = rt is null && cam.clearFlags == CameraClearFlags.Skybox ? OpaqueLead(first) : -1;
            views.Add(new View { Camera = cam, Width = width, Height = height, FirstStep = first, Steps = steps.Count - first, SkyAfter = skyAfter });
        }
    }

    /// <summary>Draws every camera's view; cameras with a render texture draw into it and their pixels are copied back.</summary>
    public void Draw(GameLoop loop)
    {
        if (!prepared) Prepare(loop);
        prepared = false;
        var rs = loop.GetSystem<RenderSystem>();
        currentCamera = null;
        frameMasks = null;
        if (rs is null) return;
        SetFrameUniforms(rs);
        foreach (var view in CollectionsMarshal.AsSpan(views))
        {
            var cam = view.Camera;
            if (cam.targetTexture is { } rt)
            {
                // Drawn inside the window's frame: ending the frame here would show it, wait for the frame rate
                // and poll input a second time.
                var target = TargetFor(rt);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(C(cam.backgroundColor));
                DrawView(rs, view, -1);
                Raylib.EndTextureMode();
                CopyBack(target, rt);
                continue;
            }
            bool skyBehind = false;
            if (cam.clearFlags == CameraClearFlags.SolidColor && currentCamera is not null) Raylib.ClearBackground(C(cam.backgroundColor));
            else if (cam.clearFlags == CameraClearFlags.Skybox)
            {
                RColor top = C(RenderSettings.skyTopColor), horizon = C(RenderSettings.skyHorizonColor);
                // The first camera's opaque sky lies behind everything: it is drawn once the opaque meshes in front
                // of it are, and only where none of them is. A later camera's sky covers what the cameras before drew.
                skyBehind = currentCamera is null && top.A == 255 && horizon.A == 255;
                if (!skyBehind) Raylib.DrawRectangleGradientV(0, 0, Screen.width, Screen.height, top, horizon);
            }
            DrawView(rs, view, skyBehind ? view.SkyAfter : -1);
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

    // What is in the camera's view, as steps: batches of meshes sharing a mesh and a material, and anything else
    // one renderer at a time, in the order they are drawn.
    void PlanView(RenderSystem rs, Camera cam, int width, int height)
    {
        SetCullPlanes(cam, width, height);
        drawList.Clear();
        // Whole models out of the view (most of a long crowd) are passed by without placing their parts.
        rs.NotOutsideAsAWhole(cullPlanes, candidates);
        foreach (var r in candidates)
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
        int runQueue = int.MinValue, runOrder = int.MinValue;
        foreach (ref var e in CollectionsMarshal.AsSpan(drawList))
        {
            // Meshes of one queue and sorting order gather into batches; anything else, or the next queue or
            // order, takes what was gathered first.
            if (!e.IsMesh || e.Queue != runQueue || e.Order != runOrder) EmitBatches(runQueue);
            runQueue = e.Queue; runOrder = e.Order;
            if (e.Renderer is MeshRenderer mr) Gather(mr, e.World);
            else steps.Add(new Step { Other = e.Renderer, Queue = e.Queue });
        }
        EmitBatches(runQueue);
        ForgetStaleBatches();
    }

    // How many of the steps from the first have every pixel they draw opaque: meshes of the opaque queues with
    // an untextured material of full alpha and vertex colours of full alpha. A sky drawn after them only where
    // they left the depth untouched looks exactly like one drawn before them.
    int OpaqueLead(int first)
    {
        int n = first;
        while (n < steps.Count && OpaqueMeshes(steps[n])) n++;
        return n - first;
    }

    bool OpaqueMeshes(in Step step)
    {
        if (step.Other is not null || step.Queue >= AlphaTestQueue) return false;
        if (step.Material is { } m && (m.mainTexture is not null || ColorOf(m).a < 1f)) return false;
        var known = opaqueColours.GetOrCreateValue(step.Mesh);
        if (known.Version != step.Mesh.Version)
        {
            known.Opaque = true;
            foreach (var c in step.Mesh.colors) if (c.a < 1f) { known.Opaque = false; break; }
            known.Version = step.Mesh.Version;
        }
        return known.Opaque;
    }

    const int AlphaTestQueue = 2450;

    // Whether a mesh's vertex colours are all opaque, as of its version; kept no longer than the mesh.
    sealed class OpaqueColours { public int Version = -1; public bool Opaque; }
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, OpaqueColours> opaqueColours = new();

    // The sky's gradient as a screen-filling quad on the far plane, where only pixels nothing was drawn on pass
    // the depth test. It replaces nothing, so it needs no blending.
    void DrawSkyBehind()
    {
        RColor top = C(RenderSettings.skyTopColor), horizon = C(RenderSettings.skyHorizonColor);
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255); Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>Draws a view's steps; with <paramref name="skyAfter"/> at 0 or more, the sky behind them after that many.</summary>
    void DrawView(RenderSystem rs, in View view, int skyAfter)
    {
        var cam = view.Camera;
        current = ToRaylib(cam);
        Raylib.SetShaderValue(lit, locViewPos, current.Position, ShaderUniformDataType.Vec3);
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        if (FrameCapture.Recording) { FrameCapture.Current!.Camera = current; FrameCapture.Current.Near = cam.nearClipPlane; FrameCapture.Current.Far = cam.farClipPlane; }
        Raylib.BeginMode3D(current);
        lastUnlit = lastFlash = -1f;
        unflushed = 0;
        int done = 0;
        foreach (ref var step in CollectionsMarshal.AsSpan(steps).Slice(view.FirstStep, view.Steps))
        {
            if (done++ == skyAfter) DrawSkyBehind();
            switch (step.Other)
            {
                case null: DrawBatch(step); break;
                case SpriteRenderer sr: DrawSprite(sr); break;
                case LineRenderer lr: DrawLine(lr); break;
                case TrailRenderer tr: DrawTrail(tr); break;
                case ParticleSystem ps: DrawParticles(ps); break;
            }
        }
        if (skyAfter >= view.Steps) DrawSkyBehind();
        GpuFlush.EndView();
        foreach (var line in DebugDraw.Current())
        {
            if (!line.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            Raylib.DrawLine3D(Z(line.Start), Z(line.End), C(line.Color));
            if (!line.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
        }
        Raylib.EndMode3D();

        // World labels: projected, drawn flat.
        labels.ScreenHeight = view.Height;
        foreach (var wt in rs.Texts)
        {
            if (!wt.isActiveAndEnabled || string.IsNullOrEmpty(wt.text)) continue;
            DrawWorldText(cam, wt, view.Width, view.Height);
        }
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var s = sr.sprite;
        if (s is null) return;
        var tex = textures.For(s.texture);
        var m = sr.transform.localToWorldMatrix;
        var (cr, cg, cb, ca) = sr.color.ToBytes();
        Rlgl.DisableBackfaceCulling();
        // Textured triangles go in as quads whose last corner repeats (rlgl's triangle mode draws untextured).
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        if (sr.maskInteraction == SpriteMaskInteraction.VisibleInsideMask) DrawMaskedSprite(sr, s, tex, m);
        else
        {
            var tris = s.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                SpriteVertex(sr, s, tex, m, s.vertices[tris[i]]);
                SpriteVertex(sr, s, tex, m, s.vertices[tris[i + 1]]);
                SpriteVertex(sr, s, tex, m, s.vertices[tris[i + 2]]);
                SpriteVertex(sr, s, tex, m, s.vertices[tris[i + 2]]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    // One vertex given in the sprite's pixel space (origin at its rect's bottom-left).
    static void SpriteVertex(SpriteRenderer sr, Sprite s, Texture2D tex, Matrix4x4 m, Vector2 pixel)
    {
        var r = s.rect;
        float u = (r.x + pixel.X) / tex.Width, v = 1f - (r.y + pixel.Y) / tex.Height;
        if (sr.flipX) u = (r.x + r.xMax) / tex.Width - u;
        if (sr.flipY) v = 2f - (r.y + r.yMax) / tex.Height - v;
        var local = (pixel - s.pivot * r.size) / s.pixelsPerUnit;
        var p = Z(Vector3.Transform(new Vector3(local, 0), m));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A masked sprite shows only inside the masks' shapes: each mask triangle is taken into the sprite's pixel
    // space, cut to the sprite's rectangle, and drawn with the sprite's picture on it.
    void DrawMaskedSprite(SpriteRenderer sr, Sprite s, Texture2D tex, Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var toLocal)) return;
        var r = s.rect;
        foreach (var mask in frameMasks ??= SceneObject.FindAll<SpriteMask>())
        {
            if (mask.sprite is not { } ms || !mask.isActiveAndEnabled) continue;
            var mm = mask.transform.localToWorldMatrix;
            var tris = ms.triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                polygon.Clear();
                for (int k = 0; k < 3; k++)
                {
                    var world = Vector3.Transform(new Vector3(ms.LocalVertex(tris[t + k]), 0), mm);
                    var local = Vector3.Transform(world, toLocal);
                    polygon.Add(new Vector2(local.X, local.Y) * s.pixelsPerUnit + s.pivot * r.size);
                }
                ClipToRect(polygon, r.width, r.height);
                for (int k = 1; k + 1 < polygon.Count; k++)
                {
                    SpriteVertex(sr, s, tex, m, polygon[0]);
                    SpriteVertex(sr, s, tex, m, polygon[k]);
                    SpriteVertex(sr, s, tex, m, polygon[k + 1]);
                    SpriteVertex(sr, s, tex, m, polygon[k + 1]);
                }
            }
        }
    }

    // The scene's masks, found once a frame (drawing changes no scene) by the first masked sprite drawn.
    SpriteMask[]? frameMasks;
    readonly List<Vector2> polygon = new();
    readonly List<Vector2> clipScratch = new();

    // Cuts a convex polygon to the rectangle [0, w] x [0, h], one edge at a time.
    void ClipToRect(List<Vector2> poly, float w, float h)
    {
        ClipEdge(poly, p => p.X, 0f, true);
        ClipEdge(poly, p => p.X, w, false);
        ClipEdge(poly, p => p.Y, 0f, true);
        ClipEdge(poly, p => p.Y, h, false);
    }

    void ClipEdge(List<Vector2> poly, Func<Vector2, float> axis, float limit, bool keepAbove)
    {
        clipScratch.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = keepAbove ? axis(a) - limit : limit - axis(a);
            float db = keepAbove ? axis(b) - limit : limit - axis(b);
            if (da >= 0) clipScratch.Add(a);
            if (da >= 0 != db >= 0) clipScratch.Add(a + (b - a) * (da / (da - db)));
        }
        poly.Clear();
        poly.AddRange(clipScratch);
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

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        meshes.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        if (lit.Id != 0) Raylib.UnloadShader(lit);
        if (white.Id != 0) Raylib.UnloadTexture(white);
    }
}
