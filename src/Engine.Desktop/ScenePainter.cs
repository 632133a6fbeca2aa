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
/// <para>
/// It works on two threads. <see cref="Prepare"/> and what it calls run on the game's thread, read the scene and
/// write a plan; <see cref="Draw"/> and what it calls run on the GL thread and read only the plan (and, in frames
/// the game waits for, the meshes and pixels they upload or read back).
/// </para>
/// </summary>
internal sealed partial class ScenePainter : IDisposable
{
    readonly TextureCache textures;
    RShader lit;
    RMaterial material;
    int locLightDir, locLightColor, locAmbient, locViewPos, locUnlit, locFlash, locFogOn, locFogColor, locFogRange;
    Raylib_cs.Texture2D white;
    // The camera of the view being planned (the game's thread only: ribbons face it).
    Camera3D current;
    Camera? currentCamera;
    readonly UiPainter labels;
    readonly List<Renderer> candidates = new();

    readonly FramePlan[] plans;
    int nextPlan;

    /// <summary>The plan the next <see cref="Prepare"/> writes: its drawing must be done by then.</summary>
    public FramePlan NextPlan => plans[nextPlan];

    public ScenePainter(TextureCache textures, UiPainter labels)
    {
        this.textures = textures; this.labels = labels;
        plans = [new FramePlan(textures), new FramePlan(textures)];
    }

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
    /// Works out what every camera draws this frame (what is in view, in what order, in which batches) and writes
    /// it down with everything drawing needs, without a call to GL: the GL thread draws the plan (<see
    /// cref="Draw"/>) while the game goes on to its next frame. Two plans take turns, so the one being drawn is
    /// never the one being written.
    /// </summary>
    public FramePlan Prepare(GameLoop loop)
    {
        var plan = NextPlan;
        nextPlan ^= 1;
        plan.Clear();
        plan.Background = Background(loop);
        plan.Width = Screen.width; plan.Height = Screen.height;
        currentCamera = null;
        frameMasks = null;
        labels.Ops = plan.Ops;
        var rs = loop.GetSystem<RenderSystem>();
        if (rs is null) return plan;
        plan.HasScene = true;
        RecordFrameUniforms(plan, rs);
        plan.SkyTop = C(RenderSettings.skyTopColor); plan.SkyHorizon = C(RenderSettings.skyHorizonColor);
        foreach (var cam in rs.SortedCameras())
        {
            if (!cam.isActiveAndEnabled) continue;
            var rt = cam.targetTexture;
            int width = rt?.width ?? Screen.width, height = rt?.height ?? Screen.height;
            var view = new View { Camera = ToRaylib(cam), Near = cam.nearClipPlane, Far = cam.farClipPlane, Target = rt, Width = width, Height = height, SkyAfter = -1 };
            current = view.Camera;
            if (FrameCapture.Recording) { FrameCapture.Current!.Camera = current; FrameCapture.Current.Near = cam.nearClipPlane; FrameCapture.Current.Far = cam.farClipPlane; }
            view.FirstStep = plan.Steps.Count;
            PlanView(plan, rs, cam, width, height);
            view.Steps = plan.Steps.Count - view.FirstStep;
            RecordDebugLines(plan, ref view);
            RecordWorldTexts(plan, rs, cam, ref view);
            if (rt is not null)
            {
                // Drawn into its texture and read back into the game's pixels, which must wait for it.
                view.Clear = ViewClear.Solid; view.ClearColor = C(cam.backgroundColor);
                plan.MustWait();
            }
            else
            {
                if (cam.clearFlags == CameraClearFlags.SolidColor && currentCamera is not null) { view.Clear = ViewClear.Solid; view.ClearColor = C(cam.backgroundColor); }
                else if (cam.clearFlags == CameraClearFlags.Skybox)
                {
                    // The first camera's opaque sky lies behind everything: it is drawn once the opaque meshes in
                    // front of it are, and only where none of them is. A later camera's sky covers what the
                    // cameras before drew.
                    if (currentCamera is null && plan.SkyTop.A == 255 && plan.SkyHorizon.A == 255) view.SkyAfter = OpaqueLead(plan, view.FirstStep);
                    else view.Clear = ViewClear.Sky;
                }
                currentCamera = cam;
            }
            plan.Views.Add(view);
        }
        return plan;
    }

