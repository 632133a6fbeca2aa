using System.Runtime.CompilerServices;

namespace App;

/// <summary>
/// Out of the box the framework's web services are answered on this machine: unless a setting names a host, the
/// first request starts the local peer in-process on a loopback port the system picks.
/// </summary>
static class LocalPeers
{
    static ServicesPeer.PeerServer? server;

    [ModuleInitializer]
    internal static void Register() => WebServices.StartLocalPeer = Start;

    static string Start()
    {
        server ??= ServicesPeer.PeerServer.StartAsync("http://127.0.0.1:0").GetAwaiter().GetResult();
        return server.Addresses[0];
    }
}
