using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One raylib font per face, rasterised for exactly the characters laid out so far (the rasteriser takes a
/// codepoint list); rebuilt when texts bring new characters.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    public const int BaseSize = 64;
    // Objects rather than pairs, for the reason given in GpuCopies.
    sealed class Atlas(Raylib_cs.Font font, int count)
    {
        public readonly Raylib_cs.Font Font = font;
        public readonly int Count = count;
    }

    readonly Dictionary<FontFace, Atlas> fonts = new();
    int seenVersion = -1;

    public Raylib_cs.Font? For(FontFace face)
    {
        if (Fonts.Version != seenVersion) Refresh();
        return fonts.TryGetValue(face, out var f) ? f.Font : null;
    }

    void Refresh()
    {
        seenVersion = Fonts.Version;
        foreach (var face in Fonts.UsedFaces())
        {
            if (face.Path is null) continue;
            var cps = Fonts.UsedCodepoints(face);
            if (fonts.TryGetValue(face, out var have) && have.Count == cps.Length) continue;
            if (have is { Count: > 0 }) Raylib.UnloadFont(have.Font);
            var font = Load(face.Path, cps);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[face] = new Atlas(font, cps.Length);
        }
    }

    /// <summary>
    /// Rasterises the codepoints and packs them ourselves: the library's own atlas sizing can come out one
    /// row short for small sets, and then the glyph that does not fit gets a garbage rectangle.
    /// </summary>
    static unsafe Raylib_cs.Font Load(string path, int[] cps)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cp, cps.Length, FontType.Default);
        const int pad = 4;
        int width = 1024;
        int x = pad, y = pad, rowH = 0;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * Math.Max(1, cps.Length)));
        for (int i = 0; i < cps.Length; i++)
        {
            var im = glyphs[i].Image;
            if (x + im.Width + pad > width) { x = pad; y += rowH + pad; rowH = 0; }
            recs[i] = new Rectangle(x, y, im.Width, im.Height);
            x += im.Width + pad;
            rowH = Math.Max(rowH, im.Height);
        }
        int height = 1;
        while (height < y + rowH + pad) height *= 2;
        var atlas = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        new Span<byte>(atlas, width * height * 2).Clear();
        for (int i = 0; i < cps.Length; i++)
        {
            var im = glyphs[i].Image;
            var src = (byte*)im.Data;
            if (src is null) continue;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int py = 0; py < im.Height; py++)
                for (int px = 0; px < im.Width; px++)
                {
                    var at = ((ry + py) * width + rx + px) * 2;
                    atlas[at] = 255;
                    atlas[at + 1] = src[py * im.Width + px];
                }
        }
        var image = new Raylib_cs.Image { Data = atlas, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Raylib_cs.Font
        {
            BaseSize = BaseSize, GlyphCount = cps.Length, GlyphPadding = 0,
            Texture = Raylib.LoadTextureFromImage(image), Recs = recs, Glyphs = glyphs,
        };
        Raylib.UnloadImage(image);
        return font;
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f.Font);
        fonts.Clear();
    }
}
