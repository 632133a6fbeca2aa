/*
 * Loads JSON data assets whose fields name other assets by path, and checks that each path becomes
 * a live object of the field's type. The constructor writes an image, a sound, a font and two JSON
 * records into a temporary resource folder and then makes the host. Tests load ItemRecord from
 * there, and add in code the assets that have no file. xUnit makes a new instance of the class for
 * each test, so folder and host are fresh every time.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>
/// The numeric values matter: the JSON key "1" stands for Coat, the second member.
/// </summary>
public enum ItemKind { Hat, Coat }

/// <summary>
/// Used in two ways: nested in a data asset, where icon and date are filled in, and alone through
/// RecordJson, which leaves both out.
/// </summary>
[Serializable]
public class ShopEntry
{
    public string id = "";
    public Sprite? icon;
    public DateTime availableFrom;
}

/// <summary>
/// Has one field for each kind of reference under test, along with a list, two maps and time
/// values. Field names are the JSON keys, so renaming one means changing the text written by the
/// constructor.
/// </summary>
public class ItemRecord : DataAsset
{
    public Sprite? icon;
    public Texture? picture;
    public AudioClip? sound;
    public Font? font;
    public Material? material;
    public SceneObject? template;
    public Marker? marker;
    public ItemRecord? next;
    public List<ShopEntry> entries = new();
    public Dictionary<string, int> prices = new();
    public Dictionary<ItemKind, string> names = new();
    public DateTime releasedAt;
    public TimeSpan cooldown;
    public Sprite? missing = null;
}

/// <summary>
/// A component type for the marker field. The path there names a template, and the field receives
/// this component of it.
/// </summary>
public sealed class Marker : Component { }

public sealed class AssetReferenceTests : IDisposable
{
    readonly TempResources resources;
    readonly TestHost host;

    public AssetReferenceTests()
    {
        var fontFile = Path.Combine(Fonts.Folder, Fonts.RegularFile);
        resources = new TempResources("flock-refs-");
        // A 4 by 2 image of four bytes a pixel needs 4 * 2 * 4 = 32 bytes.
        File.WriteAllBytes(resources.PathOf("Icons/Hat.png"), new Texture(4, 2, Enumerable.Repeat((byte)200, 32).ToArray()).EncodeToPng());
        File.WriteAllBytes(resources.PathOf("Sounds/Pop.wav"), Wav16(new short[] { 0, 16384, -16384, 32767 }, channels: 2, rate: 22050));
        File.Copy(fontFile, resources.PathOf("Items/Face.ttf"));
        // Holds bad entries on purpose: a price that is no number, a name key outside ItemKind, an
        // empty icon and a path with no file behind it. Each must be dropped or left null without
        // spoiling the entries around it.
        resources.Write("Items/Hat.json", """
            {
              "icon": "Icons/Hat", "picture": "Icons/Hat", "sound": "Sounds/Pop", "font": "Items/Face",
              "material": "Materials/Gold", "template": "Templates/Shelf", "marker": "Templates/Shelf",
              "next": "Items/Coat",
              "entries": [ { "id": "a", "icon": "Icons/Hat", "availableFrom": "2024-05-01T10:30:00" }, { "id": "b", "icon": "" } ],
              "prices": { "gold": 5, "gems": 2, "bad": "x" },
              "names": { "Hat": "Cap", "1": "Jacket", "Shoe": "lost" },
              "releasedAt": "2023-12-31 23:59:58", "cooldown": "1.02:03:04",
              "missing": "Icons/Nothing"
            }
            """);
        // Points back to Hat, which closes a cycle, and names a picture above the root.
        resources.Write("Items/Coat.json", """{ "next": "Items/Hat", "picture": "../Outside" }""");
        host = new TestHost();
    }

    public void Dispose()
    {
        host.Dispose();
        resources.Dispose();
    }

    /// <summary>
    /// Builds a 16-bit PCM WAV file in memory. The casts fix the width of each header field,
    /// because BinaryWriter picks its overload by type, and the u8 literals write bare bytes where
    /// a string would get a length prefix. With the four samples used here the data takes 8 bytes,
    /// the RIFF size is 36 + 8 = 44 and a stereo frame is 4 bytes.
    /// </summary>
    static byte[] Wav16(short[] pcm, int channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void A_data_asset_loads_the_assets_it_names_by_path_of_each_kind()
    {
        // Both registrations have to come before the load, which resolves the references in the
        // record as it reads it.
        var gold = new Material("Unlit") { name = "Gold" };
        Resources.Register("Materials/Gold", gold);
        Templates.Register("Templates/Shelf", () => Templates.Create("Shelf", o => o.AddComponent<Marker>()));

        var hat = Resources.Load<ItemRecord>("Items/Hat")!;

        Assert.NotNull(hat.icon);
        // Sprite and texture come from the same path and share one image, so the file is not
        // decoded into two separate textures.
        Assert.Same(hat.picture, hat.icon!.texture);
        Assert.Equal((4f, 2f, 0.5f), (hat.icon.rect.width, hat.icon.rect.height, hat.icon.pivot.X));
        Assert.Same(hat.icon, Resources.Load<Sprite>("Icons/Hat"));
        // Four values in two channels make two samples, as samples counts frames.
        Assert.Equal((2, 22050, 2), (hat.sound!.channels, hat.sound.frequency, hat.sound.samples));
        Assert.Equal("Face", hat.font!.Faces[0].Name);
        Assert.True(hat.font.Faces.Count > 1, "other scripts fall back to the default font's faces");
        Assert.Same(gold, hat.material);
        Assert.Same(Templates.Get("Templates/Shelf"), hat.template);
        Assert.Same(hat.template!.GetComponent<Marker>(), hat.marker);
        Assert.Null(hat.missing);

        Assert.Equal(new[] { "a", "b" }, hat.entries.Select(e => e.id));
        Assert.Same(hat.icon, hat.entries[0].icon);
        Assert.Null(hat.entries[1].icon);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 30, 0), hat.entries[0].availableFrom);
        // The maps compare equal only if the bad entries are gone, and "1" has become Coat.
        Assert.Equal(new Dictionary<string, int> { ["gold"] = 5, ["gems"] = 2 }, hat.prices);
        Assert.Equal(new Dictionary<ItemKind, string> { [ItemKind.Hat] = "Cap", [ItemKind.Coat] = "Jacket" }, hat.names);
        Assert.Equal(new DateTime(2023, 12, 31, 23, 59, 58), hat.releasedAt);
        // Days come before the dot: 1.02:03:04 is one day, two hours, three minutes and four
        // seconds.
        Assert.Equal(new TimeSpan(1, 2, 3, 4), hat.cooldown);
    }

    [Fact]
    public void Assets_referring_to_each_other_share_instances_and_paths_stay_inside_the_root()
    {
        var hat = Resources.Load<ItemRecord>("Items/Hat")!;
        var coat = hat.next!;
        // The cycle can only close if Hat is already known by its path while its own references
        // are still being filled.
        Assert.Same(hat, coat.next);
        Assert.Same(coat, Resources.Load<ItemRecord>("Items/Coat"));
        Assert.Null(coat.picture);
        Assert.True(host.Logged("\"Icons/Nothing\" names no Sprite"));
    }

    [Fact]
    public void Loads_are_kind_checked_and_registered_assets_come_first()
    {
        // The files behind these four paths exist, so null comes from the mismatch of kind and not
        // from a missing file.
        Assert.Null(Resources.Load<AudioClip>("Icons/Hat"));
        Assert.Null(Resources.Load<Sprite>("Sounds/Pop"));
        Assert.Null(Resources.Load<Material>("Items/Hat"));
        Assert.Null(Resources.Load<Font>("Icons/Hat"));
        var made = Synth.Silence("Beep", 0.1f);
        int calls = 0;
        // The factory runs on the first load only, and later loads return what it made.
        Resources.Register("Sounds/Beep", () => { calls++; return made; });
        Assert.Same(made, Resources.Load<AudioClip>("Sounds/Beep"));
        Assert.Same(made, Resources.Load<AudioClip>("Sounds/Beep"));
        Assert.Equal(1, calls);
        // Registering under a path that climbs out throws, whereas loading from such a path gives
        // null. The cast selects the overload that takes an object.
        Assert.Throws<ArgumentException>(() => Resources.Register("../x", (object)made));
    }

    [Fact]
    public void Plain_records_still_leave_references_maps_and_dates_out()
    {
        var entry = new ShopEntry { id = "a", availableFrom = new DateTime(2024, 1, 1) };
        Assert.Equal("""{"id":"a"}""", RecordJson.ToJson(entry));
        // The JSON does carry an icon and a date here, so the defaults below show that reading
        // skips them too.
        var read = RecordJson.FromJson<ShopEntry>("""{"id":"b","icon":"Icons/Hat","availableFrom":"2024-05-01"}""");
        Assert.Equal(("b", (Sprite?)null, default(DateTime)), (read.id, read.icon, read.availableFrom));
    }
}