    /// <summary>Draws a plan's views on the GL thread; cameras with a render texture draw into it and their pixels are copied back.</summary>
    public void Draw(FramePlan plan)
    {
        if (!plan.HasScene) return;
        SetFrameUniforms(plan);
        foreach (ref readonly var view in CollectionsMarshal.AsSpan(plan.Views))
        {
            if (view.Target is { } rt)
            {
                // Drawn inside the window's frame: ending the frame here would show it, wait for the frame rate
                // and poll input a second time.
                var target = TargetFor(rt);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(view.ClearColor);
                DrawView(plan, view);
                Raylib.EndTextureMode();
                CopyBack(target, rt);
                continue;
            }
            if (view.Clear == ViewClear.Solid) Raylib.ClearBackground(view.ClearColor);
            else if (view.Clear == ViewClear.Sky) Raylib.DrawRectangleGradientV(0, 0, plan.Width, plan.Height, plan.SkyTop, plan.SkyHorizon);
            DrawView(plan, view);
        }
    }

    void RecordFrameUniforms(FramePlan plan, RenderSystem rs)
    {
        var sun = rs.Sun;
        var dir = sun is not null ? Z(sun.transform.forward) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lc = sun is not null ? sun.color * sun.intensity : EColor.white;
        var amb = RenderSettings.ambientLight;
        var fc = RenderSettings.fogColor;
        plan.LightDir = dir; plan.LightColor = new Vector3(lc.r, lc.g, lc.b); plan.Ambient = new Vector3(amb.r, amb.g, amb.b);
        plan.FogOn = RenderSettings.fog ? 1 : 0; plan.FogColor = new Vector3(fc.r, fc.g, fc.b);
        plan.FogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        if (FrameCapture.Recording)
        {
            var fc2 = FrameCapture.Current!;
            fc2.LightDir = plan.LightDir; fc2.LightColor = plan.LightColor; fc2.Ambient = plan.Ambient;
            fc2.FogOn = plan.FogOn; fc2.FogColor = plan.FogColor; fc2.FogRange = plan.FogRange;
        }
    }

    void SetFrameUniforms(FramePlan plan)
    {
        Raylib.SetShaderValue(lit, locLightDir, plan.LightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locLightColor, plan.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbient, plan.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFogOn, plan.FogOn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locFogColor, plan.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFogRange, plan.FogRange, ShaderUniformDataType.Vec2);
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
    void PlanView(FramePlan plan, RenderSystem rs, Camera cam, int width, int height)
    {
        SetCullPlanes(cam, width, height);
        drawList.Clear();
        int meshEntries = 0;
        // Whole models out of the view (most of a long crowd) are passed by without placing their parts.
        rs.NotOutsideAsAWhole(cullPlanes, candidates);
        drawList.EnsureCapacity(candidates.Count);
        foreach (var r in candidates)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var entry = new DrawEntry { Renderer = r, Queue = r.sharedMaterial?.renderQueue ?? 2000, Order = r.sortingOrder };
            if (r is MeshRenderer mr)
            {
                // Meshes out of the view are skipped here: software GL pays for every vertex it is given. The
                // renderer's world box is the mesh's box placed by its transform, kept while neither changes (the
                // visibility pass has mostly worked it out this frame already), so the world matrix is worked out
                // once, for the plan.
                var mesh = mr.Mesh;
                if (mesh is null || mesh.vertexCount == 0) continue;
                var box = mr.bounds;
                if (!Camera.BoxInPlanes(cullPlanes, box.center, box.extents)) continue;
                entry.IsMesh = true;
                meshEntries++;
            }
            drawList.Add(entry);
        }
        // Every mesh in view gets a matrix in the plan: room for them all at once, before any batch is written.
        EnsureMatrices(plan, meshEntries);
        // Opaque first, then by queue and sorting order, so see-through things blend over what is behind them. Among
        // equals the order was never defined: meshes go first there, so they gather into as few batches as possible.
        CollectionsMarshal.AsSpan(drawList).Sort(static (a, b) =>
            a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : b.IsMesh.CompareTo(a.IsMesh));
        int runQueue = int.MinValue, runOrder = int.MinValue;
        for (int i = 0; i < drawList.Count; i++)
        {
            var e = drawList[i];
            // Meshes of one queue and sorting order gather into batches; anything else, or the next queue or
            // order, takes what was gathered first.
            if (!e.IsMesh || e.Queue != runQueue || e.Order != runOrder) EmitBatches(plan, runQueue);
            runQueue = e.Queue; runOrder = e.Order;
            if (e.Renderer is MeshRenderer mr) { Gather(mr, i); continue; }
            int start = plan.Ops.Count;
            switch (e.Renderer)
            {
                case SpriteRenderer sr: DrawSprite(plan.Ops, sr); break;
                case LineRenderer lr: Ribbon(plan.Ops, lr, null); break;
                case TrailRenderer tr: Ribbon(plan.Ops, null, tr); break;
                case ParticleSystem ps: DrawParticles(plan.Ops, ps); break;
            }
            plan.Steps.Add(new Step { OpsStart = start, OpsCount = plan.Ops.Count - start, Queue = e.Queue });
        }
        EmitBatches(plan, runQueue);
        ForgetStaleBatches();
    }

