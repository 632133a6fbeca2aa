using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using GameBench;
using Raylib_cs;

// The game in the window host, with a crowd of N chickens running, against a bare raylib loop that draws what the
// host drew on one of the game's own frames: the same meshes, the same instances (matrices as sent), the same
// shader and lighting, the same camera, flushed the same way. The crowd is laid out and framed so every chicken
// of it is on screen (see CrowdView); the peer writes the frame it draws as a PNG (the summary names it). Each
// side runs in a fresh process of its own, so the peak working sets compare. Run under a display:
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/WindowBench [-- 150 500 1000]
// The player's `dotnet run` starts a ReadyToRun copy of the game; to measure both sides built that way:
//   cd bench/WindowBench && dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o bin/r2r
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet bin/r2r/WindowBench.dll 150 500 1000
// (both children run from the build the parent runs from; the summary says which).
// Internally: --game N FILE WARM FRAMES (the host; writes the captured frame to FILE) and --bare FILE WARM FRAMES
// [PNG] (the peer; with PNG, it writes the captured frame as it draws it there).
// Frames timed after the warm-up: software GL draws 1,000 chickens in view a few times a second, so the larger
// crowds are timed over fewer frames (WINDOWBENCH_FRAMES=WARM,FRAMES sets both for every size).
const int Warm = 120;
static (int warm, int frames) FramesFor(int chickens)
{
    if (Environment.GetEnvironmentVariable("WINDOWBENCH_FRAMES") is { } set && set.Split(',') is [var w, var f])
        return (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(f, CultureInfo.InvariantCulture));
    return (Warm, chickens <= 150 ? 450 : 150);
}
if (!DesktopHost.HasDisplay()) { Console.Error.WriteLine("The window benchmark needs a display (xvfb-run -a ...)."); return 3; }
if (BenchMachine.RefuseUnoptimised("xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/WindowBench -- 150 500 1000", typeof(DesktopHost))) return 2;
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;

int g = Array.IndexOf(args, "--game");
if (g >= 0) return WindowGame.Run(int.Parse(args[g + 1]), args[g + 2], int.Parse(args[g + 3]), int.Parse(args[g + 4]));
int b = Array.IndexOf(args, "--bare");
if (b >= 0) return BarePeer.Run(args[b + 1], int.Parse(args[b + 2]), int.Parse(args[b + 3]), b + 4 < args.Length ? args[b + 4] : null);

// Software GL draws on threads of its own, so frame times swing with what else the machine runs: host and peer
// take turns, three rounds each, and the medians are compared.
const int Rounds = 3;
var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [150, 500, 1000];
Console.WriteLine(BenchMachine.Describe());
foreach (var n in sizes)
{
    var hosts = new List<(double mean, double p99, double peak, int draws, int instances, double p99Update)>();
    var bares = new List<(double mean, double p99, double peak, int draws, int instances, double p99Update)>();
    var (warm, frames) = FramesFor(n);
    var shot = Path.Combine(Path.GetTempPath(), $"flock-windowbench-{n}.png");
    for (int round = 0; round < Rounds; round++)
    {
        var file = Path.Combine(Path.GetTempPath(), $"flock-windowbench-{Environment.ProcessId}-{n}.frame");
        string warmArg = warm.ToString(CultureInfo.InvariantCulture), framesArg = frames.ToString(CultureInfo.InvariantCulture);
        var host = Child("--game", n.ToString(CultureInfo.InvariantCulture), file, warmArg, framesArg);
        var bare = host is null ? null : round == 0 ? Child("--bare", file, warmArg, framesArg, shot) : Child("--bare", file, warmArg, framesArg);
        File.Delete(file);
        if (host is null || bare is null) return 1;
        hosts.Add(host.Value); bares.Add(bare.Value);
    }
    static double Median(IEnumerable<double> xs) { var a = xs.OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
    double hm = Median(hosts.Select(h => h.mean)), hp = Median(hosts.Select(h => h.p99)), hk = Median(hosts.Select(h => h.peak));
    double bm = Median(bares.Select(h => h.mean)), bp = Median(bares.Select(h => h.p99)), bk = Median(bares.Select(h => h.peak));
    Console.WriteLine($"{n} chickens, {frames} frames after {warm}, 540x960, uncapped, medians of {Rounds} rounds, {Build()}; the peer draws {bares[0].draws} instanced draws of {bares[0].instances} instances ({shot})");
    double hu = Median(hosts.Select(h => h.p99Update));
    Console.WriteLine($"  host : mean {hm:F2} ms, p99 {hp:F2} ms, peak working set {hk:F0} MB (p99 {hu:F2} ms between the game's frame calls)");
    Console.WriteLine($"  bare : mean {bm:F2} ms, p99 {bp:F2} ms, peak working set {bk:F0} MB");
    Console.WriteLine($"  load {BenchMachine.Load()}");
    Console.WriteLine($"  host/bare: mean {hm / bm:F2}x, p99 {hp / bp:F2}x, peak memory {hk / bk:F2}x");
}
return 0;

// ReadyToRun images carry precompiled code; a plain build is compiled as it runs.
static string Build()
{
    using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(typeof(GameLoop).Assembly.Location));
    return (pe.PEHeaders.CorHeader!.Flags & System.Reflection.PortableExecutable.CorFlags.ILLibrary) != 0 ? "ReadyToRun build" : "JIT build";
}

