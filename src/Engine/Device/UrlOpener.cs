using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens web, mail and store links. Only http, https, mailto and market are accepted, and only links of at most
/// <see cref="MaxLength"/> characters without control characters or backslashes among the slashes after the scheme;
/// anything else is logged and refused.
/// Every accepted link is logged (credentials and query values masked) and recorded in <see cref="Opened"/> (for the current loop), then handed to
/// <see cref="Launcher"/>. The launcher starts as none, so headless runs and tests never start a browser; the
/// window host sets it to <see cref="DesktopLauncher"/>.
/// </summary>
public static class UrlOpener
{
    static readonly string[] AllowedSchemes = ["http", "https", "mailto", "market"];

    /// <summary>Hands an accepted link to the desktop; null: record only.</summary>
    public static Action<string>? Launcher { get; set; }

    sealed class State { public readonly List<string> Opened = new(); }

    /// <summary>The links accepted so far in this loop, in order.</summary>
    public static IReadOnlyList<string> Opened
    {
        get { var s = GameLoop.Current.GetService(static () => new State()); lock (s) return s.Opened.ToArray(); }
    }

    /// <summary>The longest link opened; a longer one is refused.</summary>
    public const int MaxLength = 2048;

    /// <summary>True when the link was accepted and handed on.</summary>
    public static bool Open(string? url)
    {
        if (WhyRefused(url) is { } why)
        {
            Log.Warning($"Open URL refused ({why}): {Logged(url)}");
            return false;
        }
        var s = GameLoop.Current.GetService(static () => new State());
        lock (s) s.Opened.Add(url!);
        Log.Info("Open URL: " + Logged(url));
        var launch = Launcher;
        if (launch is null) return true;
        try { launch(url!); }
        catch (Exception e) { Log.Exception(e, "Open URL"); return false; }
        return true;
    }

    public static bool IsAllowed(string? url) => WhyRefused(url) is null;

    /// <summary>Why the link is not opened, or null when it is.</summary>
    public static string? WhyRefused(string? url)
    {
        const string Schemes = "only http, https, mailto and market links are opened";
        if (string.IsNullOrWhiteSpace(url)) return Schemes;
        if (url.Length > MaxLength) return $"it is {url.Length} characters long, more than {MaxLength}";
        // A line break would start a forged line wherever the link is written; a NUL cuts it short for the opener.
        if (url.Any(char.IsControl))
            return "it holds a control character";
        var colon = url.IndexOf(':');
        if (colon > 0)
        {
            var after = url.AsSpan(colon + 1);
            var slashes = after[..(after.IndexOfAnyExcept('/', '\\') is var end and >= 0 ? end : after.Length)];
            // Openers read "https:/\host" as a link to host; what was checked (and logged) read it otherwise.
            if (slashes.Contains('\\')) return "a backslash stands among the slashes after its scheme";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Schemes;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return Schemes;
        // The text itself (not the parsed form) is what is handed on, so it must begin with the scheme too.
        return url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase) ? null : Schemes;
    }

    /// <summary>
    /// A link as the log shows it, accepted or not: masked as the web log masks links (<see cref="LogText.Url"/>),
    /// control characters escaped and no more than <see cref="MaxLength"/> characters of it.
    /// </summary>
    public static string Logged(string? url)
    {
        if (url is null) return LogText.Url(null);
        var cut = url.Length > MaxLength;
        var text = cut ? url[..MaxLength] : url;
        if (text.Any(char.IsControl))
        {
            var b = new System.Text.StringBuilder(text.Length + 16);
            foreach (var c in text)
                if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                else b.Append(c);
            text = b.ToString();
        }
        var shown = LogText.Url(text);
        return cut ? shown + $" (cut from {url.Length} characters)" : shown;
    }

    /// <summary>Starts the desktop's opener with the link as its one argument; no shell is involved.</summary>
    public static void DesktopLauncher(string url)
    {
        var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
        }
        catch (Win32Exception e)
        {
            Log.Warning($"Open URL: the desktop opener '{opener}' could not be started: {e.Message}");
        }
    }
}
