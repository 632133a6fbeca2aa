/*
 * Checks how Resources turns a path into an asset: extension left out, the requested type
 * respected, one shared instance per path, and nothing read from outside the root. The constructor
 * fills a temporary root, a second folder beside it, and links both between the two and within the
 * root. It then makes a host and points the static Resources.Root at the new folder. Because that
 * root is shared state, Dispose puts the earlier value back before the folders are deleted.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>
/// Made so that the order of loading shows in its values: madeInConstructor records what the
/// constructor saw, and loadedCalls how often OnLoaded ran.
/// </summary>
public class TimeConfig : DataAsset
{
    public int hours = 1;
    public List<string> periods = new();
    public int notInFile = 5;
    public int madeInConstructor;
    /// <summary>
    /// Not in the file, so only OnLoaded changes it.
    /// </summary>
    public int loadedCalls;

    public TimeConfig() { madeInConstructor = hours + 10; } // sees the initialiser, not the file

    protected override void OnLoaded() => loadedCalls++;
}

/// <summary>
/// StoreObject and TradingObject lie in the same folder and are told apart by the $type in their
/// JSON, which holds the full class name. Renaming or moving the classes means changing those
/// texts.
/// </summary>
public class StoreObject : DataAsset { public string storeName = ""; }
public class TradingObject : DataAsset { public int rate; }

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, as each one gets its own folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "flock-res-" + Guid.NewGuid().ToString("N"));
    readonly string outside;
    /// <summary>
    /// A field initialiser runs before the constructor body, so this is the value from before the
    /// host is made and the root is switched.
    /// </summary>
    readonly string previousRoot = Resources.Root;
    readonly TestHost host;

    public ResourcesTests()
    {
        // Begins with the full text of the root path, so a check that only compared the start of
        // the string would take this folder for a part of the root.
        outside = root + "-outside";
        // Has a key the class lacks and leaves out the field notInFile, to cover both kinds of
        // mismatch.
        Write("TimeConfig/TimeConfig.json", """{"hours":24,"periods":["day","night"],"unknown":1}""");
        Write("Stores/A.json", """{"$type":"Engine.Tests.Assets.StoreObject","storeName":"first"}""");
        Write("Stores/Trading.json", """{"$type":"Engine.Tests.Assets.TradingObject","rate":3}""");
        Write("Stores/Sub/B.json", """{"$type":"Engine.Tests.Assets.StoreObject","storeName":"second"}""");
        Write("GameVersion.txt", "1.2.3");
        Write("Sheets/Lang.csv", "key,en\nhi,Hello");
        Write("Broken.json", "{\"hours\":");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Secret.txt"), "outside");
        // Valid for TimeConfig, so that a path which did get out would return an asset and fail
        // the test, instead of giving null for some other reason.
        File.WriteAllText(Path.Combine(outside, "Asset.json"), "{\"hours\":99}");
        // Covers a file link and a folder link that lead out, and a file link that stays in. The
        // targets must really exist, or null would prove nothing. Windows may refuse to create
        // links without the right privilege, and the constructor would then throw.
        File.CreateSymbolicLink(Path.Combine(root, "LinkedOut.txt"), Path.Combine(outside, "Secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "OutDir"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "LinkedIn.txt"), Path.Combine(root, "GameVersion.txt"));
        host = new TestHost();
        // Set after the host is made, as in the test with a second host, so that this root is the
        // one in force when the test runs.
        Resources.Root = root;
    }

    /// <summary>
    /// Creates missing parent folders, so the first call also creates the root that the links are
    /// later placed in.
    /// </summary>
    void Write(string rel, string text)
    {
        var p = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        host.Dispose();
        // An IOException during the clean-up is swallowed, so a file still in use does not fail a
        // test that has passed.
        try { Directory.Delete(root, true); Directory.Delete(outside, true); } catch (IOException) { }
    }

    [Fact]
    public void A_data_asset_is_constructed_then_filled_and_the_same_instance_comes_back()
    {
        var a = Resources.Load<TimeConfig>("TimeConfig/TimeConfig")!;
        Assert.Equal(24, a.hours);
        Assert.Equal(new[] { "day", "night" }, a.periods);
        Assert.Equal(5, a.notInFile);
        // 1 + 10 from the initialiser, where the file's value would have given 34.
        Assert.Equal(11, a.madeInConstructor);
        Assert.Equal("TimeConfig", a.name);
        Assert.Equal(1, a.loadedCalls);

        a.hours = 3; // run-time edits stay with the one instance
        // Backslash and trailing slash are normalised, so this spelling reaches the same cached
        // instance.
        var b = Resources.Load<TimeConfig>("TimeConfig\\TimeConfig/");
        Assert.Same(a, b);
        Assert.Equal(3, b!.hours);
        Assert.Equal(1, b.loadedCalls);
    }

    [Fact]
    public void A_new_loop_loads_a_fresh_instance()
    {
        var a = Resources.Load<TimeConfig>("TimeConfig/TimeConfig");
        // The second host is made while the first still lives. Loaded instances belong to the
        // current host's loop, so the same file is read anew.
        using var next = new TestHost();
        Resources.Root = root;
        var b = Resources.Load<TimeConfig>("TimeConfig/TimeConfig");
        Assert.NotSame(a, b);
    }

    [Theory]
    [InlineData("Nothing/Here")]
    [InlineData("")]
    [InlineData("GameVersion")] // a text, not a data asset
    [InlineData("Stores/Trading")] // a data asset of another class
    [InlineData("../x/Asset")]
    [InlineData("TimeConfig/../../x/Asset")]
    [InlineData("/etc/passwd")]
    [InlineData("OutDir/Asset")] // a folder link pointing out
    [InlineData("Broken")] // not valid JSON: logged
    public void Paths_that_name_no_asset_of_the_type_give_null(string path)
    {
        // Attribute arguments must be constants, but the outside folder gets its name at run time,
        // so "x/" holds its place. "../x/Asset" then leads to a real file that would load if the
        // path were followed.
        Assert.Null(Resources.Load<TimeConfig>(path.Replace("x/", Path.GetFileName(outside) + "/")));
    }

    [Theory]
    [InlineData("LinkedOut")]
    [InlineData("OutDir/Secret")]
    [InlineData("../OUT/Secret")]
    public void Texts_outside_the_root_are_never_read(string path)
    {
        // The match is case-sensitive, so "LinkedOut" and "OutDir" stay as they are.
        path = path.Replace("OUT", Path.GetFileName(outside));
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.Load<TextFile>(path));
        Assert.Null(Resources.LoadBytes(path));
        // Bytes can also be asked for with the extension, a second way to name the file that needs
        // the same guard.
        Assert.Null(Resources.LoadBytes(path + ".txt"));
    }

    [Fact]
    public void Texts_and_bytes_load_by_path()
    {
        Assert.Equal("1.2.3", Resources.LoadText("GameVersion"));
        Assert.Equal("1.2.3", Resources.LoadText("LinkedIn")); // a link that stays inside is followed
        var csv = Resources.Load<TextFile>("Sheets/Lang")!;
        Assert.Equal("key,en\nhi,Hello", csv.text);
        Assert.Same(csv, Resources.Load<TextFile>("Sheets/Lang"));
        Assert.Equal("1.2.3"u8.ToArray(), Resources.LoadBytes("GameVersion"));
        Assert.Equal("1.2.3"u8.ToArray(), Resources.LoadBytes("GameVersion.txt"));
        Assert.Contains("\"hours\":24", Resources.LoadText("TimeConfig/TimeConfig")); // a .json is also a text
    }

    [Fact]
    public void Load_all_filters_by_type_in_path_order()
    {
        // Goes into subfolders: Stores/A comes before Stores/Sub/B, and Stores/Trading is left out
        // because of its type.
        var stores = Resources.LoadAll<StoreObject>("Stores");
        Assert.Equal(new[] { "first", "second" }, stores.Select(s => s.storeName));
        Assert.Same(stores[0], Resources.Load<StoreObject>("Stores/A"));
        Assert.Single(Resources.LoadAll<TradingObject>("Stores/"));
        // A folder above the root gives an empty result, not an exception.
        Assert.Empty(Resources.LoadAll<StoreObject>("../"));
    }

    [Fact]
    public void Templates_load_by_path()
    {
        // There is no file for this path, so both the single load and the folder listing must look
        // at registered templates.
        Templates.Register("Popups/Shop", () => Templates.Create("Shop", _ => { }));
        var t = Resources.Load<SceneObject>("Popups/Shop");
        Assert.NotNull(t);
        Assert.Same(t, Resources.Load<SceneObject>("Popups/Shop"));
        Assert.Equal(new[] { t }, Resources.LoadAll<SceneObject>("Popups"));
        // The path exists, but a template is no TimeConfig.
        Assert.Null(Resources.Load<TimeConfig>("Popups/Shop"));
    }

    [Fact]
    public void Images_load_by_path()
    {
        var tex = new Texture(2, 1);
        // One pixel is set and the other left alone, so swapped columns would show in the
        // comparison.
        tex.SetPixel(1, 0, Color.red);
        File.WriteAllBytes(Path.Combine(root, "Icon.png"), tex.EncodeToPng());
        var loaded = Resources.Load<Texture>("Icon")!;
        Assert.Equal(tex.pixels, loaded.pixels);
        Assert.Null(Resources.Load<Texture>("GameVersion"));
    }
}