static (double mean, double p99, double peak, int draws, int instances, double p99Update)? Child(params string[] a)
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(BarePeer).Assembly.Location);
    foreach (var x in a) psi.ArgumentList.Add(x);
    using var p = Process.Start(psi)!;
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
    if (p.ExitCode != 0 || line is null) { Console.Error.WriteLine($"{string.Join(' ', a)} failed ({p.ExitCode}):\n{output}"); return null; }
    var f = line.Split(' ');
    return (double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture),
        double.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture),
        double.Parse(f[6], CultureInfo.InvariantCulture));
}

static class FrameStats
{
    /// <summary>
    /// With WINDOWBENCH_SMAPS=1: the peak and where the resident memory is now, by mapping (to stderr). Called while
    /// the window is still open (after it closes, the GL driver's memory is gone and the figures mislead).
    /// </summary>
    public static void Smaps(string who)
    {
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_SMAPS") != "1") return;
        var status = File.ReadLines("/proc/self/status").Where(l => l.StartsWith("VmHWM") || l.StartsWith("VmRSS") || l.StartsWith("Rss")).Select(l => string.Join(' ', l.Split(' ', '\t').Where(x => x.Length > 0)));
        Console.Error.WriteLine($"{who}: {string.Join(", ", status)}");
        var by = new Dictionary<string, long>(); string cur = "";
        foreach (var l in File.ReadLines("/proc/self/smaps"))
        {
            var parts = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':')) cur = parts.Length > 5 ? Path.GetFileName(parts[5]) : "[anon " + parts[1] + "]";
            else if (l.StartsWith("Rss:")) by[cur] = by.GetValueOrDefault(cur) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        foreach (var (k, v) in by.OrderByDescending(x => x.Value).Take(20)) Console.Error.WriteLine($"  {v / 1024.0,7:F1} MB {k}");
    }

    /// <summary>The peak working set taken before the memory report, whose own reading would add to it.</summary>
    public static long? PeakSoFar;

    /// <summary>
    /// One "RESULT mean p99 peakMB draws instances p99Update" line from the stamps of frames
    /// shown after the warm-up; p99Update is the p99 between <paramref name="updates"/> (the game's frame calls)
    /// where they differ from the frames shown.
    /// </summary>
    public static void Print(IReadOnlyList<long> stamps, int warm, int draws, int instances, IReadOnlyList<long>? updates = null)
    {
        var (mean, p99) = Times(stamps, warm);
        var p99Update = updates is null ? p99 : Times(updates, warm).p99;
        double peak = (PeakSoFar ?? Process.GetCurrentProcess().PeakWorkingSet64) / (1024.0 * 1024.0);
        Console.WriteLine(FormattableString.Invariant($"RESULT {mean:F3} {p99:F3} {peak:F1} {draws} {instances} {p99Update:F3}"));
    }

    static (double mean, double p99) Times(IReadOnlyList<long> stamps, int warm)
    {
        var times = stamps.Skip(warm).Zip(stamps.Skip(warm + 1), (a, b) => (b - a) * 1000.0 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        return (times.Average(), times[Math.Min(times.Length - 1, (int)(0.99 * times.Length))]);
    }
}

