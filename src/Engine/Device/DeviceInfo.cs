using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Facts about the device and the build, as a desktop stands in for a phone. Each value is read from the
/// machine on first use and may be set (tests, settings); settings last for the current loop.
/// </summary>
public static class DeviceInfo
{
    /// <summary>The file in the persistent data path that keeps the device's identifier; it is not a preference, so clearing preferences keeps it.</summary>
    public const string UniqueIdFile = "device-id";

    sealed class State
    {
        public string? UniqueId, Model, OperatingSystem, SystemLanguage, ProductName, Version, PackageId;
        public long? SystemMemoryMb;
        public float BatteryLevel = -1f;
        public string Clipboard = "";
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    /// <summary>A random GUID (lower-case, hyphenated) made on first run and kept in the data path.</summary>
    public static string UniqueId
    {
        get { var s = S; lock (s) return s.UniqueId ??= LoadOrMakeId(); }
        set { var s = S; lock (s) s.UniqueId = value; }
    }

    /// <summary>The device model. The machine's host name is not used: it would identify the user in support mails and QA uploads.</summary>
    public static string Model
    {
        get { var s = S; lock (s) return s.Model ??= "Desktop"; }
        set { var s = S; lock (s) s.Model = value; }
    }

    public static string OperatingSystem
    {
        get { var s = S; lock (s) return s.OperatingSystem ??= RuntimeInformation.OSDescription; }
        set { var s = S; lock (s) s.OperatingSystem = value; }
    }

    /// <summary>Memory the program may use, in MB (the machine's memory or the container's limit).</summary>
    public static long SystemMemoryMb
    {
        get { var s = S; lock (s) return s.SystemMemoryMb ??= GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024); }
        set { var s = S; lock (s) s.SystemMemoryMb = value; }
    }

    /// <summary>0..1; -1 when unknown, as on a desktop.</summary>
    public static float BatteryLevel
    {
        get { var s = S; lock (s) return s.BatteryLevel; }
        set { var s = S; lock (s) s.BatteryLevel = value; }
    }

    /// <summary>The system language as "language-COUNTRY" (e.g. "en-US"), from LC_ALL, LC_MESSAGES or LANG, else the UI culture.</summary>
    public static string SystemLanguage
    {
        get { var s = S; lock (s) return s.SystemLanguage ??= LanguageFromEnvironment(); }
        set { var s = S; lock (s) s.SystemLanguage = value; }
    }

    /// <summary>From the program's build: its product attribute.</summary>
    public static string ProductName
    {
        get { var s = S; lock (s) return s.ProductName ??= Entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? Entry?.GetName().Name ?? "Flock"; }
        set { var s = S; lock (s) s.ProductName = value; }
    }

    /// <summary>From the program's build: its informational version without the source revision.</summary>
    public static string Version
    {
        get
        {
            var s = S;
            lock (s)
            {
                if (s.Version is null)
                {
                    var v = Entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                            ?? Entry?.GetName().Version?.ToString() ?? "1.0.0";
                    var plus = v.IndexOf('+');
                    s.Version = plus >= 0 ? v[..plus] : v;
                }
                return s.Version;
            }
        }
        set { var s = S; lock (s) s.Version = value; }
    }

    /// <summary>From the program's build: assembly metadata "PackageId", else the program's name in lower case.</summary>
    public static string PackageId
    {
        get
        {
            var s = S;
            lock (s)
            {
                return s.PackageId ??= Entry?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "PackageId")?.Value
                                      ?? (Entry?.GetName().Name ?? "flock").ToLowerInvariant();
            }
        }
        set { var s = S; lock (s) s.PackageId = value; }
    }

    /// <summary>
    /// The clipboard: the system's through the window host (main thread only, as the window is), else kept
    /// inside the program (headless runs and tests), so copy and paste behave the same either way.
    /// </summary>
    public static string Clipboard
    {
        get
        {
            if (GameLoop.Current.Host is IClipboardHost host) return host.GetClipboardText();
            var s = S;
            lock (s) return s.Clipboard;
        }
        set
        {
            if (GameLoop.Current.Host is IClipboardHost host) { host.SetClipboardText(value ?? ""); return; }
            var s = S;
            lock (s) s.Clipboard = value ?? "";
        }
    }

    static Assembly? Entry => Assembly.GetEntryAssembly();

    static string LoadOrMakeId()
    {
        var file = DataPaths.Combine("", UniqueIdFile);
        string? id = null;
        string? damage = null;
        if (Directory.Exists(file)) damage = "a folder stands in its place";
        else if (File.Exists(file))
        {
            string text;
            try { text = ReadHead(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left as it is: it may be readable again next time, and a new id in its place would lose the old one.
                Log.Warning($"The device id file {file} cannot be read ({e.Message}); this run uses a new id.");
                return Guid.NewGuid().ToString("D");
            }
            if (Guid.TryParse(text.Trim(), out var kept)) return kept.ToString("D");
            // Damaged: the id is still taken from it when one can be found in what is left.
            var found = System.Text.RegularExpressions.Regex.Match(text, "[0-9a-fA-F]{8}-?[0-9a-fA-F]{4}-?[0-9a-fA-F]{4}-?[0-9a-fA-F]{4}-?[0-9a-fA-F]{12}");
            if (found.Success) id = Guid.Parse(found.Value.Replace("-", "")).ToString("D");
            damage = "its content is not an id";
        }
        var reused = id is not null;
        id ??= Guid.NewGuid().ToString("D");
        if (damage is not null)
        {
            var aside = AtomicFile.AsideName(file, "damaged");
            try
            {
                if (Directory.Exists(file)) Directory.Move(file, aside); else File.Move(file, aside);
                Log.Warning($"The device id file {file} was damaged ({damage}); it was kept as {aside}, and {(reused ? "the id it held is kept" : "a new id was made")}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The device id file {file} is damaged ({damage}) and cannot be moved aside ({e.Message}); this run uses a new id.");
                return id;
            }
        }
        try { AtomicFile.WriteAllText(file, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the device id in {file}: {e.Message}");
        }
        return id;
    }

    // Enough for any id, however damaged the file is or however large it has grown.
    static string ReadHead(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[4096];
        var n = fs.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return System.Text.Encoding.Latin1.GetString(buffer, 0, n);
    }

    /// <summary>"en_US.UTF-8" → "en-US"; "C" and "POSIX" say nothing, so the next source is asked.</summary>
    internal static string LanguageFromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (ParsePosixLocale(v) is { } code) return code;
        }
        var ui = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? "en-US" : ui;
    }

    internal static string? ParsePosixLocale(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var v = value.Trim();
        var cut = v.IndexOfAny(['.', '@']);
        if (cut >= 0) v = v[..cut];
        if (v is "" or "C" or "POSIX") return null;
        var parts = v.Split('_', '-');
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)) return null;
        var lang = parts[0].ToLowerInvariant();
        return parts.Length > 1 && parts[1].Length > 0 ? lang + "-" + parts[1].ToUpperInvariant() : lang;
    }
}
