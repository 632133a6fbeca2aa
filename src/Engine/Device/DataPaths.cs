namespace Engine;

/// <summary>
/// Where the app keeps its files. In order: the loop's <see cref="GameLoopOptions.DataPath"/> (set from
/// --data-dir), the environment variable FLOCK_DATA_DIR, then $XDG_DATA_HOME/Flock (default
/// ~/.local/share/Flock). The folder is created on first use. The path has no trailing separator, so
/// joining "/name" onto it gives a file inside it.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "FLOCK_DATA_DIR";
    const string AppFolder = "Flock";

    public static string PersistentDataPath
    {
        get
        {
            var path = Resolve(GameLoop.Current.Options.DataPath);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The data path for a given command-line choice (null: none), without creating it.</summary>
    public static string Resolve(string? commandLinePath)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return Normalize(commandLinePath);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Normalize(env);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Normalize(Path.Combine(baseDir, AppFolder));
    }

    static string Normalize(string p) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));

    /// <summary>
    /// The path of the file <paramref name="name"/> in <paramref name="folder"/> ("" for the data path itself) of the
    /// persistent data path. Names often come from outside (servers, imported files), so only a plain file name is
    /// taken (one leading "/" allowed, as callers write "/name"): anything that would leave the folder, such as
    /// "..", a separator or a rooted path, is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static string Combine(string folder, string name) => Combine(PersistentDataPath, folder, name);

    /// <summary>As <see cref="Combine(string, string)"/>, under a given root instead of the data path.</summary>
    public static string Combine(string root, string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(name);
        var top = Normalize(root);
        var dir = Normalize(Path.Combine(top, folder.TrimStart('/', '\\')));
        if (!IsWithin(dir, top, allowSame: true))
            throw new ArgumentException($"The folder \"{folder}\" is not inside {top}.", nameof(folder));
        var file = name.StartsWith('/') ? name[1..] : name;
        if (file.Length == 0 || file is "." or ".." || file.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"\"{name}\" is not a plain file name inside {dir}.", nameof(name));
        var full = Path.GetFullPath(Path.Combine(dir, file));
        if (!IsWithin(full, dir, allowSame: false))
            throw new ArgumentException($"\"{name}\" is not a plain file name inside {dir}.", nameof(name));
        return full;
    }

    static bool IsWithin(string path, string folder, bool allowSame)
        => (allowSame && path.Equals(folder, StringComparison.Ordinal))
           || path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// What makes <paramref name="path"/> unusable as the data folder, or null when it is fine: what
    /// <see cref="FolderProblem"/> finds, or a folder where the preference database should be.
    /// </summary>
    public static string? FindProblem(string? path)
    {
        if (FolderProblem(path) is { } problem) return problem;
        var prefs = Path.Combine(Normalize(path!), PrefsStore.FileName);
        if (Directory.Exists(prefs)) return $"{prefs} is a folder, where the preference database belongs";
        return null;
    }

    /// <summary>
    /// What keeps files from being written in the folder <paramref name="path"/>, or null: an empty path, a file
    /// in its place or above it, or a folder that cannot be made or written to. Creates the folder when missing.
    /// </summary>
    public static string? FolderProblem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the folder is given as an empty path";
        string full;
        try { full = Normalize(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"\"{path}\" is not a usable path ({e.Message})"; }
        if (File.Exists(full)) return $"{full} is a file, not a folder";
        for (var up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"{full} lies under {up}, which is a file, not a folder";
            if (Directory.Exists(up)) break;
        }
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{full} cannot be created ({e.Message})"; }
        var probe = Path.Combine(full, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{full} cannot be written to ({e.Message})"; }
        return null;
    }
}
