/*
 * Checks that kept world poses never go stale, by comparing them with a pose worked out afresh
 * from local values. AssertFollows both checks and reads, so each call also leaves a kept pose
 * behind for the next change to outdate; that is why it follows every single change. The tests
 * cover moves, turns, scales, new parents and copies, a leaf that gains a child, and what hangs on
 * the pose: a renderer's bounds and its visibility.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.Tests.RenderingTests;
using Xunit;

namespace Engine.Tests.CoreTests;

/// <summary>World poses are kept between changes: every change above a transform must still reach it.</summary>
public class TransformCacheTests
{
    // The world matrix worked out from the local values up the chain, with nothing kept.
    static Matrix4x4 Composed(Transform t)
    {
        var m = Matrix4x4.Identity;
        // System.Numerics multiplies row vectors, so the local matrix is scale, then rotation,
        // then translation, and each parent goes on the right. Another order would give a
        // different pose once a parent is turned or scaled.
        for (var x = t; x is not null; x = x.parent)
            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
        return m;
    }

    static void AssertFollows(Transform t)
    {
        var want = Composed(t);
        var got = t.localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(want[i, k], got[i, k], 4);
        // The origin carried through the matrix is the world position, which checks that position
        // follows along with the matrix.
        Assert.Equal(Vector3.Transform(Vector3.Zero, want).X, t.position.X, 4);
    }

    [Fact]
    public void A_grandchild_follows_every_change_above_it_after_its_pose_was_read()
    {
        using var host = new TestHost();
        var top = new SceneObject("Top").transform;
        var mid = new SceneObject("Mid").transform;
        var leaf = new SceneObject("Leaf").transform;
        // False keeps the local values, so the child takes its place relative to the new parent
        // instead of staying put in the world.
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(1, 2, 3);
        AssertFollows(leaf);

        top.position = new Vector3(10, 0, 0);
        AssertFollows(leaf);
        // The parent's 10 plus the leaf's own local 1 on X; Mid adds nothing yet.
        Assert.Equal(new Vector3(11, 2, 3), leaf.position);
        top.Rotate(Vector3.UnitY, 90f);
        AssertFollows(leaf);
        mid.localScale = new Vector3(2, 2, 2);
        AssertFollows(leaf);
        // Also undoes the quarter turn, which keeps the sum on Z below simple.
        top.SetLocalPositionAndRotation(new Vector3(0, 5, 0), Quaternion.Identity);
        AssertFollows(leaf);

        var other = new SceneObject("Other").transform;
        other.position = new Vector3(0, 0, 100);
        // Read so that the new parent already has a kept pose when the branch is hung under it.
        _ = other.localToWorldMatrix;
        mid.SetParent(other, false);           // local values kept: the whole branch moves with its new parent
        AssertFollows(leaf);
        // The leaf's local Z of 3 is doubled by Mid's scale to 6, on top of the new parent's 100.
        Assert.Equal(100f + 6f, leaf.position.Z, 4);
        other.position = new Vector3(0, 0, 200);
        AssertFollows(leaf);

        var copy = EngineObject.Instantiate(other.gameObject);   // a copy's children follow the copy, not the original
        var copyLeaf = copy.transform.Find("Mid/Leaf")!;
        // Read before the move, so the copy has a kept pose that the move must outdate.
        _ = copyLeaf.position;
        copy.transform.position = new Vector3(-50, 0, 0);
        AssertFollows(copyLeaf);
        // Moving the copy must leave the original branch where it was.
        AssertFollows(leaf);
    }

    [Fact]
    public void A_leaf_read_before_it_gets_its_first_child_keeps_answering_its_own_pose_and_its_changes()
    {
        using var host = new TestHost();
        var top = new SceneObject("Top").transform;
        var box = Primitives.Create(PrimitiveType.Cube, "Leaf", collider: false).GetComponent<MeshRenderer>()!;
        var leaf = box.transform;
        leaf.SetParent(top, false);
        top.position = new Vector3(0, 3, 0);
        leaf.localPosition = new Vector3(1, 0, 0);
        leaf.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        AssertFollows(leaf);                                     // read while a leaf, nothing changed since
        // Reading the bounds here makes the renderer work out its box for this pose, which the
        // last assertion then needs to see replaced.
        Assert.Equal(3f, box.bounds.center.Y, 4);

        // From here on the leaf has a child, so a change above must pass through it and no longer
        // end at it.
        var child = new SceneObject("Child").transform;
        child.SetParent(leaf, false);
        child.localPosition = new Vector3(0, 0, 2);
        AssertFollows(leaf);
        AssertFollows(child);

        top.position = new Vector3(0, -3, 0);                    // a change above still reaches both
        AssertFollows(leaf);
        AssertFollows(child);
        Assert.Equal(-3f, box.bounds.center.Y, 4);              // the leaf's box was kept for the old pose
    }

    [Fact]
    public void A_renderer_whose_parent_moves_out_of_view_becomes_invisible()
    {
        using var host = new TestHost(new[] { new SceneDefinition("View", scene =>
        {
            var cam = new SceneObject("Cam") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().farClipPlane = 50f;
            var holder = new SceneObject("Holder");
            // Ten units along positive Z puts the box in front of the camera and well within the
            // far plane of 50.
            holder.transform.position = new Vector3(0, 0, 10);
            var box = Primitives.Create(PrimitiveType.Cube, "Box", collider: false);
            box.transform.SetParent(holder.transform, false);
            box.AddComponent<VisibilityLog>();
        }) });
        host.LoadScene("View");
        host.Step(2);
        var box = SceneObject.Find("Box")!;
        var log = box.GetComponent<VisibilityLog>()!;
        Assert.Equal(new[] { "visible" }, log.Calls);

        SceneObject.Find("Holder")!.transform.position = new Vector3(0, 0, -10);   // only the parent moves
        host.Step();
        // The whole list is compared, so a repeated "visible" or "invisible" call would fail too.
        Assert.Equal(new[] { "visible", "invisible" }, log.Calls);
        Assert.Equal(-10f, box.GetComponent<MeshRenderer>()!.bounds.center.Z, 4);
    }
}
