using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of the engine's textures, uploaded again when a texture's version changes (see <see cref="GpuCopies{TKey, TGpu}"/>).</summary>
internal sealed class TextureCache : IDisposable
{
    readonly GpuCopies<Engine.Texture, Raylib_cs.Texture2D> textures = new(
        t => t.Version, t => UploadTopDown(t.pixels, t.width, t.height), t => { if (t.Id != 0) Raylib.UnloadTexture(t); });

    /// <summary>The GPU copy of the texture as of <paramref name="version"/> (what the drawing was recorded with); on the GL thread.</summary>
    public Raylib_cs.Texture2D For(Engine.Texture t, int version) => textures.For(t, version);

    /// <summary>True when the GPU holds the texture as it is now (asked on the game's thread while drawing is recorded).</summary>
    public bool Holds(Engine.Texture t) => textures.Holds(t);

    /// <summary>Uploads RGBA rows given top row first (the engine texture's order).</summary>
    public static unsafe Raylib_cs.Texture2D UploadTopDown(byte[] rgba, int width, int height)
    {
        Raylib_cs.Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose() => textures.Clear();
}
