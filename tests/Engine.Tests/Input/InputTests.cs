/*
 * Drives the engine's input through a TestHost and checks what game code sees in each frame.
 * Events are queued on the host, or fed from a parsed replay, and take effect at the next Step, so
 * every check depends on the order of queueing, stepping and reading. InputTests mostly records
 * through a component inside a scene, while InputReplayTests polls the static Input class after
 * each step.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Polls input in OnFrame, as a game component would, and logs what it sees in a fixed order:
    /// keys, mouse buttons, then touches. The expected lists in the tests rely on that order.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame()
        {
            if (Engine.Input.GetKeyDown(KeyCode.Escape)) Seen.Add("esc down");
            if (Engine.Input.GetKey(KeyCode.Escape)) Seen.Add("esc held");
            if (Engine.Input.GetKeyUp(KeyCode.Escape)) Seen.Add("esc up");
            if (Engine.Input.GetMouseButtonDown(0)) Seen.Add("mouse down");
            if (Engine.Input.GetMouseButtonUp(0)) Seen.Add("mouse up");
            for (int i = 0; i < Engine.Input.touchCount; i++)
            {
                var t = Engine.Input.GetTouch(i);
                Seen.Add($"touch {t.fingerId} {t.phase} {t.position.X},{t.position.Y}");
            }
        }
    }

    /// <summary>
    /// One frame runs with no input before the probe is looked up, so Seen is still empty when a
    /// test gets it. The caller owns the host and must dispose it.
    /// </summary>
    static (TestHost host, Probe probe) Start()
    {
        var host = new TestHost(new[] { new SceneDefinition("S", _ => new SceneObject("P", typeof(Probe))) });
        host.LoadScene("S");
        host.Step();
        return (host, SceneObject.FindFirst<Probe>()!);
    }

    [Fact]
    public void Keys_are_pressed_held_and_released_in_the_right_frames()
    {
        var (host, p) = Start();
        using var _ = host;
        host.KeyDown(KeyCode.Escape); host.Step();
        // In the frame of the press both the edge and the held state are true; in the frame of the
        // release only the up edge is.
        Assert.Equal(new[] { "esc down", "esc held" }, p.Seen);
        p.Seen.Clear(); host.Step();
        Assert.Equal(new[] { "esc held" }, p.Seen);
        p.Seen.Clear(); host.KeyUp(KeyCode.Escape); host.Step();
        Assert.Equal(new[] { "esc up" }, p.Seen);
        p.Seen.Clear(); host.Step();
        Assert.Empty(p.Seen);
    }

    [Fact]
    public void The_mouse_is_finger_zero_with_phases_and_a_press_and_release_in_one_frame_is_seen()
    {
        var (host, p) = Start();
        using var _ = host;
        host.PointerDown(10, 20); host.Step();
        host.PointerMove(15, 20); host.Step();
        host.PointerUp(15, 20); host.Step();
        // Seen is not cleared between the three steps, so this is three frames joined: press,
        // move, release. The middle one adds only a Moved touch, since no button edge falls in it.
        Assert.Equal(new[] { "mouse down", "touch 0 Began 10,20", "touch 0 Moved 15,20", "mouse up", "touch 0 Ended 15,20" }, p.Seen);
        p.Seen.Clear();
        // Both events are queued before a single Step, so neither may cancel the other out.
        host.PointerDown(1, 1); host.PointerUp(1, 1); host.Step();
        Assert.Contains("mouse down", p.Seen);
        Assert.Contains("mouse up", p.Seen);
        Assert.Equal(new System.Numerics.Vector2(1, 1), Engine.Input.mousePosition);
    }

    /// <summary>
    /// Opposite keys add up to nothing: LeftArrow gives -1 and D gives +1, hence 0. Arrows and
    /// letters feed the same axis.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.RightArrow }, 1f)]
    [InlineData(new[] { KeyCode.A }, -1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.D }, 0f)]
    [InlineData(new KeyCode[0], 0f)]
    public void Horizontal_axis_is_raw(KeyCode[] held, float expected)
    {
        using var host = new TestHost();
        foreach (var k in held) host.KeyDown(k);
        host.Step();
        Assert.Equal(expected, Engine.Input.GetAxisRaw("Horizontal"));
        Assert.Throws<ArgumentException>(() => Engine.Input.GetAxisRaw("Sideways"));
    }
}

public class InputReplayTests
{
    [Fact]
    public void A_replayed_tap_and_key_arrive_in_their_frames_and_bad_lines_are_named()
    {
        // The remark and the blank line give no events. The key line stands for a press in frame 3
        // and a release in frame 4, which with the down and the up fits the count of 4.
        var replay = InputReplay.Parse(new[] { "# a tap", "2 down 100 200", "3 up 100 200", "", "3 key escape" });
        Assert.Equal(4, replay.Count);
        using var host = new TestHost();
        var seen = new List<string>();
        for (int frame = 1; frame <= 4; frame++)
        {
            // Feed must come before Step, or the events of a frame would only be seen one frame
            // later.
            replay.Feed(host.Input, frame);
            host.Step();
            if (Engine.Input.GetMouseButtonDown(0)) seen.Add($"{frame} down");
            if (Engine.Input.GetMouseButtonUp(0)) seen.Add($"{frame} up");
            if (Engine.Input.GetKeyDown(KeyCode.Escape)) seen.Add($"{frame} esc");
            if (Engine.Input.GetKeyUp(KeyCode.Escape)) seen.Add($"{frame} esc up");
        }
        Assert.Equal(new[] { "2 down", "3 up", "3 esc", "4 esc up" }, seen);

        // The first line is valid, so the message has to count lines from 1 to name the second.
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(new[] { "1 down 1 1", "x up 1 1" }));
        Assert.Contains("line 2", e.Message);
        Assert.Throws<FormatException>(() => InputReplay.Parse(new[] { "1 key Nope" }));
        Assert.Throws<FormatException>(() => InputReplay.Parse(new[] { "1 wiggle 1 1" }));
    }
}
