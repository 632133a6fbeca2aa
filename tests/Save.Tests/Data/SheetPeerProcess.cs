using Engine.Testing;

namespace Save.Tests.Data;

/// <summary>The local spreadsheet-export peer, run in its own process on 127.0.0.1 with a port the system picks.</summary>
public sealed class SheetPeerProcess() : PeerProcess(typeof(SheetPeerProcess).Assembly, "SheetPeerPath");