/// <summary>The game's run in the window host, uncapped, with one frame in the middle captured for the peer.</summary>
static class WindowGame
{
    public static int Run(int chickens, string file, int warm, int frames)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "flock-windowbench-" + Guid.NewGuid().ToString("N"));
        var capture = new FrameCapture();
        FrameCapture.Current = capture;
        using (var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dataPath }))
        {
            loop.Scenes.SetBuildList(CrowdCourse.BuildList);
            CrowdCourse.PrepareStore();
            var stamps = new List<long>();
            var driver = new SceneObject("BenchDriver", typeof(Driver)).GetComponent<Driver>()!;
            EngineObject.DontDestroyOnSceneLoad(driver.gameObject);
            driver.chickens = chickens;
            driver.stamps = stamps;
            driver.captureAt = warm + frames / 2;
            driver.lastFrame = warm + frames;
            driver.capture = capture;
            SceneManager.LoadScene(Trelvo.Runtime.GameScenes.Game);
            // The frames as the player sees them: stamped as each is shown (the window draws on a thread of its own,
            // a frame behind the game's update, whose own stamps move within the frame with its physics steps).
            var shown = new List<long>();
            DesktopHost.FrameShown = () => shown.Add(Stopwatch.GetTimestamp());
            DesktopHost.Run(loop, new DesktopOptions { Frames = warm + frames + 1 });
            DesktopHost.FrameShown = null;
            if (!capture.Done) { Console.Error.WriteLine("no frame was captured"); return 1; }
            FrameFile.Write(file, capture);
            // The last frames are left out: the last one reads the memory maps before it is drawn, which delays the
            // frame shown before it.
            FrameStats.Print(shown.Take(stamps.Count - 2).ToList(), warm, capture.Draws.Count, capture.Draws.Sum(d => d.Transforms.Length), updates: stamps);
        }
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Gathers the crowd once the level is ready and frames it, lifts the frame cap, stamps every frame, and arms
    /// the capture of one frame in the middle of the timed frames.
    /// </summary>
    sealed class Driver : Component
    {
        public int chickens, captureAt, lastFrame;
        public List<long> stamps = null!;
        public FrameCapture capture = null!;
        int phase, wait;

        protected override void OnFrame()
        {
            stamps.Add(Stopwatch.GetTimestamp());
            if (stamps.Count == captureAt) capture.Armed = true;
            if (stamps.Count == 40) FrameStats.Smaps("host before the crowd");
            if (stamps.Count % 30 == 0 && Environment.GetEnvironmentVariable("WINDOWBENCH_SMAPS") == "1")
                Console.Error.WriteLine($"frame {stamps.Count}: working set {Environment.WorkingSet / 1048576.0:F1} MB, peak {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1} MB, GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB, {GC.GetTotalMemory(false) / 1048576.0:F1} MB in use");
            if (stamps.Count == lastFrame)
            {
                FrameStats.PeakSoFar = Process.GetCurrentProcess().PeakWorkingSet64;
                FrameStats.Smaps("host");
                var gc = GC.GetGCMemoryInfo();
                if (Environment.GetEnvironmentVariable("WINDOWBENCH_SMAPS") == "1")
                {
                    Console.Error.WriteLine($"  GC heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, {GC.CollectionCount(0)} collections, {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB allocated in all");
                    var loaded = AppDomain.CurrentDomain.GetAssemblies();
                    Console.Error.WriteLine($"  {loaded.Length} assemblies loaded: {string.Join(", ", loaded.Select(a => a.GetName().Name).Order(StringComparer.Ordinal))}");
                }
            }
            if (phase == 0 && CrowdCourse.LevelReady && ++wait > 45)
            {
                CrowdView.Spread(chickens);
                CrowdCourse.Gather(chickens);
                CrowdView.Frame(chickens);
                CrowdCourse.Press();
                // A level's crowd is made with the level, whose building the host collects after before play goes
                // on; this one is made here, all at once, so its garbage is collected here in the same way.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                phase = 1;
            }
            if (phase == 1) { Engine.Time.targetFrameRate = -1; Engine.Time.vSyncCount = 0; }
        }
    }
}

