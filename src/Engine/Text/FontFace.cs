using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// One font file's metrics, read straight from its tables (head, hhea, hmtx, maxp, cmap), so text can be laid
/// out without a window. TrueType and CFF-flavoured OpenType both carry these tables.
/// </summary>
public sealed class FontFace
{
    public string Name { get; }
    public string? Path { get; }
    public int UnitsPerEm => Tables.upm;
    public int Ascender => Tables.asc;
    public int Descender => Tables.desc;
    public int LineGap => Tables.gap;
    public int GlyphCount => Tables.glyphs;
    ushort[] advances => Tables.adv;
    CodepointMap cmap => Tables.map;

    sealed record Parsed(int upm, int asc, int desc, int gap, int glyphs, ushort[] adv, CodepointMap map);

    // A fallback face (a large CJK one, say) is read the first time a text asks it for a glyph, not at start.
    Parsed? parsed;
    readonly object gate = new();
    Parsed Tables
    {
        get
        {
            if (parsed is { } p) return p;
            lock (gate)
            {
                if (parsed is not null) return parsed;
                try { parsed = Parse(File.ReadAllBytes(Path!), Name, Path).Tables; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
                {
                    Log.Warning($"Font file {Path} could not be read ({e.Message}); its script will not draw.");
                    parsed = new Parsed(1000, 800, -200, 0, 1, [500], new CodepointMap());
                }
                return parsed;
            }
        }
    }

    /// <summary>Ascender above the baseline, in ems.</summary>
    public float AscentEm => Ascender / (float)UnitsPerEm;
    /// <summary>Ascender to descender, in ems: the host's rasteriser sizes glyphs by this height.</summary>
    public float HeightEm => (Ascender - Descender) / (float)UnitsPerEm;
    public IEnumerable<int> Codepoints => cmap.Keys();

    FontFace(string name, string? path, int upm, int asc, int desc, int gap, int glyphs, ushort[] adv, CodepointMap map)
    {
        Name = name; Path = path; parsed = new Parsed(upm, asc, desc, gap, glyphs, adv, map);
    }

    FontFace(string path)
    {
        Name = System.IO.Path.GetFileNameWithoutExtension(path); Path = path;
    }

    public static FontFace Load(string path) => Parse(File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path), path);

    /// <summary>A face whose file is read on first use; a file that cannot be read then logs and has no glyphs.</summary>
    public static FontFace LoadOnUse(string path) => new(path);

    public bool HasGlyph(int codepoint) => cmap.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>
    /// Codepoint to glyph, as two sorted arrays searched by halving: a font maps thousands of codepoints, which a
    /// hash table holds in about three times the memory, for look-ups made only while text is laid out.
    /// </summary>
    sealed class CodepointMap
    {
        int[] keys = [];
        ushort[] glyphs = [];
        int count;
        bool ordered = true;

        /// <summary>Maps <paramref name="codepoint"/>; a later mapping of the same codepoint wins.</summary>
        public void Set(int codepoint, ushort glyph)
        {
            if (count > 0 && codepoint <= keys[count - 1])
            {
                if (codepoint == keys[count - 1]) { glyphs[count - 1] = glyph; return; }
                ordered = false;
            }
            if (count == keys.Length)
            {
                int size = Math.Max(256, count * 2);
                var k = new int[size]; var g = new ushort[size];
                Array.Copy(keys, k, count); Array.Copy(glyphs, g, count);
                keys = k; glyphs = g;
            }
            keys[count] = codepoint; glyphs[count] = glyph; count++;
        }

        /// <summary>Once every mapping is in: sorted, duplicates resolved, the spare room given back.</summary>
        public CodepointMap Seal()
        {
            if (!ordered) Reorder();
            if (keys.Length != count)
            {
                var k = new int[count]; var g = new ushort[count];
                Array.Copy(keys, k, count); Array.Copy(glyphs, g, count);
                keys = k; glyphs = g;
            }
            return this;
        }

