/*
 * Checks the general JSON helper by exact text and by reading back. Unlike a field-only format, it
 * covers properties as well as public fields, and dictionaries too.
 */
using System.Numerics;
using Xunit;
using JsonText = Engine.Json;

namespace Engine.Tests.Json;

public sealed class JsonTests
{
    /// <summary>
    /// Mixes properties and public fields, with differing capitals, so that both kinds of member
    /// and the caseless name match are exercised by one type.
    /// </summary>
    public sealed class Group
    {
        public string Name { get; set; } = "";
        public bool GroupIncluded { get; set; }
        public string? overValue;
        public Vector3 at;
    }

    [Fact]
    public void Writes_properties_fields_and_null_as_null_with_relaxed_escaping()
    {
        var json = JsonText.Serialize(new Group { Name = "say \"hi\" ñ <b>", GroupIncluded = true, overValue = null, at = new Vector3(1, 2, 3) });
        Assert.Equal("""{"Name":"say \"hi\" ñ <b>","GroupIncluded":true,"overValue":null,"at":{"X":1,"Y":2,"Z":3}}""", json);
    }

    [Fact]
    public void Dictionaries_keep_insertion_order_and_round_trip()
    {
        var cems = new Dictionary<string, int> { ["zeta"] = 1, ["ñtigrobloom"] = 2, ["alpha"] = 3 };
        var json = JsonText.Serialize(cems);
        Assert.Equal("""{"zeta":1,"ñtigrobloom":2,"alpha":3}""", json);
        // The pairs are compared as lists because that makes their order count; the keys are
        // deliberately not in alphabetical order, so sorting would show.
        Assert.Equal(cems.ToList(), JsonText.Deserialize<Dictionary<string, int>>(json)!.ToList());
    }

    [Fact]
    public void Reading_matches_names_without_case_and_fills_fields()
    {
        var g = JsonText.Deserialize<Group>("""{"name":"n","groupincluded":true,"OVERVALUE":"v","at":{"x":4,"y":5,"z":6}}""")!;
        Assert.Equal("n", g.Name);
        Assert.True(g.GroupIncluded);
        Assert.Equal("v", g.overValue);
        Assert.Equal(new Vector3(4, 5, 6), g.at);
    }
}
