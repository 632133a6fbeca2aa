using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the content goes to a temporary file in
/// the same folder, is flushed to disk, then renamed over the target. A crash at any point leaves either the
/// old file or the new one.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Utf8NoBom.GetBytes(contents ?? ""));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new ArgumentException("The path has no folder.", nameof(path));
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(contents);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// A free name beside <paramref name="path"/> to keep a damaged file under: "name.TAG-yyyyMMddHHmmss", with
    /// "-1", "-2"... when that is taken, so a second damage never replaces the first.
    /// </summary>
    public static string AsideName(string path, string tag)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{tag}-{stamp}";
        for (int i = 1; Path.Exists(aside) || Path.Exists(aside + "-wal"); i++) aside = $"{path}.{tag}-{stamp}-{i}";
        return aside;
    }
}