        // Out of order only in an unusual font (segments that overlap or are not in order); kept apart so that the
        // table this needs is compiled only for one.
        void Reorder()
        {
            var last = new Dictionary<int, ushort>(count);
            for (int i = 0; i < count; i++) last[keys[i]] = glyphs[i];
            var k = new int[last.Count];
            last.Keys.CopyTo(k, 0);
            Array.Sort(k);
            var g = new ushort[k.Length];
            for (int i = 0; i < k.Length; i++) g[i] = last[k[i]];
            keys = k; glyphs = g; count = k.Length; ordered = true;
        }

        public bool ContainsKey(int codepoint) => Array.BinarySearch(keys, 0, count, codepoint) >= 0;

        public bool TryGetValue(int codepoint, out ushort glyph)
        {
            int i = Array.BinarySearch(keys, 0, count, codepoint);
            glyph = i >= 0 ? glyphs[i] : (ushort)0;
            return i >= 0;
        }

        public int[] Keys()
        {
            var k = new int[count];
            Array.Copy(keys, k, count);
            return k;
        }
    }

    /// <summary>Advance width of a codepoint in ems (the missing-glyph box's for codepoints the face lacks).</summary>
    public float AdvanceEm(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        var a = g < advances.Length ? advances[g] : advances[^1];
        return a / (float)UnitsPerEm;
    }

    public static FontFace Parse(byte[] data, string name, string? path = null)
    {
        var s = data.AsSpan();
        if (s.Length < 12) throw new InvalidDataException($"Font '{name}' is too short.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(s);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */)
            throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType font (collections are not supported).");
        int numTables = U16(s, 4);
        var tables = new Dictionary<string, (int off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var t = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[t] = ((int)U32(s, rec + 8), (int)U32(s, rec + 12));
        }
        (int off, int len) Table(string t) => tables.TryGetValue(t, out var v) ? v : throw new InvalidDataException($"Font '{name}' has no '{t}' table.");

        var head = Table("head").off;
        int upm = U16(s, head + 18);
        var hhea = Table("hhea").off;
        int asc = I16(s, hhea + 4), desc = I16(s, hhea + 6), gap = I16(s, hhea + 8);
        int numHMetrics = U16(s, hhea + 34);
        int numGlyphs = U16(s, Table("maxp").off + 4);
        var hmtx = Table("hmtx").off;
        var adv = new ushort[Math.Max(1, numHMetrics)];
        for (int i = 0; i < numHMetrics; i++) adv[i] = U16(s, hmtx + 4 * i);

        var map = ReadCmap(s, Table("cmap").off, name);
        return new FontFace(name, path, upm, asc, desc, gap, numGlyphs, adv, map);
    }

    static CodepointMap ReadCmap(ReadOnlySpan<byte> s, int cmap, string name)
    {
        int n = U16(s, cmap + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int off = cmap + (int)U32(s, rec + 4);
            int format = U16(s, off);
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore) { bestScore = score; best = off; }
        }
        if (best < 0) throw new InvalidDataException($"Font '{name}' has no Unicode character map.");
        var map = new CodepointMap();
        if (U16(s, best) == 12)
        {
            var groups = (int)U32(s, best + 12);
            for (int g = 0; g < groups; g++)
            {
                var p = best + 16 + 12 * g;
                var start = (int)U32(s, p); var end = (int)U32(s, p + 4); var glyph = (int)U32(s, p + 8);
                for (int c = start; c <= end && c <= 0x10FFFF; c++) map.Set(c, (ushort)(glyph + c - start));
            }
        }
        else
        {
            int segX2 = U16(s, best + 6);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffs = deltas + segX2;
            for (int i = 0; i < segX2 / 2; i++)
            {
                int end = U16(s, ends + 2 * i), start = U16(s, starts + 2 * i);
                short delta = (short)U16(s, deltas + 2 * i);
                int ro = U16(s, rangeOffs + 2 * i);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        var addr = rangeOffs + 2 * i + ro + 2 * (c - start);
                        glyph = U16(s, addr);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map.Set(c, (ushort)glyph);
                }
            }
        }
        return map.Seal();
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