    // How many of the steps from the first have every pixel they draw opaque: meshes of the opaque queues with
    // an untextured material of full alpha and vertex colours of full alpha. A sky drawn after them only where
    // they left the depth untouched looks exactly like one drawn before them.
    int OpaqueLead(FramePlan plan, int first)
    {
        int n = first;
        while (n < plan.Steps.Count && OpaqueMeshes(plan.Steps[n])) n++;
        return n - first;
    }

    bool OpaqueMeshes(in Step step)
    {
        if (step.Mesh is null || step.Queue >= AlphaTestQueue) return false;
        if (step.Texture is not null || step.Color.A < 255) return false;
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
    static void DrawSkyBehind(FramePlan plan)
    {
        RColor top = plan.SkyTop, horizon = plan.SkyHorizon;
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

    /// <summary>Draws a view's steps, with the sky behind them after the first <see cref="View.SkyAfter"/> when that is 0 or more.</summary>
    void DrawView(FramePlan plan, in View view)
    {
        Raylib.SetShaderValue(lit, locViewPos, view.Camera.Position, ShaderUniformDataType.Vec3);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera);
        lastUnlit = lastFlash = -1f;
        unflushed = 0;
        int done = 0, skyAfter = view.SkyAfter;
        foreach (ref readonly var step in CollectionsMarshal.AsSpan(plan.Steps).Slice(view.FirstStep, view.Steps))
        {
            if (done++ == skyAfter) DrawSkyBehind(plan);
            if (step.Mesh is not null) DrawBatch(plan, step);
            else labels.Play(plan.Ops, step.OpsStart, step.OpsCount, view.Camera);
        }
        if (skyAfter >= view.Steps) DrawSkyBehind(plan);
        GpuFlush.EndView();
        labels.Play(plan.Ops, view.DebugStart, view.DebugCount, view.Camera);
        Raylib.EndMode3D();
        // World labels: projected, drawn flat.
        labels.Play(plan.Ops, view.LabelStart, view.LabelCount, view.Camera);
    }

    void RecordDebugLines(FramePlan plan, ref View view)
    {
        var ops = plan.Ops;
        view.DebugStart = ops.Count;
        foreach (var line in DebugDraw.Current())
        {
            if (!line.DepthTest) { ops.Flush(); ops.Depth(false); }
            ops.Line3D(Z(line.Start), Z(line.End), C(line.Color));
            if (!line.DepthTest) { ops.Flush(); ops.Depth(true); }
        }
        view.DebugCount = ops.Count - view.DebugStart;
    }

    void RecordWorldTexts(FramePlan plan, RenderSystem rs, Camera cam, ref View view)
    {
        view.LabelStart = plan.Ops.Count;
        labels.ScreenHeight = view.Height;
        foreach (var wt in rs.Texts)
        {
            if (!wt.isActiveAndEnabled || string.IsNullOrEmpty(wt.text)) continue;
            DrawWorldText(cam, wt, view.Width, view.Height);
        }
        view.LabelCount = plan.Ops.Count - view.LabelStart;
    }

    void DrawSprite(DrawOps ops, SpriteRenderer sr)
    {
        var s = sr.sprite;
        if (s is null) return;
        var tex = s.texture;
        var m = sr.transform.localToWorldMatrix;
        var color = C(sr.color);
        ops.Cull(false);
        // Textured triangles go in as quads whose last corner repeats (rlgl's triangle mode draws untextured).
        ops.Texture(tex);
        ops.Begin(DrawMode.Quads);
        if (sr.maskInteraction == SpriteMaskInteraction.VisibleInsideMask) DrawMaskedSprite(ops, sr, s, tex, m, color);
        else
        {
            var tris = s.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                SpriteVertex(ops, sr, s, tex, m, s.vertices[tris[i]], color);
                SpriteVertex(ops, sr, s, tex, m, s.vertices[tris[i + 1]], color);
                SpriteVertex(ops, sr, s, tex, m, s.vertices[tris[i + 2]], color);
                SpriteVertex(ops, sr, s, tex, m, s.vertices[tris[i + 2]], color);
            }
        }
        ops.End();
        ops.Texture(null);
        ops.Cull(true);
    }

