/*
 * Guards against the first child or component of one object showing up on another that is empty
 * too. The tests grow one object, then look at an untouched neighbour or at the source of a copy,
 * which must still count zero. No step is run, so each change has to show at once.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

// Leaves and objects without components share one empty list until their first child or component.
public class EmptyListsTests : IDisposable
{
    readonly TestHost host = new(new[] { new SceneDefinition("Empty", _ => { }) });

    public EmptyListsTests() => host.LoadScene("Empty");

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_first_child_or_component_goes_to_its_own_object_and_views_taken_before_follow_it()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Taken while the object is still empty, so these views have to read through to the object
        // and not hold on to the list it had at this moment.
        var children = a.transform.Children;
        var components = a.Components;

        var child = new SceneObject("child");
        child.transform.SetParent(a.transform, false);
        a.AddComponent<MeshFilter>();

        Assert.Same(child.transform, Assert.Single(children));
        Assert.IsType<MeshFilter>(Assert.Single(components));
        Assert.Equal(0, b.transform.childCount);
        // The transform does not count as a component here, so an untouched object has none.
        Assert.Empty(b.Components);
        Assert.Null(b.GetComponent<MeshFilter>());
        Assert.Null(b.transform.Find("child"));

        var second = new SceneObject("second");
        second.transform.SetParent(a.transform, false);
        // Reorders two children, child and second, into second and child, while b still has none.
        second.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "second", "child" }, a.transform.Children.Select(t => t.name));
        Assert.Equal(0, b.transform.childCount);
    }

    [Fact]
    public void Copies_of_leaves_and_empty_objects_grow_on_their_own()
    {
        var leaf = new SceneObject("leaf");
        var copy = EngineObject.Instantiate(leaf);
        var grandchild = new SceneObject("under the copy");
        grandchild.transform.SetParent(copy.transform, false);
        copy.AddComponent<MeshFilter>();

        Assert.Equal(0, leaf.transform.childCount);
        Assert.Empty(leaf.Components);
        Assert.Equal(1, copy.transform.childCount);

        // A copy of the grown copy, then its only child gone and another in its place.
        var again = EngineObject.Instantiate(copy);
        Assert.Equal(1, again.transform.childCount);
        Assert.Single(again.Components);
        // Brings the object back to zero children by removal, which is another way to be empty
        // than never having had a child. The next child must again go to this object alone.
        EngineObject.DestroyImmediate(again.transform.GetChild(0).gameObject);
        Assert.Equal(0, again.transform.childCount);
        new SceneObject("new").transform.SetParent(again.transform, false);
        Assert.Equal("new", again.transform.GetChild(0).name);
        Assert.Equal(1, copy.transform.childCount);
        Assert.Equal(0, leaf.transform.childCount);
    }
}
