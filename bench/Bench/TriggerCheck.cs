using System.Diagnostics;

namespace Bench;

/// <summary>
/// <c>Bench --trigger-check</c>: runs the trigger course at 100, 300 and 1,000 runners for 200 steps, compares
/// the pass's pairs with the brute force after every step, and times the pass against the brute force
/// (each repeated over the same poses, best of several rounds). Prints one line per size.
/// </summary>
public static class TriggerCheck
{
    public static void Run()
    {
        // The first size would otherwise pay for the JIT: unreported rounds first. Tiered JIT promotes hot code in
        // stages, each after a quiet spell: let it, so both sides run optimised code.
        foreach (var n in new[] { 0, 0, 0, 100, 300, 1000 })
        {
            bool report = n > 0;
            Thread.Sleep(400);
            using var course = new TriggerCourse(report ? n : 100);
            var pass = new HashSet<(int, int)>();
            var brute = new HashSet<(int, int)>();
            int differing = 0, most = 0;
            double passTicks = 0, bruteTicks = 0;
            for (int step = 0; step < 200; step++)
            {
                course.Step();
                course.PassPairs(pass);
                course.BruteForce(brute);
                if (!pass.SetEquals(brute))
                {
                    differing++;
                    most = Math.Max(most, Math.Abs(brute.Count - pass.Count));
                }
                if (step % 20 == 19)
                {
                    passTicks += Best(() => course.Physics.TriggerPass(), 50);
                    bruteTicks += Best(() => course.BruteForce(null), 3);
                }
            }
            if (report) Console.WriteLine($"{n,5} runners: {differing} of 200 steps differ (up to {most} pairs), " +
                $"pass {passTicks / 10 / Stopwatch.Frequency * 1e6:F1} us, brute force {bruteTicks / 10 / Stopwatch.Frequency * 1e6:F1} us, " +
                $"ratio {passTicks / bruteTicks:F4}x");
        }
    }

    // The pass repeated at one pose reports stays only, which is what a settled step costs.
    static double Best(Action a, int rounds)
    {
        a();
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            var t = Stopwatch.GetTimestamp();
            a();
            best = Math.Min(best, Stopwatch.GetTimestamp() - t);
        }
        return best;
    }
}
