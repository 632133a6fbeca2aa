using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>One call an outside SDK's stand-in was asked to make, with its arguments in order.</summary>
public sealed record SdkCall(string Sdk, string Call, IReadOnlyList<KeyValuePair<string, object?>> Args, DateTime At)
{
    public object? this[string name] => Args.FirstOrDefault(a => a.Key == name).Value;
}

/// <summary>
/// What the SDK stand-ins were asked to do: every call goes to an in-memory list (for tests and the showcase) and
/// as one JSON line to "sdk-calls.jsonl" in the data path (for QA). Nothing leaves the machine. Any thread.
/// </summary>
public static class SdkRecorder
{
    public const string FileName = "sdk-calls.jsonl";

    sealed class State
    {
        public readonly List<SdkCall> Calls = new();
        public readonly object Gate = new();
        public string? Folder;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    /// <summary>Raised after each call is recorded, on the thread that made it.</summary>
    public static event Action<SdkCall>? Recorded;

    public static void Record(string sdk, string call, params (string name, object? value)[] args)
    {
        var s = S;
        var entry = new SdkCall(sdk, call, args.Select(a => new KeyValuePair<string, object?>(a.name, a.value)).ToArray(), DeviceClock.UtcNow);
        string line;
        try { line = JsonSerializer.Serialize(new { sdk, call, at = entry.At.ToString("O"), args = args.Select(a => new object?[] { a.name, Plain(a.value) }) }); }
        catch (NotSupportedException) { line = JsonSerializer.Serialize(new { sdk, call, at = entry.At.ToString("O") }); }
        lock (s.Gate)
        {
            s.Calls.Add(entry);
            try
            {
                s.Folder ??= DataPaths.PersistentDataPath;
                File.AppendAllText(Path.Combine(s.Folder, FileName), line + "\n");
            }
            catch (IOException e) { Log.Warning("The SDK record could not be written: " + e.Message); }
            catch (UnauthorizedAccessException e) { Log.Warning("The SDK record could not be written: " + e.Message); }
        }
        Recorded?.Invoke(entry);
    }

    static object? Plain(object? v) => v switch
    {
        null or string or bool or int or long or double or float => v,
        IEnumerable<KeyValuePair<string, object?>> pairs => pairs.Select(p => new object?[] { p.Key, Plain(p.Value) }).ToArray(),
        _ => v.ToString(),
    };

    /// <summary>How many calls were recorded in this run.</summary>
    public static int Count
    {
        get { var s = S; lock (s.Gate) return s.Calls.Count; }
    }

    /// <summary>The calls recorded in this run, in order; of one SDK when named.</summary>
    public static IReadOnlyList<SdkCall> Calls(string? sdk = null)
    {
        var s = S;
        lock (s.Gate) return s.Calls.Where(c => sdk is null || c.Sdk == sdk).ToArray();
    }
}
