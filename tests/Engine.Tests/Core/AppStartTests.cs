/*
 * Checks what making a loop does around its start: the culture it puts in place of the one the
 * thread had, and the AfterFirstSceneLoad hook. The hook test reads static counters that the
 * components in its scenes raise, so it sets them to zero before each run. The event is static too
 * and would outlive the test, so the hook is taken off again in a finally.
 */
using System.Globalization;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class AppStartTests
{
    sealed class Counts : Component
    {
        public static int Created, FirstFrames;
        protected override void OnCreated() => Created++;
        protected override void OnFirstFrame() => FirstFrames++;
    }

    [Fact]
    public void Making_a_loop_installs_the_program_culture_for_this_thread_and_threads_started_later()
    {
        // A decimal comma is set as both current and default culture, so a host that replaced only
        // one of them would fail below: 1.5 would print as "1,5".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        CultureInfo.DefaultThreadCurrentCulture = comma;
        using var host = new TestHost();

        var when = new DateTime(2024, 5, 1, 10, 30, 5).AddTicks(1234567);
        Assert.Equal("1.5", 1.5.ToString());
        Assert.Equal("2024-05-01 10:30:05.1234567", when.ToString());
        string? onWorker = null;
        var t = new Thread(() => onWorker = $"{2.25} {when:d}");
        t.Start();
        t.Join();
        Assert.Equal("2.25 2024-05-01", onWorker);
        Assert.Equal("i", "I".ToLower());
    }

    [Fact]
    public void The_after_first_scene_hook_runs_once_per_loop_after_the_scene_is_created_and_before_its_first_frame()
    {
        var seen = new List<(int created, int firstFrames, string scene)>();
        void Hook() => seen.Add((Counts.Created, Counts.FirstFrames, SceneManager.GetActiveScene().name));
        AppStart.AfterFirstSceneLoad += Hook;
        try
        {
            for (int run = 0; run < 2; run++)
            {
                Counts.Created = Counts.FirstFrames = 0;
                using var host = new TestHost(new[]
                {
                    new SceneDefinition("First", _ => new SceneObject("a", typeof(Counts))),
                    new SceneDefinition("Second", _ => new SceneObject("b", typeof(Counts))),
                });
                host.LoadScene("First");
                host.Step();
                host.LoadScene("Second");
                host.Step(2);
            }
        }
        finally { AppStart.AfterFirstSceneLoad -= Hook; }
        // One entry per run, though each run loads two scenes. The pair (1, 0) shows that the
        // component of First was created but had no first frame yet.
        Assert.Equal(new[] { (1, 0, "First"), (1, 0, "First") }, seen);
    }
}
