using Bench;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public class TriggerPassExactnessTests
{
    /// <summary>
    /// The benchmark's course: runners step 0.1 m at a time, so their capsules now and then sit exactly flush with
    /// a gate's face, and crates fall asleep inside a gate. After every step the pass must hold exactly the pairs
    /// that testing every trigger against every collider finds.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(300)]
    [InlineData(1000)]
    public void The_pass_finds_exactly_the_pairs_of_a_test_of_every_pair_in_every_step(int runners)
    {
        using var course = new TriggerCourse(runners);
        var pass = new HashSet<(int, int)>();
        var brute = new HashSet<(int, int)>();
        var differing = new List<string>();
        int sleeping = 0;
        for (int step = 0; step < 200; step++)
        {
            course.Step();
            course.PassPairs(pass);
            course.BruteForce(brute);
            if (!pass.SetEquals(brute))
                differing.Add($"step {step}: {brute.Except(pass).Count()} missed, {pass.Except(brute).Count()} extra");
            sleeping = Math.Max(sleeping, course.PairsWithSleepingBody());
        }
        Assert.Empty(differing);
        Assert.True(sleeping > 0, "the course should hold a trigger pair with a sleeping body");
    }
}
