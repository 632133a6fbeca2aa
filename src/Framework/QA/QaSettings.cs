using System.Net;
using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// The QA tooling's build settings ("Settings/QA"): the QA access word and the hosts of the QA service and the
/// reward-claim service. Each can be overridden by its environment variable (see <see cref="BuildSettings"/>),
/// and a test can point one engine loop at its own peer. An empty host means the local peer, which the program
/// starts in-process on a loopback port when a host is first needed (<see cref="StartLocalPeer"/>), so the QA
/// tools work offline. Only https hosts are used, except on this machine's loopback address.
/// </summary>
public static class QaSettings
{
    const string File = "QA";

    sealed class Overrides
    {
        public string? QaHost, RewardHost;
    }

    static Overrides O => GameLoop.Current.GetService(static () => new Overrides());

    static readonly object PeerLock = new();
    static string? localPeer;

    /// <summary>Starts the local QA peer and gives its address ("http://127.0.0.1:PORT"); set by the program, called at most once per process.</summary>
    public static Func<string>? StartLocalPeer { get; set; }

    /// <summary>The QA access word as the built-in cheat shows it; lower-cased it is the code that turns the snapshot store on.</summary>
    public static string AccessWord => BuildSettings.Get(File, "QaAccessWord");

    public static string AccessKey => AccessWord.ToLowerInvariant();

    /// <summary>Scheme and host of the QA service (snapshots, devices, redeem), without a trailing slash; "" when none can be used.</summary>
    public static string QaServiceHost
    {
        get => Checked(O.QaHost ?? BuildSettings.Get(File, "QaServiceHost"), "QA service host");
        set => O.QaHost = value;
    }

    /// <summary>Scheme and host of the reward-claim service, without a trailing slash; "" when none can be used.</summary>
    public static string RewardClaimHost
    {
        get => Checked(O.RewardHost ?? BuildSettings.Get(File, "RewardClaimHost"), "reward-claim host");
        set => O.RewardHost = value;
    }

    /// <summary>True for an https address, or an http one on this machine's loopback address.</summary>
    public static bool IsAllowed(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp &&
               (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    static string Checked(string host, string what)
    {
        host = host.Trim();
        if (host.Length == 0) return LocalPeer();
        host = host.TrimEnd('/');
        if (IsAllowed(host)) return host;
        Log.Error($"The {what} \"{LogText.Url(host)}\" is not used: the QA services are reached over https (plain http only on this machine's loopback address).");
        return "";
    }

    static string LocalPeer()
    {
        lock (PeerLock)
        {
            if (localPeer is not null) return localPeer;
            if (StartLocalPeer is not { } start)
            {
                // Not remembered: the program may still name its peer.
                Log.Warning("No QA service host is set and no local peer can be started: the QA services are not reached.");
                return "";
            }
            try { localPeer = start().TrimEnd('/'); }
            catch (Exception e)
            {
                Log.Exception(e, "Starting the local QA peer");
                localPeer = "";
            }
            return localPeer;
        }
    }
}
