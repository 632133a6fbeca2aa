using Engine;
using Engine.Testing;
using Quorvik.Inventory;
using Xunit;

namespace Framework.Tests.Economy;

public class StoreArtTests
{
    static readonly string[] Pictures = ["StrawHat", "GoldenEgg", "TopHat", "Crown", "CornBag", "PartyHat", "Coin", "Gem", "Sold"];

    static Texture Load(string name)
    {
        StoreArt.Register();
        var sprite = Resources.Load<Sprite>(StoreArt.Folder + name);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite.name);
        return sprite.texture;
    }

    /// <summary>The pictures are drawn once a process: a later loop still gets textures of its own, and a change to one stays in it.</summary>
    [Fact]
    public void A_later_loop_gets_its_own_textures_with_the_same_pictures()
    {
        var first = new Dictionary<string, (Texture texture, byte[] pixels)>();
        using (new TestHost())
        {
            foreach (var name in Pictures)
            {
                var t = Load(name);
                first[name] = (t, t.pixels.ToArray());
                // The middle of every picture is painted, its corner is not.
                Assert.Equal(1f, t.GetPixel(64, 64).a);
                Assert.Equal(0f, t.GetPixel(0, 0).a);
                t.SetPixel(0, 0, Color.red);
            }
        }
        using (new TestHost())
        {
            foreach (var name in Pictures)
            {
                var t = Load(name);
                Assert.NotSame(first[name].texture, t);
                Assert.Equal(0f, t.GetPixel(0, 0).a);
                Assert.Equal(first[name].pixels, t.pixels);
            }
        }
    }
}
