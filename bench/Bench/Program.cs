using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks. <c>--short</c> uses a short in-process job (a few minutes in all);
    /// <c>--trigger-check</c> runs <see cref="TriggerCheck"/> instead; <c>--write-wait</c> measures how long
    /// variable writes wait during timed saves; other arguments go to BenchmarkDotNet (e.g. <c>--filter *Trigger*</c>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--trigger-check")) { TriggerCheck.Run(); return 0; }
        if (args.Contains("--write-wait")) { WriteWaitMeasure.Run(); return 0; }
        if (args.Contains("--qa-snapshot")) { SnapshotMeasure.Run(); return 0; }
        var quick = args.Contains("--short");
        var rest = args.Where(a => a != "--short").ToArray();
        var job = quick
            ? Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(5)
            : Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
        var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(job).AddDiagnoser(MemoryDiagnoser.Default);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.Length == 0 ? ["--filter", "*"] : rest, config);
        return 0;
    }
}
