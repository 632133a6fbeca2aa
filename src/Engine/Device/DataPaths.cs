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
}
