using System.Diagnostics;
using System.Reflection;

namespace Save.Tests.Data;

/// <summary>The local spreadsheet-export peer, run in its own process on 127.0.0.1 with a port the system picks.</summary>
public sealed class SheetPeerProcess : IDisposable
{
    readonly Process process;
    public string Address { get; }

    public SheetPeerProcess()
    {
        var dll = typeof(SheetPeerProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SheetPeerPath").Value!;
        if (!File.Exists(dll)) throw new FileNotFoundException("The sheet peer is not built.", dll);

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
            throw new InvalidOperationException("The sheet peer did not start.");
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
    }
}
