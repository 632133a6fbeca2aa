/*
 * Checks the list of components that a scene object exposes: its order after a removal and in a
 * copy, and what an enumerator does once the list has changed. The constructor loads an empty
 * scene, so the tests start without other objects from it. Changes are made with AddComponent and
 * DestroyImmediate, which act without a step.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class ComponentListTests : IDisposable
{
    readonly TestHost host = new(new[] { new SceneDefinition("Empty", _ => { }) });
    public ComponentListTests() => host.LoadScene("Empty");
    public void Dispose() => host.Dispose();

    sealed class A : Component { }
    sealed class B : Component { }
    sealed class C : Component { }

    [Fact]
    public void Removing_one_keeps_the_others_in_order_and_copies_keep_it_too()
    {
        var o = new SceneObject("o");
        o.AddComponent<A>();
        var b = o.AddComponent<B>();
        o.AddComponent<C>();
        EngineObject.DestroyImmediate(b);
        Assert.Equal(new[] { typeof(A), typeof(C) }, o.Components.Select(c => c.GetType()));
        Assert.Null(o.GetComponent<B>());

        var copy = EngineObject.Instantiate(o);
        Assert.Equal(new[] { typeof(A), typeof(C) }, copy.Components.Select(c => c.GetType()));
        Assert.All(copy.Components, c => Assert.Same(copy, c.gameObject));
        Assert.Equal(2, o.Components.Count);
    }

    [Fact]
    public void Changing_the_components_while_going_through_them_fails_as_a_list_would()
    {
        var o = new SceneObject("o");
        o.AddComponent<A>();
        o.AddComponent<B>();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The first pass adds one C and the next move throws, so the object is left with A, B,
            // C.
            foreach (var c in o.Components) o.AddComponent<C>();
        });
        var e = o.Components.GetEnumerator();
        Assert.True(e.MoveNext());
        // Takes A away under an enumerator that already stands on it, which leaves B, C for the
        // check by index.
        EngineObject.DestroyImmediate(o.GetComponent<A>());
        Assert.Throws<InvalidOperationException>(() => e.MoveNext());
        // Going by index sees the change at once.
        Assert.Equal(new[] { typeof(B), typeof(C) }, Enumerable.Range(0, o.Components.Count).Select(i => o.Components[i].GetType()));
    }
}
