using System.Diagnostics;

namespace App.Tests;

/// <summary>Starts the real program as a process, the way a user or a script would, with no display unless asked.</summary>
static class ProgramRunner
{
    /// <summary>Where the tests run as root, permissions are tested as the unprivileged user "nobody" through setpriv.</summary>
    public static bool AsRoot => Environment.UserName == "root";
    public const string SetPriv = "/usr/bin/setpriv";

    public static ProcessStartInfo Info(string dataDir, bool withDisplay, IEnumerable<string> args, bool unprivileged = false)
    {
        var drop = unprivileged && AsRoot;
        var psi = new ProcessStartInfo(drop ? SetPriv : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (drop)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flock.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        psi.Environment["FLOCK_DATA_DIR"] = dataDir;
        return psi;
    }

    /// <summary>Runs to the end (a minute at most) with FLOCK_DATA_DIR set to <paramref name="dataDir"/>.</summary>
    public static (int code, string stdout, string stderr) Run(string dataDir, bool withDisplay, params string[] args)
        => Run(Info(dataDir, withDisplay, args));

    public static (int code, string stdout, string stderr) Run(ProcessStartInfo info)
    {
        using var p = Process.Start(info)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the program did not exit"); }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    public static string TempDir(string tag) => Path.Combine(Path.GetTempPath(), $"flock-{tag}-" + Guid.NewGuid().ToString("N"));

    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
            else if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
