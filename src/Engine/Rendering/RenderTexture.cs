namespace Engine;

/// <summary>
/// An off-screen target a camera draws into. The host draws it and copies its pixels into <see cref="Pixels"/>
/// (RGBA, top row first, like <see cref="Texture"/>) before the end of the frame; headless runs fill it with the
/// camera's background colour.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        this.width = width; this.height = height; this.depth = depth;
        Pixels = new byte[width * height * 4];
        name = "RenderTexture";
    }

    public int width { get; }
    public int height { get; }
    public int depth { get; }

    /// <summary>RGBA bytes of the last frame drawn into it, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows each time the host (or the headless fill) wrote new pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The source of <see cref="TextureReadPixels.ReadPixels"/>; null reads the screen.</summary>
    public static RenderTexture? active { get; set; }

    public bool IsReleased { get; private set; }
    public void Release() => IsReleased = true;

    /// <summary>The host wrote new pixels.</summary>
    public void MarkDrawn() => Version++;
}

public static class TextureReadPixels
{
    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.active"/> (of the screen when none is active) into the
    /// texture at (destX, destY). Rectangles are in pixels with y up from the bottom row, as screen positions
    /// are. The screen holds the frame as drawn so far: read it in a routine waiting for the end of the frame
    /// to get the whole frame (headless, it holds the main camera's background).
    /// </summary>
    public static void ReadPixels(this Texture texture, Rect source, int destX, int destY)
    {
        var src = RenderTexture.active;
        int srcW = src?.width ?? Screen.width, srcH = src?.height ?? Screen.height;
        var from = src?.Pixels ?? RenderSystem.ScreenPixels(null, srcW, srcH);
        int sx = (int)source.x, sy = (int)source.y, w = (int)source.width, h = (int)source.height;
        var to = (byte[])texture.pixels.Clone();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int px = sx + x, py = sy + y, dx = destX + x, dy = destY + y;
                if ((uint)px >= (uint)srcW || (uint)py >= (uint)srcH || (uint)dx >= (uint)texture.width || (uint)dy >= (uint)texture.height) continue;
                int si = ((srcH - 1 - py) * srcW + px) * 4;
                int di = ((texture.height - 1 - dy) * texture.width + dx) * 4;
                Buffer.BlockCopy(from, si, to, di, 4);
            }
        texture.SetPixels(to);
    }
}