    // One vertex given in the sprite's pixel space (origin at its rect's bottom-left).
    static void SpriteVertex(DrawOps ops, SpriteRenderer sr, Sprite s, Engine.Texture tex, Matrix4x4 m, Vector2 pixel, RColor color)
    {
        var r = s.rect;
        float u = (r.x + pixel.X) / tex.width, v = 1f - (r.y + pixel.Y) / tex.height;
        if (sr.flipX) u = (r.x + r.xMax) / tex.width - u;
        if (sr.flipY) v = 2f - (r.y + r.yMax) / tex.height - v;
        var local = (pixel - s.pivot * r.size) / s.pixelsPerUnit;
        ops.Vertex(Z(Vector3.Transform(new Vector3(local, 0), m)), new Vector2(u, v), color);
    }

    // A masked sprite shows only inside the masks' shapes: each mask triangle is taken into the sprite's pixel
    // space, cut to the sprite's rectangle, and drawn with the sprite's picture on it.
    void DrawMaskedSprite(DrawOps ops, SpriteRenderer sr, Sprite s, Engine.Texture tex, Matrix4x4 m, RColor color)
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
                    SpriteVertex(ops, sr, s, tex, m, polygon[0], color);
                    SpriteVertex(ops, sr, s, tex, m, polygon[k], color);
                    SpriteVertex(ops, sr, s, tex, m, polygon[k + 1], color);
                    SpriteVertex(ops, sr, s, tex, m, polygon[k + 1], color);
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
    void Ribbon(DrawOps ops, LineRenderer? line, TrailRenderer? trail)
    {
        int count = line?.positionCount ?? trail!.positionCount;
        if (count < 2) return;
        bool loop = line?.loop ?? false;
        float w0 = line?.startWidth ?? trail!.endWidth, w1 = line?.endWidth ?? trail!.startWidth;
        EColor c0 = line?.startColor ?? trail!.endColor, c1 = line?.endColor ?? trail!.startColor;
        var eye = current.Position;
        ops.Cull(false);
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
            ops.Begin(DrawMode.Triangles);
            ops.Vertex(a1, default, ca); ops.Vertex(a2, default, ca); ops.Vertex(b1, default, cb);
            ops.Vertex(b1, default, cb); ops.Vertex(a2, default, ca); ops.Vertex(b2, default, cb);
            ops.End();
        }
        // Immediate vertices wait in rlgl's batch: draw them while culling is still off, or the ribbons facing
        // away from their winding are culled when the batch is drawn later.
        ops.Flush();
        ops.Cull(true);
    }

    void DrawParticles(DrawOps ops, ParticleSystem ps)
    {
        var local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        foreach (var p in ps.Particles)
        {
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            var c = EColor.LerpUnclamped(p.startColor, ps.endColor, p.Life01);
            ops.Billboard(Z(pos), p.size, C(c));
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
        meshes.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t.Value);
        if (lit.Id != 0) Raylib.UnloadShader(lit);
        if (white.Id != 0) Raylib.UnloadTexture(white);
    }
}
