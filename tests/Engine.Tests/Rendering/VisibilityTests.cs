/*
 * Checks when components are told that their object came into view or left it. Two small recorders
 * write the notices down, one list per component or one list for the whole class, and the tests
 * compare those lists after moving boxes or switching objects and cameras. Notices are raised
 * while the host steps, so a change made between steps shows up in a list only after the next
 * Step.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.RenderingTests;

public sealed class VisibilityLog : Component
{
    public readonly List<string> Calls = new();
    protected override void OnBecameVisible() => Calls.Add("visible");
    protected override void OnBecameInvisible() => Calls.Add("invisible");
}

public sealed class SharedVisibilityLog : Component
{
    /// <summary>
    /// Static, so notices from several objects land in one list and their order across objects can
    /// be checked. It outlives a test, which is why the test using it clears it first.
    /// </summary>
    public static readonly List<string> Calls = new();
    protected override void OnBecameVisible() => Calls.Add(gameObject.name + " visible");
    protected override void OnBecameInvisible() => Calls.Add(gameObject.name + " invisible");
}

public class VisibilityTests
{
    /// <summary>
    /// Starts a scene with a box ten units ahead of a camera whose far plane is at 50. No frame has
    /// been stepped yet, so the log is still empty on return. The caller owns the host and must
    /// dispose it.
    /// </summary>
    static TestHost Play(out SceneObject box)
    {
        var host = new TestHost(new[] { new SceneDefinition("View", scene =>
        {
            var cam = new SceneObject("Cam") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().farClipPlane = 50f;
            var b = Primitives.Create(PrimitiveType.Cube, "Box", collider: false);
            b.transform.position = new Vector3(0, 0, 10);
            b.AddComponent<VisibilityLog>();
        }) });
        host.LoadScene("View");
        box = SceneObject.Find("Box")!;
        return host;
    }

    [Fact]
    public void Leaving_every_view_raises_invisible_once_and_coming_back_visible_once()
    {
        using var host = Play(out var box);
        var log = box.GetComponent<VisibilityLog>()!;
        // Three steps but one notice: it marks the change, not each frame in view.
        host.Step(3);
        Assert.Equal(new[] { "visible" }, log.Calls);
        Assert.True(box.GetComponent<MeshRenderer>()!.isVisible);

        box.transform.position = new Vector3(0, 0, -10); // behind the camera
        host.Step(3);
        Assert.Equal(new[] { "visible", "invisible" }, log.Calls);

        box.transform.position = new Vector3(0, 0, 10);
        host.Step(3);
        Assert.Equal(new[] { "visible", "invisible", "visible" }, log.Calls);

        box.transform.position = new Vector3(0, 0, 60); // past the far plane
        host.Step();
        Assert.Equal("invisible", log.Calls[^1]);
    }

    [Fact]
    public void Any_camera_counts_and_switching_off_drops_silently()
    {
        using var host = Play(out var box);
        var log = box.GetComponent<VisibilityLog>()!;
        var back = new SceneObject("BackCam");
        back.transform.rotation = Maths.Euler(0, 180, 0);
        back.AddComponent<Camera>();
        host.Step();
        box.transform.position = new Vector3(0, 0, -10); // the second camera sees it there
        // The box goes from one camera's view straight into the other's between two steps. No
        // frame finds it unseen, so neither notice is raised.
        host.Step(3);
        Assert.Equal(new[] { "visible" }, log.Calls);

        // Deactivating adds no "invisible" to the log, yet the renderer forgets that it was seen,
        // so the log ends up with two "visible" entries in a row.
        box.SetActive(false);
        host.Step(2);
        box.SetActive(true); // starts unseen again: a fresh visible
        host.Step();
        Assert.Equal(new[] { "visible", "visible" }, log.Calls);

        // The box still stands at z -10, where only this camera saw it. The renderer stays active
        // this time, so losing the view does raise the notice.
        back.GetComponent<Camera>()!.enabled = false;
        host.Step();
        Assert.Equal(new[] { "visible", "visible", "invisible" }, log.Calls);
    }

    [Fact]
    public void Notices_of_one_pass_come_in_the_order_the_renderers_were_made_whichever_way_they_change()
    {
        SharedVisibilityLog.Calls.Clear();
        using var host = new TestHost(new[] { new SceneDefinition("Row", scene =>
        {
            var cam = new SceneObject("Cam") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().farClipPlane = 50f;
            foreach (var (name, z) in new[] { ("A", 10f), ("B", -10f), ("C", 10f), ("D", -10f) })
            {
                var b = Primitives.Create(PrimitiveType.Cube, name, collider: false);
                b.transform.position = new Vector3(0, 0, z);
                b.AddComponent<SharedVisibilityLog>();
            }
        }) });
        host.LoadScene("Row");
        host.Step(2);
        Assert.Equal(new[] { "A visible", "C visible" }, SharedVisibilityLog.Calls);

        SharedVisibilityLog.Calls.Clear();
        // Boxes are moved in the reverse of the order they were made, and flipping z swaps who is
        // in view. The expected list still runs A to D with both kinds mixed, so neither the order
        // of moves nor a grouping by kind can decide it.
        foreach (var name in new[] { "D", "C", "B", "A" })
        {
            var box = SceneObject.Find(name)!;
            box.transform.position = new Vector3(0, 0, -box.transform.position.Z);
        }
        host.Step();
        Assert.Equal(new[] { "A invisible", "B visible", "C invisible", "D visible" }, SharedVisibilityLog.Calls);
    }
}
