using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens web, mail and store links. Only http, https, mailto and market are accepted; anything else is logged and refused.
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

    /// <summary>True when the link was accepted and handed on.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Open URL refused (only http, https, mailto and market links are opened): {LogText.Url(url)}");
            return false;
        }
        var s = GameLoop.Current.GetService(static () => new State());
        lock (s) s.Opened.Add(url!);
        Log.Info("Open URL: " + LogText.Url(url));
        var launch = Launcher;
        if (launch is null) return true;
        try { launch(url!); }
        catch (Exception e) { Log.Exception(e, "Open URL"); return false; }
        return true;
    }

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // The text itself (not the parsed form) is what is handed on, so it must begin with the scheme too.
        return url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase);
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
