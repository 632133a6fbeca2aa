using Bench;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public class ContactOrderTests
{
    /// <summary>
    /// The physics library keeps its candidate pairs in a hash set whose order follows its own node numbering and a
    /// hash seeded afresh in every process. Runners pushing through crates must meet the same collision calls, in
    /// the same order, and leave every body in the same pose, whatever that order is: otherwise a replayed run
    /// drifts from the one it recorded. A decoy body made first shifts the numbering within this process.
    /// </summary>
    [Fact]
    public void Contacts_and_poses_do_not_depend_on_the_order_the_library_finds_pairs_in()
    {
        var plain = Run(decoy: false);
        var shifted = Run(decoy: true);
        Assert.True(plain.calls.Count(c => c.Item2.Contains(" hit ")) > 50, $"the course should make contacts ({plain.calls.Count})");
        for (int i = 0; i < plain.poses.Count; i++) Assert.True(plain.poses[i] == shifted.poses[i], $"poses differ after step {i + 1}");
        Assert.Equal(plain.calls, shifted.calls);
    }

    /// <summary>
    /// Kinematic runners placed every step keep their broadphase entry until a dynamic body comes near. Crates in
    /// their way, and runners that turn dynamic and fall among them, must meet exactly the contacts they met when
    /// every move re-inserted the runner at once: the same collision calls in the same steps, the same poses.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)] // a ball crossing 0.8 m a step into the crowd's front
    public void Runners_meet_the_contacts_they_met_when_every_move_reinserted_them(bool decoy, bool fastBall)
    {
        var eager = Run(decoy, eager: true, fastBall);
        var lagging = Run(decoy, eager: false, fastBall);
        if (fastBall) Assert.Contains(eager.calls, c => c.Item2.StartsWith("Ball hit Runner", StringComparison.Ordinal));
        for (int i = 0; i < eager.poses.Count; i++) Assert.True(eager.poses[i] == lagging.poses[i], $"poses differ after step {i + 1}");
        Assert.Equal(eager.calls, lagging.calls);
    }

    static (List<(int, string)> calls, List<string> poses) Run(bool decoy, bool eager = false, bool fastBall = false)
    {
        using var course = new ContactCourse(200, decoy, eager, fastBall);
        var poses = new List<string>();
        for (int s = 0; s < 250; s++)
        {
            course.Step();
            poses.Add(course.Poses());
        }
        return (course.Calls.ToList(), poses);
    }
}
