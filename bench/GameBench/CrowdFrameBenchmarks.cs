using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace GameBench;

/// <summary>One headless frame of a run (crowd, runners' states, physics steps, triggers, screens) by crowd size.</summary>
public class CrowdFrameBenchmarks
{
    [Params(10, 50, 150)]
    public int Chickens;

    TestHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(CrowdCourse.BuildList);
        CrowdCourse.PrepareStore();
        host.LoadScene(Trelvo.Runtime.GameScenes.Game);
        if (!host.StepUntil(() => CrowdCourse.LevelReady, 120)) throw new InvalidOperationException("the bench course never loaded");
        host.StepSeconds(1.5f);
        CrowdCourse.Gather(Chickens);
        CrowdCourse.Press();
        host.StepSeconds(3f);   // hat on, joins landed, running
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
