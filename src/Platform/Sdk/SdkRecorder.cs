using System.Buffers;
using System.Text;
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
        var line = Line(sdk, call, entry.At, args);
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

    /// <summary>
    /// The call as one JSON line: {"sdk","call","at","args":[[name, value], ...]}. Written value by value rather
    /// than by the reflection serializer, whose first use in a run compiles its converters and accessors for each
    /// shape it meets (several MB of the game's working set for a log line).
    /// </summary>
    static string Line(string sdk, string call, DateTime at, (string name, object? value)[] args)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("sdk", sdk);
            w.WriteString("call", call);
            w.WriteString("at", at.ToString("O"));
            w.WriteStartArray("args");
            foreach (var (name, value) in args) { w.WriteStartArray(); w.WriteStringValue(name); Plain(w, value); w.WriteEndArray(); }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Numbers, text, flags and null as they are; name/value pairs as [name, value] arrays; anything else as its text.</summary>
    static void Plain(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string t: w.WriteStringValue(t); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            // JSON has no NaN or infinity: those are written as their text, so a stray value never stops the record.
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double or float: w.WriteStringValue(((IFormattable)v).ToString(null, System.Globalization.CultureInfo.InvariantCulture)); break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                w.WriteStartArray();
                foreach (var p in pairs) { w.WriteStartArray(); w.WriteStringValue(p.Key); Plain(w, p.Value); w.WriteEndArray(); }
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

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
