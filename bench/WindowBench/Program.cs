using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

// The window host drawing N lit meshes against a bare raylib loop drawing the same meshes with the same
// shader, uncapped; and the cold start to the first drawn frame. Run under a display:
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/WindowBench [meshes] [frames]
int count = args.Length > 0 ? int.Parse(args[0]) : 1000;
int frames = args.Length > 1 ? int.Parse(args[1]) : 300;
if (!DesktopHost.HasDisplay()) { Console.Error.WriteLine("The window benchmark needs a display (xvfb-run -a ...)."); return 3; }

var start = Stopwatch.StartNew();
double firstFrame = 0;
var (hostWarm, hostMs) = Host(count, frames, () => firstFrame = start.Elapsed.TotalMilliseconds);
var bareMs = Bare(count, frames);
Console.WriteLine($"meshes {count}, frames {frames} (after {hostWarm} warm-up frames), 540x960, uncapped");
Console.WriteLine($"host : {hostMs:F2} ms/frame");
Console.WriteLine($"bare : {bareMs:F2} ms/frame");
Console.WriteLine($"ratio: {hostMs / bareMs:F2}");
Console.WriteLine($"cold start to the first drawn frame (window init, scene load, JIT): {firstFrame:F0} ms");
return 0;

static Vector3 Place(int i, int count)
{
    int side = (int)MathF.Ceiling(MathF.Sqrt(count));
    return new Vector3((i % side - side / 2f) * 1.2f, (i / side - side / 2f) * 1.2f, 30f);
}

static (int warm, double ms) Host(int count, int frames, Action firstDrawn)
{
    const int warm = 30;
    using var loop = new GameLoop(new GameLoopOptions { Seed = 1 });
    var stamps = new List<long>();
    loop.Scenes.SetBuildList(new[] { new SceneDefinition("Bench", _ =>
    {
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().fieldOfView = 60;
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = Maths.Euler(new Vector3(40, -30, 0));
        var mat = new Engine.Material("Lit") { color = new Engine.Color(0.9f, 0.6f, 0.3f) };
        var mesh = Engine.Mesh.Primitive(PrimitiveType.Sphere);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Ball " + i);
            o.AddComponent<MeshFilter>().sharedMesh = mesh;
            o.AddComponent<MeshRenderer>().sharedMaterial = mat;
            o.transform.position = Place(i, count);
        }
        new SceneObject("Clock").AddComponent<FrameClock>().stamps = stamps;
    }) });
    SceneManager.LoadScene("Bench");
    Engine.Time.targetFrameRate = -1;
    FrameClock.OnSecondFrame = firstDrawn;
    DesktopHost.Run(loop, new DesktopOptions { Frames = warm + frames + 1 });
    var ticks = stamps[^1] - stamps[warm];
    return (warm, ticks * 1000.0 / Stopwatch.Frequency / (stamps.Count - 1 - warm));
}

static unsafe double Bare(int count, int frames)
{
    const int warm = 30;
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "bare");
    Raylib.SetTargetFPS(0);
    var shader = Raylib.LoadShaderFromMemory(ScenePainter.LitVertex, ScenePainter.LitFragment);
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
    shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.4f, -1, 0.5f)), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.35f), ShaderUniformDataType.Vec3);
    var mat = Raylib.LoadMaterialDefault();
    mat.Shader = shader;
    mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(230, 153, 77, 255);
    var mesh = ScenePainter.Upload(Engine.Mesh.Primitive(PrimitiveType.Sphere));
    var cam = new Camera3D { Position = Vector3.Zero, Target = new Vector3(0, 0, -1), Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
    var matrices = new Matrix4x4[count];
    for (int i = 0; i < count; i++) { var p = Place(i, count); matrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z)); }
    long t0 = 0;
    for (int f = 0; f < warm + frames; f++)
    {
        if (f == warm) t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 76, 120, 255));
        Raylib.BeginMode3D(cam);
        for (int i = 0; i < count; i++) Raylib.DrawMesh(mesh, mat, matrices[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
    var ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / frames;
    Raylib.UnloadMesh(mesh);
    Raylib.UnloadShader(shader);
    Raylib.CloseWindow();
    return ms;
}

sealed class FrameClock : Component
{
    public List<long> stamps = null!;
    public static Action? OnSecondFrame;
    protected override void OnFrame()
    {
        stamps.Add(Stopwatch.GetTimestamp());
        // The second frame's calls run after the first frame was drawn and shown.
        if (stamps.Count == 2) OnSecondFrame?.Invoke();
    }
}
