using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace GameBench;

/// <summary>
/// What a benchmark's figures depend on besides the code: whether the code was compiled optimised, and the machine
/// it ran on (processor, cores, how busy it was).
/// </summary>
public static class BenchMachine
{
    /// <summary>The command that builds and runs the headless benchmark optimised.</summary>
    public const string FramesCommand = "dotnet run -c Release --project bench/GameBench -- --frames 150 500 1000";

    /// <summary>
    /// The game's assemblies that were compiled without optimisation. <c>dotnet run</c> without <c>-c Release</c>
    /// builds Debug: the engine's and game's code then runs as the JIT's unoptimised first compile for good
    /// (a Debug assembly is never recompiled hot), several times slower than what a player runs.
    /// </summary>
    public static IReadOnlyList<string> Unoptimised(params Type[] from)
    {
        var found = new List<string>();
        foreach (var assembly in from.Select(t => t.Assembly).Distinct())
        {
            var debuggable = assembly.GetCustomAttribute<DebuggableAttribute>();
            if (debuggable is { IsJITOptimizerDisabled: true }) found.Add(assembly.GetName().Name!);
        }
        return found;
    }

    /// <summary>The assemblies a crowd frame runs: the bench, the engine, its test host, the game.</summary>
    public static readonly Type[] GameCode = [typeof(BenchMachine), typeof(Engine.GameLoop), typeof(Engine.Testing.TestHost), typeof(Trelvo.Runtime.GameScenes)];

    /// <summary>Writes why the build cannot be measured and returns true when it cannot.</summary>
    public static bool RefuseUnoptimised(string command, params Type[] more)
    {
        var slow = Unoptimised([.. GameCode, .. more]);
        if (slow.Count == 0) return false;
        Console.Error.WriteLine($"This is a Debug build ({string.Join(", ", slow)} compiled without optimisation): its frame times are " +
            "several times a player's and would mislead. Build and run it optimised:");
        Console.Error.WriteLine("    " + command);
        return true;
    }

    /// <summary>"CPU AMD ... , 15 cores, load 4.95 5.10 5.02 (1, 5, 15 min)": printed beside the figures.</summary>
    public static string Describe() => $"CPU {Model()}, {Environment.ProcessorCount} cores, load {Load()}";

    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} (1, 5, 15 min)";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static string Model()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                    return line[(colon + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return RuntimeInformationOrUnknown();
    }

    static string RuntimeInformationOrUnknown()
        => string.Create(CultureInfo.InvariantCulture, $"unknown ({System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture})");
}
