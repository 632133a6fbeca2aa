using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine;

/// <summary>
/// An image held as pixels: <see cref="width"/> × <see cref="height"/>, four bytes (R, G, B, A) a pixel, the
/// top row first. Works without a window; the renderer uploads it and re-uploads when <see cref="Version"/>
/// changes.
/// </summary>
public sealed class Texture : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top; length width × height × 4.</summary>
    public byte[] pixels { get; private set; }

    /// <summary>Grows on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>A transparent black image.</summary>
    public Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        pixels = new byte[checked(width * height * 4)];
        name = "Texture";
    }

    /// <summary>Takes the given RGBA bytes (copied).</summary>
    public Texture(int width, int height, ReadOnlySpan<byte> rgba) : this(width, height)
    {
        SetPixels(rgba);
    }

    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(pixels);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
        Version++;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {width}x{height}.");
        return (y * width + x) * 4;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Maths.Clamp01(v) * 255f);

    /// <summary>Replaces size and pixels with the decoded image (PNG, JPEG, BMP, ...); false, and unchanged, when the bytes are no image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (Decode(data) is not { } img) return false;
        width = img.Width;
        height = img.Height;
        pixels = img.Data;
        Version++;
        return true;
    }

    /// <summary>Decodes an image file's bytes; null when they are no image.</summary>
    public static Texture? FromImage(byte[] data, string? name = null)
    {
        if (Decode(data) is not { } img) return null;
        var t = new Texture(0, 0) { width = img.Width, height = img.Height, pixels = img.Data };
        t.name = name ?? "Texture";
        return t;
    }

    /// <summary>Decodes without making the engine object, so the work can run off the main thread.</summary>
    internal static (int width, int height, byte[] rgba)? DecodePixels(byte[]? data)
        => Decode(data) is { } img ? (img.Width, img.Height, img.Data) : null;

    internal static Texture FromPixels(int width, int height, byte[] rgba, string name)
    {
        var t = new Texture(0, 0) { width = width, height = height, pixels = rgba };
        t.name = name;
        return t;
    }

    /// <summary>
    /// The most pixels an image file may decode to (a setting; 4096 x 4096 by default). A small file can claim a
    /// huge size, so the size in its header is checked before any pixel memory is taken.
    /// </summary>
    public static long MaxImagePixels { get; set; } = 4096L * 4096;

    /// <summary>Why the bytes are refused before decoding (an image larger than <see cref="MaxImagePixels"/>), or null.</summary>
    internal static string? SizeProblem(byte[]? data)
    {
        if (data is null || data.Length == 0) return null;
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(data, writable: false)); }
        catch (Exception) { return null; }   // not an image: the decoder says so
        if (info is not { } i || (long)i.Width * i.Height <= MaxImagePixels) return null;
        return $"The image is {i.Width} x {i.Height} pixels, more than the limit of {MaxImagePixels} pixels.";
    }

    static ImageResult? Decode(byte[]? data)
    {
        if (data is null || data.Length == 0) return null;
        if (SizeProblem(data) is not null) return null;
        try
        {
            var img = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            return img.Width > 0 && img.Height > 0 && img.Data.Length == img.Width * img.Height * 4 ? img : null;
        }
        catch (Exception) // the decoder reports bad data with several exception types; any of them means "no image"
        {
            return null;
        }
    }

    /// <summary>The image as a PNG file's bytes.</summary>
    public byte[] EncodeToPng()
    {
        if (width == 0 || height == 0) throw new InvalidOperationException("An empty image cannot be written as PNG.");
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, WriteComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