/// <summary>
/// The bench's view of the whole crowd. The game's crowd runs three abreast behind its leader, so 1,000 chickens
/// make a line over 300 m long that no camera shows as more than dots in the fog: the bench spreads the crowd
/// across the course (1 m apart, as the game's grid has them) and sets the game's camera rig over the block so
/// every chicken is on screen, near enough to be drawn as a chicken. What each frame draws is then the crowd's
/// size, not the dozen chickens nearest the game's own camera.
/// </summary>
static class CrowdView
{
    /// <summary>Columns: the course's width at the grid's spacing, with the edge chickens half a metre in from its sides.</summary>
    public const int Columns = 13;

    /// <summary>Before the crowd gathers: its grid, as wide as the course.</summary>
    public static void Spread(int chickens)
    {
        var crowd = SceneObject.FindFirst<Trelvo.Runtime.RunnersDisplacementController>()!;
        crowd.gridCols = Columns;
    }

    /// <summary>Once it has gathered: the rig looks down at the block from behind, close enough to fill the screen with it.</summary>
    public static void Frame(int chickens)
    {
        var crowd = SceneObject.FindFirst<Trelvo.Runtime.RunnersDisplacementController>()!;
        var rig = SceneObject.FindFirst<FollowCamera>()!;
        var camera = rig.GetComponent<Camera>()!;
        // The leader on the anchor's line; the grid's first row (of two) 1.5 m behind it, then a row of every
        // column a metre further each; a metre spare at both ends for runners that lag or lead their places.
        int followers = chickens - 1;
        int rows = followers <= 2 ? 1 : 1 + (followers - 2 + Columns - 1) / Columns;
        float front = 1f, back = -1.5f - (rows - 1) * crowd.gridSize - 1f, half = Columns / 2f;
        var centre = new Vector3(0f, 0f, (front + back) / 2f);
        const float pitch = 60f * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        float tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * 0.92f, tanX = tanY * Screen.width / Screen.height;
        float distance = 5f;
        while (!Fits(centre - forward * distance)) distance *= 1.02f;
        rig.offset = centre - forward * distance;
        rig.lookOffset = centre;
        rig.positionDamping = 0f;
        rig.rotationDamping = 0f;
        camera.farClipPlane = Math.Max(camera.farClipPlane, distance * 2f);
        rig.SnapToTarget();

        bool Fits(Vector3 eye)
        {
            foreach (var x in (ReadOnlySpan<float>)[-half, half])
                foreach (var y in (ReadOnlySpan<float>)[0f, 1.3f])
                    foreach (var z in (ReadOnlySpan<float>)[front, back])
                    {
                        var rel = new Vector3(x, y, z) - eye;
                        float depth = Vector3.Dot(rel, forward);
                        if (depth <= 0f || MathF.Abs(Vector3.Dot(rel, up)) > depth * tanY || MathF.Abs(rel.X) > depth * tanX) return false;
                    }
            return true;
        }
    }
}

