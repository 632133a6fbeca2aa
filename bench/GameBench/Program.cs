/*
 * Chooses between three ways of measuring the game and runs the windowed one itself. Main looks
 * for --window first, then --frames, and otherwise hands the arguments to BenchmarkDotNet. Window
 * starts a game loop on a temporary data folder and puts a Driver in it, which survives the scene
 * load, gathers the crowd and fills the stamps list. Window and Driver share that list and the
 * constant Warm, so the timed intervals and the allocation counters begin at the same frame.
 */
using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Engine;
using Engine.Desktop;

namespace GameBench;

/// <summary>
/// Headless: <c>dotnet run -c Release --project bench/GameBench [-- --short]</c> runs the frame benchmarks.
/// Window: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/GameBench -- --window 150 600</c>
/// plays the run with that many chickens uncapped and prints frame times and the peak memory
/// (<c>--screenshot FILE</c> after them captures the last frame).
/// Quick headless figures: <c>-- --frames 150 500 1000</c> (see <see cref="CrowdFrames"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int w = Array.IndexOf(args, "--window");
        if (w >= 0)
        {
            int s = Array.IndexOf(args, "--screenshot");
            // The frame count is optional: --window 150 --screenshot a.png gives 150 chickens, 600
            // frames and a.png, because an argument starting with -- is not read as a number.
            return Window(int.Parse(args[w + 1]), args.Length > w + 2 && !args[w + 2].StartsWith("--") ? int.Parse(args[w + 2]) : 600,
                s >= 0 ? args[s + 1] : null);
        }
        int f = Array.IndexOf(args, "--frames");
        if (f >= 0) return CrowdFrames.Run(args.Skip(f + 1).TakeWhile(a => !a.StartsWith("--")).Select(int.Parse).ToArray());
        var quick = args.Contains("--short");
        var rest = args.Where(a => a != "--short").ToArray();
        var job = quick
            ? Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(5)
            : Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
        var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(job).AddDiagnoser(MemoryDiagnoser.Default);
        // With no arguments left the switcher would ask on the console what to run, so a filter
        // matching everything is passed.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length == 0 ? ["--filter", "*"] : rest, config);
        return 0;
    }

    const int Warm = 150;

    static int Window(int chickens, int frames, string? screenshot)
    {
        if (!DesktopHost.HasDisplay()) { Console.Error.WriteLine("The window benchmark needs a display (xvfb-run -a ...)."); return 3; }
        if (BenchMachine.RefuseUnoptimised($"xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/GameBench -- --window {chickens} {frames}")) return 2;
        Console.WriteLine(BenchMachine.Describe());
        var dataPath = Path.Combine(Path.GetTempPath(), "flock-gamebench-" + Guid.NewGuid().ToString("N"));
        using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dataPath });
        loop.Scenes.SetBuildList(CrowdCourse.BuildList);
        CrowdCourse.PrepareStore();
        var stamps = new List<long>();
        var driver = new SceneObject("BenchDriver", typeof(Driver)).GetComponent<Driver>()!;
        // The driver is made before the game scene loads; without this the load would destroy it
        // and nothing would gather or stamp.
        EngineObject.DontDestroyOnSceneLoad(driver.gameObject);
        driver.chickens = chickens;
        driver.stamps = stamps;
        SceneManager.LoadScene(Trelvo.Runtime.GameScenes.Game);
        const int warm = Warm;
        DesktopHost.Run(loop, new DesktopOptions { Frames = warm + frames, ScreenshotPath = screenshot });
        // N stamps give N - 151 intervals: if each of the 750 frames of a 600-frame run is stamped
        // once, 599 times remain. P and the maximum need them sorted.
        var times = stamps.Skip(warm).Zip(stamps.Skip(warm + 1), (a, b) => (b - a) * 1000.0 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
        Console.WriteLine($"chickens {chickens}, frames {times.Length} after {warm} warm-up frames, 540x960, uncapped");
        Console.WriteLine($"frame ms: mean {times.Average():F2}, p50 {P(0.5):F2}, p99 {P(0.99):F2}, max {times[^1]:F2}");
        Console.WriteLine($"allocated {(GC.GetTotalAllocatedBytes() - driver.allocatedAtWarm) / (double)times.Length / 1024.0:F1} KB a frame; collections gen0 {GC.CollectionCount(0) - driver.collectionsAtWarm[0]}, gen1 {GC.CollectionCount(1) - driver.collectionsAtWarm[1]}, gen2 {GC.CollectionCount(2) - driver.collectionsAtWarm[2]}");
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB");
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Gathers the crowd once the level is ready, then lifts the frame cap and stamps every frame.</summary>
    sealed class Driver : Component
    {
        public int chickens;
        public List<long> stamps = null!;
        public long allocatedAtWarm; public int[] collectionsAtWarm = new int[3];
        int phase, wait;

        protected override void OnFrame()
        {
            stamps.Add(Stopwatch.GetTimestamp());
            // The 151st stamp has index 150 and opens the first timed interval, so the counters
            // subtracted in Window cover the same frames as the times.
            if (stamps.Count == Warm + 1)
            {
                allocatedAtWarm = GC.GetTotalAllocatedBytes();
                for (int g = 0; g < 3; g++) collectionsAtWarm[g] = GC.CollectionCount(g);
            }
            // wait goes up only while the level is ready, as && stops before it otherwise: the
            // crowd gathers on the 46th such frame, and once, because phase then leaves 0.
            if (phase == 0 && CrowdCourse.LevelReady && ++wait > 45) { CrowdCourse.Gather(chickens); CrowdCourse.Press(); phase = 1; }
            // Runs on the gathering frame and again on each later one, so a cap set elsewhere in
            // between does not last.
            if (phase == 1) { Engine.Time.targetFrameRate = -1; Engine.Time.vSyncCount = 0; }
        }
    }
}
