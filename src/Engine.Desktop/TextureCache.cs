using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of the engine's textures, uploaded again when a texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<Engine.Texture, (Raylib_cs.Texture2D tex, int version)> textures = new();

    /// <summary>
    /// The GPU copy of the texture as of <paramref name="version"/> (what the drawing was recorded with), uploaded
    /// first when the one held is older. Only the GL thread calls this, and uploads only while the game waits.
    /// </summary>
    public Raylib_cs.Texture2D For(Engine.Texture t, int version)
    {
        if (textures.TryGetValue(t, out var have) && have.version == version) return have.tex;
        if (have.tex.Id != 0) Raylib.UnloadTexture(have.tex);
        var tex = UploadTopDown(t.pixels, t.width, t.height);
        textures[t] = (tex, t.Version);
        return tex;
    }

    /// <summary>True when the GPU holds the texture as it is now (asked on the game's thread while drawing is recorded).</summary>
    public bool Holds(Engine.Texture t) => textures.TryGetValue(t, out var have) && have.version == t.Version;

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

    public void Dispose()
    {
        foreach (var (t, _) in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
