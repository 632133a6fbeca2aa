/*
 * Checks how device touch points turn into engine fingers over three frames. Each call of the
 * local Frame hands the points to the tracker, which feeds the input source, steps the loop once
 * and reads Input.touches sorted by finger. The frames share one tracker and one loop, so their
 * order matters: each expects the fingers left by the one before.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

public class TouchTrackerTests
{
    [Fact]
    public void Device_touches_become_fingers_from_1_that_move_and_lift_while_the_mouse_stays_finger_0()
    {
        using var loop = new GameLoop(new GameLoopOptions { Seed = 1 });
        var source = InputSource.Of(loop);
        var tracker = new TouchTracker();
        List<(int id, TouchPhase phase, Vector2 at)> Frame(params (int id, Vector2 at)[] points)
        {
            tracker.Update(points, source);
            loop.Step(1f / 30f);
            return Input.touches.Select(t => (t.fingerId, t.phase, t.position)).OrderBy(t => t.fingerId).ToList();
        }

        // The mouse press is queued once and never released, so finger 0 begins here and is
        // stationary in both later frames.
        source.Enqueue(InputEvent.Down(0, new Vector2(5, 5)));
        Assert.Equal(new[] { (0, TouchPhase.Began, new Vector2(5, 5)), (1, TouchPhase.Began, new Vector2(10, 20)), (2, TouchPhase.Began, new Vector2(30, 40)) },
            Frame((7, new Vector2(10, 20)), (9, new Vector2(30, 40))));
        // Device touch 7 is missing from this frame's points, so finger 1 ends at its last place,
        // (10, 20).
        Assert.Equal(new[] { (0, TouchPhase.Stationary, new Vector2(5, 5)), (1, TouchPhase.Ended, new Vector2(10, 20)), (2, TouchPhase.Moved, new Vector2(35, 40)) },
            Frame((9, new Vector2(35, 40))));
        // A new touch takes the lowest free finger again; one that stays put is stationary.
        Assert.Equal(new[] { (0, TouchPhase.Stationary, new Vector2(5, 5)), (1, TouchPhase.Began, new Vector2(1, 2)), (2, TouchPhase.Stationary, new Vector2(35, 40)) },
            Frame((9, new Vector2(35, 40)), (11, new Vector2(1, 2))));
    }
}
