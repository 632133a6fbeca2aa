namespace Engine;

/// <summary>
/// Keeps one copy of the program per data folder. Two copies on one folder would each overwrite the other's
/// saves, so the first holds an operating-system lock on "instance.lock" in the folder; the lock goes with
/// the process however it ends (a kill included), so a stale file never keeps a later start out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock on <paramref name="folder"/>, or null with the reason when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            problem = null;
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another copy of the program is using the data folder {Path.GetDirectoryName(path)} (it holds {path})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the lock file {path} cannot be made ({e.Message})";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
