/*
 * Checks where names and tags are kept. Kinds feeds strings to one theory and Make turns each into
 * a fresh object, so two objects of the same kind can be named apart and one cleared without
 * touching the other. The remaining tests build scene objects directly: a name written through a
 * component must land on its object and read back through the transform, and both name and tag are
 * followed into a copy made by Instantiate.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Every kind of object keeps its own name; components and transforms answer with their object's.</summary>
public class ObjectNameTests
{
    sealed class Probe : Component { }

    public static TheoryData<string> Kinds => new() { "mesh", "material", "texture", "text", "render texture", "data", "object", "loose component" };

    sealed class Data : DataAsset { }

    /// <summary>
    /// "loose component" has no arm of its own and falls to the default, a Probe attached to no
    /// object. A kind added to Kinds without an arm here would quietly test a Probe as well.
    /// </summary>
    static EngineObject Make(string kind) => kind switch
    {
        "mesh" => new Mesh(),
        "material" => new Material(),
        "texture" => new Texture(2, 2),
        "text" => new TextFile("x"),
        "render texture" => new RenderTexture(4, 4),
        "data" => DataAsset.Create<Data>(),
        "object" => new SceneObject("first"),
        _ => new Probe(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Names_are_kept_per_object_and_null_reads_back_empty(string kind)
    {
        using var host = new TestHost();
        var a = Make(kind);
        var b = Make(kind);
        a.name = "alpha";
        b.name = "beta";
        Assert.Equal("alpha", a.name);
        Assert.Equal("beta", b.name);
        a.name = null!;
        Assert.Equal("", a.name);
        Assert.Equal("beta", b.name);
    }

    [Fact]
    public void Components_and_transforms_share_their_objects_name()
    {
        using var host = new TestHost();
        var o = new SceneObject("hen");
        var p = o.AddComponent<Probe>();
        Assert.Equal("hen", p.name);
        Assert.Equal("hen", o.transform.name);
        p.name = "rooster";
        Assert.Equal("rooster", o.name);
        Assert.Equal("rooster", o.transform.name);
        var copy = EngineObject.Instantiate(o);
        Assert.Equal("rooster(Clone)", copy.GetComponent<Probe>()!.name);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Untagged")]
    [InlineData("")]
    [InlineData(null)]
    public void Tags_read_back_as_set_compare_by_text_and_go_with_copies(string? tag)
    {
        using var host = new TestHost();
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        Assert.Equal("Untagged", o.tag);
        o.tag = tag!;
        Assert.Equal(tag, o.tag);
        // For non-empty tags this builds a second string instance with equal text, so a comparison
        // by reference would fail.
        Assert.True(o.CompareTag(tag is null ? null! : new string(tag.AsSpan())));
        Assert.Equal("Untagged", other.tag);
        Assert.Equal(tag, EngineObject.Instantiate(o).tag);
        other.tag = "Other" + tag;
        Assert.Equal(tag, o.tag);
    }
}
