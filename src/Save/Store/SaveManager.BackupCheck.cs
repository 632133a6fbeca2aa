using System.Text;

namespace Quorvik.ZephFramework;

public static partial class SaveManager
{
    /// <summary>The largest text taken as a save document from outside the store (snapshots, downloads, imports).</summary>
    public const int MaxBackupBytes = 5 * 1024 * 1024;

    /// <summary>
    /// Why a text cannot be taken as a save document, or null when <see cref="RestoreBackup"/> would accept it: it
    /// must be a JSON array of entries, each with a GUID and a value that reads as its variable's type, within
    /// <see cref="MaxBackupBytes"/>. The reason never quotes the text.
    /// </summary>
    public static string? CheckBackup(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "the document is empty";
        if (Encoding.UTF8.GetByteCount(text) > MaxBackupBytes) return $"the document is larger than {MaxBackupBytes / (1024 * 1024)} MB";
        if (!text.AsSpan().TrimStart().StartsWith("[")) return "the document is not an array";
        EnsureStarted();
        var check = SaveDocument.Read(text);
        return check.Problem ?? FirstUnreadableValue(check.Values);
    }
}