/// <summary>A captured frame on disk: camera, lighting, and each draw's mesh, colour, texture, flags and matrices.</summary>
static class FrameFile
{
    public static void Write(string path, FrameCapture c)
    {
        using var w = new BinaryWriter(File.Create(path));
        var meshes = c.Draws.Select(d => d.Mesh).Distinct().ToList();
        var textures = c.Draws.Where(d => d.Texture is not null).Select(d => d.Texture!).Distinct().ToList();
        W(w, c.Camera.Position); W(w, c.Camera.Target); W(w, c.Camera.Up); w.Write(c.Camera.FovY); w.Write((int)c.Camera.Projection);
        w.Write(c.Near); w.Write(c.Far);
        W(w, c.LightDir); W(w, c.LightColor); W(w, c.Ambient); w.Write(c.FogOn); W(w, c.FogColor); w.Write(c.FogRange.X); w.Write(c.FogRange.Y);
        w.Write(c.Background.R); w.Write(c.Background.G); w.Write(c.Background.B); w.Write(c.Background.A);
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            Arr(w, m.vertices, W); Arr(w, m.normals, W);
            Arr(w, m.uv, (x, v) => { x.Write(v.X); x.Write(v.Y); });
            Arr(w, m.colors, (x, v) => { x.Write(v.r); x.Write(v.g); x.Write(v.b); x.Write(v.a); });
            Arr(w, m.triangles, (x, v) => x.Write(v));
        }
        w.Write(textures.Count);
        foreach (var t in textures) { w.Write(t.width); w.Write(t.height); w.Write(t.pixels.Length); w.Write(t.pixels); }
        w.Write(c.Draws.Count);
        foreach (var d in c.Draws)
        {
            w.Write(meshes.IndexOf(d.Mesh)); w.Write(d.Texture is null ? -1 : textures.IndexOf(d.Texture));
            w.Write(d.Color.R); w.Write(d.Color.G); w.Write(d.Color.B); w.Write(d.Color.A);
            w.Write(d.Unlit); w.Write(d.Flash);
            w.Write(d.Transforms.Length);
            foreach (var m in d.Transforms)
                for (int i = 0; i < 16; i++) w.Write(m[i / 4, i % 4]);
        }
    }

    static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static void Arr<T>(BinaryWriter w, T[] a, Action<BinaryWriter, T> write) { w.Write(a.Length); foreach (var x in a) write(w, x); }

    public static Vector3 V(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    public static T[] Arr<T>(BinaryReader r, Func<BinaryReader, T> read) { var a = new T[r.ReadInt32()]; for (int i = 0; i < a.Length; i++) a[i] = read(r); return a; }
}

