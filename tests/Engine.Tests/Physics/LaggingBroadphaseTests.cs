using Bench;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public class LaggingBroadphaseTests
{
    /// <summary>
    /// Kinematic runners placed every step keep their broadphase entry until a dynamic body comes near. Crates in
    /// their way, and runners that turn dynamic and fall among them, must meet exactly the contacts they met when
    /// every move re-inserted the runner at once: the same collision calls in the same steps, the same poses.
    /// </summary>
    [Fact]
    public void Runners_meet_the_contacts_they_met_when_every_move_reinserted_them()
    {
        var lagging = Run(eager: false);
        var eager = Run(eager: true);
        Assert.True(eager.calls.Count > 50, $"the course should make contacts ({eager.calls.Count})");
        Assert.Equal(eager.calls, lagging.calls);
        for (int i = 0; i < eager.poses.Count; i++) Assert.True(eager.poses[i] == lagging.poses[i], $"poses differ after step {i + 1}");
    }

    static (List<(int, string)> calls, List<string> poses) Run(bool eager)
    {
        using var course = new ContactCourse(200, eager);
        var poses = new List<string>();
        for (int s = 0; s < 250; s++)
        {
            course.Step();
            poses.Add(course.Poses());
        }
        return (course.Calls.ToList(), poses);
    }
}
