using System.Diagnostics;
using System.Reflection;

namespace Engine.Testing;

/// <summary>
/// A local peer (peers/NAME) run in its own process on 127.0.0.1 with a port the system picks. The test project
/// names the built peer in assembly metadata ("NAMEPath"); the peer prints "LISTENING address" once it listens and
/// stops when its standard input closes.
/// </summary>
public class PeerProcess : IDisposable
{
    readonly Process process;
    public string Address { get; }

    public PeerProcess(Assembly testAssembly, string metadataKey)
    {
        var dll = testAssembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == metadataKey).Value!;
        if (!File.Exists(dll)) throw new FileNotFoundException("The peer is not built.", dll);

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add("http://127.0.0.1:0");
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();

        var listening = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("LISTENING ", StringComparison.Ordinal)) return line["LISTENING ".Length..].Trim();
            return null;
        });
        if (!listening.Wait(TimeSpan.FromSeconds(30)) || listening.Result is null)
        {
            Dispose();
            throw new InvalidOperationException("The peer did not start: " + dll);
        }
        Address = listening.Result;
    }

    public void Dispose()
    {
        try
        {
            // Closing its input asks the peer to stop; the kill is for a peer that does not.
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        GC.SuppressFinalize(this);
    }
}
