using System.Diagnostics;

namespace GameBench;

/// <summary>
/// <c>GameBench --frames 150 500 1000</c>: for each crowd size, a fresh headless run of the course, warmed, then
/// 300 frames timed one by one. Prints median and mean frame time as a share of the 33.3 ms budget (30 fps),
/// the worst frame, and the bytes allocated a frame. Each run is a process of its own (the engine keeps one loop
/// per process), started by this one. One process's figures can be several times the next one's on a machine
/// with shared cores, so each size runs in several (GAMEBENCH_RUNS, 3 unless set) and the median of their medians is
/// printed after them, with the processor, the core count and the load. A Debug build is refused (see
/// <see cref="BenchMachine.Unoptimised"/>): <c>dotnet run -c Release --project bench/GameBench -- --frames 150 500 1000</c>.
/// </summary>
public static class CrowdFrames
{
    const double Budget = 1000.0 / 30.0;

    public static int Run(int[] sizes)
    {
        if (BenchMachine.RefuseUnoptimised(BenchMachine.FramesCommand)) return 2;
        if (sizes.Length == 1 && Environment.GetEnvironmentVariable("GAMEBENCH_CHILD") == "1") return One(sizes[0]);
        Console.WriteLine($"{BenchMachine.Describe()}; optimised build");
        int runs = int.TryParse(Environment.GetEnvironmentVariable("GAMEBENCH_RUNS"), out var r) && r > 0 ? r : 3;
        foreach (var n in sizes)
        {
            var medians = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                var (code, median) = Child(n);
                if (code != 0) return code;
                medians.Add(median);
            }
            medians.Sort();
            double m = medians[medians.Count / 2];
            Console.WriteLine($"{n,5} chickens: median of {runs} processes {m:F3} ms ({m / Budget * 100:F2}% of 33.3 ms)");
        }
        Console.WriteLine($"load at the end {BenchMachine.Load()}");
        return 0;
    }

    static (int code, double median) Child(int n)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(CrowdFrames).Assembly.Location);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(n.ToString());
        psi.Environment["GAMEBENCH_CHILD"] = "1";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Console.Write(output);
        p.WaitForExit();
        var found = System.Text.RegularExpressions.Regex.Match(output, @"median ([0-9.]+) ms");
        return (p.ExitCode, found.Success ? double.Parse(found.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : double.NaN);
    }

    static int One(int chickens)
    {
        using var host = CrowdCourse.Headless(chickens);
        // Tiered JIT promotes hot code in stages (instrumented, then optimised), each after a quiet spell: warm
        // long enough that the timed frames run the code a long game runs.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 400; i++) host.Step();
            Thread.Sleep(400);
        }
        int frames = int.TryParse(Environment.GetEnvironmentVariable("GAMEBENCH_FRAMES"), out var nf) ? nf : 300;
        var times = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        double median = times[frames / 2], mean = times.Average();
        Console.WriteLine($"{chickens,5} chickens: median {median:F3} ms ({median / Budget * 100:F2}% of 33.3 ms), mean {mean:F3} ms ({mean / Budget * 100:F2}%), " +
            $"worst {times[^1]:F2} ms, {allocated / (double)frames:F0} B allocated a frame");
        return 0;
    }
}
