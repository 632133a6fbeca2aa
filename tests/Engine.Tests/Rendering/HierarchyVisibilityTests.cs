/*
 * Checks that visibility worked out for whole hierarchies gives the same answer as testing a
 * renderer's own box against the cameras. The first test fills a scene with sixty roots moved by
 * Stroll, hangs chains of parts swung by Wobble under them, and compares isVisible with a
 * brute-force answer after every step. The second uses one root, arm and hand to follow a single
 * group beside the view. In both, the scene is built by LoadScene, transforms are changed between
 * steps, and results are read only after Step has run a frame.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.RenderingTests;

/// <summary>Swings, stretches and slides its parts each frame, as an animated model does (or only stretches).</summary>
public sealed class Wobble : Component
{
    public float phase;
    public bool stretchOnly;
    protected override void OnFrame()
    {
        float t = Time.time * 3f + phase;
        // Position and rotation are left alone when stretchOnly is set, so such a part keeps the
        // offset its scene gave it while its box still changes size.
        if (!stretchOnly) transform.localPosition = new Vector3(MathF.Sin(t) * 2f, MathF.Cos(t * 0.7f), MathF.Sin(t * 1.3f) * 3f);
        if (!stretchOnly) transform.localRotation = Maths.Euler(t * 40f, t * 70f, t * 25f);
        // Scale stays positive and uneven: x runs from 1 to 4 and z from 0.5 to 2.5, with y fixed
        // at 2.5. Under a rotated parent this skews the boxes of the parts below.
        transform.localScale = new Vector3(1f + 3f * MathF.Abs(MathF.Sin(t)), 2.5f, 0.5f + 2f * MathF.Abs(MathF.Cos(t)));
    }
}

/// <summary>Walks its object along the view's edge and back, so its parts cross in and out one by one.</summary>
public sealed class Stroll : Component
{
    public Vector3 from, to;
    public float period = 2f, phase;
    protected override void OnFrame()
    {
        // The sine is mapped from -1..1 to 0..1, so the object stays between from and to and slows
        // at both ends. With period 2 and phase 0, u is 0.5 at time 0, 1 at 0.5 s and 0 at 1.5 s.
        // A period of zero would divide by zero.
        float u = 0.5f + 0.5f * MathF.Sin(Time.time * MathF.PI * 2f / period + phase);
        transform.position = Vector3.Lerp(from, to, u);
    }
}

public class HierarchyVisibilityTests
{
    [Fact]
    public void Every_part_of_moving_animated_hierarchies_is_seen_exactly_as_a_test_of_its_own_box_says()
    {
        var host = new TestHost(new[] { new SceneDefinition("Crowd", scene =>
        {
            var cam = new SceneObject("Cam") { tag = Camera.MainCameraTag };
            var c = cam.AddComponent<Camera>();
            c.farClipPlane = 40f;
            var side = new SceneObject("SideCam");
            side.transform.rotation = Maths.Euler(0, 90, 0);
            var sc = side.AddComponent<Camera>();
            sc.farClipPlane = 15f;
            sc.cullingMask = 1 << 3; // only sees layer 3
            for (int i = 0; i < 60; i++)
            {
                var root = new SceneObject("Root" + i);
                var stroll = root.AddComponent<Stroll>();
                // The modulo spreads the paths: root 0 walks from (-30, 0, 5) to (30, -1, 45),
                // root 23 from (-7, 0, 28) to (7, 1, 22). The far ends pass the main camera's far
                // plane at 40, so depth as well as the sides decides what is seen.
                stroll.from = new Vector3(-30f + i % 24, 0f, 5f + i % 24);
                stroll.to = new Vector3(30f - i % 24, i % 3 - 1f, 45f - i % 24);
                stroll.period = 1.5f + i * 0.1f;
                stroll.phase = i;
                root.transform.localScale = Vector3.One * (0.5f + (i % 4) * 0.5f);
                var body = Primitives.Create(PrimitiveType.Cube, "Body", collider: false);
                body.transform.SetParent(root.transform, false);
                body.AddComponent<VisibilityLog>();
                var limb = root.transform;
                for (int d = 0; d < 3; d++)
                {
                    var part = Primitives.Create(d == 1 ? PrimitiveType.Sphere : PrimitiveType.Cube, $"Part{i}.{d}", collider: false);
                    // Layer and depth alternate, so one chain mixes parts the side camera's mask
                    // accepts with parts it rejects. An answer for the whole group therefore can't
                    // stand in for its parts.
                    part.layer = (i + d) % 2 == 0 ? 3 : 0;
                    part.transform.SetParent(limb, false);
                    var wobble = part.AddComponent<Wobble>();
                    wobble.phase = i + d;
                    wobble.stretchOnly = d == 2;
                    if (d == 2) part.transform.localPosition = new Vector3(1.5f, 0f, 0f);
                    part.AddComponent<VisibilityLog>();
                    // The next part hangs under this one, giving a chain three deep in which the
                    // last part inherits the motion of both parts above it.
                    limb = part.transform;
                }
            }
        }) });
        using var _ = host;
        host.LoadScene("Crowd");
        var system = RenderSystem.ForCurrentLoop();
        var cameras = system.Cameras;
        int seen = 0, unseen = 0, changes = 0;
        var was = new Dictionary<Renderer, bool>();
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame == 100) SceneObject.Find("SideCam")!.SetActive(false);
            // Moving a body from one root's group into the end of another's chain checks that
            // membership is brought up to date while everything is in motion.
            if (frame == 160) SceneObject.Find("Root5")!.transform.Find("Body")!.SetParent(SceneObject.Find("Root9")!.transform.Find("Part9.2"), false);
            host.Step();
            foreach (var r in system.Renderers)
            {
                // The reference answer uses no hierarchy at all: some active camera must accept
                // the layer and see the renderer's current box. It has to be worked out after
                // Step, when this frame's movement is done.
                bool expected = cameras.Any(c => c.isActiveAndEnabled && (c.cullingMask & (1 << r.gameObject.layer)) != 0 && c.CanSee(r.bounds));
                Assert.True(expected == r.isVisible, $"frame {frame}: {r.name} seen {r.isVisible}, its box says {expected}");
                if (expected) seen++; else unseen++;
                // A renderer's first frame has no earlier answer to compare with, so it counts as
                // seen or unseen but not as a change.
                if (was.TryGetValue(r, out var before) && before != expected) changes++;
                was[r] = expected;
            }
        }
        // The course has to make both answers common and change them often, or it proves nothing.
        Assert.True(seen > 2000 && unseen > 2000 && changes > 200, $"seen {seen}, unseen {unseen}, changes {changes}");
    }

    // A part that once swung far out leaves its root room it no longer needs: beside the view, the group is then
    // worked out again as a whole; a part that swings back out towards the view must still be seen.
    [Fact]
    public void A_hierarchy_beside_the_view_is_seen_again_when_a_part_swings_back_into_it()
    {
        var host = new TestHost(new[] { new SceneDefinition("Aside", scene =>
        {
            new SceneObject("Cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>().farClipPlane = 40f;
            var root = new SceneObject("Root");
            root.transform.position = new Vector3(30f, 0f, 10f);
            var arm = new SceneObject("Arm");
            arm.transform.SetParent(root.transform, false);
            var hand = Primitives.Create(PrimitiveType.Cube, "Hand", collider: false);
            hand.transform.SetParent(arm.transform, false);
            hand.AddComponent<VisibilityLog>();
        }) });
        using var _ = host;
        host.LoadScene("Aside");
        var arm = SceneObject.Find("Arm")!.transform;
        var hand = SceneObject.Find("Hand")!.GetComponent<MeshRenderer>()!;
        host.Step();
        Assert.False(hand.isVisible);
        arm.localPosition = new Vector3(0f, 0f, 25f);   // far out, away from the view: the root's room grows
        host.Step();
        arm.localPosition = Vector3.Zero;
        // Several steps give the group time to be worked out again with the arm back home, before
        // the next swing puts that result to the test.
        host.Step(3);
        Assert.False(hand.isVisible);
        // The root stands at x 30, so an arm offset of -30 brings the hand to (0, 0, 10), straight
        // ahead of the camera.
        arm.localPosition = new Vector3(-30f, 0f, 0f);  // into the view
        host.Step();
        Assert.True(hand.isVisible);
        // A single entry also proves that the hand wasn't reported visible during the earlier
        // swing to z 35, which has no assertion of its own.
        Assert.Equal(new[] { "visible" }, hand.GetComponent<VisibilityLog>()!.Calls);
        arm.localPosition = Vector3.Zero;
        host.Step();
        Assert.False(hand.isVisible);
    }
}
