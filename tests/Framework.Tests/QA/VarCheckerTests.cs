/*
 * Checks VarCheckerData, which holds named constants in parallel lists: Namespace[i] belongs to
 * Class[i], whose Variable and Value lists pair up by index. The tests cover the generated source
 * text, the merge done by UpdateJSON, and telling built-in entries from added ones.
 * DataAsset.Create alone gives an asset with the four built-in blocks, while Small replaces them
 * with just the blocks a test names. A TestHost lives through each test, and logged errors are
 * read from it.
 */
using Engine;
using Engine.Testing;
using Xunit;
using ZephFramework;

namespace Framework.Tests.QA;

public class VarCheckerTests
{
    /// <summary>
    /// Both lists are built from the same sequence, which keeps their lengths and order matched.
    /// </summary>
    static VarCheckerData Small(params (string ns, (string name, string value)[] vars)[] spaces)
    {
        var data = DataAsset.Create<VarCheckerData>();
        data.Namespace = spaces.Select(s => s.ns).ToList();
        data.Class = spaces.Select(s => new VarCheckerDataMember(s.vars.Select(v => v.name).ToList(), s.vars.Select(v => v.value).ToList())).ToList();
        return data;
    }

    [Fact]
    public void The_generated_text_has_the_header_the_blocks_and_escaped_values()
    {
        using var host = new TestHost();
        var data = Small(
            ("", [("RateURL_IOS", "https://x/app?id=1&a=\"b\"")]),
            ("Empty", []),
            ("CloudKeys", [("DatabaseURL", "C:\\db\\"), ("Lines", "one\ntwo\r\n\tend"), ("@bad", "x"), ("class", "k")]));

        var text = string.Join("\n", data.GenerateVarsFile());

        Assert.Equal(
            "//Warning: This script is generated automatically.\n//Any manual modifications will be overwritten.\n\n\n" +
            "public static class KeysFile\n" +
            "{\n" +
            "\tpublic const string RateURL_IOS = \"https://x/app?id=1&a=\\\"b\\\"\";\n" +
            "}\n" +
            "\n" +
            "namespace CloudKeys\n" +
            "{\n" +
            "\tpublic static class KeysFile\n" +
            "\t{\n" +
            "\t\tpublic const string DatabaseURL = \"C:\\\\db\\\\\";\n" +
            "\t\tpublic const string Lines = \"one\\ntwo\\r\\n\\tend\";\n" +
            "\t\tpublic const string @class = \"k\";\n" +
            "\t}\n" +
            "}\n",
            text);
        // Exactly one error: the refused name is logged once and the rest of the text is still
        // generated.
        Assert.Single(host.Errors, e => e.Message.Contains("\"@bad\" is not a constant name"));
    }

