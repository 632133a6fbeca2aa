using System.Numerics;

namespace Engine;

public enum TextureFormat { RGBA32, RGB24 }

/// <summary>Pixels the host can upload: RGBA bytes, rows bottom to top. <see cref="Version"/> changes when the host must upload again.</summary>
public abstract class TextureBase : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    /// <summary>Incremented by every change the host must see.</summary>
    public int Version { get; protected set; }
    public Vector2 texelSize => new(1f / MathF.Max(1, width), 1f / MathF.Max(1, height));
}

/// <summary>A texture made or filled by code (sprites, captures, pictures).</summary>
public sealed class Texture2D : TextureBase
{
    byte[] data;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width; this.height = height; this.format = format;
        data = new byte[width * height * 4];
    }

    public TextureFormat format { get; }

    /// <summary>RGBA bytes, 4 per pixel, row 0 at the bottom.</summary>
    public byte[] GetRawTextureData() => data;

    public void LoadRawTextureData(byte[] rgba)
    {
        if (rgba.Length != data.Length) throw new ArgumentException($"Expected {data.Length} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, data, 0, data.Length);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = format == TextureFormat.RGB24 ? (byte)255 : a;
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Copies a rectangle of <see cref="RenderTexture.active"/> (or the last screen read back) into this texture at (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var src = RenderTexture.active;
        if (src is null) { Log.Warning("ReadPixels: no render texture is active; nothing was read."); return; }
        int sx = (int)source.x, sy = (int)source.y, w = (int)source.width, h = (int)source.height;
        var pixels = src.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int px = sx + x, py = sy + y, dx = destX + x, dy = destY + y;
                if ((uint)px >= (uint)src.width || (uint)py >= (uint)src.height || (uint)dx >= (uint)width || (uint)dy >= (uint)height) continue;
                Buffer.BlockCopy(pixels, (py * src.width + px) * 4, data, (dy * width + dx) * 4, 4);
            }
    }

    /// <summary>Marks the pixels changed, for the host to upload.</summary>
    public void Apply() => Version++;
}

/// <summary>
/// An off-screen target a camera draws into. The host draws it and copies its pixels into <see cref="Pixels"/>
/// before the end of the frame; headless runs fill it with the camera's background colour.
/// </summary>
public sealed class RenderTexture : TextureBase
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        this.width = width; this.height = height; this.depth = depth;
        Pixels = new byte[width * height * 4];
    }

    public int depth { get; }

    /// <summary>RGBA bytes of the last frame drawn into it, row 0 at the bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>The source of <see cref="Texture2D.ReadPixels"/>.</summary>
    public static RenderTexture? active { get; set; }

    public bool IsReleased { get; private set; }
    public void Release() => IsReleased = true;

    /// <summary>The host wrote new pixels.</summary>
    public void MarkDrawn() => Version++;
}
