/*
 * Covers the editor helpers: naming and numbering of new assets, the header attribute's defaults,
 * and the search for a folder below Assets. Most tests only build an object and read it back. The
 * directory search instead needs real folders, so its test builds a temporary tree and makes it
 * the current directory for as long as it runs.
 */
using Engine.Testing;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class EditorToolingTests
{
    /// <summary>
    /// The new number is one above the highest "Foo (n)" found, whatever the order or gaps. The
    /// match is case sensitive, needs the space before the bracket, takes the name literally ("a+b"
    /// is no pattern) and also hits inside longer names. Numbers may exceed 64 bits. A null or
    /// blank name becomes "Unnamed" and gets no number, even if that name is taken.
    /// </summary>
    [Theory]
    [InlineData("Foo", new[] { "Foo", "Foo (1)" }, "Foo (2)")]
    [InlineData("Foo", new[] { "Foo (1)", "Foo" }, "Foo (2)")]
    [InlineData("Foo", new[] { "Bar" }, "Foo")]
    [InlineData("Foo", new string[0], "Foo")]
    [InlineData("Foo", new[] { "My Foo (5)" }, "Foo (6)")]
    [InlineData("Foo", new[] { "Foo", "Foo (3)", "Foo (10)" }, "Foo (11)")]
    [InlineData("Foo", new[] { "foo" }, "Foo")]
    [InlineData("Foo", new[] { "Foo(1)" }, "Foo")]
    [InlineData("a+b", new[] { "a+b (3)", "aab (9)" }, "a+b (4)")]
    [InlineData("Foo", new[] { "Foo (99999999999999999999)" }, "Foo (100000000000000000000)")]
    [InlineData("", new[] { "Unnamed" }, "Unnamed")]
    [InlineData("   ", new[] { "Unnamed" }, "Unnamed")]
    [InlineData(null, new[] { "Unnamed", "Unnamed (1)" }, "Unnamed")]
    public void ValidateName(string? name, string[] existing, string expected)
    {
        var args = new AssetCreationArgs(name, 5);
        args.ValidateName(existing);
        Assert.Equal(expected, args.Name);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-40, 1)]
    [InlineData(7, 7)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Written_ids_start_at_one(int written, int stored)
    {
        // The initializer goes through the property setter, which raises anything below 1 to 1.
        // The constructor stores its id unchanged, and an id never set stays 0.
        var args = new AssetCreationArgs { ID = written };
        Assert.Equal(stored, args.ID);
        Assert.Equal(-3, new AssetCreationArgs("x", -3).ID);
        Assert.Equal((null, 0), (new AssetCreationArgs().Name, new AssetCreationArgs().ID));
    }

    [Fact]
    public void Creation_args_store_name_and_id_only()
    {
        var args = new AssetCreationArgs("Coins", 4);
        Assert.Equal("{\"name\":\"Coins\",\"id\":4}", Engine.RecordJson.ToJson(args));
    }

    [Fact]
    public void Header_attribute_defaults()
    {
        var header = new CustomHeaderAttribute("Title");
        Assert.Equal(("Title", 8f, FontStyle.Normal), (header.text, header.spacing, header.style));
        var spaced = new CustomHeaderAttribute("Other", 3f, FontStyle.BoldAndItalic);
        Assert.Equal((3f, FontStyle.BoldAndItalic), (spaced.spacing, spaced.style));
    }

    [Fact]
    public void The_directory_search_walks_Assets_and_skips_dotted_folders()
    {
        using var host = new TestHost();
        var root = Path.Combine(Path.GetTempPath(), "flock-assets-" + Guid.NewGuid().ToString("N"));
        var saved = Environment.CurrentDirectory;
        try
        {
            // This folder holds the same partial path as the one below, so it would be a second
            // match if dotted folders were searched.
            Directory.CreateDirectory(Path.Combine(root, "Assets", "Packages.local", "Ostra Framework", "EditorResources"));
            Directory.CreateDirectory(Path.Combine(root, "Assets", "Plugins", "Vendor", "Ostra Framework", "EditorResources", "Icons"));
            Directory.CreateDirectory(Path.Combine(root, "Assets", "Art"));
            // The search starts from the relative path "Assets", so the current directory decides
            // which tree it sees.
            Environment.CurrentDirectory = root;

            Assert.Equal("Assets/Plugins/Vendor/Ostra Framework/EditorResources",
                Ostra_FrameworkEditorPaths.GetDirectoryWithPartialPath("Ostra Framework/EditorResources"));
            Assert.Equal("Assets/Art", Ostra_FrameworkEditorPaths.GetDirectoryWithPartialPath("Art"));
            Assert.Equal("", Ostra_FrameworkEditorPaths.GetDirectoryWithPartialPath("Packages.local"));
            Assert.Equal("", Ostra_FrameworkEditorPaths.GetDirectoryWithPartialPath("Nowhere"));
            Assert.Empty(host.Errors);

            // A missing Assets folder also gives an empty result, but logs an error, unlike a
            // search that finds nothing.
            Directory.Delete(Path.Combine(root, "Assets"), true);
            Assert.Equal("", Ostra_FrameworkEditorPaths.GetDirectoryWithPartialPath("Art"));
            Assert.Contains(host.Errors, e => e.Message == "Directory Assets couldn't be read from.");
        }
        finally
        {
            // The current directory belongs to the whole process, so it is restored even after a
            // failure, and before the delete, since some systems refuse to remove a directory in
            // use.
            Environment.CurrentDirectory = saved;
            Directory.Delete(root, true);
        }
    }
}
