using System.Diagnostics;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log: its level, text and (for errors from exceptions) the stack.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? StackTrace, int Frame)
{
    public override string ToString() => StackTrace is null ? $"[{LevelName}] {Message}" : $"[{LevelName}] {Message}\n{StackTrace}";

    // The level's name spelled out: formatting the enum itself builds the runtime's reflected table of its names
    // for the first line a run logs.
    string LevelName => Level switch { LogLevel.Info => "Info", LogLevel.Warning => "Warning", LogLevel.Error => "Error", _ => Level.ToString() };
}

/// <summary>
/// The program's log at three levels. Every entry is kept in memory (bounded) so tests and the QA tools
/// can read what was said; it also goes to standard error unless <see cref="Echo"/> is off.
/// Thread-safe: worker threads log too.
/// </summary>
public static class Log
{
    const int MaxEntries = 20000;
    static readonly object Gate = new();
    // A plain array rather than a list of the entry struct, whose list code would be compiled for it alone.
    static LogEntry[] entries = new LogEntry[16];
    static int count;

    /// <summary>Write entries to standard error as well as keeping them.</summary>
    public static bool Echo { get; set; } = true;

    /// <summary>Raised after each entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception as an error with its stack; the message is the exception's type and text.</summary>
    public static void Exception(Exception e, string? context = null)
    {
        var text = context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogLevel.Error, text, e.StackTrace ?? new StackTrace(1, true).ToString());
    }

    public static void Write(LogLevel level, string message, string? stack)
    {
        var entry = new LogEntry(level, message ?? "", stack, Time.FrameCount);
        lock (Gate)
        {
            if (count >= MaxEntries)
            {
                const int dropped = MaxEntries / 4;
                Array.Copy(entries, dropped, entries, 0, count - dropped);
                count -= dropped;
                Array.Clear(entries, count, dropped);
            }
            if (count == entries.Length)
            {
                var grown = new LogEntry[Math.Min(entries.Length * 2, MaxEntries)];
                Array.Copy(entries, grown, count);
                entries = grown;
            }
            entries[count++] = entry;
        }
        if (Echo) Echoed(entry.ToString());
        try { Written?.Invoke(entry); } catch (Exception) { /* a faulty log listener must not break logging */ }
    }

    static readonly object EchoGate = new();
    static TextWriter? echo;

    // Straight to the standard error descriptor where there is one: the console's own writer first sets up the
    // terminal (its signal handling thread, its terminal database, its encodings) for a program that never reads
    // a key, all for a line of log. Each line is flushed at once, so it still lands in order with what others write.
    static void Echoed(string line)
    {
        try
        {
            lock (EchoGate)
            {
                echo ??= OpenStandardError();
                echo.WriteLine(line);
            }
        }
        catch (IOException) { }
    }

    static TextWriter OpenStandardError()
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
                return new StreamWriter(stream, System.Text.Encoding.Default) { AutoFlush = true };   // UTF-8 without a byte order mark
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { }
        }
        return Console.Error;
    }

    /// <summary>A copy of what has been logged since the last <see cref="Clear"/>.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (Gate)
            {
                var copy = new LogEntry[count];
                Array.Copy(entries, copy, count);
                return copy;
            }
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Array.Clear(entries, 0, count);
            count = 0;
        }
    }
}
