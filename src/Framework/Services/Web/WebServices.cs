using System.Globalization;
using System.Net;
using Engine;
using ZephFramework;

/// <summary>
/// Where the maker's web services are: the web host of the games list, and the host and port of the promo-code
/// claim service. They are settings ("Settings/WebServices"); tests and the showcase may set them for the current
/// loop. An empty host means the local peer: the program starts it in-process on a loopback port (through
/// <see cref="StartLocalPeer"/>) and points the hosts at it, so the framework's scenes work offline.
/// Only https hosts are used, except on this machine's loopback address, where the local peer runs.
/// </summary>
public static class WebServices
{
    const string Settings = "WebServices";

    sealed class State { public string? WebHost, RewardHost; public int? RewardPort; public string? RewardGame; public string[]? CheatCodes; }

    static State S => GameLoop.Current.GetService(static () => new State());

    static readonly object PeerLock = new();
    static string? localPeer;

    /// <summary>Starts the local peer and gives its address ("http://127.0.0.1:PORT"); set by the program. Called once per process, when a host is first needed.</summary>
    public static Func<string>? StartLocalPeer { get; set; }

    /// <summary>The games-list host ("https://host" or "http://127.0.0.1:PORT"), without a trailing slash; "" when none can be used.</summary>
    public static string WebHost
    {
        get => Checked(S.WebHost ?? Setting("WebHost"), "web host");
        set => S.WebHost = value;
    }

    /// <summary>The claim service's host, without a port ("https://host"); "" when none can be used.</summary>
    public static string RewardHost
    {
        get
        {
            var set = S.RewardHost ?? Setting("RewardHost");
            if (set.Length > 0) return Checked(set, "reward host");
            return Uri.TryCreate(LocalPeer(), UriKind.Absolute, out var peer) ? $"{peer.Scheme}://{peer.Host}" : "";
        }
        set => S.RewardHost = value;
    }

    /// <summary>The claim service's port (3979 unless set); with the local peer, the peer's own port.</summary>
    public static int RewardPort
    {
        get
        {
            if (S.RewardPort is { } p) return p;
            if ((S.RewardHost ?? Setting("RewardHost")).Length == 0 && Uri.TryCreate(LocalPeer(), UriKind.Absolute, out var peer)) return peer.Port;
            return int.TryParse(Setting("RewardPort"), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is > 0 and < 65536 ? v : 3979;
        }
        set => S.RewardPort = value;
    }

    /// <summary>The game whose rewards this build accepts ("Sablehound" unless set).</summary>
    public static string RewardGame
    {
        get => S.RewardGame ?? (Setting("RewardGame") is { Length: > 0 } g ? g : "Sablehound");
        set => S.RewardGame = value;
    }

    /// <summary>The cheat codes the promo-code field recognises (compared exactly).</summary>
    public static IReadOnlyList<string> CheatCodes
    {
        get => S.CheatCodes ??= Setting("CheatCodes").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        set => S.CheatCodes = value.ToArray();
    }

    /// <summary>A code compared like the cheat codes that has no effect: it goes to the claim service.</summary>
    public static string InertCode => Setting("InertCode");

    public static string GamesListUrl => WebHost is { Length: > 0 } h ? h + "/api/game/" : "";

    public static string ClaimUrl => RewardHost is { Length: > 0 } h ? $"{h}:{RewardPort.ToString(CultureInfo.InvariantCulture)}/api/claim-reward" : "";

    /// <summary>True for an https address, or an http one on this machine's loopback address.</summary>
    public static bool IsAllowed(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri.Host);
    }

    static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);

    static string Checked(string host, string what)
    {
        if (host.Length == 0) return LocalPeer();
        host = host.TrimEnd('/');
        if (IsAllowed(host)) return host;
        Log.Error($"The {what} \"{LogText.Url(host)}\" is not used: the web services are reached over https (plain http only on this machine's loopback address).");
        return "";
    }

    static string Setting(string name) => BuildSettings.Get(Settings, name).Trim();

    static string LocalPeer()
    {
        lock (PeerLock)
        {
            if (localPeer is not null) return localPeer;
            if (StartLocalPeer is not { } start)
            {
                Log.Warning("No web host is set and no local peer can be started: the web services are not reached.");
                return "";
            }
            try { localPeer = start().TrimEnd('/'); }
            catch (Exception e)
            {
                Log.Exception(e, "Starting the local web-services peer");
                localPeer = "";
            }
            return localPeer;
        }
    }
}