    [Fact]
    public void A_fresh_asset_generates_the_four_built_in_blocks()
    {
        using var host = new TestHost();
        var lines = DataAsset.Create<VarCheckerData>().GenerateVarsFile();

        // Three namespace lines for four blocks, because the first block's namespace is empty.
        Assert.Equal(["namespace ZephFramework", "namespace CloudKeys", "namespace AttributionKeys"], lines.Where(l => l.StartsWith("namespace ")));
        Assert.Equal(4, lines.Count(l => l.EndsWith("public static class KeysFile")));
        // Constants per block, in block order: 2 without a namespace, 10 in ZephFramework, 1 in
        // CloudKeys and 28 in AttributionKeys.
        Assert.Equal(2 + 10 + 1 + 28, lines.Count(l => l.Contains("public const string")));
        // The header is one entry with its own line breaks, so the first class line is at index 1.
        Assert.Equal("public static class KeysFile", lines[1]);
        Assert.Contains("\t\tpublic const string ProjectName = \"ZephFramework\";", lines);
        Assert.Contains("\t\tpublic const string Token_IOS = \"xxxxxxxxxxxx\";", lines);
        // In "public const string Name = ..." the fourth word, index 3, is the constant's name.
        var tail = lines.Where(l => l.Contains("Subscription")).Select(l => l.Trim().Split(' ')[3]);
        Assert.Equal(["Free_Subscription_Android", "Subscription_Purchase_Android", "Free_Subscription_IOS", "Subscription_Purchase_IOS"], tail);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void UpdateJSON_adds_what_is_missing_keeps_values_and_finds_namespaces_by_name()
    {
        using var host = new TestHost();
        var checker = DataAsset.Create<VarCheckerData>();
        // CloudKeys is missing, and ZephFramework sits where AttributionKeys belongs, with one edited value.
        var other = Small(
            ("", [("RateURL_IOS", "mine"), ("RateURL_Android", "theirs")]),
            ("AttributionKeys", []),
            ("ZephFramework", [("ProjectName", "Edited"), ("Extra", "1")]));

        // The fresh checker supplies the built-in entries and other is changed in place.
        checker.UpdateJSON(other);

        // CloudKeys goes in at index 2, its built-in place, and pushes ZephFramework to 3; blocks
        // already present are not reordered.
        Assert.Equal(["", "AttributionKeys", "CloudKeys", "ZephFramework"], other.Namespace);
        Assert.Equal("mine", other.GetStativVar("", "RateURL_IOS"));
        Assert.Equal("Edited", other.GetStativVar("ZephFramework", "ProjectName"));
        Assert.Equal("1", other.GetStativVar("ZephFramework", "Extra"));
        // The 10 built-in constants plus Extra.
        Assert.Equal(11, other.Class[3].Variable.Count);
        Assert.Equal(28, other.Class[1].Variable.Count);
        // Matching by position would have put ZephFramework's constants here, since index 1 is its
        // built-in place.
        Assert.DoesNotContain("ProjectName", other.Class[1].Variable);
        Assert.Equal(["DatabaseURL"], other.Class[2].Variable);

        // A second merge finds nothing to add and gives the same JSON.
        var json = RecordJson.ToJson(other);
        // json is taken before the second merge, so a repeated merge that changed anything would
        // show as a difference.
        Assert.Equal(json, checker.UpdateJSON(other));
    }

    [Fact]
    public void Built_in_names_and_defaults_are_told_apart_from_added_ones()
    {
        using var host = new TestHost();
        var data = DataAsset.Create<VarCheckerData>();
        data.Namespace.Add("Mine");
        data.Class.Add(new VarCheckerDataMember());
        // Index 4 is the added block, after built-in blocks 0 to 3. The repeated "Key" and the
        // empty name below are ignored, so the first value stays.
        data.Class[4].AddVariable("Key", "v");
        data.Class[4].AddVariable("Key", "other");
        data.Class[4].AddVariable("", "x");
        data.Class[1].AddVariable("Extra", "e");

        Assert.Equal(["Key"], data.Class[4].Variable);
        Assert.Equal(["v"], data.Class[4].Value);
        Assert.True(data.IsSystemCollection("CloudKeys", out int k) && k == 2);
        Assert.False(data.IsSystemCollection("Mine", out k));
        // The index comes back as -1 when the collection is not built in.
        Assert.Equal(-1, k);
        Assert.False(data.IsSystemCollection("Nowhere", out k));
        Assert.True(data.IsSystemVar("ZephFramework", "ProjectName"));
        Assert.False(data.IsSystemVar("ZephFramework", "Extra"));
        // An index outside the lists answers false instead of throwing.
        Assert.False(data.IsSystemVar(9, 0));
        Assert.False(data.IsSystemVar("Mine", "Key"));
        Assert.Equal("ZephFramework", data.DefaultValue(1, 0));
        // Block 1 has built-in constants 0 to 9; index 10 is the added Extra, which has no
        // default.
        Assert.Null(data.DefaultValue(1, 10));
        Assert.Null(data.GetStativVar("Nowhere", "Key"));
        Assert.Equal("v", data.GetStativVar("Mine", "Key"));

        data.Class[4].RemoveVariable("Key");
        // No entry has index 5, so the call is ignored. Removing "Key" above must shorten both
        // lists, or later values would pair with the wrong names.
        data.Class[4].RemoveVariable(5);
        Assert.Empty(data.Class[4].Variable);
        Assert.Empty(data.Class[4].Value);
    }
}
