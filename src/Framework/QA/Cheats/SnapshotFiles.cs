using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// Where the snapshot store keeps its files, all under the persistent data path: the database "/SHDB.txt", one
/// file per snapshot "/SnapShots/{file}.txt" and the drop folder "/SnapShotsToAdd". A snapshot's file name comes
/// from the database (which a user can edit), a dropped file or a server's creation time, so every snapshot path
/// is made here: the name must be a plain file name, and the result must lie inside the folder.
/// </summary>
public static class SnapshotFiles
{
    public const string DatabaseFile = "SHDB.txt";
    public const string SnapshotFolder = "SnapShots";
    public const string DropFolder = "SnapShotsToAdd";
    public const int MaxNameLength = 100;

    static readonly char[] Refused = ['/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0'];

    public static string DatabasePath => DataPaths.Combine("", DatabaseFile);
    public static string SnapshotFolderPath => Path.Combine(DataPaths.PersistentDataPath, SnapshotFolder);
    public static string DropFolderPath => Path.Combine(DataPaths.PersistentDataPath, DropFolder);

    /// <summary>Whether a text can name a snapshot file: not empty, not "." or "..", no separator, no character a file system refuses, at most 100 characters.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name is not ("." or "..")
        && name.IndexOfAny(Refused) < 0 && !name.Any(char.IsControl) && name.Trim().Length > 0;

    /// <summary>The path of a snapshot's file, or null (logged) when its name is not a plain file name.</summary>
    public static string? PathOf(string? file)
    {
        if (!IsValidName(file))
        {
            Log.Warning($"\"{file}\" is not a snapshot file name; the file is not touched");
            return null;
        }
        try
        {
            return DataPaths.Combine(SnapshotFolder, file + ".txt");
        }
        catch (ArgumentException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    public static bool Exists(string? file) => PathOf(file) is { } p && File.Exists(p);

    public static string? Read(string? file)
    {
        if (PathOf(file) is not { } p || !File.Exists(p)) return null;
        try { return File.ReadAllText(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The snapshot file {p} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a snapshot's file whole (an interrupted write leaves the old file or none, never half of one).</summary>
    public static bool Write(string file, string text)
    {
        if (PathOf(file) is not { } p) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        AtomicFile.WriteAllText(p, text);
        return true;
    }

    public static void Delete(string? file)
    {
        if (PathOf(file) is not { } p || !File.Exists(p)) return;
        try { File.Delete(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The snapshot file {p} cannot be deleted: {e.Message}");
        }
    }

    /// <summary>"Snapshot_" and the time as "yyyy-MM-ddTHH-mm-ss.fffffff": the date text of the program's culture with blanks as "T" and ":" as "-".</summary>
    public static string NameFor(DateTime time) => "Snapshot_" + time.ToString("yyyy-MM-dd'T'HH-mm-ss.fffffff", AppStart.Culture);

    /// <summary>
    /// A name that neither a record nor a file holds yet: the name itself, or the name with "_2", "_3", … added (the
    /// name shortened when needed, so the result is still a valid name).
    /// </summary>
    public static string Unique(string name, Func<string, bool> taken)
    {
        if (!taken(name) && !Exists(name)) return name;
        for (int n = 2; ; n++)
        {
            var suffix = "_" + n;
            var stem = name.Length + suffix.Length > MaxNameLength ? name[..(MaxNameLength - suffix.Length)] : name;
            var candidate = stem + suffix;
            if (!taken(candidate) && !Exists(candidate)) return candidate;
        }
    }
}