/// <summary>
/// The bare peer: raylib alone, drawing the captured frame over and over, as the host's painter draws it.
/// </summary>
static class BarePeer
{
    public static unsafe int Run(string file, int warm, int frames, string? shot)
    {
        // The host keeps the C heap's freed top while its window draws; so does the peer, or its frames would
        // depend on where glibc's heap top happens to lie (WINDOWBENCH_PEER_HEAP=default measures it without).
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_PEER_HEAP") != "default") NativeHeap.KeepFreedTop();
        var mid = PeerFrame.Read(file);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(ScenePainter.InstancedVertex, ScenePainter.LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var img = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        var white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        mid.Upload();
        var stamps = new List<long>(warm + frames + 1);
        for (int f = 0; f <= warm + frames; f++)
        {
            stamps.Add(Stopwatch.GetTimestamp());
            mid.Draw(shader, material, white);
        }
        FrameStats.Print(stamps, warm, mid.Draws.Length, mid.Draws.Sum(d => d.m.Length));
        FrameStats.Smaps("bare");
        // After the peak was read: the pictures' pixels would add to it.
        if (shot is not null) mid.Draw(shader, material, white, shot);
        mid.Unload();
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>A captured frame read back, its meshes and textures on the GPU, drawn as the painter draws.</summary>
sealed class PeerFrame
{
    Camera3D cam;
    float near, far;
    Vector3 lightDir, lightColor, ambient, fogColor;
    int fogOn;
    Vector2 fogRange;
    Raylib_cs.Color background;
    Engine.Mesh[] meshes = [];
    (int w, int h, byte[] p)[] pixels = [];
    public (int mesh, int tex, Raylib_cs.Color color, float unlit, float flash, Matrix4x4[] m)[] Draws = [];
    Raylib_cs.Mesh[] gpu = [];
    Texture2D[] textures = [];
    static int[]? locs;
    static uint locsOf;

    public static PeerFrame Read(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        var fr = new PeerFrame
        {
            cam = new Camera3D { Position = FrameFile.V(r), Target = FrameFile.V(r), Up = FrameFile.V(r), FovY = r.ReadSingle(), Projection = (CameraProjection)r.ReadInt32() },
        };
        fr.near = r.ReadSingle(); fr.far = r.ReadSingle();
        fr.lightDir = FrameFile.V(r); fr.lightColor = FrameFile.V(r); fr.ambient = FrameFile.V(r); fr.fogOn = r.ReadInt32();
        fr.fogColor = FrameFile.V(r); fr.fogRange = new Vector2(r.ReadSingle(), r.ReadSingle());
        fr.background = new Raylib_cs.Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
        fr.meshes = new Engine.Mesh[r.ReadInt32()];
        for (int i = 0; i < fr.meshes.Length; i++)
        {
            var m = new Engine.Mesh("captured " + i) { vertices = FrameFile.Arr(r, FrameFile.V) };
            m.normals = FrameFile.Arr(r, FrameFile.V);
            m.uv = FrameFile.Arr(r, x => new Vector2(x.ReadSingle(), x.ReadSingle()));
            m.colors = FrameFile.Arr(r, x => new Engine.Color(x.ReadSingle(), x.ReadSingle(), x.ReadSingle(), x.ReadSingle()));
            m.triangles = FrameFile.Arr(r, x => x.ReadInt32());
            fr.meshes[i] = m;
        }
        fr.pixels = new (int w, int h, byte[] p)[r.ReadInt32()];
        for (int i = 0; i < fr.pixels.Length; i++) { int w = r.ReadInt32(), h = r.ReadInt32(); fr.pixels[i] = (w, h, r.ReadBytes(r.ReadInt32())); }
        fr.Draws = new (int, int, Raylib_cs.Color, float, float, Matrix4x4[])[r.ReadInt32()];
        for (int i = 0; i < fr.Draws.Length; i++)
        {
            int mesh = r.ReadInt32(), tex = r.ReadInt32();
            var color = new Raylib_cs.Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            float unlit = r.ReadSingle(), flash = r.ReadSingle();
            var ms = new Matrix4x4[r.ReadInt32()];
            for (int k = 0; k < ms.Length; k++)
            {
                var m = new Matrix4x4();
                for (int e = 0; e < 16; e++) m[e / 4, e % 4] = r.ReadSingle();
                ms[k] = m;
            }
            fr.Draws[i] = (mesh, tex, color, unlit, flash, ms);
        }
        return fr;
    }

    public void Upload()
    {
        gpu = meshes.Select(ScenePainter.Upload).ToArray();
        textures = pixels.Select(p => TextureCache.UploadTopDown(p.p, p.w, p.h)).ToArray();
    }

    /// <summary>One frame: the frame's lighting set as the painter sets it each frame, then its draws, flushed the same way.</summary>
    public unsafe void Draw(Raylib_cs.Shader shader, Raylib_cs.Material material, Texture2D white, string? shot = null)
    {
        if (locs is null || locsOf != shader.Id)
        {
            locs = new[] { "lightDir", "lightColor", "ambient", "fogOn", "fogColor", "fogRange", "viewPos", "unlit", "flash" }.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray();
            locsOf = shader.Id;
        }
        Raylib.SetShaderValue(shader, locs[0], lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[1], lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[2], ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[3], fogOn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locs[4], fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[5], fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locs[6], cam.Position, ShaderUniformDataType.Vec3);
        int locUnlit = locs[7], locFlash = locs[8];
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(cam);
        int unflushed = 0;
        foreach (var d in Draws)
        {
            var mesh = gpu[d.mesh];
            if (mesh.VertexCount == 0) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.color;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.tex >= 0 ? textures[d.tex] : white;
            Raylib.SetShaderValue(shader, locUnlit, d.unlit, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locFlash, d.flash, ShaderUniformDataType.Float);
            fixed (Matrix4x4* m = d.m)
                for (int start = 0; start < d.m.Length;)
                {
                    int n = Math.Min(Math.Max(1, (GpuFlush.Triangles - unflushed) / Math.Max(1, mesh.TriangleCount)), d.m.Length - start);
                    Raylib.DrawMeshInstanced(mesh, material, m + start, n);
                    start += n;
                    unflushed += n * mesh.TriangleCount;
                    if (unflushed >= GpuFlush.Triangles) { GpuFlush.Flush(); unflushed = 0; }
                }
        }
        GpuFlush.EndView();
        Raylib.EndMode3D();
        if (shot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    public void Unload()
    {
        foreach (var m in gpu) if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        foreach (var t in textures) Raylib.UnloadTexture(t);
    }
}
