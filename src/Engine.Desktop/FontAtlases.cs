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
            var font = Upload(TakePrepared(face, cps) ?? Raster.Of(face.Path, cps));
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[face] = new Atlas(font, cps.Length);
        }
    }

    // Atlases rasterised ahead of the GL thread's need (see Prepare), by face, until a refresh takes or replaces them.
    static readonly object preparedGate = new();
    static readonly Dictionary<FontFace, Raster> prepared = new();

    /// <summary>
    /// Rasterises on the calling thread the atlases that the next refresh would make for the characters in use
    /// now, so that it only uploads them: the window's first scene is laid out on a helper thread while the
    /// window opens, and its atlases are made there too instead of in the first frame. A refresh that finds the
    /// characters changed since rasterises again; nothing prepared is shown otherwise.
    /// </summary>
    public static void Prepare()
    {
        foreach (var face in Fonts.UsedFaces())
        {
            if (face.Path is null) continue;
            var raster = Raster.Of(face.Path, Fonts.UsedCodepoints(face));
            lock (preparedGate)
            {
                if (prepared.Remove(face, out var old)) old.Free();
                prepared[face] = raster;
            }
        }
    }

    static Raster? TakePrepared(FontFace face, int[] cps)
    {
        Raster? raster;
        lock (preparedGate) if (!prepared.Remove(face, out raster)) return null;
        if (raster.Codepoints.AsSpan().SequenceEqual(cps)) return raster;
        raster.Free();
        return null;
    }

    /// <summary>
    /// The codepoints rasterised and packed by us: the library's own atlas sizing can come out one row short for
    /// small sets, and then the glyph that does not fit gets a garbage rectangle. Made on any thread (it makes no
    /// GL call); the font made from it owns its memory, or <see cref="Free"/> gives it back.
    /// </summary>
    sealed unsafe class Raster
    {
        public required int[] Codepoints;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public byte* Pixels;
        public int Width, Height;

        public static Raster Of(string path, int[] cps)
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
            // As tall as the rows need, in whole groups of four: a power of two would leave up to half of the
            // atlas empty, here and in the driver's copy.
            int height = (y + rowH + pad + 3) & ~3;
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
                // Drawing reads the atlas and the glyph's rectangle and metrics; its own image is not used again.
                Raylib.UnloadImage(im);
                glyphs[i].Image = default;
            }
            return new Raster { Codepoints = cps, Glyphs = glyphs, Recs = recs, Pixels = atlas, Width = width, Height = height };
        }

        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            Raylib.MemFree(Recs);
            Raylib.MemFree(Pixels);
        }
    }

    /// <summary>The font of a raster, its atlas uploaded (on the GL thread); the raster's memory goes with it.</summary>
    static unsafe Raylib_cs.Font Upload(Raster r)
    {
        var image = new Raylib_cs.Image { Data = r.Pixels, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Raylib_cs.Font
        {
            BaseSize = BaseSize, GlyphCount = r.Codepoints.Length, GlyphPadding = 0,
            Texture = Raylib.LoadTextureFromImage(image), Recs = r.Recs, Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(image);
        return font;
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f.Font);
        fonts.Clear();
        lock (preparedGate)
        {
            foreach (var r in prepared.Values) r.Free();
            prepared.Clear();
        }
    }
}
