using Engine;
using Quorvik.CentrilizedManager;

namespace ZephFramework.Cheats;

/// <summary>
/// Where the snapshot page starts its exchanges with the QA service, through the hub's cheats manager. Each
/// exchange ends with one of the manager's answer events; without a manager to ask, it ends at once as failed,
/// so the page's message box closes.
/// </summary>
internal static class QaExchanges
{
    public static void Upload(SnapShot snapshot)
    {
        if (Zeph.CheatsManager is { } m) { m.UploadSnapshot(snapshot, null); return; }
        Log.Warning("The snapshot " + snapshot.name + " was not uploaded: there is no cheats manager");
        (snapshot.idServer != -1 ? CheatsManager.OnUpdateSetFail : CheatsManager.OnUploadSetFail).Invoke();
    }

    public static void Download(string id)
    {
        if (Zeph.CheatsManager is { } m) { m.DownloadSnapshot(id); return; }
        Log.Warning("The snapshot " + id + " was not downloaded: there is no cheats manager");
        CheatsManager.OnDownloadSetFail.Invoke();
    }
}
