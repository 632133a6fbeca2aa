/*
 * Checks where the game's data is kept and how files are written there. DataPaths picks the folder
 * from the command line, the environment or the home folder, and joins names under it without
 * letting them out; AtomicFile replaces files whole. The tests change process-wide environment
 * variables and write below a temporary folder with a random name, so the fields save the old
 * values before a test runs and Dispose puts them back and deletes the folder.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Device;

public sealed class DataPathsTests : IDisposable
{
    readonly string? savedFlock = Environment.GetEnvironmentVariable("FLOCK_DATA_DIR");
    readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string temp = Path.Combine(Path.GetTempPath(), "flock-paths-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("FLOCK_DATA_DIR", savedFlock);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        // Tests that never write leave no folder to delete; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed here.
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    /// <summary>
    /// The first usable source wins. An empty variable counts as unset, FLOCK_DATA_DIR is taken as
    /// it stands, and XDG_DATA_HOME gets a Flock folder added below it.
    /// </summary>
    [Theory]
    [InlineData("/cli/dir", "/env/dir", "/xdg", "/cli/dir")]
    [InlineData(null, "/env/dir", "/xdg", "/env/dir")]
    [InlineData(null, "", "/xdg", "/xdg/Flock")]
    [InlineData(null, null, "/xdg/", "/xdg/Flock")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/Flock")] // a relative XDG_DATA_HOME is ignored
    [InlineData(null, null, null, "~/.local/share/Flock")]
    public void The_data_path_follows_command_line_then_environment_then_xdg(string? cli, string? env, string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable("FLOCK_DATA_DIR", env);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected.Replace("~", home), DataPaths.Resolve(cli));
    }

    [Fact]
    public void The_persistent_path_is_the_loops_and_is_created_on_demand()
    {
        var dir = Path.Combine(temp, "not", "yet");
        // The slash at the end is dropped from the path that is read back.
        using var loop = new GameLoop(new GameLoopOptions { DataPath = dir + "/" });
        Assert.Equal(dir, DataPaths.PersistentDataPath);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Atomic_writes_replace_the_whole_file_and_leave_no_temporary_behind()
    {
        var file = Path.Combine(temp, "sub", "SHDB.txt");
        // The "sub" folder does not exist yet, so the write has to create it.
        AtomicFile.WriteAllText(file, "first, and longer than the second");
        // Shorter than the first text, so writing over the old bytes in place would leave a tail;
        // the ñ shows that text beyond ASCII survives the round trip.
        AtomicFile.WriteAllText(file, "ñ second");
        Assert.Equal("ñ second", File.ReadAllText(file));
        Assert.Equal(new[] { file }, Directory.GetFiles(Path.GetDirectoryName(file)!, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_atomic_write_keeps_the_old_file()
    {
        var file = Path.Combine(temp, "keep.txt");
        AtomicFile.WriteAllText(file, "old");
        // The target is now a folder, so the final rename fails after the temporary file was written.
        var blocked = Path.Combine(temp, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, "inner"));
        // ThrowsAny also accepts types derived from IOException, so the exact kind of failure does
        // not matter.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));
        Assert.Equal("old", File.ReadAllText(file));
        // A temporary left by the failed write would lie beside its target, directly in this
        // folder.
        Assert.Empty(Directory.GetFiles(temp, "*.tmp"));
    }

    /// <summary>
    /// Dots count only as a whole path segment: "..txt" is an ordinary file name, while ".." and
    /// "a/../../x" climb out. A leading slash is dropped when the folder is empty but refused below
    /// SnapShots, and the folder itself may not climb out either.
    /// </summary>
    [Theory]
    [InlineData("", "SHDB.txt", "SHDB.txt")]
    [InlineData("", "/SHDB.txt", "SHDB.txt")]
    [InlineData("SnapShots", "2024-01-01 10.00.txt", "SnapShots/2024-01-01 10.00.txt")]
    [InlineData("SnapShots", "..txt", "SnapShots/..txt")]
    [InlineData("SnapShots", "../prefs.db", null)]
    [InlineData("SnapShots", "..", null)]
    [InlineData("SnapShots", "a/../../x", null)]
    [InlineData("SnapShots", "/etc/passwd", null)]
    [InlineData("SnapShots", "a\\b", null)]
    [InlineData("SnapShots", "", null)]
    [InlineData("../elsewhere", "x.txt", null)]
    public void Names_are_joined_under_a_folder_of_the_data_path_and_names_that_leave_it_refused(string folder, string name, string? expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "flock-join");
        if (expected is null) Assert.Throws<ArgumentException>(() => DataPaths.Combine(root, folder, name));
        else Assert.Equal(Path.Combine(root, expected), DataPaths.Combine(root, folder, name));
    }
}
