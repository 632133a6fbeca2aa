/*
 * Checks that a texture survives PNG encoding and decoding with its pixels in order, and that bad
 * bytes change nothing.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Assets;

public sealed class TextureTests
{
    [Fact]
    public void Png_encode_and_decode_round_trip_top_row_first()
    {
        var t = new Texture(3, 2);
        t.SetPixel(0, 0, Color.red);
        // Half transparent and in the last corner, so lost alpha or flipped rows would show.
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        var png = t.EncodeToPng();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        var back = Texture.FromImage(png)!;
        Assert.Equal(3, back.width);
        Assert.Equal(2, back.height);
        Assert.Equal(t.pixels, back.pixels);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, back.pixels[..4]);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_unchanged()
    {
        var t = new Texture(1, 1);
        var version = t.Version;
        Assert.False(t.LoadImage("not an image"u8.ToArray()));
        Assert.False(t.LoadImage([]));
        Assert.Equal(1, t.width);
        Assert.Equal(version, t.Version);
        // Starts with the PNG signature bytes but breaks off, so recognising the start is not
        // enough.
        Assert.Null(Texture.FromImage([0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
    }
}
