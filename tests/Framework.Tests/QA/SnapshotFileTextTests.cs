/*
 * Checks that SnapshotFiles.Read decodes a file just as File.ReadAllText does, by writing raw
 * bytes where the store would look for "s1" and comparing both results.
 */
using System.Text;
using Engine.Testing;
using Xunit;
using ZephFramework.Cheats;

namespace Framework.Tests.QA;

public class SnapshotFileTextTests : IDisposable
{
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    // A file edited elsewhere may carry a byte order mark, or be another Unicode form; invalid bytes read as U+FFFD.
    public static TheoryData<string, byte[]> Files => new()
    {
        { "ours", Encoding.UTF8.GetBytes("[\"é\"]") },
        { "utf-8 mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("[\"é\"]")] },
        { "utf-16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("[\"é\"]")] },
        { "utf-16 big-endian", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes("[\"é\"]")] },
        { "broken", [(byte)'[', (byte)'"', 0xC3, (byte)'"', (byte)']'] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_snapshot_file_reads_as_a_text_file_reader_reads_it(string kind, byte[] bytes)
    {
        var path = SnapshotFiles.PathOf("s1")!;
        // No snapshot has been taken here to create the folder, and WriteAllBytes does not create
        // it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // In the broken case 0xC3 opens a two-byte sequence that the quote cannot complete, so
        // both readers must replace it alike.
        Assert.True(File.ReadAllText(path) == SnapshotFiles.Read("s1"), kind);
    }
}
