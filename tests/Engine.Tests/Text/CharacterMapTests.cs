using System.Buffers.Binary;
using Engine;
using Xunit;

namespace Engine.Tests.Text;

/// <summary>
/// The face's character map as the reader builds it from a font's groups of codepoints: groups may come in any
/// order and overlap, and a later group's mapping of a codepoint wins, as it always has.
/// </summary>
public class CharacterMapTests
{
    // Each group: first codepoint, last codepoint, glyph of the first.
    public static TheoryData<int[][], (int codepoint, int glyph)[]> Maps => new()
    {
        { [[0x30, 0x32, 5]], [(0x30, 5), (0x31, 6), (0x32, 7)] },
        // Out of order: a later group below an earlier one.
        { [[0x41, 0x43, 10], [0x30, 0x31, 20]], [(0x30, 20), (0x31, 21), (0x41, 10), (0x42, 11), (0x43, 12)] },
        // Overlapping, out of order: the later group's glyph for the shared codepoint.
        { [[0x41, 0x43, 10], [0x30, 0x31, 20], [0x42, 0x42, 30]], [(0x30, 20), (0x31, 21), (0x41, 10), (0x42, 30), (0x43, 12)] },
        // Overlapping where the next group starts on the last codepoint of the one before.
        { [[0x41, 0x42, 5], [0x42, 0x44, 7]], [(0x41, 5), (0x42, 7), (0x43, 8), (0x44, 9)] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_codepoint_maps_to_the_glyph_its_last_group_gives(int[][] groups, (int codepoint, int glyph)[] expected)
    {
        var face = FontFace.Parse(FontWith(groups), "made");
        foreach (var (cp, glyph) in expected)
        {
            Assert.True(face.HasGlyph(cp));
            Assert.Equal(glyph, face.GlyphIndex(cp));
        }
        Assert.Equal(expected.Select(e => e.codepoint).Order(), face.Codepoints.Order());
        foreach (var missing in new[] { 0, 0x2F, 0x33, 0x40, 0x45, 0x10FFFF })
            if (!expected.Any(e => e.codepoint == missing))
            {
                Assert.False(face.HasGlyph(missing));
                Assert.Equal(0, face.GlyphIndex(missing));
            }
    }

    /// <summary>The smallest font the reader takes: head, hhea, maxp, hmtx and a format 12 character map.</summary>
    static byte[] FontWith(int[][] groups)
    {
        var cmap = new byte[12 + 16 + 12 * groups.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);            // one encoding record
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);            // platform: Windows
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);           // encoding: full Unicode
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);           // subtable offset
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 12);          // format 12
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(16), (uint)(16 + 12 * groups.Length));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(24), (uint)groups.Length);
        for (int g = 0; g < groups.Length; g++)
            for (int k = 0; k < 3; k++) BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(28 + 12 * g + 4 * k), (uint)groups[g][k]);

        var head = new byte[54]; BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36]; BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800); BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 1);
        var maxp = new byte[6]; BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 64);
        var hmtx = new byte[4]; BinaryPrimitives.WriteUInt16BigEndian(hmtx, 500);

        var tables = new (string tag, byte[] data)[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp) };
        var font = new List<byte>();
        var offsets = new byte[12 + 16 * tables.Length];
        BinaryPrimitives.WriteUInt32BigEndian(offsets, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(offsets.AsSpan(4), (ushort)tables.Length);
        int at = offsets.Length;
        for (int i = 0; i < tables.Length; i++)
        {
            var rec = offsets.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].data.Length);
            at += tables[i].data.Length;
        }
        font.AddRange(offsets);
        foreach (var (_, data) in tables) font.AddRange(data);
        return font.ToArray();
    }
}
